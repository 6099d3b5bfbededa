namespace Trackwright;

/// <summary>The AdMob provider as the adapter uses it: a banner view, interstitials and the shared rewarded video.</summary>
public interface IAdMobProvider
{
    IAdMobBannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position);

    IAdMobInterstitial CreateInterstitial(string adUnitId);

    /// <summary>The one rewarded-video object the provider shares across the app.</summary>
    IAdMobRewardedVideo RewardBasedVideo { get; }

    /// <summary>The provider's default ad request: no targeting, keywords or test devices.</summary>
    AdRequest BuildDefaultRequest();
}
