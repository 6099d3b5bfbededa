using System.Numerics;
using Trackwright.Engine;

namespace Trackwright.Content;

/// <summary>
/// The road of a definition as a closed list of cross-sections about a quarter unit apart, starting at the
/// circuit's origin just before the start line. Sections fall exactly on the start line's paint band and on
/// every jump's ramp foot, lip and landing, so those edges are sharp.
/// </summary>
internal sealed class TrackLayout
{
    public const float SectionSpacing = 0.25f;

    /// <summary>How far the circuit's origin lies before the start line: a car's lap count must already have moved on when it reaches the line.</summary>
    public const float OriginLead = 1.0f;

    public const float StartBandHalfDepth = 0.25f;

    /// <summary>Stretch of road behind and after the line that the grid and start need free of jumps.</summary>
    const float StartZoneBehind = 3.5f, StartZoneAhead = 1.5f;

    readonly CircuitRoute _spine;
    readonly float[] _pointSpine;
    readonly float _originSpine;
    readonly TrackDefinition _definition;
    readonly List<(JumpProfile Profile, float LipSpine)> _jumpProfiles = [];

    public TrackLayout(TrackDefinition definition)
    {
        _definition = definition;
        _spine = new CircuitRoute(definition.Points.Select(p => p.Position), 0.02f);
        if (_spine.Waypoints.Count != definition.Points.Count) throw new InvalidDataException("control points must all be distinct");
        _pointSpine = new float[definition.Points.Count + 1];
        for (int i = 0; i < definition.Points.Count; i++) _pointSpine[i] = _spine.DistanceAtWaypoint(i);
        _pointSpine[^1] = _spine.Length;

        _originSpine = SpineAt(definition.StartLine) - OriginLead;
        foreach (TrackJump jump in definition.Jumps)
        {
            JumpProfile.TryCreate(jump, out JumpProfile profile, out _);
            _jumpProfiles.Add((profile, SpineAt(jump.At)));
        }

        var marks = new List<float> { 0, OriginLead - StartBandHalfDepth, OriginLead, OriginLead + StartBandHalfDepth };
        var lips = new HashSet<float>();
        var spans = new List<JumpSpan>();
        foreach ((JumpProfile profile, float lipSpine) in _jumpProfiles)
        {
            float lip = Relative(lipSpine);
            var span = new JumpSpan(lip + profile.RampStart, lip, lip + profile.Gap, lip + profile.LandingEnd, profile);
            if (span.RampStart - 1 < OriginLead + StartZoneAhead || span.LandingEnd + 1 > _spine.Length + OriginLead - StartZoneBehind)
                throw new InvalidDataException("a jump overlaps the start line or the grid");
            foreach (JumpSpan other in spans)
                if (span.RampStart < other.LandingEnd + 1 && other.RampStart < span.LandingEnd + 1)
                    throw new InvalidDataException("two jumps overlap");
            spans.Add(span);
            marks.AddRange([span.RampStart, lip, span.LandingStart, span.LandingEnd]);
            lips.Add(lip);
        }
        marks.Sort();

        var relative = new List<float>();
        for (int m = 0; m < marks.Count; m++)
        {
            float a = marks[m], b = m + 1 < marks.Count ? marks[m + 1] : _spine.Length;
            if (b - a < 1e-4f) continue;
            int n = Math.Max(1, (int)MathF.Round((b - a) / SectionSpacing));
            for (int k = 0; k < n; k++) relative.Add(a + (b - a) * k / n);
        }

        var sections = new TrackSection[relative.Count];
        float distance = 0;
        Vector3 previous = default;
        for (int k = 0; k < relative.Count; k++)
        {
            TrackSection raw = Build(relative[k], 0, lips.Contains(relative[k]));
            if (k > 0) distance += Vector3.Distance(previous, raw.Centre);
            previous = raw.Centre;
            sections[k] = Build(relative[k], distance, raw.GapAfter);
        }
        Length = distance + Vector3.Distance(previous, sections[0].Centre);
        Sections = sections;
        _relative = relative.ToArray();

        var jumps = new List<JumpSpan>();
        foreach (JumpSpan s in spans)
            jumps.Add(new JumpSpan(DistanceOfRelative(s.RampStart), DistanceOfRelative(s.Lip), DistanceOfRelative(s.LandingStart),
                DistanceOfRelative(s.LandingEnd), s.Profile));
        Jumps = jumps;
        LineIndex = Array.BinarySearch(_relative, OriginLead);
        BandFirst = Array.BinarySearch(_relative, OriginLead - StartBandHalfDepth);
        BandEnd = Array.BinarySearch(_relative, OriginLead + StartBandHalfDepth);
    }

    /// <summary>Index of the section on the start line.</summary>
    public int LineIndex { get; }

    /// <summary>The start line's paint band covers the quads from section BandFirst up to section BandEnd.</summary>
    public int BandFirst { get; }

    public int BandEnd { get; }

    public float LineDistance => Sections[LineIndex].Distance;

    readonly float[] _relative;

    public IReadOnlyList<TrackSection> Sections { get; }

    /// <summary>Length of the closed centre line through the sections.</summary>
    public float Length { get; }

