using System.Numerics;

namespace Trackwright.Engine;

/// <summary>
/// A closed route through waypoints, interpolated with a centripetal Catmull-Rom spline (no cusps or
/// loops even where waypoints bunch up). The curve is sampled densely once, so looking up a distance
/// is a binary search in the table and allocates nothing.
/// </summary>
public sealed class CircuitRoute
{
    /// <summary>Default spacing of the arc-length table, in scene units.</summary>
    public const float DefaultSampleSpacing = 0.05f;

    const int MinSamplesPerSegment = 4;
    const int MaxSamplesPerSegment = 4096;
    const float DuplicateDistance = 1e-5f;

    readonly Vector3[] _waypoints;
    readonly float[] _waypointDistance;
    readonly float[] _distance;
    readonly Vector3[] _position;
    readonly Vector3[] _tangent;

    public CircuitRoute(IEnumerable<Vector3> waypoints, float sampleSpacing = DefaultSampleSpacing)
    {
        ArgumentNullException.ThrowIfNull(waypoints);
        if (!(sampleSpacing > 0) || float.IsInfinity(sampleSpacing))
            throw new ArgumentOutOfRangeException(nameof(sampleSpacing), "sample spacing must be a positive number");

        _waypoints = Distinct(waypoints);
        Waypoints = Array.AsReadOnly(_waypoints);
        _waypointDistance = new float[_waypoints.Length];

        if (_waypoints.Length < 2)
        {
            _distance = [0f];
            _position = [_waypoints.Length == 1 ? _waypoints[0] : Vector3.Zero];
            _tangent = [Vector3.UnitZ];
            return;
        }

        var distance = new List<float>();
        var position = new List<Vector3>();
        var tangent = new List<Vector3>();
        double length = 0;
        int n = _waypoints.Length;
        for (int i = 0; i < n; i++)
        {
            var segment = new Segment(_waypoints[(i - 1 + n) % n], _waypoints[i], _waypoints[(i + 1) % n], _waypoints[(i + 2) % n]);
            float chord = Vector3.Distance(_waypoints[i], _waypoints[(i + 1) % n]);
            int samples = (int)Math.Clamp(MathF.Ceiling(chord / sampleSpacing), MinSamplesPerSegment, MaxSamplesPerSegment);
            for (int j = 0; j < samples; j++)
            {
                segment.Evaluate((float)j / samples, out Vector3 p, out Vector3 d);
                if (position.Count > 0) length += Vector3.Distance(position[^1], p);
                if (j == 0) _waypointDistance[i] = (float)length;
                distance.Add((float)length);
                position.Add(p);
                tangent.Add(d);
            }
        }
        // The closing sample repeats the origin at the full length so every distance has a bracket.
        length += Vector3.Distance(position[^1], position[0]);
        distance.Add((float)length);
        position.Add(position[0]);
        tangent.Add(tangent[0]);

        _distance = distance.ToArray();
        _position = position.ToArray();
        _tangent = tangent.ToArray();
        FixDegenerateTangents();
        Length = (float)length;
    }

    /// <summary>The waypoints the route passes through, in order; repeated neighbours are dropped.</summary>
    public IReadOnlyList<Vector3> Waypoints { get; }

    /// <summary>Total length of the closed loop.</summary>
    public float Length { get; }

    /// <summary>Distance along the route at which it passes waypoint <paramref name="index"/>.</summary>
    public float DistanceAtWaypoint(int index) => _waypointDistance[index];

    /// <summary>The route point at a distance from the origin, taken modulo the length (negative distances count backwards).</summary>
    public RoutePoint GetRoutePoint(float distance)
    {
        if (Length <= 0) return new RoutePoint(_position[0], _tangent[0]);
        int k = Bracket(Wrap(distance), out float f);
        Vector3 p = Vector3.Lerp(_position[k], _position[k + 1], f);
        Vector3 d = Vector3.Lerp(_tangent[k], _tangent[k + 1], f);
        float len = d.Length();
        return new RoutePoint(p, len > 1e-6f ? d / len : _tangent[k]);
    }

    /// <summary>The position at a distance, taken modulo the length.</summary>
    public Vector3 GetRoutePosition(float distance) => GetRoutePoint(distance).Position;

    /// <summary>Distance along the route of the route position nearest to <paramref name="point"/> (a scan of the table).</summary>
    public float NearestDistance(Vector3 point)
    {
        float best = float.MaxValue, bestDistance = 0;
        for (int k = 0; k + 1 < _position.Length; k++)
        {
            Vector3 a = _position[k], ab = _position[k + 1] - a;
            float ab2 = ab.LengthSquared();
            float f = ab2 > 0 ? Math.Clamp(Vector3.Dot(point - a, ab) / ab2, 0f, 1f) : 0f;
            float d2 = Vector3.DistanceSquared(point, a + ab * f);
            if (d2 < best)
            {
                best = d2;
                bestDistance = _distance[k] + (_distance[k + 1] - _distance[k]) * f;
            }
        }
        return bestDistance >= Length ? 0 : bestDistance;
    }

