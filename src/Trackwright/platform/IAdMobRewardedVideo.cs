/*
 * Rewarded video shared across the app, so each LoadAd names the ad unit it is for.
 */
namespace Trackwright;

public interface IAdMobRewardedVideo
{
    event Action? OnAdLoaded;
    event Action<string>? OnAdFailedToLoad;
    event Action? OnAdOpening;
    event Action? OnAdStarted;
    /// <summary>
    /// The payout arrives here, separately from OnAdClosed, which carries no reward.
    /// </summary>
    event Action<AdReward>? OnAdRewarded;
    event Action? OnAdClosed;
    event Action? OnAdLeavingApplication;

    void LoadAd(AdRequest request, string adUnitId);
    bool IsLoaded();
    void Show();
}
