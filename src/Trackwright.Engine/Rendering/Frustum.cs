/*
 * Derives six inward-facing planes from a view-projection matrix so that IntersectsSphere can
 * reject a sphere by comparing its signed distance from each plane with its radius.
 */
using System.Numerics;

namespace Trackwright.Engine;

/// <summary>The six planes of a view-projection, for throwing away what a camera cannot see.</summary>
internal struct Frustum
{
    Vector4 _left, _right, _bottom, _top, _near, _far;

    /// <summary>From a row-vector view-projection matrix with OpenGL clip space (-w..w on every axis).</summary>
    public static Frustum FromViewProjection(in Matrix4x4 m)
    {
        // With row vectors each clip coordinate is the point dotted with a column, so x >= -w
        // becomes (c4 + c1) dotted with the point >= 0, positive on the inside.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum
        {
            _left = Normalise(c4 + c1),
            _right = Normalise(c4 - c1),
            _bottom = Normalise(c4 + c2),
            _top = Normalise(c4 - c2),
            _near = Normalise(c4 + c3),
            _far = Normalise(c4 - c3),
        };
    }

    /// <summary>
    /// Errs towards drawing: a sphere just outside a corner can pass all six tests.
    /// </summary>
    public readonly bool IntersectsSphere(Vector3 center, float radius) =>
        Side(_left, center) >= -radius && Side(_right, center) >= -radius &&
        Side(_bottom, center) >= -radius && Side(_top, center) >= -radius &&
        Side(_near, center) >= -radius && Side(_far, center) >= -radius;

    static float Side(Vector4 plane, Vector3 p) => plane.X * p.X + plane.Y * p.Y + plane.Z * p.Z + plane.W;

    static Vector4 Normalise(Vector4 p)
    {
        // Only the normal's length counts; dividing W by it too makes Side a distance in the same
        // units as the radius.
        float len = new Vector3(p.X, p.Y, p.Z).Length();
        return len > 1e-12f ? p / len : p;
    }
}
