using System.Numerics;

namespace Trackwright.Engine;

/// <summary>
/// Two colliders starting to touch, as seen from one of them (<see cref="Own"/>). <see cref="Normal"/> points
/// from the other collider toward this one (the way this side is pushed); <see cref="RelativeVelocity"/> is the
/// velocity of the other side's surface minus this side's, at the contact point, just before the impact was
/// resolved: its length is the impact speed.
/// </summary>
public readonly record struct Contact(Collider Other, Collider Own, Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity);
