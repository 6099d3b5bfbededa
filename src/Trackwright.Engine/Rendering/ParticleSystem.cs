using System.Numerics;

namespace Trackwright.Engine;

/// <summary>
/// Camera-facing puffs emitted from its object: a burst when a cycle starts and a steady rate while it
/// plays. Simulated every frame in world space from a fixed pool, so a running effect allocates nothing.
/// Play, Pause and Stop follow the usual effect rules: a paused effect freezes where it is and resumes on
/// Play; a stopped one stops emitting and lets its particles fade; a non-looping one stops playing by itself
/// once its cycle is over and its last particle has faded.
/// </summary>
public sealed class ParticleSystem : Component
{
    static int s_seed = 0x2F6E2B1;

    public int MaxParticles = 200;
    /// <summary>Particles a second while playing.</summary>
    public float EmissionRate = 10f;
    /// <summary>Particles emitted at once when a cycle starts.</summary>
    public int Burst;
    public bool Looping = true;
    /// <summary>Length of one cycle in seconds.</summary>
    public float Duration = 1f;
    public bool PlayOnEnable;

    public float Lifetime = 1f;
    /// <summary>Random share (0..1) taken off or added to each particle's lifetime, speed and size.</summary>
    public float Jitter = 0.3f;
    public float Speed = 1f;
    /// <summary>Emission direction in the object's own axes.</summary>
    public Vector3 Direction = Vector3.UnitY;
    /// <summary>Half-angle of the emission cone in degrees; 180 sends particles every way.</summary>
    public float Spread = 25f;
    /// <summary>Particles start anywhere inside this radius around the object.</summary>
    public float EmitRadius;
    /// <summary>Diameter in world units at birth and at death.</summary>
    public float StartSize = 0.1f;
    public float EndSize = 0.3f;
    public Vector4 StartColor = new(1, 1, 1, 0.8f);
    public Vector4 EndColor = new(1, 1, 1, 0);
    /// <summary>World acceleration (a light upward drift for smoke, downward for debris).</summary>
    public Vector3 Gravity;
    /// <summary>Share of speed lost per second.</summary>
    public float Drag = 1f;
    /// <summary>The sprite; a soft round puff when null.</summary>
    public TextureData? Texture;

    Particle[] _pool = Array.Empty<Particle>();
    int _count;
    float _time;
    float _emitDebt;
    bool _emitting;
    uint _rng = (uint)Interlocked.Add(ref s_seed, 0x61C88647) | 1u;

    public bool isPlaying { get; private set; }
    public bool isPaused { get; private set; }
    public int particleCount => _count;

    /// <summary>Starts a cycle; resumes a paused effect where it stopped; does nothing while playing.</summary>
    public void Play()
    {
        if (isPaused)
        {
            isPaused = false;
            isPlaying = true;
            return;
        }
        if (isPlaying) return;
        isPlaying = true;
        _emitting = true;
        _time = 0;
        _emitDebt = 0;
        EmitBurst();
    }

    /// <summary>Freezes a playing effect: nothing moves, fades or is emitted until Play.</summary>
    public void Pause()
    {
        if (!isPlaying) return;
        isPlaying = false;
        isPaused = true;
    }