    /// <summary>Each jump's ramp foot, lip, landing start and landing end, as distances from the origin.</summary>
    public IReadOnlyList<JumpSpan> Jumps { get; }

    /// <summary>Distance from the origin of a control-point position (index plus fraction).</summary>
    public float DistanceAt(float at) => DistanceOfRelative(Relative(SpineAt(at)));

    public bool InJumpZone(float distance, float margin)
    {
        foreach (JumpSpan j in Jumps)
            if (distance > j.RampStart - margin && distance < j.LandingEnd + margin) return true;
        return false;
    }

    /// <summary>The cross-section at any distance, blended between the two sections around it.</summary>
    public TrackSection FrameAt(float distance)
    {
        distance = Wrap(distance, Length);
        int k = IndexAt(distance);
        TrackSection a = Sections[k], b = Sections[(k + 1) % Sections.Count];
        float end = k + 1 < Sections.Count ? b.Distance : Length;
        float f = end > a.Distance ? Math.Clamp((distance - a.Distance) / (end - a.Distance), 0, 1) : 0;
        return new TrackSection(distance, Vector3.Lerp(a.Centre, b.Centre, f), Vector3.Normalize(Vector3.Lerp(a.Forward, b.Forward, f)),
            Vector3.Normalize(Vector3.Lerp(a.Right, b.Right, f)), Vector3.Normalize(Vector3.Lerp(a.Up, b.Up, f)),
            Vector3.Normalize(Vector3.Lerp(a.FlatRight, b.FlatRight, f)), a.HalfWidth + (b.HalfWidth - a.HalfWidth) * f,
            a.Bank + (b.Bank - a.Bank) * f, false);
    }

    /// <summary>Index of the last section at or before a distance.</summary>
    public int IndexAt(float distance)
    {
        int lo = 0, hi = Sections.Count - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (Sections[mid].Distance <= distance) lo = mid;
            else hi = mid - 1;
        }
        return lo;
    }

    TrackSection Build(float relative, float distance, bool gapAfter)
    {
        float s = _originSpine + relative;
        RoutePoint p = _spine.GetRoutePoint(s);
        float lift = 0, slope = 0;
        foreach ((JumpProfile profile, float lipSpine) in _jumpProfiles)
        {
            (float h, float dh) = profile.Evaluate(Signed(s - lipSpine));
            lift += h;
            slope += dh;
        }
        Vector3 centre = p.Position + new Vector3(0, lift, 0);
        Vector3 forward = Vector3.Normalize(p.Direction + new Vector3(0, slope, 0));
        Vector3 flatRight = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
        Vector3 flatUp = Vector3.Cross(forward, flatRight);
        (float width, float bank) = WidthAndBank(s);
        float rad = bank * (MathF.PI / 180f);
        Vector3 right = flatRight * MathF.Cos(rad) - flatUp * MathF.Sin(rad);
        Vector3 up = flatUp * MathF.Cos(rad) + flatRight * MathF.Sin(rad);
        return new TrackSection(distance, centre, forward, right, up, flatRight, width / 2, bank, gapAfter);
    }

    (float Width, float Bank) WidthAndBank(float spine)
    {
        spine = Wrap(spine, _spine.Length);
        int n = _definition.Points.Count;
        int i = Array.BinarySearch(_pointSpine, spine);
        if (i < 0) i = ~i - 1;
        i = Math.Clamp(i, 0, n - 1);
        float span = _pointSpine[i + 1] - _pointSpine[i];
        float f = span > 0 ? Math.Clamp((spine - _pointSpine[i]) / span, 0, 1) : 0;
        // Smoothstep between control points: widths and banks change without kinks at the points.
        f = f * f * (3 - 2 * f);
        TrackControlPoint a = _definition.Points[i], b = _definition.Points[(i + 1) % n];
        return (a.Width + (b.Width - a.Width) * f, a.Bank + (b.Bank - a.Bank) * f);
    }

    float SpineAt(float at)
    {
        at = _definition.WrapIndex(at);
        int i = Math.Min((int)MathF.Floor(at), _definition.Points.Count - 1);
        return _pointSpine[i] + (_pointSpine[i + 1] - _pointSpine[i]) * (at - i);
    }

    float Relative(float spine) => Wrap(spine - _originSpine, _spine.Length);

    float Signed(float d)
    {
        d = Wrap(d, _spine.Length);
        return d > _spine.Length / 2 ? d - _spine.Length : d;
    }

    float DistanceOfRelative(float relative)
    {
        relative = Wrap(relative, _spine.Length);
        int k = Array.BinarySearch(_relative, relative);
        if (k >= 0) return Sections[k].Distance;
        k = ~k - 1;
        float r0 = _relative[k], r1 = k + 1 < _relative.Length ? _relative[k + 1] : _spine.Length;
        float d0 = Sections[k].Distance, d1 = k + 1 < _relative.Length ? Sections[k + 1].Distance : Length;
        return d0 + (d1 - d0) * (relative - r0) / (r1 - r0);
    }

    public static float Wrap(float v, float length)
    {
        float r = v - MathF.Floor(v / length) * length;
        return r >= length ? 0 : r;
    }
}
