namespace Trackwright.Engine;

/// <summary>
/// A curve through keyframes, evaluated with cubic Hermite segments. Outside its keys it holds the
/// first or last value, which is what the tuning curves of the cars rely on.
/// </summary>
public sealed class ResponseCurve
{
    Keyframe[] _keys;

    public ResponseCurve(params Keyframe[] keys)
    {
        _keys = keys.OrderBy(k => k.Time).ToArray();
    }

    public IReadOnlyList<Keyframe> Keys => _keys;

    /// <summary>A straight line between two points, flat beyond them.</summary>
    public static ResponseCurve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 == t0 ? 0 : (v1 - v0) / (t1 - t0);
        return new ResponseCurve(new Keyframe(t0, v0, 0, slope), new Keyframe(t1, v1, slope, 0));
    }

    /// <summary>A curve through the points with smooth automatic tangents (flat at both ends).</summary>
    public static ResponseCurve Smooth(params (float time, float value)[] points)
    {
        var sorted = points.OrderBy(p => p.time).ToArray();
        var keys = new Keyframe[sorted.Length];
        for (int i = 0; i < sorted.Length; i++)
        {
            float slope = 0;
            if (i > 0 && i < sorted.Length - 1)
            {
                var (ta, va) = sorted[i - 1];
                var (tb, vb) = sorted[i + 1];
                slope = tb == ta ? 0 : (vb - va) / (tb - ta);
            }
            keys[i] = new Keyframe(sorted[i].time, sorted[i].value, slope, slope);
        }
        return new ResponseCurve(keys);
    }

    /// <summary>A curve whose segments are straight lines through the points.</summary>
    public static ResponseCurve Polyline(params (float time, float value)[] points)
    {
        var sorted = points.OrderBy(p => p.time).ToArray();
        var keys = new Keyframe[sorted.Length];
        for (int i = 0; i < sorted.Length; i++)
        {
            float inT = i > 0 ? Slope(sorted[i - 1], sorted[i]) : 0;
            float outT = i < sorted.Length - 1 ? Slope(sorted[i], sorted[i + 1]) : 0;
            keys[i] = new Keyframe(sorted[i].time, sorted[i].value, inT, outT);
        }
        return new ResponseCurve(keys);

        static float Slope((float t, float v) a, (float t, float v) b) => b.t == a.t ? 0 : (b.v - a.v) / (b.t - a.t);
    }

    public float Evaluate(float time)
    {
        var keys = _keys;
        int n = keys.Length;
        if (n == 0) return 0;
        if (n == 1 || time <= keys[0].Time) return keys[0].Value;
        if (time >= keys[n - 1].Time) return keys[n - 1].Value;

        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time) lo = mid; else hi = mid;
        }
        ref readonly Keyframe a = ref keys[lo];
        ref readonly Keyframe b = ref keys[hi];
        float dt = b.Time - a.Time;
        if (dt <= 0) return b.Value;
        float t = (time - a.Time) / dt;
        float t2 = t * t, t3 = t2 * t;
        float h00 = 2 * t3 - 3 * t2 + 1;
        float h10 = t3 - 2 * t2 + t;
        float h01 = -2 * t3 + 3 * t2;
        float h11 = t3 - t2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }
}
