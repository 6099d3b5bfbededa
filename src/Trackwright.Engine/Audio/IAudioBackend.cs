namespace Trackwright.Engine;

/// <summary>
/// Where voices actually sound. The audio system owns all playback state and tells the back end what to play;
/// a back end without a device accepts every call and plays nothing, so nothing above it ever has to check.
/// Voices are named by handles; 0 is "no voice", and a stale handle is ignored. Main thread only.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>True when an output device is open and voices can be heard.</summary>
    bool IsAvailable { get; }

    /// <summary>The global output volume, 0 to 1.</summary>
    float MasterVolume { get; set; }

    /// <summary>
    /// Starts a voice. A looping voice repeats the clip until stopped and follows pitch changes smoothly.
    /// Volume is 0 to 1, pitch a playback-rate factor (1 = as recorded), pan -1 (left) to 1 (right).
    /// Returns 0 when the voice cannot be played.
    /// </summary>
    int StartVoice(SoundClip clip, bool loop, float volume, float pitch, float pan);

    void SetVoice(int voice, float volume, float pitch, float pan);

    void PauseVoice(int voice);
    void ResumeVoice(int voice);

    /// <summary>Silences the voice now.</summary>
    void StopVoice(int voice);

    /// <summary>Gives the voice up: a one-shot plays out to its end, a loop stops.</summary>
    void ReleaseVoice(int voice);

    /// <summary>Once per frame, after the voices were set: keeps the looping voices fed and reclaims finished ones.</summary>
    void Update();
}
