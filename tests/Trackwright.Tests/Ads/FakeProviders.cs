/*
 * Gives tests ad and analytics providers that they can script and inspect. FakeProviders creates
 * one fake per service, and Install registers them in a world as a single AdProviders system. A
 * test sets the fill or ready flags, lets the code under test load and show, raises provider
 * events itself and reads the recorded calls. The ad fakes write to one shared Shows list through
 * their Owner links, which keeps the order across providers. Loading never raises an event, so
 * each callback comes from an explicit call in the test.
 */
using Trackwright;
using Trackwright.Engine;

namespace Trackwright.Tests.Ads;

/// <summary>Providers that do exactly what a test tells them and remember every call.</summary>
sealed class FakeProviders
{
    public readonly FakeAdMob AdMob = new();
    public readonly FakeVexa Vexa = new();
    public readonly FakeAppLovin AppLovin = new();
    public readonly FakeAudience Audience = new();
    public readonly FakeStartApp StartApp = new();
    public readonly FakeAnalytics Analytics = new();

    /// <summary>
    /// The world receives the same instances the test holds, so flags changed after installing
    /// still take effect.
    /// </summary>
    public void Install(World world) => world.AddSystem(new AdProviders
    {
        AdMob = AdMob, VexaAds = Vexa, AppLovin = AppLovin, AudienceNetwork = Audience, StartApp = StartApp, Analytics = Analytics,
    });

    /// <summary>What was shown, in order: "AdMob", "AdMobRewarded", "Vexa:video", "AppLovin", "Audience".</summary>
    public readonly List<string> Shows = new();

    /// <summary>
    /// Links the fakes that write to Shows back to this object. StartApp and Analytics keep their
    /// own records and need no link.
    /// </summary>
    public FakeProviders()
    {
        AdMob.Owner = this;
        Vexa.Owner = this;
        AppLovin.Owner = this;
        Audience.Owner = this;
    }
}

sealed class FakeAdMob : IAdMobProvider
{
    public FakeProviders Owner = null!;
    public readonly List<string> BannerUnits = new(), InterstitialUnits = new(), RewardedUnits = new();
    public readonly List<FakeBanner> Banners = new();
    /// <summary>
    /// Read when an interstitial is loaded, not when it is queried, so set it before the code under
    /// test calls LoadAd.
    /// </summary>
    public bool InterstitialFills;
    public readonly FakeRewarded Rewarded = new();

    /// <summary>
    /// Each call makes a new banner and keeps it in Banners, at the same index as its unit id in
    /// BannerUnits. Size and position are not recorded.
    /// </summary>
    public IAdMobBannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position)
    {
        BannerUnits.Add(adUnitId);
        var b = new FakeBanner();
        Banners.Add(b);
        return b;
    }

    public IAdMobInterstitial CreateInterstitial(string adUnitId)
    {
        InterstitialUnits.Add(adUnitId);
        return new FakeInterstitial(this);
    }

    /// <summary>
    /// Every read returns the same object, so subscriptions and counts build up on it. Owner is set
    /// here, so LoadAd and Show work only once the object has been fetched through this property.
    /// </summary>
    public IAdMobRewardedVideo RewardBasedVideo
    {
        get
        {
            Rewarded.Owner = this;
            return Rewarded;
        }
    }

    public AdRequest BuildDefaultRequest() => AdRequest.Default;

    public sealed class FakeBanner : IAdMobBannerView
    {
        /// <summary>
        /// Counts every call, while Visible keeps only the latest state: Show, Show, Hide gives
        /// Shows 2, Hides 1 and Visible false.
        /// </summary>
        public int Loads, Shows, Hides;
        public bool Visible;
        public event Action? OnAdLoaded;
        public event Action<string>? OnAdFailedToLoad;
        public event Action? OnAdOpening;
        public event Action? OnAdClosed;
        public event Action? OnAdLeavingApplication;
        public void LoadAd(AdRequest request) => Loads++;
        public void Show() { Shows++; Visible = true; }
        public void Hide() { Hides++; Visible = false; }
        public void Fail(string m) => OnAdFailedToLoad?.Invoke(m);
        /// <summary>
        /// Fires the events that carry no message, in a fixed order. Failure is raised separately
        /// through Fail.
        /// </summary>
        public void Raise() { OnAdLoaded?.Invoke(); OnAdOpening?.Invoke(); OnAdClosed?.Invoke(); OnAdLeavingApplication?.Invoke(); }
    }

    sealed class FakeInterstitial : IAdMobInterstitial
    {
        readonly FakeAdMob _owner;
        bool _loaded;
        public FakeInterstitial(FakeAdMob owner) => _owner = owner;
        /// <summary>
        /// Copies the flag at this moment. If InterstitialFills is true now and turned off later,
        /// this ad stays loaded until LoadAd is called again, and showing it does not clear it
        /// either.
        /// </summary>
        public void LoadAd(AdRequest request) => _loaded = _owner.InterstitialFills;
        public bool IsLoaded() => _loaded;
        public void Show() => _owner.Owner.Shows.Add("AdMob");
    }

    public sealed class FakeRewarded : IAdMobRewardedVideo
    {
        public FakeAdMob Owner = null!;
        public bool Loaded;
        public int Loads;
        public event Action? OnAdLoaded;
        public event Action<string>? OnAdFailedToLoad;
        public event Action? OnAdOpening;
        public event Action? OnAdStarted;
        public event Action<AdReward>? OnAdRewarded;
        public event Action? OnAdClosed;
        public event Action? OnAdLeavingApplication;
        /// <summary>
        /// Only records the request. Loaded stays as it was, so the test must set it to make the
        /// video available.
        /// </summary>
        public void LoadAd(AdRequest request, string adUnitId) { Loads++; Owner.RewardedUnits.Add(adUnitId); }
        public bool IsLoaded() => Loaded;
        /// <summary>
        /// Showing uses up the video, so IsLoaded is false afterwards until the test sets Loaded
        /// again.
        /// </summary>
        public void Show() { Loaded = false; Owner.Owner.Shows.Add("AdMobRewarded"); }
        public void Reward(double amount, string type) => OnAdRewarded?.Invoke(new AdReward(amount, type));
        public void Fail(string m) => OnAdFailedToLoad?.Invoke(m);
        /// <summary>
        /// Leaves out the reward and the failure, which need values and have their own methods.
        /// </summary>
        public void RaiseAll() { OnAdLoaded?.Invoke(); OnAdOpening?.Invoke(); OnAdStarted?.Invoke(); OnAdClosed?.Invoke(); OnAdLeavingApplication?.Invoke(); }
    }
}

