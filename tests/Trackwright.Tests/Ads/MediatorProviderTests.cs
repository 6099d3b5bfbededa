/*
 * Checks how the mediator deals with each ad provider, using fakes that record what is asked of
 * them and let the test raise their events. A MediatorRig boots a world with the chosen sequences,
 * and the mediator makes its start-up requests before the rig's constructor returns. A test then
 * calls the mediator, fires provider callbacks by hand and compares the recorded shows, loads, log
 * lines and rewards. Fill states that matter at start-up are set in the prepare callback, which
 * runs before the world is built.
 */
using Trackwright;
using Trackwright.Engine;

namespace Trackwright.Tests.Ads;

/// <summary>
/// Start-up has already requested a banner, and an interstitial, rewarded or audience ad where a
/// sequence names one. Counts in these tests include those first requests.
/// </summary>
public class MediatorProviderTests
{
    /// <summary>
    /// Builds a rig with one sequence that tries the rewarded network first. VexaInterstitial is
    /// listed too because the rewarded network alone does not initialise Vexa, whose video would
    /// then never be available.
    /// </summary>
    static MediatorRig Rewarded(Action<FakeProviders> prepare, Text? label = null) => new(sdk =>
    {
        sdk.rewardAmount = label;
        sdk.adSequences.Add(MediatorRig.Sequence(AdNetwork.ApplovinInterstitial, false, AdNetwork.RewardedVideo, AdNetwork.VexaInterstitial));
    }, prepare: prepare);

    [Fact]
    public void A_loaded_admob_video_is_shown_first_and_its_reward_event_counts_once()
    {
        // Both videos are ready, so the order of preference decides: AdMob is shown and Vexa is
        // left alone.
        using var rig = Rewarded(f => { f.AdMob.Rewarded.Loaded = true; f.Vexa.Ready.Add("rewardedVideo"); });
        Assert.True(rig.Sdk.isRewardedAvailable());
        rig.Sdk.ShowSequence(0);
        Assert.Equal(new[] { "AdMobRewarded" }, rig.Fakes.Shows);
        // Showing the video pays nothing; the provider's reward event does.
        Assert.Equal(0, rig.Sdk.reward);

        // The event's amount goes into the log line, but the count rises by one, not by ten.
        rig.Fakes.AdMob.Rewarded.Reward(10, "coins");
        Assert.Equal(1, rig.Sdk.reward);
        Assert.Contains("HandleRewardBasedVideoRewarded event received for 10 coins", rig.Lines);
    }

    [Theory]
    [InlineData(ShowResult.Finished, 1, "The ad was successfully shown.")]
    [InlineData(ShowResult.Skipped, 0, "The ad was skipped before reaching the end.")]
    [InlineData(ShowResult.Failed, 0, "The ad failed to be shown.")]
    public void Without_admob_the_vexa_video_plays_and_only_a_finished_one_pays(ShowResult result, int reward, string line)
    {
        // Created inside the configure callback, because the label needs the mediator's world, and
        // captured here so that it can be read afterwards.
        Text? label = null;
        using var rig = new MediatorRig(sdk =>
        {
            label = new SceneObject(sdk.World, "Reward").AddComponent<Text>();
            sdk.rewardAmount = label;
            sdk.adSequences.Add(MediatorRig.Sequence(AdNetwork.ApplovinInterstitial, false, AdNetwork.RewardedVideo, AdNetwork.VexaInterstitial));
        }, prepare: f => f.Vexa.Ready.Add("rewardedVideo"));
        Assert.True(rig.Sdk.isRewardedAvailable());
        rig.Sdk.ShowSequence(0);
        Assert.Equal(new[] { "Vexa:rewardedVideo" }, rig.Fakes.Shows);
        // The fake keeps the callback it was given at the show, so the test decides how the video
        // ended.
        rig.Fakes.Vexa.LastCallback!(result);
        Assert.Equal(reward, rig.Sdk.reward);
        Assert.Contains(line, rig.Lines);
        // The label is written when a reward is given, so after a skipped or failed video it still
        // holds its empty text.
        Assert.Equal(reward == 1 ? "Reward Amount: 1" : "", label!.text);
    }

