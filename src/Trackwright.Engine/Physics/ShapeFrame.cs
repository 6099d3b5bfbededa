using System.Numerics;
using Jitter2.LinearMath;

namespace Trackwright.Engine;

/// <summary>
/// Where a collider's shapes are built: the pose of the frame they are expressed in (a body's reference frame
/// or the collider's own), and the body's centre of mass in that frame, which Jitter takes as the body origin.
/// </summary>
internal readonly struct ShapeFrame
{
    public readonly Vector3 Position;
    public readonly Quaternion Rotation;
    public readonly Vector3 CenterOfMass;

    public ShapeFrame(Vector3 position, Quaternion rotation, Vector3 centerOfMass)
    {
        Position = position;
        Rotation = rotation;
        CenterOfMass = centerOfMass;
    }

    /// <summary>A world point in the body's coordinates, measured from the centre of mass.</summary>
    public Vector3 ToBody(Vector3 world) => Vector3.Transform(world - Position, Quaternion.Conjugate(Rotation)) - CenterOfMass;

    public Quaternion ToBody(Quaternion world) => Quaternion.Normalize(Quaternion.Conjugate(Rotation) * world);

    /// <summary>Places a primitive whose centre is <paramref name="localCenter"/> on the collider's transform.</summary>
    public (JVector translation, JMatrix rotation) Place(Transform t, Vector3 localCenter, Quaternion extraRotation)
    {
        Vector3 p = ToBody(t.TransformPoint(localCenter));
        Quaternion q = ToBody(t.Rotation * extraRotation);
        return (p, JMatrix.CreateFromQuaternion(q));
    }

    /// <summary>Largest absolute scale component of a lossy scale, for round shapes.</summary>
    public static float MaxAbs(Vector3 s) => MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
}
