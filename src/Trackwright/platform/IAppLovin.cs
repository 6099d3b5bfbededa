namespace Trackwright;

/// <summary>The AppLovin provider: interstitials of the default zone.</summary>
public interface IAppLovin
{
    void SetSdkKey(string sdkKey);
    void InitializeSdk();
    void PreloadInterstitial();
    bool HasPreloadedInterstitial();
    void ShowInterstitial();
}