    [Fact]
    public void With_neither_video_ready_a_new_admob_load_starts_applovin_is_tried_and_the_fail_over_follows()
    {
        using var rig = Rewarded(f => f.AppLovin.Fills = true);
        Assert.False(rig.Sdk.isRewardedAvailable());
        // Start-up has already loaded once, so the test compares against this count and not
        // against zero.
        int loads = rig.Fakes.AdMob.Rewarded.Loads;
        var written = rig.LinesDuring(() => rig.Sdk.ShowSequence(0));
        Assert.Equal(loads + 1, rig.Fakes.AdMob.Rewarded.Loads);
        // The first line is the index for the next request: (0 + 1) of two networks gives 1. The
        // rewarded network is still logged as failed although AppLovin showed something on its
        // path, and so the fail-over runs as well.
        Assert.Equal(new[] { "1", "RewardedVideo", "Failed: RewardedVideo", "fail over result True" }, written);
        // The rewarded path's own AppLovin attempt, then the fail-over's.
        Assert.Equal(new[] { "AppLovin", "AppLovin" }, rig.Fakes.Shows);
    }

    [Fact]
    public void Rewards_count_without_a_label()
    {
        // No label is passed, so rewardAmount is null and GiveRewardToUser must still count.
        using var rig = Rewarded(_ => { });
        rig.Sdk.GiveRewardToUser();
        rig.Sdk.GiveRewardToUser();
        Assert.Equal(2, rig.Sdk.reward);
    }

    [Theory]
    [InlineData(true, AdMob.TestBannerId, AdMob.TestInterstitialId, AdMob.TestRewardedId)]
    [InlineData(false, "my-banner", "my-interstitial", "my-rewarded")]
    public void A_development_build_asks_for_the_test_ad_units(bool development, string banner, string interstitial, string rewarded)
    {
        using var rig = new MediatorRig(sdk =>
        {
            sdk.GPAdmobBannerID = "my-banner";
            sdk.GPAdmobInterstitialID = "my-interstitial";
            sdk.GPAdmobRewardedID = "my-rewarded";
            // Both networks have to be named in a sequence, because their ad units are requested
            // at start-up for named networks. The banner is requested without being named.
            sdk.adSequences.Add(MediatorRig.Sequence(AdNetwork.ApplovinInterstitial, true, AdNetwork.AdmobInterstitial, AdNetwork.RewardedVideo));
        }, developmentBuild: development);
        var admob = rig.Fakes.AdMob;
        // Each list holds exactly one unit, which also proves that the configured ids are not
        // requested next to the test ids.
        Assert.Equal(new[] { banner }, admob.BannerUnits);
        Assert.Equal(new[] { interstitial }, admob.InterstitialUnits);
        Assert.Equal(new[] { rewarded }, admob.RewardedUnits);
    }

    [Theory]
    [InlineData(10.0, "coins", "HandleRewardBasedVideoRewarded event received for 10 coins")]
    [InlineData(2.5, "lives", "HandleRewardBasedVideoRewarded event received for 2.5 lives")]
    public void Three_video_requests_and_one_reward_give_one_line_and_one_reward(double amount, string type, string line)
    {
        using var rig = Rewarded(_ => { });
        // With the request made at start-up, these two make three. Had each request attached its
        // handlers again, the single reward below would be logged and paid three times.
        rig.Sdk.adMob.RequestRewardBasedVideo("a");
        rig.Sdk.adMob.RequestRewardBasedVideo("b");
        rig.Fakes.AdMob.Rewarded.Reward(amount, type);
        Assert.Single(rig.Lines, l => l.StartsWith("HandleRewardBasedVideoRewarded", StringComparison.Ordinal));
        Assert.Contains(line, rig.Lines);
        // One event adds one, whether its amount is 10 or 2.5.
        Assert.Equal(1, rig.Sdk.reward);
    }

