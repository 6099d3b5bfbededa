/*
 * Fetches an XML list of games and sets adsEnabling from the entry whose bundle text contains this
 * app's identifier. OnCreate fills the addresses and claims the shared PersistentHolder slot; only
 * the instance holding it starts E_Download, which fetches and parses the list and passes it to
 * Scan. A failed request, a refused document or a rejected count ends the sequence early and
 * leaves adsEnabling as it stood.
 */
using System.Globalization;
using Trackwright.Engine;

namespace Trackwright;

/// <summary>
/// The remote ad switch: once per run it downloads the ad-switch document, finds this app's entry by its
/// bundle identifier and publishes whether ads are enabled for it. Ads stay enabled unless the entry says
/// exactly "false".
/// </summary>
public sealed class TesselServerAds : Component
{
    /// <summary>
    /// Position reached in the game list. Scan raises it but does not clear it, so the static reset
    /// is what starts the count over; each thread has its own copy.
    /// </summary>
    [ThreadStatic] static double s_pickGame;

    static TesselServerAds() => World.RegisterStaticReset(static () => s_pickGame = 0);

    public TesselServerAds() => PersistentHolder<TesselServerAds>.Made(this);

    public bool adsEnabling = true;
    public string crossPromoXMLUrlAndroid = "";
    public string crossPromoXMLUrlIOS = "";
    public string crossPromoXMLUrlWeb = "";
    public int countAds = 3;
    public string promoText = "";
    public string adsValue = "";

    /// <summary>Longest wait for the document, in seconds.</summary>
    public float timeoutSeconds = 10f;

    public static double pickGame { get => s_pickGame; set => s_pickGame = value; }

    public static TesselServerAds? Instance => PersistentHolder<TesselServerAds>.Current;

    protected override void OnCreate()
    {
        adsEnabling = true;
        string address = AdsSettings.SwitchAddress(World.Store);
        if (crossPromoXMLUrlAndroid.Length == 0) crossPromoXMLUrlAndroid = address;
        if (crossPromoXMLUrlIOS.Length == 0) crossPromoXMLUrlIOS = address;
        if (crossPromoXMLUrlWeb.Length == 0) crossPromoXMLUrlWeb = address;
        // A second instance fails the claim and its scene object is destroyed; the Holds check in
        // OnFirstEnabled keeps it from downloading as well.
        if (!PersistentHolder<TesselServerAds>.Claim(this)) World.Destroy(SceneObject);
    }

    protected override void OnFirstEnabled()
    {
        if (PersistentHolder<TesselServerAds>.Holds(this)) StartSequence("E_Download", E_Download());
    }

    protected override void OnDestroyed()
    {
        PersistentHolder<TesselServerAds>.Gone(this);
    }

    IEnumerator<Wait> E_Download()
    {
        string address = PromoFeed.ChooseAddress(crossPromoXMLUrlAndroid, crossPromoXMLUrlIOS, crossPromoXMLUrlWeb);
        // A timeout of zero or less is raised to 0.1 seconds.
        using var request = WebRequest.Get(address, new WebRequestOptions { Timeout = TimeSpan.FromSeconds(Math.Max(0.1f, timeoutSeconds)) });
        yield return Wait.Until(() => request.isDone);
        if (request.error.Length > 0)
        {
            World.Log.Write("Orvel icon ERROR: " + request.error);
            yield break;
        }
        var document = XmlDocumentReader.Read(request.text);
        if (!document.Succeeded)
        {
            World.Log.Write("Trackwright : ad switch refused: " + document.Error);
            yield break;
        }
        // Must come before Scan, which uses countAds as the ceiling of its counter.
        if (!PromoFeed.ApplyCount(document, ref countAds)) yield break;
        Scan(document);
    }

    void Scan(XmlReadResult document)
    {
        string bundle = AppLinks.BundleIdentifier(World);
        foreach (var game in document.Select("games/game"))
        {
            // With countAds at 3 and ids 1, 2, 3, 4 the counter reads 1, 2, 3, 3, so the first
            // three entries are examined and the fourth is skipped.
            if (s_pickGame < countAds) s_pickGame++;
            World.Log.Write("id : " + s_pickGame.ToString("R", CultureInfo.InvariantCulture));
            // An unreadable id ends the whole scan, not just this entry.
            if (!PromoFeed.TryId(game, out short id)) return;
            if (s_pickGame != id) continue;
            if (game.Child("bundleId") is not { } bundleId) return;
            promoText = bundleId.Text;
            if (promoText.Contains(bundle, StringComparison.Ordinal))
            {
                World.Log.Write("Bundle Identifier matched");
                adsValue = PromoFeed.ChildText(game, "adsEnabled");
                // The comparison is exact, so "False" leaves ads on.
                adsEnabling = adsValue != "false";
                return;
            }
            World.Log.Write("finding next game id");
            World.Log.Write("game not found so enablind default ads true");
            adsEnabling = true;
        }
    }
}
