namespace Trackwright.Engine;

/// <summary>
/// A sound source on a scene object: one main clip (played, paused, stopped, optionally looping) plus any
/// one-shots laid over it. All of its state lives here and is kept by the world's audio system whether or
/// not a sound card exists, so tests read exactly what a player would hear.
/// </summary>
/// <remarks>
/// <c>isPlaying</c> is true while the main clip or a one-shot is sounding; <c>Pause</c>, <c>UnPause</c> and
/// <c>Stop</c> act on both. <c>loop</c> and <c>clip</c> are read when <c>Play</c> starts. A source that is
/// not active and enabled does not start; disabling it stops it.
/// </remarks>
public sealed class AudioSource : Component
{
    /// <summary>One-shots sounding at once on one source; a further one replaces the oldest.</summary>
    public const int MaxOneShots = 8;

    public SoundClip? clip;
    public bool loop;

    /// <summary>A muted source keeps playing in silence, so unmuting carries on where it would be.</summary>
    public bool mute;

    /// <summary>Starts the clip each time the source becomes enabled (the scene's way to make a loop run).</summary>
    public bool playWhenEnabled;

    float _volume = 1f, _pitch = 1f, _spatialBlend, _panStereo, _minDistance = 1f, _maxDistance = 50f;

    AudioSystem? _system;
    bool _mainActive, _mainPaused;
    SoundClip? _playingClip;
    bool _playingLoop;
    float _time;
    int _mainVoice;
    Stamp _mainStart;
    readonly OneShot[] _oneShots = new OneShot[MaxOneShots];
    int _oneShotCount;

    public float volume
    {
        get => _volume;
        set { if (!float.IsNaN(value)) _volume = Math.Clamp(value, 0f, 1f); }
    }

    /// <summary>Playback rate: 1 as recorded, 2 an octave up and twice as fast. 0 to 3.</summary>
    public float pitch
    {
        get => _pitch;
        set { if (!float.IsNaN(value)) _pitch = Math.Clamp(value, 0f, 3f); }
    }

    /// <summary>0: heard the same everywhere (2D); 1: fully positional, attenuated and panned from the listener.</summary>
    public float spatialBlend
    {
        get => _spatialBlend;
        set { if (!float.IsNaN(value)) _spatialBlend = Math.Clamp(value, 0f, 1f); }
    }

    /// <summary>Left (-1) to right (1) placement of the 2D part of the sound.</summary>
    public float panStereo
    {
        get => _panStereo;
        set { if (!float.IsNaN(value)) _panStereo = Math.Clamp(value, -1f, 1f); }
    }

    /// <summary>Within this distance of the listener a positional sound is at full volume.</summary>
    public float minDistance
    {
        get => _minDistance;
        set { if (!float.IsNaN(value)) _minDistance = Math.Max(0.001f, value); }
    }

    /// <summary>At and beyond this distance a positional sound is silent.</summary>
    public float maxDistance
    {
        get => _maxDistance;
        set { if (!float.IsNaN(value)) _maxDistance = Math.Max(0.001f, value); }
    }

    public bool isPlaying
    {
        get
        {
            if (_mainActive && !_mainPaused) return true;
            for (int i = 0; i < _oneShotCount; i++) if (!_oneShots[i].Paused) return true;
            return false;
        }
    }

    /// <summary>The main clip is paused (it resumes with <see cref="UnPause"/>).</summary>
    public bool isPaused => _mainActive && _mainPaused;

    /// <summary>Seconds into the main clip (its position in the loop for a looping one); 0 when stopped.</summary>
    public float time => _time;

    /// <summary>The clip the main voice is playing, which may differ from <see cref="clip"/> if that changed since.</summary>
    public SoundClip? playingClip => _mainActive ? _playingClip : null;

    public int OneShotCount => _oneShotCount;

    /// <summary>The back-end handles of the voices (for tests that look into a back end).</summary>
    internal int MainVoice => _mainVoice;
    internal int OneShotVoice(int index) => _oneShots[index].Voice;

    /// <summary>The gain sent to the output this frame: volume, mute and distance together (before the global volume).</summary>
    public float EffectiveVolume { get; private set; }

    /// <summary>The pan sent to the output this frame, -1 left to 1 right.</summary>
    public float EffectivePan { get; private set; }

    /// <summary>Starts the clip from its beginning (restarting it if it was playing or paused).</summary>
    public void Play()
    {
        if (_system is null || !isActiveAndEnabled || clip is null) return;
        ReleaseMain(stopNow: true);
        _system.Place(this);
        _mainActive = true;
        _mainPaused = false;
        _playingClip = clip;
        _playingLoop = loop;
        _time = 0;
        _mainStart = _system.Now;
        _mainVoice = _system.Backend.StartVoice(clip, loop, EffectiveVolume, _pitch, EffectivePan);
    }