    [Fact]
    public void The_adapter_logs_each_provider_event()
    {
        using var rig = Rewarded(_ => { });
        // The banner requested at start-up.
        var banner = rig.Fakes.AdMob.Banners[0];
        var written = rig.LinesDuring(() =>
        {
            banner.Fail("no fill");
            banner.Raise();
            rig.Fakes.AdMob.Rewarded.Fail("timeout");
            rig.Fakes.AdMob.Rewarded.RaiseAll();
        });
        // The whole list is compared in order: one failure and four events for the banner, then
        // one failure and five events for the rewarded video. None of them is a reward line.
        Assert.Equal(new[]
        {
            "Interstitial Failed to load: no fill", "OnAdLoaded event received.", "HandleAdOpened event received",
            "HandleAdClosed event received", "HandleAdLeftApplication event received",
            "HandleRewardBasedVideoFailedToLoad event received with message: timeout", "HandleRewardBasedVideoLoaded event received",
            "HandleRewardBasedVideoOpened event received", "HandleRewardBasedVideoStarted event received",
            "HandleRewardBasedVideoClosed event received", "HandleRewardBasedVideoLeftApplication event received",
        }, written);
    }

    [Fact]
    public void With_no_interstitial_requested_the_adapter_shows_nothing()
    {
        // No sequences at all, so start-up requests neither an interstitial nor a rewarded video.
        // The availability check must then cope with a null rewardBasedVideo.
        using var rig = new MediatorRig();
        Assert.False(rig.Sdk.adMob.ShowInterstitial());
        Assert.Null(rig.Sdk.adMob.rewardBasedVideo);
        Assert.False(rig.Sdk.isRewardedAvailable());
    }

    [Fact]
    public void The_banner_shows_again_after_hiding_without_a_new_request()
    {
        using var rig = new MediatorRig();
        var banner = rig.Fakes.AdMob.Banners.Single();
        rig.Sdk.ShowBanner();
        rig.Sdk.HideBanner();
        Assert.False(banner.Visible);
        rig.Sdk.ShowBanner();
        Assert.True(banner.Visible);
        // Hiding keeps the loaded banner: after two shows there is still one banner with one load.
        Assert.Single(rig.Fakes.AdMob.Banners);
        Assert.Equal(1, banner.Loads);
    }

    [Fact]
    public void The_audience_interstitial_is_shown_once_and_a_new_one_is_asked_for_five_seconds_after_each_attempt()
    {
        using var rig = new MediatorRig(sdk => sdk.adSequences.Add(MediatorRig.Sequence(AdNetwork.FacebookInterstitial, false, AdNetwork.FacebookInterstitial)));
        var audience = rig.Fakes.Audience;
        // Named in the rotation and as its fail-over: asked for twice at start-up, the later one kept.
        Assert.Equal(2, audience.Created.Count);
        // The ad at index 0 was replaced by this one, so loading has to be reported on the one at
        // index 1.
        var first = audience.Created[1];
        Assert.Same(first, rig.Sdk.interstitialAd);
        Assert.True(first.LoadStarted);
        first.Loaded();
        Assert.Contains("Interstitial ad loaded.", rig.Lines);

        rig.Sdk.ShowSequence(0);
        // The first request uses up the loaded ad. The second finds nothing loaded and logs the
        // failure, and since the fail-over is the same network, nothing else is tried.
        rig.Sdk.ShowSequence(0);
        Assert.Equal(new[] { "Audience" }, rig.Fakes.Shows);
        Assert.Contains("Failed: FacebookInterstitial", rig.Lines);
        Assert.False(rig.Sdk.isLoaded);

        // 4.9 s falls just short of the five second wait, and 0.2 s more makes 5.1 s. Both
        // attempts, the shown and the failed one, start their own wait, so the count goes from two
        // to four.
        rig.Host.RunFor(4.9f);
        Assert.Equal(2, audience.Created.Count);
        rig.Host.RunFor(0.2f);
        Assert.Equal(4, audience.Created.Count);
        // As at start-up, the later of the two new ads is the one kept.
        Assert.Same(audience.Created[3], rig.Sdk.interstitialAd);
        Assert.All(audience.Created, ad => Assert.True(ad.LoadStarted));
    }

