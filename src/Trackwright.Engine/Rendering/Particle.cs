using System.Numerics;

namespace Trackwright.Engine;

/// <summary>One live particle in a <see cref="ParticleSystem"/>'s pool.</summary>
internal struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    /// <summary>This particle's share of the system's size.</summary>
    public float Size;
}