    float Wrap(float distance)
    {
        if (float.IsNaN(distance) || float.IsInfinity(distance)) return 0;
        float d = distance - MathF.Floor(distance / Length) * Length;
        return d >= Length || d < 0 ? 0 : d;
    }

    /// <summary>Index k of the table entry with distance[k] ≤ d &lt; distance[k + 1], and the fraction between them.</summary>
    int Bracket(float d, out float fraction)
    {
        int lo = 0, hi = _distance.Length - 2;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (_distance[mid] <= d) lo = mid;
            else hi = mid - 1;
        }
        float span = _distance[lo + 1] - _distance[lo];
        fraction = span > 0 ? Math.Clamp((d - _distance[lo]) / span, 0f, 1f) : 0f;
        return lo;
    }

    void FixDegenerateTangents()
    {
        for (int k = 0; k < _tangent.Length; k++)
        {
            if (_tangent[k].LengthSquared() > 0.5f) continue;
            // A waypoint the route doubles back through has no derivative there: use the chord instead.
            Vector3 chord = _position[Math.Min(k + 1, _position.Length - 1)] - _position[Math.Max(k - 1, 0)];
            _tangent[k] = chord.LengthSquared() > 0 ? Vector3.Normalize(chord) : Vector3.UnitZ;
        }
    }

    static Vector3[] Distinct(IEnumerable<Vector3> waypoints)
    {
        var list = new List<Vector3>();
        foreach (Vector3 w in waypoints)
        {
            if (!float.IsFinite(w.X) || !float.IsFinite(w.Y) || !float.IsFinite(w.Z))
                throw new ArgumentException("waypoints must be finite", nameof(waypoints));
            if (list.Count == 0 || Vector3.Distance(list[^1], w) > DuplicateDistance) list.Add(w);
        }
        while (list.Count > 1 && Vector3.Distance(list[^1], list[0]) <= DuplicateDistance) list.RemoveAt(list.Count - 1);
        return list.ToArray();
    }

    /// <summary>One span P1 to P2 of the spline, Barry and Goldman's pyramid with centripetal knots.</summary>
    readonly struct Segment
    {
        readonly Vector3 _p0, _p1, _p2, _p3;
        readonly float _t0, _t1, _t2, _t3;

        public Segment(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
        {
            _p0 = p0; _p1 = p1; _p2 = p2; _p3 = p3;
            _t0 = 0;
            _t1 = _t0 + Knot(p0, p1);
            _t2 = _t1 + Knot(p1, p2);
            _t3 = _t2 + Knot(p2, p3);
        }

        static float Knot(Vector3 a, Vector3 b) => MathF.Max(MathF.Sqrt(Vector3.Distance(a, b)), 1e-4f);

        /// <summary>Position and unit tangent at fraction u (0 = P1, 1 = P2) of the knot interval.</summary>
        public void Evaluate(float u, out Vector3 position, out Vector3 tangent)
        {
            float t = _t1 + (_t2 - _t1) * u;
            Vector3 a1 = Mix(_p0, _p1, _t0, _t1, t), a2 = Mix(_p1, _p2, _t1, _t2, t), a3 = Mix(_p2, _p3, _t2, _t3, t);
            Vector3 da1 = (_p1 - _p0) / (_t1 - _t0), da2 = (_p2 - _p1) / (_t2 - _t1), da3 = (_p3 - _p2) / (_t3 - _t2);
            Vector3 b1 = Mix(a1, a2, _t0, _t2, t), b2 = Mix(a2, a3, _t1, _t3, t);
            Vector3 db1 = (a2 - a1) / (_t2 - _t0) + Mix(da1, da2, _t0, _t2, t);
            Vector3 db2 = (a3 - a2) / (_t3 - _t1) + Mix(da2, da3, _t1, _t3, t);
            position = Mix(b1, b2, _t1, _t2, t);
            Vector3 d = (b2 - b1) / (_t2 - _t1) + Mix(db1, db2, _t1, _t2, t);
            float len = d.Length();
            tangent = len > 1e-9f ? d / len : Vector3.Zero;
        }

        static Vector3 Mix(Vector3 a, Vector3 b, float ta, float tb, float t) =>
            a * ((tb - t) / (tb - ta)) + b * ((t - ta) / (tb - ta));
    }
}
