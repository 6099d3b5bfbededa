using Trackwright.Engine;

namespace Trackwright;

/// <summary>
/// Owns the game's global volume: restores it from "GlobalVolume", applies it to the audio output and keeps
/// the volume slider and the sound-on toggle in step with it. Also forwards the rate-us button.
/// </summary>
public sealed class AudioManager : Component
{
    public const string VolumeKey = "GlobalVolume";
    /// <summary>Turning the sound back on always comes back at half volume.</summary>
    public const float UnmutedVolume = 0.5f;

    public float volume;
    public Slider? tmpSliderVolume;
    public Toggle? tmpToggleEnebleAudio;

    protected override void OnCreate()
    {
        var store = World.Store;
        if (store.HasKey(VolumeKey)) volume = store.GetFloat(VolumeKey);
        else
        {
            volume = 1f;
            store.SetFloat(VolumeKey, 1f);
        }
        // The controls only show the restored level here: telling their listeners would store it again, or,
        // for the toggle, reset it to half volume.
        tmpSliderVolume?.SetValueWithoutNotify(volume);
        Output(volume);
        if (tmpToggleEnebleAudio is not null && volume != 0f) tmpToggleEnebleAudio.SetIsOnWithoutNotify(true);
    }

    /// <summary>The volume slider's handler.</summary>
    public void ChangeGlobalVolume(float newVolume)
    {
        volume = newVolume;
        World.Store.SetFloat(VolumeKey, newVolume);
        Output(volume);
        // Quietly: a toggle switched on through its listeners would jump the level to half volume mid-drag.
        if (tmpToggleEnebleAudio is null) return;
        if (volume == 0f) tmpToggleEnebleAudio.SetIsOnWithoutNotify(false);
        else if (!tmpToggleEnebleAudio.isOn) tmpToggleEnebleAudio.SetIsOnWithoutNotify(true);
    }

    /// <summary>The sound-on toggle's handler: on gives half volume, off silence.</summary>
    public void MuteUnmuteAudio(bool newAudioState)
    {
        float level = newAudioState ? UnmutedVolume : 0f;
        World.Store.SetFloat(VolumeKey, level);
        volume = level;
        tmpSliderVolume?.SetValueWithoutNotify(level);
        Output(level);
    }

    /// <summary>The rate-us button's handler: the ad mediator opens the store page.</summary>
    public void rateusFunction()
    {
        if (TesselSdk.Instance is { } sdk) sdk.RateUs();
        else World.Log.Write("Trackwright : rate us: no ad mediator in the loaded scenes");
    }

    void Output(float level) => AudioSystem.For(World).MasterVolume = level;
}
