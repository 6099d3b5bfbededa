/*
 * Turns a sequence number into calls on the ad providers. OnCreate or the first use of Instance
 * runs initialize, which copies the GP fields into the working ids and sets up the networks that
 * adSequences names. ShowSequence then picks a network, showAdNetwork passes it to that network's
 * show method, and a false result leads to ShowFailover. The audience interstitial works through
 * events instead: handlers attached in RequestFbInterstitial set isLoaded and didClose, which
 * later shows and events read.
 */
using Trackwright.Engine;

namespace Trackwright;

/// <summary>
/// The ad mediator every placement reaches through <see cref="Instance"/>. It lives on an object of the first
/// scene and stays across scene loads. A placement asks for a sequence by number; the sequence rotates
/// through its networks and falls back to its fail-over network when the chosen one has nothing to show.
/// It also keeps the banner, the splash, the rewarded-video count, the store and catalogue links and two
/// analytics calls.
/// </summary>
public sealed class TesselSdk : Component
{
    /// <summary>
    /// A placement's number is the index in this list. Fill it before initialize runs: the networks
    /// of a sequence added later are not set up.
    /// </summary>
    public List<AdSequence> adSequences = new();
    /// <summary>
    /// The GP ids are read once, by initialize; the requests use the copies below, so a later
    /// change here has no effect on them.
    /// </summary>
    public string GPAdmobBannerID = "";
    public string GPAdmobInterstitialID = "";
    public string GPAdmobRewardedID = "";
    public string GPFacebookID = "";
    public string GPVexaAdsID = "";
    public string GPStartAppID = "";
    public string GPApplovinSdkKey = "";
    public string GPMoreFunURL = "";
    public Text? rewardAmount;

    public string store = "";
    public string admobBannerID = "", admobInterstitialID = "", admobRewardedID = "";
    public string facebookID = "", vexaAdsID = "", applovinSdkKey = "", moreFunURL = "";
    public bool initialized;
    public bool initAdmobBanner, initAdmobInterstitial, initAdmobRewarded;
    public readonly AdMob adMob;
    public IAudienceInterstitial? interstitialAd;
    /// <summary>
    /// Set by the load event and cleared by ShowFBInterstitial, so one load allows one showing.
    /// </summary>
    public bool isLoaded;
    /// <summary>
    /// Lets the activity-destroyed handler tell an ordinary close from an ad that went away without
    /// one; the next load clears it.
    /// </summary>
    public bool didClose;
    public int reward;

    public TesselSdk()
    {
        adMob = new AdMob(this);
        PersistentHolder<TesselSdk>.Made(this);
    }

    /// <summary>The providers of this world; the desktop house-ad providers unless others were installed.</summary>
    public AdProviders Providers => HouseAds.ProvidersOf(World);

    /// <summary>The mediator, found in the loaded scenes the first time it is asked for; none when there is none.</summary>
    public static TesselSdk? Instance
    {
        get
        {
            // Initialising here as well as in OnCreate means a placement that asks early still
            // gets a mediator with its ids copied and networks requested. Later reads return at
            // the initialized check.
            var instance = PersistentHolder<TesselSdk>.Current;
            instance?.initialize();
            return instance;
        }
    }

    protected override void OnCreate()
    {
        if (World.GetSystem<AppServices>() is { } services) services.KeepScreenOn = true;
        if (PersistentHolder<TesselSdk>.Claim(this)) initialize();
        // A later scene's copy gives way, so the first mediator keeps its state for the whole run.
        else World.Destroy(SceneObject);
    }

    protected override void OnDestroyed()
    {
        PersistentHolder<TesselSdk>.Gone(this);
        // Null when no sequence or fail-over has asked for the audience network.
        interstitialAd?.Dispose();
        World.Log.Write("InterstitialAdTest was destroyed!");
    }

    public void initialize()
    {
        // Both OnCreate and Instance call this, so repeats must do nothing. The ids are copied
        // first because the set-up methods below read the copies, not the GP fields.
        if (initialized) return;
        store = "google";
        moreFunURL = GPMoreFunURL;
        admobBannerID = GPAdmobBannerID;
        admobInterstitialID = GPAdmobInterstitialID;
        admobRewardedID = GPAdmobRewardedID;
        facebookID = GPFacebookID;
        vexaAdsID = GPVexaAdsID;
        applovinSdkKey = GPApplovinSdkKey;
        initializeAdmobBanner();
        for (int i = 0; i < adSequences.Count; i++)
        {
            var s = adSequences[i];
            for (int j = 0; j < s.adSequence.Count; j++) initAdNetwork(s.adSequence[j]);
            // The fail-over may appear in no rotation, so it needs its own set-up to have anything
            // to show when it is called on.
            initAdNetwork(s.failOver);
        }
        initialized = true;
    }

    void initializeAdmobBanner()
    {
        if (initAdmobBanner) return;
        adMob.RequestBanner(admobBannerID, AdSize.SmartBanner, AdPosition.Top);
        initAdmobBanner = true;
    }

