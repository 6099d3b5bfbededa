/*
 * Checks the desktop ad providers through the mediator, from fill settings to the card on the
 * overlay. Each test builds a Game, which boots a headless world, applies the game's own ad
 * configuration to a TesselSdk and clears the skipped first request. The test then asks the Sdk
 * for a sequence, banner or splash, moves time and keys through the host, and reads the result
 * from the overlay, the reward count and the log lines. Settings go into the store before the
 * scene opens, so they already apply when the mediator starts.
 */
using System.Text.Json;
using Trackwright;
using Trackwright.Engine;

namespace Trackwright.Tests.Ads;

/// <summary>The desktop providers and their overlay, under the game's own mediator configuration.</summary>
public class HouseAdsTests
{
    /// <summary>
    /// A booted world with the configured mediator. The settings callback changes the store before
    /// the scene exists; the tweak callback changes the mediator after the standard configuration.
    /// </summary>
    sealed class Game : IDisposable
    {
        public readonly HeadlessHost Host;
        /// <summary>
        /// Assigned in the scene callback, which has run by the time the constructor returns.
        /// </summary>
        public TesselSdk Sdk = null!;

        public Game(Action<SettingsStore>? settings = null, Action<TesselSdk>? tweak = null)
        {
            Host = new HeadlessHost(new HeadlessOptions
            {
                FrameTime = 0.02f,
                Install = w =>
                {
                    // Written before the settings callback, so a test can override it.
                    w.Store.SetInt(AdsSettings.DevelopmentBuildKey, 1);
                    settings?.Invoke(w.Store);
                },
            });
            Host.World.Scenes.Register("First", 0, w =>
            {
                Sdk = new SceneObject(w, "TesselSdk").AddComponent<TesselSdk>();
                AdObjects.Configure(Sdk);
                // Without this, the first ShowSequence on a sequence set to skip would show
                // nothing, and each test would need an extra request.
                foreach (var s in Sdk.adSequences) s.skipFirst = false;
                // Runs last, so it sees the finished sequences and can replace one of them.
                tweak?.Invoke(Sdk);
            });
            Host.World.OpenSceneNow("First");
            Host.Frames(2);
        }

        public HouseAdOverlay Overlay => HouseAds.Of(Host.World).Overlay;

        public void Dispose() => Host.Dispose();
    }

    static void Fill(SettingsStore store, string provider, string value) => AdsSettings.SetFill(store, provider, value);

    /// <summary>
    /// An empty value counts as ready. A bare "fail" gets the message "No fill", while "fail:
    /// server busy" gives the text after the colon without its leading space.
    /// </summary>
    [Theory]
    [InlineData("", HouseAdFillKind.Ready, "")]
    [InlineData("ready", HouseAdFillKind.Ready, "")]
    [InlineData("not ready", HouseAdFillKind.NotReady, "")]
    [InlineData("fail", HouseAdFillKind.FailsToLoad, "No fill")]
    [InlineData("fail: server busy", HouseAdFillKind.FailsToLoad, "server busy")]
    public void A_fill_setting_reads_as_ready_not_ready_or_failing(string value, HouseAdFillKind kind, string message) =>
        Assert.Equal(new HouseAdFill(kind, message), HouseAdFill.Parse(value));

