using System.Numerics;

namespace Trackwright.Engine;

/// <summary>
/// One cross-section position along an extruded strip: where it stands and which ways are right and up there.
/// Forward is cross(right, up) negated, that is the direction right = cross(up, forward) implies.
/// </summary>
public readonly record struct PathFrame(Vector3 Position, Vector3 Right, Vector3 Up);
