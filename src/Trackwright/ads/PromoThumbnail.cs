using Trackwright.Engine;

namespace Trackwright;

/// <summary>
/// A promotion that stands on a page by itself (the banner and the icon): hidden while it fetches, shown once the
/// picked game's thumbnail has arrived, and a press opens that game's page and picks the next one.
/// </summary>
public abstract class PromoThumbnail : PromoComponent
{
    public RawImage? promoImage;

    /// <summary>Where the picked game's text goes.</summary>
    protected abstract Text? Label { get; }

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
        if (Label is { } label) label.text = promoText;
        if (Group is { } group) group.alpha = 1f;
        Offer(download.picture);
    }

    public void goPromoGame()
    {
        AppLinks.Open(World, link);
        RequestFetch();
    }
}