    [Fact]
    public void An_interstitial_counts_down_then_closes_with_the_keyboard_and_the_race_never_sees_the_keys()
    {
        using var game = new Game();
        game.Sdk.ShowSequence(AdObjects.AfterRaceSequence);
        var overlay = game.Overlay;
        Assert.Equal(HouseAdKind.Interstitial, overlay.Showing);
        Assert.Equal(HouseAds.AudienceNetworkName, overlay.ShowingNetwork);

        // Both keys go down while the card is up and still counting. The world must see neither,
        // and Escape must not close the card yet.
        game.Host.Input.Press(KeyCode.UpArrow);
        game.Host.Input.Tap(KeyCode.Escape);
        game.Host.Frame();
        Assert.False(game.Host.World.Input.GetKey(KeyCode.UpArrow));
        Assert.False(game.Host.World.Input.GetKeyDown(KeyCode.Escape));
        Assert.NotNull(overlay.Showing);
        Assert.False(overlay.CanClose);

        // The extra 0.05 s is more than two frames of 0.02 s, which carries the countdown past its
        // end despite rounding.
        game.Host.RunFor(HouseAdOverlay.InterstitialSeconds + 0.05f);
        Assert.True(overlay.CanClose);
        game.Host.Input.Press(KeyCode.Return);
        game.Host.Frame();
        Assert.Null(overlay.Showing);
        Assert.Contains("Interstitial ad did close.", game.Host.LogLines.Lines);

        // The key that closed the card stays with it until it is let go; the held arrow too.
        game.Host.Frame();
        Assert.False(game.Host.World.Input.GetKeyDown(KeyCode.Return));
        Assert.False(game.Host.World.Input.GetKey(KeyCode.UpArrow));
        game.Host.Input.ReleaseAll();
        game.Host.Frame();
        // After a release and one frame, a new press belongs to the world again.
        game.Host.Input.Press(KeyCode.UpArrow);
        game.Host.Frame();
        Assert.True(game.Host.World.Input.GetKeyDown(KeyCode.UpArrow));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void The_rewarded_card_pays_when_it_runs_out_and_not_when_skipped(bool watch, int reward)
    {
        using var game = new Game(tweak: sdk =>
        {
            // Replaces the first sequence with one that holds just the rewarded network, so index
            // 0 must lead to the rewarded card.
            sdk.adSequences[0] = new AdSequence { skipFirst = false, failOver = AdNetwork.ApplovinInterstitial };
            sdk.adSequences[0].adSequence.Add(AdNetwork.RewardedVideo);
        });
        Assert.True(game.Sdk.isRewardedAvailable());
        game.Sdk.ShowSequence(0);
        Assert.Equal(HouseAdKind.Rewarded, game.Overlay.Showing);
        // Once its time has run out the rewarded card closes by itself and pays, so no key is
        // pressed here.
        if (watch) game.Host.RunFor(HouseAdOverlay.RewardedSeconds + 0.1f);
        else
        {
            // Unlike the interstitial, this card gives way to Escape at once, at the price of the
            // reward.
            game.Host.Input.Tap(KeyCode.Escape);
            game.Host.Frame();
        }
        Assert.Null(game.Overlay.Showing);
        Assert.Equal(reward, game.Sdk.reward);
        Assert.Equal(watch, game.Host.LogLines.Contains("HandleRewardBasedVideoRewarded event received for 1 reward"));
    }

    [Fact]
    public void A_provider_that_fails_to_load_hands_over_to_the_fail_over_and_logs_its_message()
    {
        using var game = new Game(store =>
        {
            // The text after "fail:" comes back in the provider's load error line below.
            Fill(store, HouseAds.AudienceNetworkName, "fail: no inventory");
            Fill(store, HouseAds.AppLovinName, "ready");
        });
        game.Sdk.ShowSequence(AdObjects.AfterRaceSequence);
        Assert.Contains("Interstitial ad failed to load with error: no inventory", game.Host.LogLines.Lines);
        // The mediator logs the network by its enum name, while the overlay reports the provider's
        // own name. The two must not be compared with each other.
        Assert.Contains("Failed: FacebookInterstitial", game.Host.LogLines.Lines);
        Assert.Equal(HouseAds.AppLovinName, game.Overlay.ShowingNetwork);
    }

    [Fact]
    public void With_nothing_filled_no_card_appears()
    {
        using var game = new Game(store =>
        {
            foreach (var name in HouseAds.ProviderNames) Fill(store, name, "not ready");
        });
        // The first requests are not skipped here, so a missing card comes from the fills. Each
        // sequence's fail-over has nothing to show either.
        for (int i = 0; i < 3; i++) game.Sdk.ShowSequence(i);
        game.Host.Frame();
        Assert.Null(game.Overlay.Showing);
        Assert.False(game.Sdk.isRewardedAvailable());
    }

    [Fact]
    public void The_banner_is_a_strip_that_hides_and_comes_back()
    {
        using var game = new Game();
        game.Sdk.ShowBanner();
        Assert.True(game.Overlay.BannerShown);
        // The label is "Sponsored", a middle dot and the provider's name.
        Assert.Equal("Sponsored \u00b7 AdMob", game.Overlay.BannerNetwork);
        game.Sdk.HideBanner();
        Assert.False(game.Overlay.BannerShown);
        game.Sdk.ShowBanner();
        Assert.True(game.Overlay.BannerShown);
    }

    [Fact]
    public void The_splash_shows_once_however_often_it_is_asked_for()
    {
        using var game = new Game();
        // Of five requests one is showing and none wait in the queue, so the repeats are dropped
        // and not lined up behind it.
        for (int i = 0; i < 5; i++) game.Sdk.ShowSplashAd();
        Assert.Equal(HouseAdKind.Splash, game.Overlay.Showing);
        Assert.Equal(0, game.Overlay.Queued);
        game.Host.RunFor(HouseAdOverlay.SplashSeconds + 0.05f);
        // Close returns true once the splash time has passed. A request after that shows nothing,
        // so the limit lasts beyond the card itself.
        Assert.True(game.Overlay.Close());
        game.Sdk.ShowSplashAd();
        Assert.Null(game.Overlay.Showing);
    }

    [Fact]
    public void Without_an_application_id_the_splash_is_refused_once()
    {
        // The id is cleared after the standard configuration, which could otherwise fill it in
        // again.
        using var game = new Game(tweak: sdk => sdk.GPStartAppID = "");
        game.Sdk.ShowSplashAd();
        game.Sdk.ShowSplashAd();
        Assert.Null(game.Overlay.Showing);
        // Two requests must leave one line, so the refusal is remembered after the first.
        Assert.Single(game.Host.LogLines.Lines, l => l.StartsWith("StartApp : no application id", StringComparison.Ordinal));
    }

    [Fact]
    public void Cards_carry_this_game_s_tracks_until_the_feed_offers_other_games()
    {
        using var game = new Game();
        var promotions = HouseAds.Of(game.Host.World).Promotions;
        // With no offers yet, the title comes from the game's own tracks and the picture is
        // present.
        var first = promotions.Next();
        Assert.Contains(first.Title, TrackwrightGame.Tracks.Select(t => t.DisplayName));
        Assert.NotNull(first.Picture);
        // One offer, even without a picture, is enough to take the place of the tracks.
        promotions.Offer("Other Game", "https://store.example.org/other", null);
        Assert.Equal("Other Game", promotions.Next().Title);
    }

    [Fact]
    public void Analytics_are_one_json_line_per_event_in_the_data_folder()
    {
        using var game = new Game();
        // The quotes in the name check the escaping: unescaped, they would break the line as JSON.
        game.Sdk.LogScreen("Title \"page\"");
        game.Sdk.SetGenderAge(1, 20);
        var path = Path.Combine(game.Host.World.DataFolder, LocalAnalytics.FileName);
        var lines = File.ReadAllLines(path);
        // One screen event plus two from SetGenderAge, gender and birth year, make three lines.
        Assert.Equal(3, lines.Length);
        var kinds = lines.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("kind").GetString()).ToArray();
        Assert.Equal(new[] { "event", "user_gender", "user_birth_year" }, kinds);
        Assert.Equal("Title \"page\"", JsonDocument.Parse(lines[0]).RootElement.GetProperty("name").GetString());
    }
}
