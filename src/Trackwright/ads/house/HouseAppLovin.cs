/*
 * Keeps one flag between three calls: InitializeSdk has to come first, PreloadInterstitial then
 * asks HouseAds for the fill and raises the flag on Ready, and ShowInterstitial spends it on one
 * overlay card.
 */
namespace Trackwright;

/// <summary>AppLovin on the desktop: interstitial cards of the default zone; a preload is filled at once when the setting allows.</summary>
public sealed class HouseAppLovin : IAppLovin
{
    readonly HouseAds _ads;
    bool _initialized, _preloaded, _reportedFailure;

    public HouseAppLovin(HouseAds ads) => _ads = ads;

    public void SetSdkKey(string sdkKey) { }

    public void InitializeSdk() => _initialized = true;

    public void PreloadInterstitial()
    {
        if (!_initialized || _preloaded) return;
        var fill = _ads.FillOf(HouseAds.AppLovinName);
        if (fill.Kind == HouseAdFillKind.Ready) _preloaded = true;
        else if (fill.Kind == HouseAdFillKind.FailsToLoad && !_reportedFailure)
        {
            // Callers may retry a failing preload many times; this flag holds the log to one line
            // per object.
            _reportedFailure = true;
            _ads.World.Log.Write("AppLovin : interstitial failed to load: " + fill.Message);
        }
    }

    public bool HasPreloadedInterstitial() => _preloaded;

    public void ShowInterstitial()
    {
        if (!_preloaded) return;
        // One preload pays for one card, so the next show needs another preload.
        _preloaded = false;
        _ads.Overlay.Show(HouseAdKind.Interstitial, HouseAds.AppLovinName, _ads.Promotions.Next(), null);
    }
}
