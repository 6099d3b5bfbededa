using Trackwright.Engine;

namespace Trackwright;

/// <summary>
/// What the three cross-promotion components share: the feed addresses, the fetch, the count rule and the
/// pick that cycles through the feed and never promotes the running game. Each subclass keeps its own cursor
/// (<c>pickGame</c>, one per class) and its own log lines, title label and picture.
/// </summary>
public abstract class PromoComponent : Component
{
    public string crossPromoXMLUrlAndroid = "";
    public string crossPromoXMLUrlIOS = "";
    public string crossPromoXMLUrlWeb = "";
    public string promoText = "", thumbURL = "", link = "";
    public int countAds = 3;

    /// <summary>Longest wait for the feed or a thumbnail, in seconds.</summary>
    public float timeoutSeconds = 10f;

    int _selfMatches;
    bool _gaveUp;

    /// <summary>The class's cursor: the number of the entry last picked.</summary>
    protected abstract double Cursor { get; set; }
    protected abstract string FetchErrorLine { get; }
    protected abstract string SelfMatchLine { get; }

    protected CanvasGroup? Group => GetComponent<CanvasGroup>();

    protected override void OnCreate()
    {
        if (crossPromoXMLUrlWeb.Length == 0) crossPromoXMLUrlWeb = AdsSettings.FeedAddress(World.Store, AdsSettings.FeedPathGoogle);
        if (crossPromoXMLUrlAndroid.Length == 0) crossPromoXMLUrlAndroid = AdsSettings.FeedAddress(World.Store, AdsSettings.FeedPathGoogle);
        if (crossPromoXMLUrlIOS.Length == 0) crossPromoXMLUrlIOS = AdsSettings.FeedAddress(World.Store, AdsSettings.FeedPathApple);
    }

    protected override void OnFirstEnabled() => StartFetch();

    protected void StartFetch() => StartSequence("E_Fetch", E_Fetch());

    /// <summary>Hides the component (and, for the interstitial, its canvas) as the fetch starts.</summary>
    protected abstract void BeforeFetch();

    /// <summary>After the document was read and the pick made.</summary>
    protected virtual void AfterPick() { }

    /// <summary>Starts the picture download of the picked entry.</summary>
    protected abstract void StartThumb();

    IEnumerator<Wait> E_Fetch()
    {
        BeforeFetch();
        string address = PromoFeed.ChooseAddress(crossPromoXMLUrlAndroid, crossPromoXMLUrlIOS, crossPromoXMLUrlWeb);
        using var request = WebRequest.Get(address, RequestOptions);
        yield return Wait.Until(() => request.isDone);
        if (request.error.Length > 0)
        {
            World.Log.Write(FetchErrorLine + request.error);
            yield break;
        }
        var document = XmlDocumentReader.Read(request.text);
        if (!document.Succeeded)
        {
            World.Log.Write("Trackwright : " + GetType().Name + " feed refused: " + document.Error);
            yield break;
        }
        if (!PromoFeed.ApplyCount(document, ref countAds)) yield break;
        if (!Pick(document)) yield break;
        AfterPick();
    }

    /// <summary>The pick; false when an entry number could not be read and processing stops.</summary>
    bool Pick(XmlReadResult document)
    {
        Cursor = Cursor < countAds ? Cursor + 1 : 1;
        foreach (var game in document.Select("games/game"))
        {
            if (!PromoFeed.TryId(game, out short id)) return false;
            if (id != Cursor) continue;
            promoText = PromoFeed.ChildText(game, "promoText");
            thumbURL = PromoFeed.ChildText(game, "thumbURL");
            link = PromoFeed.ChildText(game, "Link");
            if (link.Contains(AppLinks.BundleIdentifier(World), StringComparison.Ordinal))
            {
                World.Log.Write(SelfMatchLine);
                FetchAgainAfterSelfMatch();
                return true;
            }
            _selfMatches = 0;
            StartThumb();
        }
        return true;
    }

    // Taken literally, a feed whose every entry promotes this game would be fetched again and again for ever;
    // once every entry has had its turn the component stops until something asks it to fetch again.
    void FetchAgainAfterSelfMatch()
    {
        _selfMatches++;
        if (_selfMatches >= Math.Clamp(countAds, 1, PromoFeed.MaxSelfMatchesInARow))
        {
            if (!_gaveUp) World.Log.Write("Trackwright : " + GetType().Name + " stops fetching: every entry it reached promotes this game");
            _gaveUp = true;
            _selfMatches = 0;
            return;
        }
        StartFetch();
    }

    /// <summary>A fetch asked for by the player or the scene starts a fresh round of self-match checks.</summary>
    protected void RequestFetch()
    {
        _selfMatches = 0;
        StartFetch();
    }

    /// <summary>Logs a thumbnail that could not be used; a picture that is not one is refused here.</summary>
    protected void ReportThumb(WebRequest download)
    {
        if (download.error.Length > 0) World.Log.Write("Trackwright : " + GetType().Name + " thumbnail refused: " + download.url + ": " + download.error);
    }

    protected WebRequestOptions RequestOptions => new() { Timeout = TimeSpan.FromSeconds(Math.Max(0.1f, timeoutSeconds)) };

    protected void Offer(Picture? picture) => HouseAds.Of(World).Promotions.Offer(promoText, link, picture);
}