    void initAdNetwork(AdNetwork network)
    {
        switch (network)
        {
            case AdNetwork.VexaInterstitial: initializeVexaAds(); break;
            case AdNetwork.RewardedVideo: initializeAdmobRewardedVideo(); break;
            case AdNetwork.AdmobInterstitial: initializeAdmobInterstitial(); break;
            case AdNetwork.ApplovinInterstitial: initializeApplovin(); break;
            case AdNetwork.FacebookInterstitial: RequestFbInterstitial(); break;
        }
    }

    void initializeVexaAds()
    {
        var vexa = Providers.VexaAds;
        // A network can be named in several sequences, so this may be reached more than once; the
        // isInitialized check keeps the later calls from initialising again.
        if (vexa.isSupported && !vexa.isInitialized) vexa.Initialize(vexaAdsID, false);
    }

    void initializeAdmobRewardedVideo()
    {
        // Limits set-up to one request however many sequences name the network. Later requests
        // come from ShowRewardedVideo, which does not look at this flag.
        if (initAdmobRewarded) return;
        adMob.RequestRewardBasedVideo(admobRewardedID);
        initAdmobRewarded = true;
    }

    void initializeAdmobInterstitial()
    {
        if (initAdmobInterstitial) return;
        adMob.RequestInterstitial(admobInterstitialID);
        initAdmobInterstitial = true;
    }

    void initializeApplovin()
    {
        var appLovin = Providers.AppLovin;
        appLovin.SetSdkKey(applovinSdkKey);
        appLovin.InitializeSdk();
    }

    void RequestFbInterstitial()
    {
        // The handlers capture this local, so each acts on the ad it was attached to even after
        // interstitialAd has been replaced by a newer request.
        var ad = Providers.AudienceNetwork.CreateInterstitial(facebookID);
        interstitialAd = ad;
        ad.Register(SceneObject);
        ad.InterstitialAdDidLoad += () =>
        {
            World.Log.Write("Interstitial ad loaded.");
            isLoaded = true;
            didClose = false;
        };
        ad.InterstitialAdDidFailWithError += e => World.Log.Write("Interstitial ad failed to load with error: " + e);
        ad.InterstitialAdWillLogImpression += () => World.Log.Write("Interstitial ad logged impression.");
        ad.InterstitialAdDidClick += () => World.Log.Write("Interstitial ad clicked.");
        ad.InterstitialAdDidClose += () =>
        {
            World.Log.Write("Interstitial ad did close.");
            didClose = true;
            // The ad that closed goes, not whichever request came after it: that one may be loading still.
            ad.Dispose();
        };
        ad.InterstitialAdActivityDestroyed += () =>
        {
            if (didClose) return;
            World.Log.Write("Interstitial activity destroyed without being closed first.");
            World.Log.Write("Game should resume.");
        };
        // Loading comes last so that the handlers are in place before a load or failure event can
        // be raised.
        ad.LoadAd();
    }

