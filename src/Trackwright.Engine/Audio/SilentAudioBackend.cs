namespace Trackwright.Engine;

/// <summary>
/// The back end of a host without a sound card (headless tests, a machine whose device failed to open): it
/// accepts every call and plays nothing, and remembers its voices so tests can see what would be sounding.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    readonly Dictionary<int, SilentVoice> _voices = new();
    int _lastHandle;
    float _masterVolume = 1f;

    public bool IsAvailable => false;

    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = float.IsNaN(value) ? _masterVolume : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Voices started and not yet stopped or released.</summary>
    public int VoiceCount => _voices.Count;

    public bool TryGetVoice(int voice, out SilentVoice state) => _voices.TryGetValue(voice, out state);

    public int StartVoice(SoundClip clip, bool loop, float volume, float pitch, float pan)
    {
        ArgumentNullException.ThrowIfNull(clip);
        _lastHandle = _lastHandle == int.MaxValue ? 1 : _lastHandle + 1;
        _voices[_lastHandle] = new SilentVoice(clip, loop, volume, pitch, pan, Paused: false);
        return _lastHandle;
    }

    public void SetVoice(int voice, float volume, float pitch, float pan)
    {
        if (_voices.TryGetValue(voice, out var v)) _voices[voice] = v with { Volume = volume, Pitch = pitch, Pan = pan };
    }

    public void PauseVoice(int voice)
    {
        if (_voices.TryGetValue(voice, out var v)) _voices[voice] = v with { Paused = true };
    }

    public void ResumeVoice(int voice)
    {
        if (_voices.TryGetValue(voice, out var v)) _voices[voice] = v with { Paused = false };
    }

    public void StopVoice(int voice) => _voices.Remove(voice);

    public void ReleaseVoice(int voice) => _voices.Remove(voice);

    public void Update() { }

    public void Dispose() => _voices.Clear();
}
