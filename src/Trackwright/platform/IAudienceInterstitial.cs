using Trackwright.Engine;

namespace Trackwright;

public interface IAudienceInterstitial
{
    event Action? InterstitialAdDidLoad;
    event Action<string>? InterstitialAdDidFailWithError;
    event Action? InterstitialAdWillLogImpression;
    event Action? InterstitialAdDidClick;
    event Action? InterstitialAdDidClose;
    event Action? InterstitialAdActivityDestroyed;

    /// <summary>Ties the ad to the object that owns it, so it goes away with it.</summary>
    void Register(SceneObject owner);
    void LoadAd();
    bool Show();
    void Dispose();
}