    /// <summary>Shows the next network of a sequence, or its fail-over when that one has nothing.</summary>
    public void ShowSequence(int sequenceId)
    {
        // Numbers outside the list are ignored without a log line: with three sequences, only 0 to
        // 2 go on.
        if (sequenceId > adSequences.Count - 1 || sequenceId < 0) return;
        var s = adSequences[sequenceId];
        if (s.adSequence.Count == 0) return;
        // Read before the position moves. In a rotation of three, position 2 gives the third
        // network and the position then wraps to 0. Shortening the list during play could leave
        // the position past its end.
        var n = s.adSequence[s.Count];
        // The skipped request returns before the position moves, so the second request gets the
        // first network. IsFirst changes when read, and the order of this test leaves it untouched
        // while skipFirst is off.
        if (s.skipFirst && s.IsFirst) return;
        s.Count = (s.Count + 1) % s.adSequence.Count;
        World.Log.Write(s.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        World.Log.Write(n.ToString());
        if (!showAdNetwork(n)) ShowFailover(n, s.failOver);
    }

    /// <summary>
    /// The result says whether an ad was shown and decides if the fail-over is tried. A number with
    /// no named network shows nothing but returns true, so it does not start the fail-over.
    /// </summary>
    bool showAdNetwork(AdNetwork network) => network switch
    {
        AdNetwork.VexaInterstitial => ShowVexaAd(),
        AdNetwork.RewardedVideo => ShowRewardedVideo(),
        AdNetwork.AdmobInterstitial => ShowAdmobInterstitial(),
        AdNetwork.ApplovinInterstitial => ShowApplovin(),
        AdNetwork.FacebookInterstitial => ShowFBInterstitial(),
        _ => true,
    };

    void ShowFailover(AdNetwork current, AdNetwork failOver)
    {
        World.Log.Write("Failed: " + current);
        // The fail-over is the network that has just failed, so there is nothing else to turn to.
        if (current == failOver) return;
        bool shown = showAdNetwork(failOver);
        World.Log.Write("fail over result " + (shown ? "True" : "False"));
        // One more try, whose result is not used. ShowApplovin, for one, asks for a preload before
        // it returns, so a second call can find an ad that the first did not.
        if (!shown) showAdNetwork(failOver);
    }

    bool ShowVexaAd()
    {
        var vexa = Providers.VexaAds;
        if (!vexa.IsReady("video")) return false;
        vexa.Show("video");
        return true;
    }

    bool ShowRewardedVideo()
    {
        // A loaded AdMob video goes first, and the Vexa one is asked only when there is none.
        // isRewardedAvailable checks the same two sources, so change both together.
        if (adMob.rewardBasedVideo is { } video && video.IsLoaded())
        {
            video.Show();
            return true;
        }
        var vexa = Providers.VexaAds;
        if (vexa.IsReady("rewardedVideo"))
        {
            // The reward depends on how the video ends, so it is left to the callback and not
            // given here.
            vexa.Show("rewardedVideo", HandleShowResult);
            return true;
        }
        adMob.RequestRewardBasedVideo(admobRewardedID);
        ShowApplovin();
        return false;
    }

    bool ShowAdmobInterstitial()
    {
        bool shown = adMob.ShowInterstitial();
        // Asked for after the showing and whether or not it worked, so that a miss also leads to a
        // new ad for a later call.
        adMob.RequestInterstitial(admobInterstitialID);
        return shown;
    }

    bool ShowApplovin()
    {
        var appLovin = Providers.AppLovin;
        // Asks for an ad before checking for one, and again after the check, so that a used ad is
        // replaced ahead of the next call.
        appLovin.PreloadInterstitial();
        bool shown = false;
        if (appLovin.HasPreloadedInterstitial())
        {
            appLovin.ShowInterstitial();
            shown = true;
        }
        appLovin.PreloadInterstitial();
        return shown;
    }

    bool ShowFBInterstitial()
    {
        bool shown = false;
        if (isLoaded && interstitialAd is { } ad)
        {
            ad.Show();
            isLoaded = false;
            shown = true;
        }
        // A new ad is requested five seconds later whether or not one was shown, so a failed load
        // is tried again after the next call.
        StartSequence("E_RequestFbInterstitialLater", E_RequestFbInterstitialLater());
        return shown;
    }

    IEnumerator<Wait> E_RequestFbInterstitialLater()
    {
        yield return Wait.Seconds(5f);
        RequestFbInterstitial();
    }

    void HandleShowResult(ShowResult result)
    {
        // Only a finished video counts towards the reward; skipped and failed ones are just
        // logged.
        switch (result)
        {
            case ShowResult.Finished:
                World.Log.Write("The ad was successfully shown.");
                GiveRewardToUser();
                break;
            case ShowResult.Skipped:
                World.Log.Write("The ad was skipped before reaching the end.");
                break;
            case ShowResult.Failed:
                World.Log.Write("The ad failed to be shown.");
                break;
        }
    }

    /// <summary>Counts a finished rewarded video; what it unlocks is up to the screen that offered it.</summary>
    public void GiveRewardToUser()
    {
        // The count goes up even when no label is set; the label only displays it.
        reward++;
        if (rewardAmount is not null) rewardAmount.text = "Reward Amount: " + reward.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public bool isRewardedAvailable()
    {
        // Only looks: unlike ShowRewardedVideo, a miss here requests no new video.
        if (adMob.rewardBasedVideo is { } video && video.IsLoaded()) return true;
        return Providers.VexaAds.IsReady("rewardedVideo");
    }

    public void ShowBanner()
    {
        if (adMob.bannerView is not { } banner) return;
        initializeAdmobBanner();
        banner.Show();
    }

    public void HideBanner() => adMob.bannerView?.Hide();

    public void ShowSplashAd() => Providers.StartApp.ShowSplash();

    // Unset addresses get a line naming the setting: the address opener would only refuse a bare bundle id or "".
    public void RateUs()
    {
        // The prefix already ends where the identifier belongs, so the two are joined with nothing
        // between them.
        string prefix = AdsSettings.StorePagePrefix(World.Store);
        if (prefix.Length == 0) World.Log.Write("Trackwright : rate us has no store page to open: " + AdsSettings.StorePagePrefixKey + " is not set");
        else AppLinks.Open(World, prefix + AppLinks.BundleIdentifier(World));
    }

    public void MoreFun()
    {
        if (moreFunURL.Length == 0) World.Log.Write("Trackwright : more fun has no page to open: " + AdsSettings.MoreFunUrlKey + " is not set");
        else AppLinks.Open(World, moreFunURL);
    }

    public void LogScreen(string title) => Providers.Analytics.LogEvent(title);

    public void SetGenderAge(int gender, int age)
    {
        // The cast accepts numbers that have no named gender; they go to analytics as they are and
        // are logged as Unknown.
        var g = (AnalyticsGender)gender;
        string name = g switch { AnalyticsGender.Male => "Male", AnalyticsGender.Female => "Female", _ => "Unknown" };
        var analytics = Providers.Analytics;
        analytics.SetUserGender(g);
        // Worked out from the machine's local date: an age of 30 gives the current year less 30.
        int birthYear = DateTime.Now.Year - age;
        analytics.SetUserBirthYear(birthYear);
        World.Log.Write("Gender set : " + name + " Birth year: " + birthYear.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