sealed class FakeVexa : IVexaAds
{
    public FakeProviders Owner = null!;
    public bool Supported = true;
    public readonly HashSet<string> Ready = new();
    public int Initializations;
    public string GameId = "";
    /// <summary>
    /// Kept but never invoked here, so the test decides when the video ends and with which result.
    /// The Show overload without a callback leaves an earlier one in place.
    /// </summary>
    public Action<ShowResult>? LastCallback;

    public bool isSupported => Supported;
    public bool isInitialized { get; private set; }
    public void Initialize(string gameId, bool testMode) { Initializations++; GameId = gameId; isInitialized = true; }
    /// <summary>
    /// A placement needs both conditions: with "video" in Ready but Initialize not yet called, the
    /// answer is still false.
    /// </summary>
    public bool IsReady(string placementId) => isInitialized && Ready.Contains(placementId);
    public void Show(string placementId) => Owner.Shows.Add("Vexa:" + placementId);
    public void Show(string placementId, Action<ShowResult> resultCallback)
    {
        Owner.Shows.Add("Vexa:" + placementId);
        LastCallback = resultCallback;
    }
}

sealed class FakeAppLovin : IAppLovin
{
    public FakeProviders Owner = null!;
    public bool Fills;
    public int Initializations, Preloads;
    public string Key = "";
    bool _preloaded;
    public void SetSdkKey(string sdkKey) => Key = sdkKey;
    public void InitializeSdk() => Initializations++;
    /// <summary>
    /// An ad already held survives a later preload that does not fill, since true | false stays
    /// true. Only ShowInterstitial clears it.
    /// </summary>
    public void PreloadInterstitial() { Preloads++; _preloaded |= Fills; }
    public bool HasPreloadedInterstitial() => _preloaded;
    public void ShowInterstitial() { _preloaded = false; Owner.Shows.Add("AppLovin"); }
}

sealed class FakeAudience : IAudienceNetwork
{
    public FakeProviders Owner = null!;
    /// <summary>
    /// Keeps each ad in order of creation, so a test can reach the one the code under test holds
    /// and raise its events.
    /// </summary>
    public readonly List<Ad> Created = new();

    public IAudienceInterstitial CreateInterstitial(string placementId)
    {
        var ad = new Ad(this, placementId);
        Created.Add(ad);
        return ad;
    }

    public sealed class Ad : IAudienceInterstitial
    {
        readonly FakeAudience _owner;
        public readonly string Placement;
        public SceneObject? RegisteredWith;
        public bool LoadStarted, Disposed;
        public Ad(FakeAudience owner, string placement) { _owner = owner; Placement = placement; }
        public event Action? InterstitialAdDidLoad;
        public event Action<string>? InterstitialAdDidFailWithError;
        public event Action? InterstitialAdWillLogImpression;
        public event Action? InterstitialAdDidClick;
        public event Action? InterstitialAdDidClose;
        public event Action? InterstitialAdActivityDestroyed;
        public void Register(SceneObject owner) => RegisteredWith = owner;
        /// <summary>
        /// Only notes that loading began. The test then calls Loaded or Failed to give the outcome.
        /// </summary>
        public void LoadAd() => LoadStarted = true;
        /// <summary>
        /// Reports success whether or not the ad was loaded, so checking readiness is up to the
        /// caller.
        /// </summary>
        public bool Show() { _owner.Owner.Shows.Add("Audience"); return true; }
        /// <summary>
        /// Sets a flag and leaves the subscriptions alone, so a test can still raise events on a
        /// disposed ad.
        /// </summary>
        public void Dispose() => Disposed = true;
        public void Loaded() => InterstitialAdDidLoad?.Invoke();
        public void Failed(string e) => InterstitialAdDidFailWithError?.Invoke(e);
        public void Impression() => InterstitialAdWillLogImpression?.Invoke();
        public void Click() => InterstitialAdDidClick?.Invoke();
        public void Close() => InterstitialAdDidClose?.Invoke();
        public void Destroyed() => InterstitialAdActivityDestroyed?.Invoke();
    }
}

sealed class FakeStartApp : IStartApp
{
    public int Requests;
    /// <summary>
    /// Counted here and not added to Shows, so a splash does not appear in the order of shown ads.
    /// </summary>
    public void ShowSplash() => Requests++;
}

sealed class FakeAnalytics : IAnalytics
{
    /// <summary>
    /// All three kinds of call share one list in call order, told apart by their first word, as in
    /// "event start" or "year 1990".
    /// </summary>
    public readonly List<string> Calls = new();
    public void LogEvent(string name) => Calls.Add("event " + name);
    public void SetUserGender(AnalyticsGender gender) => Calls.Add("gender " + gender);
    public void SetUserBirthYear(int year) => Calls.Add("year " + year);
}
