/*
 * Follows the game from the boot page through consent and splash to the menu, and covers the scene
 * loader and the way back from a race. Game builds a headless host with the whole game installed
 * and lets a test seed the store before it opens a scene. Tests then move game time with Frame,
 * RunFor or RunUntil, since scene changes take effect in a later frame, and read the active scene
 * and the store. Where a button would leave the game, a RecordingLauncher takes the place of the
 * real launcher.
 */
using System.Diagnostics;
using Trackwright;
using Trackwright.Engine;

namespace Trackwright.Tests.Frontend;

public class BootChainTests
{
    /// <summary>
    /// Keeps the last argument of the start request, where the address is expected, and starts no
    /// process. A request without arguments would throw here.
    /// </summary>
    sealed class RecordingLauncher : IUrlLauncher
    {
        public readonly List<string> Opened = new();
        public void Launch(ProcessStartInfo start) => Opened.Add(start.ArgumentList[^1]);
    }

    /// <summary>
    /// The callback runs after the install and before a scene opens, so its values win over those
    /// the install wrote and are there when the first scene reads the store.
    /// </summary>
    static HeadlessHost Game(Action<SettingsStore>? before = null)
    {
        var host = new HeadlessHost(new HeadlessOptions { FrameTime = 0.02f, Install = TrackwrightGame.Install });
        before?.Invoke(host.World.Store);
        return host;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_boot_page_waits_clears_the_race_mark_and_opens_build_index_1(bool force)
    {
        using var host = Game(store =>
        {
            store.SetInt("WeAreOnTrack", 1);
            store.SetString("Track_Meadow_Lead", "Ann,300,,300,");
            store.SetInt("PolicyAgreed", 0);
        });
        host.World.Scenes.Register("Probe", 99, w => new SceneObject(w, "InitPage").AddComponent<InitPage>().ForceSettingsInitialization = force);
        host.World.OpenSceneNow("Probe");

        // No frame has run yet, so a forced initialization has to wipe the store while the scene
        // opens.
        Assert.Equal(!force, host.World.Store.HasKey("Track_Meadow_Lead"));
        host.RunFor(1.9f);
        Assert.Equal("Probe", host.World.ActiveScene.Name);
        // At 1.9 s an unforced page still holds the race mark at 1. It drops to 0 by the time the
        // next scene is open, whereas the forced wipe has already removed it.
        Assert.Equal(force ? 0 : 1, host.World.Store.GetInt("WeAreOnTrack"));
        Assert.Equal(!force, host.World.Store.HasKey("PolicyAgreed"));

        // This brings the total to 2.1 s, so the change of scene must fall between 1.9 s and 2.1
        // s.
        host.RunFor(0.2f);
        Assert.Equal(TrackwrightGame.ConsentIndex, host.World.ActiveScene.BuildIndex);
        Assert.Equal(0, host.World.Store.GetInt("WeAreOnTrack"));
    }

    [Fact]
    public void A_first_start_waits_on_the_consent_page_and_continue_goes_on_to_the_splash_and_the_menu()
    {
        using var host = Game();
        host.World.OpenSceneNow(BootScene.Name);
        var sdk = TesselSdk.Instance;
        Assert.NotNull(sdk);

        host.RunFor(BootScene.WaitDuration + 0.5f);
        Assert.Equal(ConsentScene.Name, host.World.ActiveScene.Name);
        // Two more seconds without input show that the consent page does not move on by itself.
        host.RunFor(2f);
        var page = host.World.Find("Page_Privacy")!;
        Assert.Equal(ConsentScene.Name, host.World.ActiveScene.Name);
        Assert.Equal("Btn_Continue", host.World.FindComponent<EventSystem>()!.currentSelectedGameObject?.Name);

        page.GetComponent<PrivacyPolicyController>()!.OnClickContinueButton();
        Assert.Equal(1, host.World.Store.GetInt("PolicyAgreed"));
        Assert.False(page.ActiveSelf);
        // Storing the consent and hiding the page happen within the click, but the splash scene
        // needs a frame to open.
        host.Frame();
        Assert.Equal(SplashScene.Name, host.World.ActiveScene.Name);

        // The splash must still stand after one second and be gone after two.
        host.RunFor(1f);
        Assert.Equal(SplashScene.Name, host.World.ActiveScene.Name);
        host.RunFor(1f);
        Assert.Equal(MenuScene.Name, host.World.ActiveScene.Name);
        // The mediator of the first scene came all the way along.
        Assert.Same(sdk, TesselSdk.Instance);
        Assert.False(sdk!.IsDestroyed);
    }

    [Fact]
    public void A_later_start_passes_the_consent_page_without_showing_it()
    {
        using var host = Game(store => store.SetInt("PolicyAgreed", 1));
        host.World.OpenSceneNow(ConsentScene.Name);
        // The page is looked up before the first frame, and the reference is kept to see it
        // hidden. The first frame hides it and the second one has the splash open.
        var page = host.World.Find("Page_Privacy")!;
        host.Frame();
        Assert.False(page.ActiveSelf);
        host.Frame();
        Assert.Equal(SplashScene.Name, host.World.ActiveScene.Name);
    }

    /// <summary>
    /// Just a bare host name is accepted. A missing value, or one with a path, a scheme or a user
    /// part, falls back to the default host as a whole: "evil.example.org/x?y" is not cut down to
    /// its host.
    /// </summary>
    [Theory]
    [InlineData(null, "https://support.trackwright.games/Privacy.html")]
    [InlineData("help.example.org", "https://help.example.org/Privacy.html")]
    [InlineData("evil.example.org/x?y", "https://support.trackwright.games/Privacy.html")]
    [InlineData("javascript:alert(1)", "https://support.trackwright.games/Privacy.html")]
    [InlineData("user@evil.example.org", "https://support.trackwright.games/Privacy.html")]
    public void The_privacy_button_opens_the_https_page_of_the_support_host_setting(string? stored, string expected)
    {
        using var host = Game(store =>
        {
            if (stored is not null) store.SetString(PrivacyPolicyController.SupportHostKey, stored);
        });
        var launcher = new RecordingLauncher();
        // The recording services go in before the scene opens, so the button's address ends up in
        // Opened.
        host.World.AddSystem(new AppServices(host.World.Log, launcher, PlatformKind.Linux));
        host.World.OpenSceneNow(ConsentScene.Name);
        var consent = host.World.FindComponent<PrivacyPolicyController>()!;

        consent.OnClickPrivayButton();
        Assert.Equal(new[] { expected }, launcher.Opened);
    }

    [Fact]
    public void Quit_on_the_consent_page_asks_the_application_to_quit_and_stores_no_consent()
    {
        using var host = Game();
        var services = new AppServices(host.World.Log, new RecordingLauncher(), PlatformKind.Linux);
        host.World.AddSystem(services);
        host.World.OpenSceneNow(ConsentScene.Name);
        host.World.FindComponent<PrivacyPolicyController>()!.OnClickQuitButton();
        // Quitting is a flag on the services, which lets the test run on. With no PolicyAgreed key
        // stored, the next start asks again.
        Assert.True(services.QuitRequested);
        Assert.False(host.World.Store.HasKey("PolicyAgreed"));
    }

    [Fact]
    public void The_loader_opens_a_scene_by_build_index_and_reloads_the_open_one_by_name()
    {
        using var host = Game();
        host.World.OpenSceneNow(MenuScene.Name);
        var loader = new SceneObject(host.World, "Loader").AddComponent<LoadAScene>();
        host.Frame();
        // A reload ends on the same scene name, so this old canvas is kept: its destruction, along
        // with a new one of the same name, proves the reload.
        var firstCanvas = host.World.Find("Canvas_MainMenu");

        loader.ReloadAScene();
        host.Frames(2);
        Assert.Equal(MenuScene.Name, host.World.ActiveScene.Name);
        Assert.True(firstCanvas!.IsDestroyed);
        Assert.NotNull(host.World.Find("Canvas_MainMenu"));

        // The first loader was an ordinary object of the scene and went with it in the reload, so
        // a new one is needed.
        loader = new SceneObject(host.World, "Loader").AddComponent<LoadAScene>();
        host.Frame();
        loader.LoadASceneWithThisNumber(TrackwrightGame.SplashIndex);
        host.Frames(2);
        Assert.Equal(SplashScene.Name, host.World.ActiveScene.Name);
    }

    [Fact]
    public void The_in_race_menu_page_leads_back_to_the_menu()
    {
        // The race scene is opened directly, past the menu pages, so the mode and the number of
        // players are put in the store by hand.
        using var host = Game(store =>
        {
            store.SetString("Which_GameMode", "Arcade");
            store.SetInt("HowManyPlayers", 1);
        });
        host.World.OpenSceneNow(TrackwrightGame.Tracks[0].SceneName);
        host.Frames(3);
        host.World.FindComponent<Game_Manager>()!.canvas_MainMenu!.GoToOtherPageWithHisNumber(RaceHud.PausePage);
        host.Frame();
        host.World.Find("Btn_Menu")!.GetComponent<Button>()!.Press();
        // The wait ends as soon as the menu is active and fails after 5 s, so the test does not
        // depend on the exact length of the change.
        Assert.True(host.RunUntil(() => host.World.ActiveScene.Name == MenuScene.Name, 5f));
        // Back from a race: the menu opens on the track page.
        host.Frame();
        Assert.Equal(MenuPages.Track, host.World.FindComponent<Menu_Manager>()!.CurrentPage);
    }
}
