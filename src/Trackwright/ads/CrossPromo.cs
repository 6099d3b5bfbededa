using Trackwright.Engine;

namespace Trackwright;

/// <summary>
/// A full-screen promotion of one of the maker's other games, on a canvas of its own that is raised above
/// every other canvas at each fetch. It is prepared in the background and shown by <see cref="showOrvelAds"/>.
/// </summary>
public sealed class CrossPromo : PromoComponent
{
    [ThreadStatic] static double s_pickGame;

    /// <summary>
    /// Back at 0, the next pick is entry 1; with countAds at 3 the picks run 1, 2, 3, 1.
    /// </summary>
    static CrossPromo() => World.RegisterStaticReset(static () => s_pickGame = 0);

    public static double pickGame { get => s_pickGame; set => s_pickGame = value; }

    public Text? txtTitle;
    public RawImage? imgPromo512;
    public Canvas? thisCanv;
    public WebRequest? www;
    public bool network;

    protected override double Cursor { get => s_pickGame; set => s_pickGame = value; }
    protected override string FetchErrorLine => "Orvel Interstitial ERROR: ";
    protected override string SelfMatchLine => "name matched intersitial";

    protected override void BeforeFetch()
    {
        thisCanv = SceneObject.Parent?.GetComponent<Canvas>();
        txtTitle ??= World.Find("_t8t_title")?.GetComponent<Text>();
        imgPromo512 ??= World.Find("_promo512")?.GetComponent<RawImage>();
        if (thisCanv is not null)
        {
            // Ties raise it too, since an equal order would not put it on top: from 0, a canvas at
            // 5 moves this one to 6.
            foreach (var canvas in World.FindComponents<Canvas>())
                if (canvas.sortingOrder >= thisCanv.sortingOrder) thisCanv.sortingOrder = canvas.sortingOrder + 1;
            thisCanv.enabled = false;
        }
        if (Group is { } group) group.alpha = 0f;
    }

    protected override void AfterPick() => network = true;

    public void requestOrvelAds() => RequestFetch();

    protected override void StartThumb() => StartSequence("setThumb", setThumb());

    IEnumerator<Wait> setThumb()
    {
        var download = WebRequest.GetPicture(thumbURL, RequestOptions);
        www = download;
        if (txtTitle is not null) txtTitle.text = promoText;
        yield return Wait.Until(() => download.isDone);
        ReportThumb(download);
        if (download.progress >= 1f) Offer(download.picture);
    }

    public void showOrvelAds()
    {
        // Silent until a feed has been read once; after that, a missing or unfinished picture is
        // logged.
        if (!network) return;
        if (www is null || www.progress < 1f)
        {
            World.Log.Write("no ads available");
            return;
        }
        if (thisCanv is not null) thisCanv.enabled = true;
        if (imgPromo512 is not null) imgPromo512.texture = www.picture;
        if (Group is { } group) group.alpha = 1f;
    }

    public void goPromoGame()
    {
        // Opened before closing, because closing starts a fetch whose pick overwrites link.
        AppLinks.Open(World, link);
        closePromoGame();
    }

    public void closePromoGame()
    {
        if (Group is { } group) group.alpha = 0f;
        if (thisCanv is not null) thisCanv.enabled = false;
        RequestFetch();
    }

    /// <summary>Whether the promotion is on screen now.</summary>
    public bool IsShown => thisCanv is { enabled: true } && Group is { alpha: > 0f };
}
