/*
 * Requests and shows three kinds of ads through the provider that the owning TesselSdk supplies.
 * Each kind must be requested before it can be shown, and the request methods keep the resulting
 * object in a public field. Banners and interstitials get a new object per request, while the
 * rewarded video is taken from the provider and loaded again. A granted reward travels back
 * through the event handler to TesselSdk.
 */
using System.Globalization;
using Trackwright.Engine;

namespace Trackwright;

/// <summary>
/// The mediator's link to AdMob: requests the banner, the interstitial and the rewarded video and logs what
/// the provider reports. A development build always asks for the provider's test ad units.
/// </summary>
public sealed class AdMob
{
    public const string TestBannerId = "ca-app-pub-3940256099942544/6300978111";
    public const string TestInterstitialId = "ca-app-pub-3940256099942544/1033173712";
    public const string TestRewardedId = "ca-app-pub-3940256099942544/5224354917";

    readonly TesselSdk _owner;
    bool _rewardedHandlersAttached;

    public IAdMobBannerView? bannerView;
    public IAdMobInterstitial? interstitial;
    public IAdMobRewardedVideo? rewardBasedVideo;

    public AdMob(TesselSdk owner) => _owner = owner ?? throw new ArgumentNullException(nameof(owner));

    World World => _owner.World;
    IAdMobProvider Provider => _owner.Providers.AdMob;
    bool DevelopmentBuild => AdsSettings.IsDevelopmentBuild(World.Store);

    void Log(string line) => World.Log.Write(line);

    public void RequestBanner(string adID, AdSize adSize, AdPosition adPosition)
    {
        // The build setting is read at each request, so a change affects the next request and not
        // an ad already loading.
        string unit = DevelopmentBuild ? TestBannerId : adID;
        var view = Provider.CreateBannerView(unit, adSize, adPosition);
        bannerView = view;
        // Handlers go on before LoadAd, so an event raised during the load is not missed.
        view.OnAdLoaded += () => Log("OnAdLoaded event received.");
        view.OnAdFailedToLoad += m => Log("Interstitial Failed to load: " + m);
        view.OnAdOpening += () => Log("HandleAdOpened event received");
        view.OnAdClosed += () => Log("HandleAdClosed event received");
        view.OnAdLeavingApplication += () => Log("HandleAdLeftApplication event received");
        view.LoadAd(Provider.BuildDefaultRequest());
    }

    public void ShowAdmobBanner() => bannerView?.Show();

    public void HideAdmobBanner() => bannerView?.Hide();

    public void RequestInterstitial(string adUnitId)
    {
        string unit = DevelopmentBuild ? TestInterstitialId : adUnitId;
        interstitial = Provider.CreateInterstitial(unit);
        interstitial.LoadAd(Provider.BuildDefaultRequest());
    }

    /// <summary>
    /// Returns false, showing nothing, when no interstitial was requested or it has not finished
    /// loading. True means only that Show was called; no follow-up ad is requested here.
    /// </summary>
    public bool ShowInterstitial()
    {
        if (interstitial is null || !interstitial.IsLoaded()) return false;
        interstitial.Show();
        return true;
    }

    public void RequestRewardBasedVideo(string adUnitId)
    {
        var video = Provider.RewardBasedVideo;
        rewardBasedVideo = video;
        // Attaches the handlers once per AdMob object, relying on the provider to hand back the
        // same video each time. Without the flag, a second request would log each event twice and
        // grant each reward twice.
        if (!_rewardedHandlersAttached)
        {
            _rewardedHandlersAttached = true;
            video.OnAdLoaded += () => Log("HandleRewardBasedVideoLoaded event received");
            video.OnAdFailedToLoad += m => Log("HandleRewardBasedVideoFailedToLoad event received with message: " + m);
            video.OnAdOpening += () => Log("HandleRewardBasedVideoOpened event received");
            video.OnAdStarted += () => Log("HandleRewardBasedVideoStarted event received");
            video.OnAdRewarded += HandleRewardBasedVideoRewarded;
            video.OnAdClosed += () => Log("HandleRewardBasedVideoClosed event received");
            video.OnAdLeavingApplication += () => Log("HandleRewardBasedVideoLeftApplication event received");
        }
        string unit = DevelopmentBuild ? TestRewardedId : adUnitId;
        video.LoadAd(Provider.BuildDefaultRequest(), unit);
    }

    /// <summary>
    /// The amount and type are only logged; GiveRewardToUser receives neither. Invariant formatting
    /// keeps 1.5 as 1.5 on systems that use a decimal comma. With no TesselSdk instance, just the
    /// log line remains.
    /// </summary>
    void HandleRewardBasedVideoRewarded(AdReward reward)
    {
        Log("HandleRewardBasedVideoRewarded event received for " + reward.Amount.ToString("R", CultureInfo.InvariantCulture) + " " + reward.Type);
        TesselSdk.Instance?.GiveRewardToUser();
    }
}
