/*
 * Implements the AdMob interfaces on top of the shared HouseAds back end. LoadAd goes through the
 * static Load helper, which posts its callback to HouseAds, so a loaded flag turns true only when
 * that callback is delivered, not inside the LoadAd call. Show then takes the next promotion and
 * hands it to the overlay. Interstitial and rewarded ads use up their load with each Show and need
 * another LoadAd first, while a banner stays loaded.
 */
namespace Trackwright;

/// <summary>AdMob on the desktop: the banner strip, interstitial cards and the rewarded card, filled by its setting.</summary>
public sealed class HouseAdMob : IAdMobProvider
{
    readonly HouseAds _ads;
    RewardedVideo? _rewarded;

    public HouseAdMob(HouseAds ads) => _ads = ads;

    /// <summary>
    /// The unit id, size and position are ignored, because the overlay has a single banner strip.
    /// </summary>
    public IAdMobBannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position) => new BannerView(_ads);

    public IAdMobInterstitial CreateInterstitial(string adUnitId) => new Interstitial(_ads);

    /// <summary>
    /// Created on first use and then reused, so callers share one set of event handlers and one
    /// loaded flag.
    /// </summary>
    public IAdMobRewardedVideo RewardBasedVideo => _rewarded ??= new RewardedVideo(_ads);

    public AdRequest BuildDefaultRequest() => AdRequest.Default;

    /// <summary>Loads as the fill setting says: filled or failed a frame later, or never when nothing is ready.</summary>
    static void Load(HouseAds ads, Action loaded, Action<string>? failed)
    {
        // The setting is read at each load, so a change takes effect on the next LoadAd.
        var fill = ads.FillOf(HouseAds.AdMobName);
        if (fill.Kind == HouseAdFillKind.Ready) ads.Post(loaded);
        else if (fill.Kind == HouseAdFillKind.FailsToLoad) ads.Post(() => failed?.Invoke(fill.Message));
    }

    sealed class BannerView : IAdMobBannerView
    {
        readonly HouseAds _ads;
        /// <summary>
        /// Two flags because load and Show may come in either order; the banner goes up once both
        /// are true.
        /// </summary>
        bool _loaded, _wanted;

        public BannerView(HouseAds ads) => _ads = ads;

        public event Action? OnAdLoaded;
        public event Action<string>? OnAdFailedToLoad;
        /// <summary>
        /// Accepts subscribers but drops them, since this banner does not raise the event.
        /// </summary>
        public event Action? OnAdOpening { add { } remove { } }
        public event Action? OnAdClosed { add { } remove { } }
        public event Action? OnAdLeavingApplication { add { } remove { } }

        public void LoadAd(AdRequest request) => Load(_ads, () =>
        {
            _loaded = true;
            OnAdLoaded?.Invoke();
            if (_wanted) Put();
        }, m => OnAdFailedToLoad?.Invoke(m));

        // A banner asked for before it loaded appears once it has.
        public void Show()
        {
            _wanted = true;
            if (_loaded) Put();
        }

        public void Hide()
        {
            // Cleared so that a load still pending does not bring the banner back after it was
            // hidden.
            _wanted = false;
            _ads.Overlay.HideBanner();
        }

        void Put() => _ads.Overlay.ShowBanner(HouseAds.AdMobName, _ads.Promotions.Next());
    }

    sealed class Interstitial : IAdMobInterstitial
    {
        readonly HouseAds _ads;
        bool _loaded;

        public Interstitial(HouseAds ads) => _ads = ads;

        /// <summary>
        /// No failure handler is passed, so a failed load shows only as IsLoaded staying false.
        /// </summary>
        public void LoadAd(AdRequest request) => Load(_ads, () => _loaded = true, null);

        public bool IsLoaded() => _loaded;

        public void Show()
        {
            if (!_loaded) return;
            // Cleared before showing, so a second Show without a new load does nothing.
            _loaded = false;
            _ads.Overlay.Show(HouseAdKind.Interstitial, HouseAds.AdMobName, _ads.Promotions.Next(), null);
        }
    }

    sealed class RewardedVideo : IAdMobRewardedVideo
    {
        readonly HouseAds _ads;
        bool _loaded;

        public RewardedVideo(HouseAds ads) => _ads = ads;

        public event Action? OnAdLoaded;
        public event Action<string>? OnAdFailedToLoad;
        public event Action? OnAdOpening;
        public event Action? OnAdStarted;
        public event Action<AdReward>? OnAdRewarded;
        public event Action? OnAdClosed;
        public event Action? OnAdLeavingApplication { add { } remove { } }

        public void LoadAd(AdRequest request, string adUnitId) => Load(_ads, () =>
        {
            _loaded = true;
            OnAdLoaded?.Invoke();
        }, m => OnAdFailedToLoad?.Invoke(m));

        public bool IsLoaded() => _loaded;

        public void Show()
        {
            if (!_loaded) return;
            _loaded = false;
            // Raised at the call itself, even when the overlay queues the card behind another one.
            OnAdOpening?.Invoke();
            OnAdStarted?.Invoke();
            _ads.Overlay.Show(HouseAdKind.Rewarded, HouseAds.AdMobName, _ads.Promotions.Next(), finished =>
            {
                // The reward comes before the close event; a skipped video raises only OnAdClosed.
                if (finished) OnAdRewarded?.Invoke(new AdReward(1, "reward"));
                OnAdClosed?.Invoke();
            });
        }
    }
}
