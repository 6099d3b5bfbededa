using System.Numerics;

namespace Trackwright.Engine;

/// <summary>A touch between two colliders, as seen from one of them.</summary>
public readonly record struct Contact(Collider Other, Collider Own, Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity);
