using System.Numerics;

namespace Trackwright.Engine;

/// <summary>
/// The sound of one world: its sources and listener, the global volume, and the back end they play through.
/// Once a frame (after the late hooks, when cameras have moved) it ages every playing clip, works out each
/// source's gain and pan from where it stands relative to the listener, and passes them to the back end.
/// </summary>
public sealed class AudioSystem : IWorldSystem, IDisposable
{
    readonly List<AudioSource> _sources = new();
    readonly List<AudioListener> _listeners = new();
    readonly bool _ownsBackend;
    long _pass;
    bool _disposed;

    /// <summary>A world's audio, playing through the given back end (which the caller keeps and disposes unless it hands it over).</summary>
    public AudioSystem(World world, IAudioBackend backend, bool ownsBackend = false)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(backend);
        World = world;
        Backend = backend;
        _ownsBackend = ownsBackend;
    }

    /// <summary>The world's audio system; a silent one is created if the host did not add one.</summary>
    public static AudioSystem For(World world) =>
        world.GetOrAddSystem(static w => new AudioSystem(w, new SilentAudioBackend(), ownsBackend: true));

    public World World { get; }
    public IAudioBackend Backend { get; }

    /// <summary>The global output volume, 0 (silent) to 1.</summary>
    public float MasterVolume
    {
        get => Backend.MasterVolume;
        set => Backend.MasterVolume = value;
    }

    /// <summary>The listener positional sounds are heard from: the one enabled last. Without one, every sound is heard as 2D.</summary>
    public AudioListener? Listener => _listeners.Count == 0 ? null : _listeners[^1];

    /// <summary>Enabled sources.</summary>
    public int SourceCount => _sources.Count;

    internal AudioSource.Stamp Now => new(World.Clock.FrameCount, _pass);

    void IWorldSystem.LateFrame() => Update();

    /// <summary>The per-frame pass over the world's frame time (hosts that do not run it from the frame call this).</summary>
    public void Update() => Update(World.Clock.FrameTime);

    public void Update(float dt)
    {
        if (_disposed) return;
        if (float.IsNaN(dt) || dt < 0) dt = 0;
        var now = Now;
        var listener = Listener;
        for (int i = 0; i < _sources.Count; i++)
        {
            var source = _sources[i];
            Compute(source, listener, out float gain, out float pan);
            source.Advance(dt, now, gain, pan);
        }
        _pass++;
        Backend.Update();
    }

    /// <summary>
    /// Gain of a positional sound at a distance: full within minDistance, silent from maxDistance on, and
    /// falling off as the inverse of the distance between (shifted so it reaches 0 at maxDistance instead of
    /// cutting out there).
    /// </summary>
    public static float DistanceAttenuation(float distance, float minDistance, float maxDistance)
    {
        if (!(distance > minDistance)) return 1f;
        if (distance >= maxDistance) return 0f;
        float floor = minDistance / maxDistance;
        return (minDistance / distance - floor) / (1f - floor);
    }

    /// <summary>The gain and pan a source would have now.</summary>
    public void Compute(AudioSource source, AudioListener? listener, out float gain, out float pan)
    {
        float blend = source.spatialBlend;
        float spatialGain = 1f, spatialPan = 0f;
        if (blend > 0f && listener is not null)
        {
            var lt = listener.Transform;
            Vector3 offset = source.Transform.Position - lt.Position;
            float distance = offset.Length();
            spatialGain = DistanceAttenuation(distance, source.minDistance, source.maxDistance);
            if (distance > 1e-4f)
            {
                // The listener's right is its +x; a sound straight to the side is fully in that ear.
                Vector3 local = Vector3.Transform(offset / distance, Quaternion.Conjugate(lt.Rotation));
                spatialPan = Math.Clamp(local.X, -1f, 1f);
            }
        }
        else blend = 0f;
        gain = source.mute ? 0f : source.volume * (1f - blend + blend * spatialGain);
        pan = source.panStereo + (spatialPan - source.panStereo) * blend;
    }

    internal void Place(AudioSource source)
    {
        Compute(source, Listener, out float gain, out float pan);
        source.SetPlacement(gain, pan);
    }

    internal void Add(AudioSource source)
    {
        if (!_sources.Contains(source)) _sources.Add(source);
    }

    internal void Remove(AudioSource source) => _sources.Remove(source);

    internal void Add(AudioListener listener)
    {
        _listeners.Remove(listener);
        _listeners.Add(listener);
    }

    internal void Remove(AudioListener listener) => _listeners.Remove(listener);

    public void Dispose()
    {
        if (_disposed) return;
        for (int i = _sources.Count - 1; i >= 0; i--) _sources[i].Stop();
        _disposed = true;
        if (_ownsBackend) Backend.Dispose();
    }
}
