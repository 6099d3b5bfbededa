using Raylib_cs;

namespace Trackwright.Engine;

/// <summary>
/// Sound through raylib's audio device. One-shots are raylib sounds (an alias per voice over one copy of the
/// clip); loops are audio streams fed by our own resampler, so the engine's pitch glides instead of stepping.
/// If the device does not open the back end stays unavailable and every call does nothing: raylib crashes on
/// some calls against a device that is not ready, so nothing here reaches raylib unless it is.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    /// <summary>
    /// Frames per stream buffer (raylib double-buffers). 3072 frames is 70 ms: a frame may take about that
    /// long (a 15 fps stutter) before a loop runs dry, and a pitch change is heard within about twice that,
    /// which the engine's gently ramped pitch hides. PulseAudio asks for 75 ms at a time, so both buffers
    /// together must hold more than that.
    /// </summary>
    public const int StreamFrames = 3072;

    public const int MaxVoices = 48;
    const int OutputRate = SoundClip.DefaultSampleRate;
    const int SlotBits = 8;

    static readonly object DeviceLock = new();
    static int _deviceUsers;
    static bool _deviceRealTime;
    static long _probeFrames;

    readonly Log? _log;
    readonly Action? _closeDevice;
    readonly Voice[] _voices = new Voice[MaxVoices];
    readonly Dictionary<SoundClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<SoundClip, Stack<Sound>> _freeAliases = new(ReferenceEqualityComparer.Instance);
    readonly Stack<StreamVoice> _freeStreams = new();
    readonly List<StreamVoice> _allStreams = new();
    float _masterVolume = 1f;
    bool _available;
    bool _disposed;

    /// <summary>Opens the default output device; check <see cref="IsAvailable"/>.</summary>
    public RaylibAudioBackend(Log? log = null) : this(log, OpenSharedDevice, CloseSharedDevice) { }

    /// <summary>For tests: a device opener that may fail.</summary>
    internal RaylibAudioBackend(Log? log, Func<bool> openDevice, Action? closeDevice)
    {
        _log = log;
        for (int i = 0; i < _voices.Length; i++) _voices[i] = new Voice();
        _available = openDevice();
        _closeDevice = _available ? closeDevice : null;
        if (_available)
        {
            RunsInRealTime = _deviceRealTime;
            Raylib.SetMasterVolume(_masterVolume);
        }
        else _log?.Write("Trackwright : no audio device, sound is off");
    }

    /// <summary>
    /// The raylib back end when a device opens and plays in real time, else a silent one. A device that
    /// swallows sound faster than it could be played (ALSA's null device on a machine without a sound card)
    /// is heard by nobody, and its mixing thread, spinning on raylib's lock, would add milliseconds to every
    /// call the game makes; such a host is better off silent.
    /// </summary>
    public static IAudioBackend OpenOrSilent(Log? log = null)
    {
        var backend = new RaylibAudioBackend(log);
        if (backend.IsAvailable && backend.RunsInRealTime) return backend;
        if (backend.IsAvailable) log?.Write("Trackwright : the audio device plays faster than real time (a null device), sound is off");
        backend.Dispose();
        return new SilentAudioBackend();
    }

    public bool IsAvailable => Ready;

    /// <summary>The global volume the device itself reports (what <see cref="MasterVolume"/> last set there); -1 without a device.</summary>
    public float DeviceMasterVolume => Ready ? Raylib.GetMasterVolume() : -1f;

    /// <summary>False for a device that consumes sound faster than real time (measured when the device opened).</summary>
    public bool RunsInRealTime { get; }

    bool Ready => _available && !_disposed && Raylib.IsAudioDeviceReady();

    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            if (float.IsNaN(value)) return;
            _masterVolume = Math.Clamp(value, 0f, 1f);
            if (Ready) Raylib.SetMasterVolume(_masterVolume);
        }
    }

    /// <summary>Voices currently held (playing, paused, or a released one-shot playing out).</summary>
    public int VoiceCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _voices.Length; i++) if (_voices[i].InUse) n++;
            return n;
        }
    }

    public int StartVoice(SoundClip clip, bool loop, float volume, float pitch, float pan)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!Ready) return 0;
        int slot = FreeSlot();
        if (slot < 0) return 0;
        var v = _voices[slot];
        if (loop)
        {
            var stream = TakeStream();
            if (stream is null) return 0;
            v.Stream = stream;
            stream.Mixer.Start(clip, OutputRate, Math.Max(0f, volume), Math.Max(0f, pitch));
            Raylib.SetAudioStreamPan(stream.Stream, RaylibPan(pan));
            Raylib.SetAudioStreamVolume(stream.Stream, 1f);
            stream.RestartPacing();
            stream.Feed();
            Raylib.PlayAudioStream(stream.Stream);
        }
        else
        {
            if (!TakeAlias(clip, out var alias)) return 0;
            v.Alias = alias;
            Raylib.SetSoundVolume(alias, Math.Max(0f, volume));
            Raylib.SetSoundPitch(alias, SoundPitch(pitch));
            Raylib.SetSoundPan(alias, RaylibPan(pan));
            Raylib.PlaySound(alias);
        }
        v.InUse = true;
        v.SentVolume = volume;
        v.SentPitch = pitch;
        v.SentPan = pan;
        v.Clip = clip;
        v.Loop = loop;
        v.Paused = false;
        v.Generation = (v.Generation + 1) & 0x7FFFFF;
        return (v.Generation << SlotBits) | (slot + 1);
    }

    public void SetVoice(int voice, float volume, float pitch, float pan)
    {
        if (!Ready || Find(voice) is not { } v) return;
        if (v.Loop)
        {
            v.Stream!.Mixer.SetTarget(Math.Max(0f, volume), Math.Max(0f, pitch));
            if (v.Sent(ref v.SentPan, pan)) Raylib.SetAudioStreamPan(v.Stream.Stream, RaylibPan(pan));
        }
        else
        {
            // Each raylib setter takes the mixer's lock; most frames change nothing, so most frames send nothing.
            if (v.Sent(ref v.SentVolume, volume)) Raylib.SetSoundVolume(v.Alias, Math.Max(0f, volume));
            if (v.Sent(ref v.SentPitch, pitch)) Raylib.SetSoundPitch(v.Alias, SoundPitch(pitch));
            if (v.Sent(ref v.SentPan, pan)) Raylib.SetSoundPan(v.Alias, RaylibPan(pan));
        }
    }

    public void PauseVoice(int voice)
    {
        if (!Ready || Find(voice) is not { Paused: false } v) return;
        v.Paused = true;
        if (v.Loop) Raylib.PauseAudioStream(v.Stream!.Stream);
        else Raylib.PauseSound(v.Alias);
    }

    public void ResumeVoice(int voice)
    {
        if (!Ready || Find(voice) is not { Paused: true } v) return;
        v.Paused = false;
        if (v.Loop)
        {
            v.Stream!.RestartPacing();
            Raylib.ResumeAudioStream(v.Stream.Stream);
        }
        else Raylib.ResumeSound(v.Alias);
    }

    public void StopVoice(int voice)
    {
        if (!Ready || Find(voice) is not { } v) return;
        Free(v);
    }

    public void ReleaseVoice(int voice)
    {
        if (!Ready || Find(voice) is not { } v) return;
        // A playing one-shot keeps its slot until raylib reports it finished (see Update).
        if (v.Loop || v.Paused) Free(v);
    }

    public void Update()
    {
        if (!Ready) return;
        for (int i = 0; i < _voices.Length; i++)
        {
            var v = _voices[i];
            if (!v.InUse || v.Paused) continue;
            if (v.Loop) v.Stream!.Feed();
            else if (!Raylib.IsSoundPlaying(v.Alias)) Free(v);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        if (Ready)
        {
            for (int i = 0; i < _voices.Length; i++)
                if (_voices[i].InUse) Free(_voices[i]);
            foreach (var stream in _allStreams) Raylib.UnloadAudioStream(stream.Stream);
            foreach (var aliases in _freeAliases.Values)
                foreach (var alias in aliases) Raylib.UnloadSoundAlias(alias);
            foreach (var sound in _sounds.Values) Raylib.UnloadSound(sound);
        }
        _allStreams.Clear();
        _freeStreams.Clear();
        _freeAliases.Clear();
        _sounds.Clear();
        _disposed = true;
        _closeDevice?.Invoke();
    }

    static bool OpenSharedDevice()
    {
        lock (DeviceLock)
        {
            if (_deviceUsers == 0)
            {
                // The device may open before any window does: raylib's chatter must not reach a player's terminal.
                Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
                AlsaQuiet.Apply();
                Raylib.InitAudioDevice();
                if (!Raylib.IsAudioDeviceReady()) return false;
                _deviceRealTime = MeasureRealTime();
            }
            _deviceUsers++;
            return true;
        }
    }

    /// <summary>
    /// Counts the frames the device mixes over a few tens of milliseconds. A real device mixes about real
    /// time plus its own buffer; a null device mixes millions.
    /// </summary>
    static bool MeasureRealTime()
    {
        Interlocked.Exchange(ref _probeFrames, 0);
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        Raylib.AttachAudioMixedProcessor(&CountMixedFrames);
        Thread.Sleep(40);
        Raylib.DetachAudioMixedProcessor(&CountMixedFrames);
        double seconds = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds;
        // Generous: a 192 kHz device that pre-fills a quarter of a second still passes.
        return Interlocked.Read(ref _probeFrames) < seconds * 192_000 * 4 + 48_000;
    }

    [System.Runtime.InteropServices.UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    static void CountMixedFrames(void* buffer, uint frames) => Interlocked.Add(ref _probeFrames, frames);

    static void CloseSharedDevice()
    {
        lock (DeviceLock)
        {
            if (_deviceUsers == 0) return;
            _deviceUsers--;
            if (_deviceUsers == 0 && Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
        }
    }

    /// <summary>Raylib's pan is the share of the left channel: 1 is hard left, 0.5 the centre.</summary>
    static float RaylibPan(float pan) => (1f - Math.Clamp(pan, -1f, 1f)) * 0.5f;

    // A pitch of exactly 0 would stall raylib's resampler; the audio system keeps the clip's time itself.
    static float SoundPitch(float pitch) => Math.Max(0.01f, pitch);

    Voice? Find(int handle)
    {
        int slot = (handle & ((1 << SlotBits) - 1)) - 1;
        if (slot < 0 || slot >= _voices.Length) return null;
        var v = _voices[slot];
        return v.InUse && v.Generation == handle >> SlotBits ? v : null;
    }

    int FreeSlot()
    {
        for (int i = 0; i < _voices.Length; i++) if (!_voices[i].InUse) return i;
        return -1;
    }

    void Free(Voice v)
    {
        if (v.Loop)
        {
            Raylib.StopAudioStream(v.Stream!.Stream);
            _freeStreams.Push(v.Stream);
            v.Stream = null;
        }
        else
        {
            Raylib.StopSound(v.Alias);
            _freeAliases[v.Clip!].Push(v.Alias);
            v.Alias = default;
        }
        v.InUse = false;
        v.Clip = null;
    }

    StreamVoice? TakeStream()
    {
        if (_freeStreams.TryPop(out var free)) return free;
        Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
        var stream = Raylib.LoadAudioStream(OutputRate, 16, 1);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            _log?.Write("Trackwright : could not open an audio stream");
            return null;
        }
        var voice = new StreamVoice(stream);
        _allStreams.Add(voice);
        return voice;
    }

    bool TakeAlias(SoundClip clip, out Sound alias)
    {
        alias = default;
        if (!_freeAliases.TryGetValue(clip, out var free))
        {
            if (!LoadSound(clip, out var loaded)) return false;
            _sounds[clip] = loaded;
            _freeAliases[clip] = free = new Stack<Sound>();
        }
        if (free.TryPop(out alias)) return true;
        var master = _sounds[clip];
        if (!Raylib.IsSoundValid(master)) return false;
        alias = Raylib.LoadSoundAlias(master);
        return Raylib.IsSoundValid(alias);
    }

    bool LoadSound(SoundClip clip, out Sound sound)
    {
        fixed (short* data = clip.Data)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.SampleCount,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            // Raylib copies the samples into its own buffer, so the pin only has to outlive this call.
            sound = Raylib.LoadSoundFromWave(wave);
        }
        if (Raylib.IsSoundValid(sound)) return true;
        _log?.Write($"Trackwright : could not load sound '{clip.Name}'");
        return false;
    }

    sealed class Voice
    {
        public bool InUse;
        public int Generation;
        public SoundClip? Clip;
        public bool Loop;
        public bool Paused;
        public Sound Alias;
        public StreamVoice? Stream;
        public float SentVolume, SentPitch, SentPan;

        /// <summary>Records a new value; false when it is the one already sent.</summary>
        public bool Sent(ref float field, float value)
        {
            if (Math.Abs(field - value) < 1e-3f) return false;
            field = value;
            return true;
        }
    }

    sealed class StreamVoice
    {
        readonly short[] _block = new short[StreamFrames];
        long _paceStart;
        long _framesFed;

        public StreamVoice(AudioStream stream) => Stream = stream;

        public AudioStream Stream { get; }
        public LoopResampler Mixer { get; } = new();

        /// <summary>Starts counting fed frames against the wall clock (at start and on resume).</summary>
        public void RestartPacing()
        {
            _paceStart = System.Diagnostics.Stopwatch.GetTimestamp();
            _framesFed = 0;
        }

        /// <summary>
        /// Refills the buffers raylib has finished with, exactly one block each. Never much faster than real
        /// time (plus the two buffers): a device that plays faster than real time (ALSA's null device) would
        /// otherwise have every frame queueing on raylib's mixer lock. The 2% margin covers a sound card whose
        /// clock runs a little fast against ours, which over a long race would otherwise starve the loop.
        /// </summary>
        public void Feed()
        {
            double elapsed = System.Diagnostics.Stopwatch.GetElapsedTime(_paceStart).TotalSeconds;
            long allowed = (long)(elapsed * OutputRate * 1.02) + 2 * StreamFrames;
            while (_framesFed + StreamFrames <= allowed && Raylib.IsAudioStreamProcessed(Stream))
            {
                Mixer.Fill(_block);
                fixed (short* p = _block) Raylib.UpdateAudioStream(Stream, p, StreamFrames);
                _framesFed += StreamFrames;
            }
        }
    }
}
