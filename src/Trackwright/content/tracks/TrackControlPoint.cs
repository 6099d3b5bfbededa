using System.Numerics;

namespace Trackwright.Content;

/// <summary>One control point of a track's centre line: where the road runs, how wide it is there and how it leans.</summary>
public sealed class TrackControlPoint
{
    public float X { get; init; }

    /// <summary>Elevation of the road centre.</summary>
    public float Y { get; init; }

    public float Z { get; init; }

    /// <summary>Road width between the kerb edges, in scene units.</summary>
    public float Width { get; init; } = 2f;

    /// <summary>Banking in degrees; positive lowers the right-hand side (the lean of a right-hand corner).</summary>
    public float Bank { get; init; }

    public Vector3 Position => new(X, Y, Z);
}