    /// <summary>Plays a clip once over whatever the source is playing, at the source's volume times the scale.</summary>
    public void PlayOneShot(SoundClip? oneShot, float volumeScale = 1f)
    {
        if (_system is null || !isActiveAndEnabled || oneShot is null) return;
        if (_oneShotCount == MaxOneShots) RemoveOneShot(0, stopNow: true);
        float scale = float.IsNaN(volumeScale) ? 0f : Math.Max(0f, volumeScale);
        _system.Place(this);
        _oneShots[_oneShotCount++] = new OneShot
        {
            Clip = oneShot,
            VolumeScale = scale,
            Start = _system.Now,
            Voice = _system.Backend.StartVoice(oneShot, false, Math.Min(1f, EffectiveVolume * scale), _pitch, EffectivePan),
        };
    }

    public void Pause()
    {
        var backend = _system?.Backend;
        if (_mainActive && !_mainPaused)
        {
            _mainPaused = true;
            backend?.PauseVoice(_mainVoice);
        }
        for (int i = 0; i < _oneShotCount; i++)
        {
            if (_oneShots[i].Paused) continue;
            _oneShots[i].Paused = true;
            backend?.PauseVoice(_oneShots[i].Voice);
        }
    }

    public void UnPause()
    {
        var backend = _system?.Backend;
        if (_mainActive && _mainPaused)
        {
            _mainPaused = false;
            backend?.ResumeVoice(_mainVoice);
        }
        for (int i = 0; i < _oneShotCount; i++)
        {
            if (!_oneShots[i].Paused) continue;
            _oneShots[i].Paused = false;
            backend?.ResumeVoice(_oneShots[i].Voice);
        }
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        ReleaseMain(stopNow: true);
        while (_oneShotCount > 0) RemoveOneShot(_oneShotCount - 1, stopNow: true);
    }

    protected internal override void OnEnable()
    {
        _system = AudioSystem.For(World);
        _system.Add(this);
        if (playWhenEnabled) Play();
    }

    protected internal override void OnDisable()
    {
        Stop();
        _system?.Remove(this);
        _system = null;
    }

    /// <summary>The audio system's per-frame pass: move the clock on by dt and send the new levels to the voices.</summary>
    internal void Advance(float dt, Stamp now, float gain, float pan)
    {
        EffectiveVolume = gain;
        EffectivePan = pan;
        var backend = _system!.Backend;
        if (_mainActive)
        {
            if (!_mainPaused && now != _mainStart) _time += dt * _pitch;
            float length = _playingClip!.Length;
            if (_time >= length)
            {
                if (_playingLoop) _time %= length;
                else ReleaseMain(stopNow: false);
            }
            if (_mainActive) backend.SetVoice(_mainVoice, gain, _pitch, pan);
        }
        for (int i = _oneShotCount - 1; i >= 0; i--)
        {
            ref var shot = ref _oneShots[i];
            if (!shot.Paused && now != shot.Start) shot.Time += dt * _pitch;
            if (shot.Time >= shot.Clip.Length) RemoveOneShot(i, stopNow: false);
            else backend.SetVoice(shot.Voice, Math.Min(1f, gain * shot.VolumeScale), _pitch, pan);
        }
    }

    internal void SetPlacement(float gain, float pan)
    {
        EffectiveVolume = gain;
        EffectivePan = pan;
    }

    /// <summary>Ends the main clip. A clip that ran out is left to finish in the back end; a stopped one is cut.</summary>
    void ReleaseMain(bool stopNow)
    {
        if (!_mainActive) return;
        if (_system is not null)
        {
            if (stopNow) _system.Backend.StopVoice(_mainVoice);
            else _system.Backend.ReleaseVoice(_mainVoice);
        }
        _mainActive = false;
        _mainPaused = false;
        _playingClip = null;
        _time = 0;
        _mainVoice = 0;
    }

    void RemoveOneShot(int index, bool stopNow)
    {
        int voice = _oneShots[index].Voice;
        if (_system is not null)
        {
            if (stopNow) _system.Backend.StopVoice(voice);
            else _system.Backend.ReleaseVoice(voice);
        }
        for (int i = index; i < _oneShotCount - 1; i++) _oneShots[i] = _oneShots[i + 1];
        _oneShots[--_oneShotCount] = default;
    }

    /// <summary>
    /// When a voice started: the world frame and the audio pass. A voice does not age in the pass of the frame
    /// it started in, so its clock matches what has actually been heard.
    /// </summary>
    internal readonly record struct Stamp(long Frame, long Pass);

    struct OneShot
    {
        public SoundClip Clip;
        public float VolumeScale;
        public float Time;
        public int Voice;
        public Stamp Start;
        public bool Paused;
    }
}
