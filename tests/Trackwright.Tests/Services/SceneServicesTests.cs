/*
 * Runs the settings, menu music, developer overlay and start banner inside the scenes the game
 * installs; one test instead builds the settings panel on a bare rig. A test opens a scene, runs a
 * frame so that its components start, then drives keys, buttons or pages and runs further frames
 * before it looks at the outcome. Volume is read from the rig's silent back end, which shows what
 * would be heard, and in places also from the store and the controls. Stored values have to be
 * written before the scene opens, because they are applied at that moment.
 */
using Trackwright.Engine;

namespace Trackwright.Tests.Services;

/// <summary>The settings and the small behaviours where the game's own scenes use them.</summary>
public class SceneServicesTests
{
    static ServicesRig Game(string? dataFolder = null) => new(frameTime: 1f / 60f, install: TrackwrightGame.Install, dataFolder: dataFolder);

    /// <summary>
    /// Takes the first live object of that name; destroyed ones are passed over, as they may still
    /// be listed. An unknown name throws here, while a missing component comes back as null and
    /// fails where the test uses it.
    /// </summary>
    static T Component<T>(World world, string objectName) where T : class =>
        world.AllObjects.First(o => o.Name == objectName && !o.IsDestroyed).GetComponent<T>()!;

    [Fact]
    public void The_settings_page_applies_the_stored_volume_as_the_menu_opens_and_its_controls_change_it()
    {
        using var rig = Game();
        rig.World.Store.SetFloat(AudioManager.VolumeKey, 0.4f);
        rig.World.OpenSceneNow(MenuScene.Name);
        rig.Host.Frame();
        Assert.Equal(0.4f, rig.Output); // before the page was ever shown

        rig.World.FindComponent<Menu_Manager>()!.GoToOtherPageWithHisNumber(MenuPages.Settings);
        rig.Host.Frame();
        var slider = Component<Slider>(rig.World, SettingsPage.VolumeSliderName);
        var mute = Component<Toggle>(rig.World, ToggleSoundManager.ObjectName);
        // The arrow key below reaches the slider only through the focus, so this is checked first.
        Assert.True(slider.IsFocused, "the page opened without the focus on the volume slider");
        Assert.Equal((0.4f, true), (slider.value, mute.isOn));

        // One press moves the slider by 0.1, from the stored 0.4 to 0.5, and the output, the store
        // and the percentage text must all follow.
        Press(rig, KeyCode.RightArrow);
        Assert.Equal(0.5f, rig.Output, 4);
        Assert.Equal(0.5f, rig.World.Store.GetFloat(AudioManager.VolumeKey), 4);
        Assert.Equal("50%", Component<Text>(rig.World, "Txt_VolumePercent").text);

        mute.isOn = false;
        Assert.Equal((0f, 0f), (rig.Output, slider.value));
        // Unmuting has to bring back 0.5, the volume just before the mute, and not the 0.4 that
        // was stored when the menu opened.
        Component<ToggleSoundManager>(rig.World, ToggleSoundManager.ObjectName).GamePadMuteUnMuteSound();
        Assert.Equal((0.5f, 0.5f, true), (rig.Output, slider.value, mute.isOn));
    }

    /// <summary>A key held for two frames, as a player's press is.</summary>
    static void Press(ServicesRig rig, KeyCode key)
    {
        // Although the key is down for two frames, the volume tests expect a single slider step
        // from it. The last frame runs with the key up, so the release is processed before the
        // test goes on.
        rig.Host.Input.Press(key);
        rig.Host.Frames(2);
        rig.Host.Input.Release(key);
        rig.Host.Frame();
    }

