using System.Numerics;

namespace Trackwright.Engine;

/// <summary>A place on a waypoint circuit: where it is and which way the route runs there.</summary>
public readonly struct RoutePoint
{
    public RoutePoint(Vector3 position, Vector3 direction)
    {
        Position = position;
        Direction = direction;
    }

    public Vector3 Position { get; }

    /// <summary>Unit direction of travel.</summary>
    public Vector3 Direction { get; }

    public override string ToString() => $"RoutePoint({Position}, {Direction})";
}
