/*
 * Checks that the stored volume, the manager's volume, the slider, the toggle and the audible
 * output stay in step. Manager builds the parts and wires the slider and toggle back to the sound
 * manager, so a change to either control runs through the manager and may move the other control.
 * Most tests change one control and then compare all the values at once. The last two add a
 * manager without controls.
 */
using Trackwright.Engine;

namespace Trackwright.Tests.Services;

public class AudioSettingsTests
{
    /// <summary>A sound manager with its slider and toggle, made as a scene would make it, on a store already holding <paramref name="stored"/>.</summary>
    static (ServicesRig rig, AudioManager manager, Slider slider, Toggle toggle) Manager(float? stored, bool toggleOn = false)
    {
        // The store is filled before the manager is added, because the manager takes up its volume
        // as it is added; the tests read the result without running a frame.
        var rig = new ServicesRig();
        // Null leaves the key out of the store altogether, which is what a first start looks like;
        // 0 is a real stored level.
        if (stored is { } v) rig.World.Store.SetFloat(AudioManager.VolumeKey, v);
        var slider = rig.Slider();
        var toggle = rig.Toggle(toggleOn);
        var manager = rig.Object("AudioManager").AddComponent(new AudioManager { tmpSliderVolume = slider, tmpToggleEnebleAudio = toggle });
        // The listeners are attached after the manager exists, so what it sets while being added
        // does not come back through them.
        slider.onValueChanged.Add(manager.ChangeGlobalVolume);
        toggle.onValueChanged.Add(manager.MuteUnmuteAudio);
        return (rig, manager, slider, toggle);
    }

    [Fact]
    public void First_start_stores_full_volume_applies_it_and_switches_the_sound_on()
    {
        var (rig, manager, slider, toggle) = Manager(stored: null);
        using var _ = rig;
        Assert.True(rig.World.Store.HasKey(AudioManager.VolumeKey));
        Assert.Equal(1f, rig.World.Store.GetFloat(AudioManager.VolumeKey));
        Assert.Equal((1f, 1f, 1f, true), (manager.volume, slider.value, rig.Output, toggle.isOn));
    }

    [Theory]
    [InlineData(0.3f, false, true)]
    [InlineData(0.3f, true, true)]
    [InlineData(0f, false, false)] // at 0 the toggle stays as the scene made it
    [InlineData(0f, true, true)]
    public void A_stored_volume_is_restored_without_being_changed(float stored, bool toggleMadeOn, bool toggleAfter)
    {
        var (rig, manager, slider, toggle) = Manager(stored, toggleMadeOn);
        using var _ = rig;
        // A level above 0 switches the toggle on whatever the scene had, while 0 leaves it alone;
        // 0 with the toggle made on therefore ends as on and silent.
        Assert.Equal((stored, stored, stored, toggleAfter), (manager.volume, slider.value, rig.Output, toggle.isOn));
        Assert.Equal(stored, rig.World.Store.GetFloat(AudioManager.VolumeKey));
    }

    [Fact]
    public void The_slider_to_0_switches_the_sound_off_and_back_up_switches_it_on_at_the_level_chosen()
    {
        var (rig, manager, slider, toggle) = Manager(stored: 0.8f);
        using var _ = rig;
        // This one assignment has to reach the store, the output and the toggle, through the
        // slider's listener.
        slider.value = 0f;
        Assert.Equal((0f, 0f, false), (rig.World.Store.GetFloat(AudioManager.VolumeKey), rig.Output, toggle.isOn));

        // Switching the toggle back on must not drag the level to half volume while the slider moves.
        slider.value = 0.2f;
        Assert.Equal((0.2f, 0.2f, 0.2f, true), (manager.volume, slider.value, rig.Output, toggle.isOn));
        Assert.Equal(0.2f, rig.World.Store.GetFloat(AudioManager.VolumeKey));
    }

    [Fact]
    public void Muting_and_unmuting_from_0_8_ends_at_half_volume()
    {
        var (rig, manager, slider, toggle) = Manager(stored: 0.8f);
        using var _ = rig;
        toggle.isOn = false;
        Assert.Equal((0f, 0f, 0f), (manager.volume, slider.value, rig.Output));
        // Unmuting gives a fixed 0.5 and does not return to the 0.8 from before, because the level
        // held before muting is not restored.
        toggle.isOn = true;
        Assert.Equal((0.5f, 0.5f, 0.5f), (manager.volume, slider.value, rig.Output));
        Assert.Equal(0.5f, rig.World.Store.GetFloat(AudioManager.VolumeKey));
    }

    [Theory]
    [InlineData(0.8f, false, 0f)]
    [InlineData(0f, true, 0.5f)]
    public void A_gamepad_press_on_Mute_clicks_flips_the_toggle_and_applies_half_or_nothing(float stored, bool toggleAfter, float volumeAfter)
    {
        // The toggle starts as made by Manager, off: a stored 0.8 switches it on, so the press
        // mutes to 0, while a stored 0 leaves it off, so the press unmutes to 0.5.
        var (rig, manager, slider, toggle) = Manager(stored);
        using var _ = rig;
        var click = toggle.SceneObject.AddComponent(new AudioSource { clip = AudioClips.Click });
        var mute = toggle.SceneObject.AddComponent(new ToggleSoundManager { clic = click, audioListener = manager, toggle = toggle });
        // The press only has to flip the toggle; the toggle's listener can then carry the change
        // to the manager and the slider.
        mute.GamePadMuteUnMuteSound();
        Assert.True(click.isPlaying, "no click");
        Assert.Equal((toggleAfter, volumeAfter, volumeAfter, volumeAfter), (toggle.isOn, manager.volume, slider.value, rig.Output));
        Assert.Equal(volumeAfter, rig.World.Store.GetFloat(AudioManager.VolumeKey));
    }

    [Fact]
    public void Without_slider_toggle_or_click_the_volume_is_still_stored_and_heard()
    {
        // No control is wired here, so the manager's methods are called directly, as the listeners
        // would call them.
        using var rig = new ServicesRig();
        var manager = rig.Object().AddComponent<AudioManager>();
        manager.ChangeGlobalVolume(0.25f);
        Assert.Equal((0.25f, 0.25f), (rig.Output, rig.World.Store.GetFloat(AudioManager.VolumeKey)));
        manager.MuteUnmuteAudio(true);
        Assert.Equal(0.5f, rig.Output);
        var mute = rig.Object("Mute").AddComponent(new ToggleSoundManager { audioListener = manager });
        mute.GamePadMuteUnMuteSound(); // no toggle: nothing to flip
        Assert.Equal(0.5f, rig.Output);
    }

    [Fact]
    public void After_a_delete_all_the_volume_returns_to_full()
    {
        var (rig, _, _, _) = Manager(stored: 0.3f);
        using var __ = rig;
        rig.World.Store.DeleteAll();
        // A second manager on the emptied store finds no volume key and so must take the same path
        // as on a first start.
        var again = rig.Object("AudioManager 2").AddComponent<AudioManager>();
        Assert.Equal((1f, 1f), (again.volume, rig.Output));
    }
}
