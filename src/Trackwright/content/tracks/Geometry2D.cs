using System.Numerics;

namespace Trackwright.Content;

/// <summary>Small plan-view (x, z) helpers.</summary>
internal static class Geometry2D
{
    /// <summary>Height of triangle abc above the point (x, z), if the point lies inside it seen from above.</summary>
    public static bool HeightInTriangle(Vector3 a, Vector3 b, Vector3 c, float x, float z, out float height)
    {
        float d = (b.Z - c.Z) * (a.X - c.X) + (c.X - b.X) * (a.Z - c.Z);
        height = 0;
        if (MathF.Abs(d) < 1e-12f) return false;
        float wa = ((b.Z - c.Z) * (x - c.X) + (c.X - b.X) * (z - c.Z)) / d;
        float wb = ((c.Z - a.Z) * (x - c.X) + (a.X - c.X) * (z - c.Z)) / d;
        float wc = 1 - wa - wb;
        const float eps = -1e-5f;
        if (wa < eps || wb < eps || wc < eps) return false;
        height = wa * a.Y + wb * b.Y + wc * c.Y;
        return true;
    }

    /// <summary>Distance from p to the segment ab in plan view.</summary>
    public static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        float l2 = ab.LengthSquared();
        float t = l2 > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / l2, 0, 1) : 0;
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>True when the open segments ab and cd cross in plan view.</summary>
    public static bool SegmentsCross(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        static float Side(Vector2 p, Vector2 q, Vector2 r) => (q.X - p.X) * (r.Y - p.Y) - (q.Y - p.Y) * (r.X - p.X);
        float d1 = Side(c, d, a), d2 = Side(c, d, b), d3 = Side(a, b, c), d4 = Side(a, b, d);
        return ((d1 > 0 && d2 < 0) || (d1 < 0 && d2 > 0)) && ((d3 > 0 && d4 < 0) || (d3 < 0 && d4 > 0));
    }

    public static Vector2 XZ(Vector3 v) => new(v.X, v.Z);
}
