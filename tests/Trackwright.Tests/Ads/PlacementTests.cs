/*
 * Puts single ad placements into small scenes and checks what they ask of the mediator, reading
 * its log and the counters of the fake providers. Rig builds a mediator with three sequences, and
 * Scene registers and loads a scene holding the placement under test. The mediator outlives scene
 * changes, so its count of requests carries over from one Scene call to the next within a test.
 * The last test does without a rig, to cover placements that find no mediator.
 */
using Trackwright;
using Trackwright.Engine;

namespace Trackwright.Tests.Ads;

public class PlacementTests
{
    /// <summary>A mediator whose sequences are one network each, skipping the first request as shipped.</summary>
    static MediatorRig Rig(Action<FakeProviders>? prepare = null) => new(sdk =>
    {
        // The list position is the sequence number: 0 holds Vexa and then the rewarded video, 1
        // AdMob, 2 Audience Network. The flag makes a sequence swallow its first request, so 0 and
        // 1 answer from the second request on and 2 answers at once.
        sdk.adSequences.Add(MediatorRig.Sequence(AdNetwork.VexaInterstitial, true, AdNetwork.VexaInterstitial, AdNetwork.RewardedVideo));
        sdk.adSequences.Add(MediatorRig.Sequence(AdNetwork.AdmobInterstitial, true, AdNetwork.AdmobInterstitial));
        sdk.adSequences.Add(MediatorRig.Sequence(AdNetwork.FacebookInterstitial, false, AdNetwork.FacebookInterstitial));
    }, prepare: prepare);

    /// <summary>
    /// Adding the scene count gives a newly named scene its own build index. LoadScene does not
    /// open the scene on the spot, so two frames pass before the caller may use what the build
    /// callback assigned.
    /// </summary>
    static void Scene(MediatorRig rig, string name, Action<World> build)
    {
        rig.Host.World.Scenes.Register(name, 10 + rig.Host.World.Scenes.Count, build);
        rig.Host.World.LoadScene(name);
        rig.Host.Frames(2);
    }

    [Fact]
    public void The_first_game_play_scene_shows_no_ad_and_the_second_one_does()
    {
        using var rig = Rig();
        Scene(rig, "Race A", w => new SceneObject(w, "Ads").AddComponent<gamplayadds>());
        Assert.DoesNotContain("AdmobInterstitial", rig.Lines);
        Scene(rig, "Race B", w => new SceneObject(w, "Ads").AddComponent<gamplayadds>());
        // The first scene used up the skipped request of sequence 1, so this second request is the
        // one that reaches AdMob. SkipWhile and Take pick out the first "0" line and the line
        // after it.
        Assert.Equal(new[] { "0", "AdmobInterstitial" }, rig.Lines.SkipWhile(l => l != "0").Take(2));
        Assert.Same(rig.Sdk, TesselSdk.Instance);
    }

    [Fact]
    public void The_menu_placement_shows_the_banner_and_asks_for_the_splash_on_every_gui_pass()
    {
        using var rig = Rig();
        var banner = rig.Fakes.AdMob.Banners.Single();
        Menuadds menu = null!;
        Scene(rig, "Menu", w => menu = new SceneObject(w, "Menuadds").AddComponent<Menuadds>());
        Assert.Equal(1, banner.Shows);
        for (int i = 0; i < 4; i++) rig.Host.World.RunGuiPass();
        // Four passes give exactly four requests, which also shows that the frames run inside
        // Scene asked for none.
        Assert.Equal(4, rig.Fakes.StartApp.Requests);

        var page = new SceneObject(rig.Host.World, "Page");
        var page2 = new SceneObject(rig.Host.World, "Page2");
        menu.pageToHide = page;
        menu.page2hide = page2;
        menu.HidePage();
        Assert.Equal((false, true), (page.ActiveSelf, page2.ActiveSelf));
        menu.Hide2ndPage();
        Assert.False(page2.ActiveSelf);
    }

    [Theory]
    [InlineData(true, "Yes Reward Awailable")]
    [InlineData(false, "No Reward Not Awailable")]
    public void The_ads_check_reports_whether_a_rewarded_video_is_ready(bool ready, string text)
    {
        using var rig = Rig(f => f.AdMob.Rewarded.Loaded = ready);
        TestPromo test = null!;
        Scene(rig, "Check", w =>
        {
            test = new SceneObject(w, "TestPromo").AddComponent<TestPromo>();
            test.rewardText = new SceneObject(w, "Reward").AddComponent<Text>();
        });
        Assert.Equal(1, rig.Fakes.AdMob.Banners[0].Shows);
        test.CheckReward();
        Assert.Equal(text, test.rewardText!.text);
    }

    [Fact]
    public void The_ads_check_buttons_ask_for_their_sequences()
    {
        // With AppLovin not filling, requests can fail and log lines starting with "Failed", which
        // the filter below drops.
        using var rig = Rig(f => f.AppLovin.Fills = false);
        TestPromo test = null!;
        ShowFb fb = null!;
        Scene(rig, "Check", w =>
        {
            test = new SceneObject(w, "TestPromo").AddComponent<TestPromo>();
            fb = test.SceneObject.AddComponent<ShowFb>();
        });
        var lines = rig.LinesDuring(() =>
        {
            fb.Show();
            test.Show();
            test.Show();
            test.ShowRewarded();
            test.ShowRewarded();
        });
        // Five calls leave three lines. Sequence 2 skips nothing, so one fb.Show is enough, while
        // Show and ShowRewarded lose their first call to the skip and need two each.
        Assert.Equal(new[] { "FacebookInterstitial", "AdmobInterstitial", "VexaInterstitial" }, lines.Where(l => l.EndsWith("Interstitial") && !l.StartsWith("Failed")));
    }

    [Fact]
    public void Without_a_mediator_every_placement_does_nothing()
    {
        // No Install is given, so no mediator exists and the placements meet a null Instance in
        // their frames, the GUI pass and the direct calls. Instance is static, so a mediator left
        // over from another test would fail the last check.
        using var host = new HeadlessHost(new HeadlessOptions { FrameTime = 0.02f });
        TestPromo test = null!;
        host.World.Scenes.Register("Check", 0, w =>
        {
            new SceneObject(w, "Ads").AddComponent<gamplayadds>();
            new SceneObject(w, "Menu").AddComponent<Menuadds>();
            test = new SceneObject(w, "TestPromo").AddComponent<TestPromo>();
            test.rewardText = new SceneObject(w, "Reward").AddComponent<Text>();
        });
        host.World.OpenSceneNow("Check");
        host.Frames(2);
        host.World.RunGuiPass();
        test.CheckReward();
        test.Show();
        Assert.Equal("", test.rewardText!.text);
        Assert.Null(TesselSdk.Instance);
    }
}
