using System.Numerics;

namespace Trackwright.Content;

/// <summary>The plan-view footprint of the road and its walls, for keeping things off it.</summary>
internal sealed class RoadFootprint
{
    readonly Vector2[] _from, _to;
    readonly float[] _reach;

    public RoadFootprint(TrackLayout layout, float wallThickness)
    {
        IReadOnlyList<TrackSection> sections = layout.Sections;
        int n = sections.Count;
        _from = new Vector2[n];
        _to = new Vector2[n];
        _reach = new float[n];
        for (int k = 0; k < n; k++)
        {
            TrackSection a = sections[k], b = sections[(k + 1) % n];
            _from[k] = Geometry2D.XZ(a.Centre);
            _to[k] = Geometry2D.XZ(b.Centre);
            _reach[k] = MathF.Max(a.FlatHalfWidth, b.FlatHalfWidth) + wallThickness;
        }
    }

    /// <summary>Plan-view distance from a point to the outside of the walls; zero or less on the road or in a wall.</summary>
    public float Clearance(Vector2 point)
    {
        float best = float.MaxValue;
        for (int k = 0; k < _from.Length; k++)
            best = MathF.Min(best, Geometry2D.DistanceToSegment(point, _from[k], _to[k]) - _reach[k]);
        return best;
    }
}
