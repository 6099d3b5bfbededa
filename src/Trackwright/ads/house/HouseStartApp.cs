/*
 * Shows at most one splash per object: ShowSplash first needs a non-empty application id, then
 * asks HouseAds for the fill and either shows a card, logs the failure or stays silent.
 */
namespace Trackwright;

/// <summary>StartApp on the desktop: the splash card, shown once per start however often it is asked for.</summary>
public sealed class HouseStartApp : IStartApp
{
    readonly HouseAds _ads;
    bool _initialized, _refused, _shown;

    public HouseStartApp(HouseAds ads) => _ads = ads;

    public void ShowSplash()
    {
        if (_shown || _refused) return;
        if (!_initialized)
        {
            string id = TesselSdk.Instance?.GPStartAppID ?? "";
            if (id.Length == 0)
            {
                // Refusal is final for this object, so an id set later has no effect.
                _refused = true;
                _ads.World.Log.Write("StartApp : no application id is set; the splash is not shown");
                return;
            }
            _initialized = true;
        }
        var fill = _ads.FillOf(HouseAds.StartAppName);
        // Set whatever the fill is, so a failed load also uses up the splash.
        _shown = true;
        if (fill.Kind == HouseAdFillKind.Ready)
            _ads.Overlay.Show(HouseAdKind.Splash, HouseAds.StartAppName, _ads.Promotions.Next(), null);
        else if (fill.Kind == HouseAdFillKind.FailsToLoad)
            _ads.World.Log.Write("StartApp : splash failed to load: " + fill.Message);
    }
}