    [Fact]
    public void The_settings_page_quality_buttons_switch_the_level_checkmark_and_description()
    {
        using var rig = Game();
        rig.World.OpenSceneNow(MenuScene.Name);
        rig.World.FindComponent<Menu_Manager>()!.GoToOtherPageWithHisNumber(MenuPages.Settings);
        rig.Host.Frame();
        Component<Button>(rig.World, "Btn_Quality_Low").Press();
        Assert.Equal(QualityLevel.Low, rig.Services.Quality);
        var checks = rig.World.FindComponent<QualitySelector>()!.l_QualityCheckmarks;
        // The checkmarks follow the order of the levels with Low first, so only index 0 is lit.
        Assert.Equal(new[] { true, false, false }, checks.Select(c => c!.ActiveSelf));
        Assert.Equal(SettingsPage.Describe(QualityLevel.Low), Component<Text>(rig.World, SettingsPage.QualityDetailsName).text);
        // The comparison above would hold for any wording, since label and expectation both come
        // from Describe; this pins the start of the real text.
        Assert.StartsWith("No shadows", SettingsPage.Describe(QualityLevel.Low));
    }

    [Fact]
    public void The_settings_panel_over_another_canvas_changes_the_volume_at_once()
    {
        using var rig = new ServicesRig();
        // No scene is opened here, so the test makes the event system itself; the slider's focus
        // and the arrow key depend on it.
        UIFactory.CreateEventSystem(rig.World);
        var canvas = UIFactory.CreateCanvas(rig.World, "Canvas_MainMenu");
        bool backed = false;
        // The panel is built hidden and waits for Show. The callback lets the test see that the
        // back button tells the owner as well as hiding the panel.
        var panel = SettingsPage.BuildPanel(rig.World, canvas.SceneObject, () => backed = true);
        rig.Host.Frame();
        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.Equal(1f, rig.Output); // its manager applies the stored volume while the panel is hidden

        SettingsPage.Show(panel);
        rig.Host.Frame();
        var slider = panel.SceneObject.Transform.FindDeep(SettingsPage.VolumeSliderName)!.SceneObject.GetComponent<Slider>()!;
        Assert.True(slider.IsFocused);
        // With nothing stored the volume starts at 1, so one step down gives 0.9.
        Press(rig, KeyCode.LeftArrow);
        Assert.Equal(0.9f, rig.Output, 4);

        panel.SceneObject.Transform.FindDeep("Btn_Back")!.SceneObject.GetComponent<Button>()!.Press();
        Assert.True(backed);
        Assert.False(panel.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_in_race_menu_opens_the_settings_over_the_race_and_a_volume_change_there_is_heard_at_once()
    {
        using var rig = Game();
        rig.World.Store.SetFloat(AudioManager.VolumeKey, 0.6f);
        rig.World.OpenSceneNow(TrackwrightGame.Tracks[0].SceneName);
        rig.Host.Frame();
        Assert.Equal(0.6f, rig.Output); // the race applies the stored volume as it opens

        // The race scene carries its menu on a canvas of this name, and its pause page has to be
        // open before the settings button can be used as a player would.
        var pages = rig.World.Find("Canvas_MainMenu")!.GetComponent<Menu_Manager>()!;
        pages.GoToOtherPageWithHisNumber(RaceHud.PausePage);
        rig.Host.Frame();
        // Kept in a variable because the focus must return to this same button once the settings
        // close.
        var button = rig.World.Find("Btn_Settings")!.GetComponent<Button>()!;
        button.Press();
        rig.Host.Frame();
        var slider = Component<Slider>(rig.World, SettingsPage.VolumeSliderName);
        Assert.True(slider.IsFocused);
        // One step down from the stored 0.6 gives 0.5.
        Press(rig, KeyCode.LeftArrow);
        Assert.Equal(0.5f, rig.Output, 4);

        Component<Button>(rig.World, "Btn_Back").Press();
        Assert.True(button.IsFocused, "leaving the settings did not give the focus back to the in-race menu");
    }

    [Fact]
    public void The_menu_music_fades_in_as_the_menu_opens_and_out_when_a_race_starts_loading()
    {
        using var rig = Game();
        rig.World.OpenSceneNow(MenuScene.Name);
        rig.Host.Frame();
        var music = Component<AudioSource>(rig.World, MenuMusic.ObjectName);
        Assert.True(music.isPlaying);
        // Only one frame has passed since the menu opened, so the fade can have raised the volume
        // just a little above zero.
        Assert.True(music.volume < 0.1f, "the music did not start from silence");
        rig.Host.RunFor(2f);
        // An exact comparison: the fade has to end on the target value itself, not merely close to
        // it.
        Assert.Equal(MenuMusic.Volume, music.volume);

        var load = rig.World.LoadSceneAsync(TrackwrightGame.Tracks[0].SceneName)!;
        // Holding back activation keeps the menu scene, and with it the music source, in place
        // while the load waits, so the fade can be watched to its end.
        load.allowSceneActivation = false;
        // Thirty frames at 60 a second give the fade half a second to show.
        rig.Host.Frames(30);
        Assert.True(music.volume < MenuMusic.Volume, "the music did not start fading with the load");
        Assert.True(rig.Host.RunUntil(() => !music.isPlaying, 8f), "the music never faded out");
    }

    [Fact]
    public void The_developer_overlay_is_off_in_a_race_until_F3_and_marks_every_zone_slot_and_waypoint()
    {
        using var rig = Game();
        var track = TrackwrightGame.Tracks[0];
        rig.World.OpenSceneNow(track.SceneName);
        rig.Host.Frames(2);
        Assert.Null(rig.World.Find(DeveloperOverlay.RootName));
        // Inactive objects are included, which proves that the markers do not exist yet rather
        // than being hidden.
        Assert.Empty(rig.World.FindComponents<gizmosCube>(includeInactive: true));

        rig.Host.Input.Tap(KeyCode.F3);
        rig.Host.Frames(2);
        // Held on to because the second F3 switches this object off without destroying it, and its
        // state is read at the end.
        var root = rig.World.Find(DeveloperOverlay.RootName);
        Assert.NotNull(root);
        int zones = rig.World.FindAllWithTag(RaceTags.RespawnZone).Count + rig.World.FindAllWithTag(RaceTags.TriggerAI).Count;
        var cubes = rig.World.FindComponents<gizmosCube>();
        var spheres = rig.World.FindComponents<gizmosName>();
        // Each respawn and AI trigger zone has one cube, and four more cubes come on top;
        // checkpoints and waypoints are counted as spheres below.
        Assert.Equal(zones + 4, cubes.Count);
        var circuit = WaypointCircuit.Find(rig.World)!;
        Assert.Equal(rig.World.FindAllWithTag(RaceTags.Checkpoint).Count + circuit.Waypoints.Count, spheres.Count);
        Assert.All(cubes, c => Assert.Equal(2, c.Transform.ChildCount)); // the filled cube and its outline
        // The coloured mesh sits on the marker's first child, not on the object that carries the
        // component.
        Assert.All(spheres, s => Assert.Equal(gizmosName.SphereColor, s.Transform.GetChild(0).SceneObject.GetComponent<MeshRenderer>()!.Material!.Color));

        // Each zone's box is drawn at the zone's own size.
        var zone = rig.World.FindAllWithTag(RaceTags.RespawnZone)[0];
        var marker = rig.World.AllObjects.First(o => o.Name == "Gizmo_" + zone.Name);
        Assert.Equal(zone.GetComponent<BoxCollider>()!.size, marker.Transform.LocalScale);

        rig.Host.Input.Tap(KeyCode.F3);
        rig.Host.Frame();
        Assert.False(root!.ActiveSelf);
        Assert.Null(rig.World.Find("DeveloperOverlay_Legend"));
    }

    [Fact]
    public void The_start_gantry_banner_scrolls()
    {
        using var rig = Game();
        rig.World.OpenSceneNow(TrackwrightGame.Tracks[0].SceneName);
        rig.Host.Frame();
        var banner = rig.World.Find("StartGantry_Banner")!.GetComponent<MeshRenderer>()!;
        // Opening the scene has already run a frame, so the scroll is measured as a difference:
        // 0.5 of the texture in one second.
        var before = banner.Material!.TextureOffset;
        rig.Host.RunFor(1f);
        Assert.Equal(0.5f, banner.Material.TextureOffset.X - before.X, 2);
        Assert.NotNull(banner.Material.Texture);
    }
}