    [Fact]
    public void The_audience_callbacks_log_and_a_closed_ad_is_disposed()
    {
        using var rig = new MediatorRig(sdk => sdk.adSequences.Add(MediatorRig.Sequence(AdNetwork.ApplovinInterstitial, true, AdNetwork.FacebookInterstitial)));
        // The fail-over is a different network here, so the audience provider is asked once and
        // Single holds.
        var ad = rig.Fakes.Audience.Created.Single();
        var written = rig.LinesDuring(() =>
        {
            ad.Failed("network down");
            ad.Loaded();
            ad.Impression();
            ad.Click();
            // Destroyed is raised before and after Close. The first gives the line about not being
            // closed first; the second must add nothing.
            ad.Destroyed();
            ad.Close();
            ad.Destroyed();
        });
        Assert.Equal(new[]
        {
            "Interstitial ad failed to load with error: network down", "Interstitial ad loaded.", "Interstitial ad logged impression.",
            "Interstitial ad clicked.", "Interstitial activity destroyed without being closed first.", "Game should resume.",
            "Interstitial ad did close.",
        }, written);
        Assert.True(rig.Sdk.didClose);
        Assert.True(ad.Disposed);
    }

    [Fact]
    public void Rate_us_opens_the_store_page_of_this_app_and_more_fun_the_catalogue()
    {
        using var rig = new MediatorRig(sdk => sdk.GPMoreFunURL = "https://games.example.org/more");
        // Set after the mediator has started, so the prefix must be read when RateUs is called. It
        // is a bare host name: the scheme, the path and the application id are added to it.
        rig.Host.World.Store.SetString(AdsSettings.StorePagePrefixKey, "store.example.org");
        rig.Sdk.RateUs();
        // Opens the configured address unchanged, unlike the store page, which is put together
        // from parts.
        rig.Sdk.MoreFun();
        Assert.Equal(new[]
        {
            "https://store.example.org/store/apps/details?id=" + AppServices.DefaultBundleIdentifier,
            "https://games.example.org/more",
        }, rig.Opened.Addresses);
    }

    [Fact]
    public void Without_their_addresses_rate_us_and_more_fun_open_nothing_and_name_the_missing_setting()
    {
        // The store page prefix is simply left unset, while the catalogue address is cleared. Each
        // call logs its own line with the key to set.
        using var rig = new MediatorRig(sdk => sdk.GPMoreFunURL = "");
        rig.Sdk.RateUs();
        rig.Sdk.MoreFun();
        Assert.Empty(rig.Opened.Addresses);
        Assert.Contains("Trackwright : rate us has no store page to open: Ads_StorePagePrefix is not set", rig.Lines);
        Assert.Contains("Trackwright : more fun has no page to open: Ads_MoreFunURL is not set", rig.Lines);
    }

    [Theory]
    [InlineData(0, "Male")]
    [InlineData(1, "Female")]
    [InlineData(2, "Unknown")]
    public void Gender_and_age_go_to_analytics_with_one_line(int gender, string name)
    {
        using var rig = new MediatorRig();
        // The birth year is the current year less the age, so the expected value is computed and
        // not written out.
        int year = DateTime.Now.Year - 30;
        rig.Sdk.SetGenderAge(gender, 30);
        rig.Sdk.LogScreen("Title");
        // Compared as a whole list, which fixes the order: gender, then year, then the screen
        // event. Code 2 stands for unknown and is still sent.
        Assert.Equal(new[] { "gender " + name, "year " + year, "event Title" }, rig.Fakes.Analytics.Calls);
        Assert.Contains($"Gender set : {name} Birth year: {year}", rig.Lines);
    }

    [Fact]
    public void The_destroyed_mediator_disposes_its_interstitial_and_says_so()
    {
        using var rig = new MediatorRig(sdk => sdk.adSequences.Add(MediatorRig.Sequence(AdNetwork.ApplovinInterstitial, true, AdNetwork.FacebookInterstitial)));
        rig.Host.World.Destroy(rig.Sdk.SceneObject);
        // One frame lets the destruction take its course before its effects are checked.
        rig.Host.Frame();
        Assert.True(rig.Fakes.Audience.Created[0].Disposed);
        Assert.Contains("InterstitialAdTest was destroyed!", rig.Lines);
        // The static instance must be cleared, or the next world in the same process would find a
        // destroyed mediator.
        Assert.Null(TesselSdk.Instance);
    }

    [Fact]
    public void The_mediator_keeps_the_screen_awake()
    {
        using var rig = new MediatorRig();
        // Holds with no sequences configured, so it comes from the mediator's start and not from
        // any ad.
        Assert.True(rig.Host.World.GetSystem<AppServices>()!.KeepScreenOn);
    }
}
