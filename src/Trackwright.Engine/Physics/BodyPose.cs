using System.Numerics;

namespace Trackwright.Engine;

/// <summary>
/// Where a collider's transform sits on its body: the offset in world units as the body's rotation sees it, and
/// the rotation relative to the body's. Taken from the local poses between the two, so it is the same number
/// every step while nothing between them moves: worked out from world poses instead, a body 260 units from the
/// origin on a turntable shifts it by 2e-5 a step, reads as a moved collider and is rebuilt every step.
/// </summary>
internal static class BodyPose
{
    public static void Of(Transform t, Transform body, out Vector3 position, out Quaternion rotation)
    {
        Vector3 p = Vector3.Zero;
        Quaternion q = Quaternion.Identity;
        for (var a = t; a != body; a = a.Parent)
        {
            if (a is null)
            {
                // Not under the body's transform: only world poses relate the two.
                Quaternion inverse = Quaternion.Conjugate(body.Rotation);
                position = Vector3.Transform(t.Position - body.Position, inverse);
                rotation = Quaternion.Normalize(inverse * t.Rotation);
                return;
            }
            p = Vector3.Transform(p * a.LocalScale, a.LocalRotation) + a.LocalPosition;
            q = a.LocalRotation * q;
        }
        position = p * body.LossyScale;
        rotation = Quaternion.Normalize(q);
    }
}