    /// <summary>Stops emitting; the particles already out fade as usual unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        isPlaying = false;
        isPaused = false;
        _emitting = false;
        if (clear) _count = 0;
    }

    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        if (count <= 0) return;
        EnsurePool();
        Vector3 origin = Transform.Position;
        Quaternion rotation = Transform.Rotation;
        for (int i = 0; i < count && _count < _pool.Length; i++) Spawn(origin, rotation);
    }

    /// <summary>Advances the effect by <paramref name="dt"/> seconds; the frame hook calls it with the frame time.</summary>
    public void Simulate(float dt)
    {
        if (isPaused || dt <= 0) return;
        if (!isPlaying && _count == 0) return;
        Age(dt);
        if (!isPlaying) return;

        _time += dt;
        if (_emitting)
        {
            _emitDebt += MathF.Max(0, EmissionRate) * Density() * dt;
            int n = (int)_emitDebt;
            if (n > 0)
            {
                _emitDebt -= n;
                Emit(n);
            }
            if (_time >= Duration)
            {
                if (!Looping) _emitting = false;
                else if (Duration > 0)
                {
                    _time %= Duration;
                    EmitBurst();
                }
                else _time = 0;
            }
        }
        if (!_emitting && _count == 0) isPlaying = false;
    }

    protected internal override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }

    protected internal override void OnFrame() => Simulate(World.Clock.FrameTime);

    /// <summary>A one-off white cloud bursting outwards and drifting up (a respawn, a landing).</summary>
    public void UseCloudPuff()
    {
        Looping = false;
        Duration = 0.5f;
        Burst = 24;
        EmissionRate = 0;
        Lifetime = 1.1f;
        Speed = 1.2f;
        Spread = 180f;
        EmitRadius = 0.1f;
        StartSize = 0.18f;
        EndSize = 0.55f;
        StartColor = new Vector4(1, 1, 1, 0.9f);
        EndColor = new Vector4(1, 1, 1, 0);
        Gravity = new Vector3(0, 0.35f, 0);
        Drag = 2.5f;
        MaxParticles = Math.Max(MaxParticles, 48);
    }

    /// <summary>A steady trail of light dust kicked up behind a wheel; set <see cref="EmissionRate"/> from the car's slide.</summary>
    public void UseWheelDust()
    {
        Looping = true;
        Duration = 1f;
        Burst = 0;
        EmissionRate = 30f;
        Lifetime = 0.8f;
        Speed = 0.35f;
        Direction = new Vector3(0, 0.6f, -1f);
        Spread = 35f;
        EmitRadius = 0.03f;
        StartSize = 0.06f;
        EndSize = 0.28f;
        StartColor = new Vector4(0.82f, 0.74f, 0.6f, 0.55f);
        EndColor = new Vector4(0.86f, 0.8f, 0.7f, 0);
        Gravity = new Vector3(0, 0.15f, 0);
        Drag = 1.5f;
    }

    internal ReadOnlySpan<Particle> Live => new(_pool, 0, _count);

    internal Vector4 ColorAt(in Particle p) => Vector4.Lerp(StartColor, EndColor, p.Age / p.Lifetime);

    internal float SizeAt(in Particle p) => p.Size * (StartSize + (EndSize - StartSize) * (p.Age / p.Lifetime));

    float Density() => World.GetSystem<RenderSystem>()?.ParticleDensity ?? 1f;

    void EmitBurst()
    {
        if (Burst <= 0) return;
        float density = Density();
        if (density <= 0) return;
        Emit(Math.Max(1, (int)MathF.Round(Burst * density)));
    }

    void EnsurePool()
    {
        int want = Math.Max(1, MaxParticles);
        if (_pool.Length == want) return;
        var pool = new Particle[want];
        _count = Math.Min(_count, want);
        Array.Copy(_pool, pool, _count);
        _pool = pool;
    }

    void Age(float dt)
    {
        float keep = MathF.Max(0, 1f - Drag * dt);
        Vector3 dv = Gravity * dt;
        for (int i = 0; i < _count;)
        {
            ref Particle p = ref _pool[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _pool[i] = _pool[--_count];
                continue;
            }
            p.Velocity = p.Velocity * keep + dv;
            p.Position += p.Velocity * dt;
            i++;
        }
    }

    void Spawn(Vector3 origin, Quaternion rotation)
    {
        ref Particle p = ref _pool[_count++];
        Vector3 dir = Vector3.Transform(Direction.LengthSquared() > 1e-12f ? Vector3.Normalize(Direction) : Vector3.UnitY, rotation);
        p.Position = origin + (EmitRadius > 0 ? InsideSphere() * EmitRadius : Vector3.Zero);
        p.Velocity = InCone(dir, Spread * MathX.Deg2Rad) * (Speed * Vary());
        p.Age = 0;
        p.Lifetime = MathF.Max(0.01f, Lifetime * Vary());
        p.Size = Vary();
    }

    float Vary() => 1f + (Next01() * 2f - 1f) * Math.Clamp(Jitter, 0f, 1f);

    Vector3 InsideSphere()
    {
        for (int tries = 0; tries < 8; tries++)
        {
            var v = new Vector3(Next01() * 2 - 1, Next01() * 2 - 1, Next01() * 2 - 1);
            if (v.LengthSquared() <= 1f) return v;
        }
        return Vector3.Zero;
    }

    Vector3 InCone(Vector3 axis, float halfAngle)
    {
        float cosMax = MathF.Cos(Math.Clamp(halfAngle, 0f, MathF.PI));
        float z = 1f - Next01() * (1f - cosMax);
        float r = MathF.Sqrt(MathF.Max(0, 1f - z * z));
        float phi = Next01() * MathF.Tau;
        Vector3 t = MathF.Abs(axis.Y) < 0.99f ? Vector3.Normalize(Vector3.Cross(axis, Vector3.UnitY)) : Vector3.UnitX;
        Vector3 b = Vector3.Cross(axis, t);
        return axis * z + t * (r * MathF.Cos(phi)) + b * (r * MathF.Sin(phi));
    }

    // Effects keep their own generator: their randomness must not disturb the game's seeded random numbers.
    float Next01()
    {
        uint x = _rng;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _rng = x;
        return (x >> 8) * (1f / 16777216f);
    }
}
