using Trackwright.Engine;

namespace Trackwright;

/// <summary>An icon promoting one of the maker's other games; it shows itself once its thumbnail has arrived.</summary>
public sealed class PromoIcon : PromoComponent
{
    [ThreadStatic] static double s_pickGame;

    static PromoIcon() => World.RegisterStaticReset(static () => s_pickGame = 0);

    public static double pickGame { get => s_pickGame; set => s_pickGame = value; }

    public Text? gameName;
    public RawImage? promoImage;

    protected override double Cursor { get => s_pickGame; set => s_pickGame = value; }
    protected override string FetchErrorLine => "ICON ERROR: ";
    protected override string SelfMatchLine => "ICON name matched";

    protected override void BeforeFetch()
    {
        if (Group is { } group) group.alpha = 0f;
    }

    protected override void StartThumb()
    {
        World.Log.Write("starting thumb setting : " + thumbURL);
        StartSequence("setThumb", setThumb());
    }

    IEnumerator<Wait> setThumb()
    {
        var download = WebRequest.GetPicture(thumbURL, RequestOptions);
        yield return Wait.Until(() => download.isDone);
        ReportThumb(download);
        if (download.progress < 1f) yield break;
        if (promoImage is not null) promoImage.texture = download.picture;
        if (gameName is not null) gameName.text = promoText;
        if (Group is { } group) group.alpha = 1f;
        Offer(download.picture);
    }

    public void goPromoGame()
    {
        AppLinks.Open(World, link);
        RequestFetch();
    }
}
