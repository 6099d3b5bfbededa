namespace Trackwright;

/// <summary>The kinds of advertisement a sequence can rotate through; stored as their number.</summary>
public enum AdNetwork
{
    VexaInterstitial = 0,
    RewardedVideo = 1,
    AdmobInterstitial = 2,
    ApplovinInterstitial = 3,
    FacebookInterstitial = 4,
}
