using System.Numerics;

namespace Trackwright.Content;

/// <summary>A position and a rotation; the rotation's forward (+z) is the way something faces.</summary>
public readonly record struct Pose(Vector3 Position, Quaternion Rotation)
{
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
}
