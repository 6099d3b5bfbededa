using System.Numerics;

namespace Trackwright.Content;

/// <summary>A box in the world: its centre, half its size along its own right, up and forward axes, and its rotation.</summary>
public readonly record struct OrientedBox(Vector3 Centre, Vector3 HalfExtents, Quaternion Rotation)
{
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>A point given in the box's own coordinates (-1 to 1 spans the box on each axis).</summary>
    public Vector3 PointAt(float x, float y, float z) =>
        Centre + Vector3.Transform(new Vector3(x * HalfExtents.X, y * HalfExtents.Y, z * HalfExtents.Z), Rotation);

    public bool Contains(Vector3 point)
    {
        Vector3 local = Vector3.Transform(point - Centre, Quaternion.Conjugate(Rotation));
        return MathF.Abs(local.X) <= HalfExtents.X && MathF.Abs(local.Y) <= HalfExtents.Y && MathF.Abs(local.Z) <= HalfExtents.Z;
    }
}
