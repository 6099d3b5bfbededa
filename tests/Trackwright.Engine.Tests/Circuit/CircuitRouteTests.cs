/*
 * These tests pin down CircuitRoute, which turns a list of waypoints into a closed, smooth curve
 * addressed by distance travelled. Each builds a route from a circle, a square, an uneven loop or
 * a degenerate list, then samples positions and directions along it. Together they require that
 * distances wrap at the length, that equal distances mean equal movement, and that directions stay
 * unit length and turn without jumps. The shared point arrays are only read, so the tests remain
 * independent.
 */
using System.Numerics;

namespace Trackwright.Engine.Tests;

public class CircuitRouteTests
{
    /// <summary>
    /// Points start at (0, y, radius) and head towards +X: with a count of 4, the second is
    /// (radius, y, 0). The last point stops one step short of the first, leaving the route to close
    /// the loop.
    /// </summary>
    static Vector3[] Circle(int count, float radius, float y = 0)
    {
        var points = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            float a = 2 * MathF.PI * i / count;
            points[i] = new Vector3(radius * MathF.Sin(a), y, radius * MathF.Cos(a));
        }
        return points;
    }

    static readonly Vector3[] Square =
    [
        new(0, 0, 0), new(10, 0, 0), new(10, 0, 10), new(0, 0, 10),
    ];

    /// <summary>
    /// The gaps are uneven on purpose, from about 1.2 to 9.2 units, and the height varies, so
    /// errors that even spacing would hide show up here.
    /// </summary>
    static readonly Vector3[] Lumpy =
    [
        new(0, 0, 0), new(6, 1, 1), new(9, 2, 7), new(8.5f, 1, 7.5f), new(3, 0.5f, 11), new(-4, 0, 5),
    ];

    [Theory]
    [InlineData(8, 10f)]
    [InlineData(32, 5f)]
    [InlineData(64, 40f)]
    public void A_circle_of_waypoints_is_as_long_as_the_circle(int count, float radius)
    {
        var route = new CircuitRoute(Circle(count, radius, y: 3));
        // The tolerance is half a percent of the circumference, about 0.31 for a radius of 10.
        Assert.Equal(2 * MathF.PI * radius, route.Length, 2 * MathF.PI * radius * 0.005f);
    }

    [Fact]
    public void A_square_of_waypoints_rounds_its_corners_but_passes_through_them()
    {
        var route = new CircuitRoute(Square);
        // The spline bulges slightly outside the sides between corners, so it is a little longer than the perimeter,
        // and never as short as the inscribed circle.
        Assert.InRange(route.Length, 40f, 44f);
        // DistanceAtWaypoint and GetRoutePosition must agree: going to a waypoint's distance has
        // to land on that waypoint.
        for (int i = 0; i < Square.Length; i++)
            Assert.True(Vector3.Distance(Square[i], route.GetRoutePosition(route.DistanceAtWaypoint(i))) < 1e-3f);
        // There is no tolerance here: distance zero has to give the first waypoint exactly.
        Assert.Equal(Square[0], route.GetRoutePosition(0));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(3.3f)]
    [InlineData(17.25f)]
    [InlineData(-2.5f)]
    public void Distances_wrap_around_the_loop_both_ways(float d)
    {
        var route = new CircuitRoute(Lumpy);
        RoutePoint at = route.GetRoutePoint(d);
        // Whole laps are added and taken away, several at a time too, because one correction by a
        // single length would pass the first two cases but not the last two.
        foreach (float other in new[] { d + route.Length, d - route.Length, d + 3 * route.Length, d - 2 * route.Length })
        {
            RoutePoint p = route.GetRoutePoint(other);
            Assert.True(Vector3.Distance(at.Position, p.Position) < 2e-3f, $"{other}: {p.Position} vs {at.Position}");
            Assert.True(Vector3.Dot(at.Direction, p.Direction) > 0.9999f);
        }
    }

    [Fact]
    public void Direction_is_continuous_across_the_origin_and_at_every_waypoint()
    {
        var route = new CircuitRoute(Lumpy);
        const float eps = 1e-3f;
        // The negative distance relies on wrapping, so this compares the end of the lap with its
        // beginning.
        Assert.True(MathX.Angle(route.GetRoutePoint(-eps).Direction, route.GetRoutePoint(eps).Direction) < 0.5f);
        for (int i = 0; i < Lumpy.Length; i++)
        {
            float d = route.DistanceAtWaypoint(i);
            Assert.True(MathX.Angle(route.GetRoutePoint(d - eps).Direction, route.GetRoutePoint(d + eps).Direction) < 0.5f, $"waypoint {i}");
        }
    }

    [Fact]
    public void Direction_is_unit_and_points_the_way_the_route_runs()
    {
        var route = new CircuitRoute(Lumpy);
        for (float d = 0; d < route.Length; d += route.Length / 500)
        {
            RoutePoint p = route.GetRoutePoint(d);
            Assert.Equal(1f, p.Direction.Length(), 1e-4f);
            // The direction of travel is estimated from points 0.05 either side of d. At d = 0 the
            // one behind wraps to the end of the lap.
            Vector3 ahead = route.GetRoutePosition(d + 0.05f) - route.GetRoutePosition(d - 0.05f);
            Assert.True(Vector3.Dot(Vector3.Normalize(ahead), p.Direction) > 0.99f, $"at {d}");
        }
    }

    [Fact]
    public void Position_moves_by_the_distance_asked_for()
    {
        var route = new CircuitRoute(Lumpy);
        // The straight gap between two points 0.1 apart on a curve is slightly shorter than 0.1,
        // which the tolerance of 0.002 absorbs. A curve stepped by spline parameter instead of
        // distance would fail on the uneven gaps.
        for (float d = 0; d < route.Length; d += 0.7f)
            Assert.Equal(0.1f, Vector3.Distance(route.GetRoutePosition(d), route.GetRoutePosition(d + 0.1f)), 2e-3f);
    }

    [Fact]
    public void Bunched_waypoints_do_not_make_the_curve_loop_or_overshoot()
    {
        // Two waypoints very close together in a long route: a uniform Catmull-Rom forms a cusp or a loop here.
        Vector3[] points = [new(0, 0, 0), new(10, 0, 0), new(10.05f, 0, 0.02f), new(10, 0, 10), new(0, 0, 10)];
        var route = new CircuitRoute(points);
        for (float d = 0; d < route.Length; d += 0.01f)
        {
            Vector3 p = route.GetRoutePosition(d);
            // The waypoints span 0 to 10.05 on both axes, so the curve may bulge by about 1.5 at
            // most.
            Assert.InRange(p.X, -1.5f, 11.5f);
            Assert.InRange(p.Z, -1.5f, 11.5f);
        }
        float before = route.DistanceAtWaypoint(1), after = route.DistanceAtWaypoint(2);
        // A dot product above 0.5 means the heading turns by less than 60 degrees across the tiny
        // gap. A loop or cusp would swing it much further.
        Assert.True(Vector3.Dot(route.GetRoutePoint(before).Direction, route.GetRoutePoint(after).Direction) > 0.5f);
    }

    [Fact]
    public void Repeated_waypoints_and_a_closing_copy_of_the_first_are_dropped()
    {
        // Seven points reduce to four: the second, the fifth and the last each repeat a neighbour,
        // the last one across the closing seam.
        var route = new CircuitRoute([Square[0], Square[0], Square[1], Square[2], Square[2], Square[3], Square[0]]);
        Assert.Equal(Square, route.Waypoints);
        Assert.Equal(new CircuitRoute(Square).Length, route.Length, 1e-3f);
    }

    [Fact]
    public void The_nearest_distance_finds_the_route_next_to_a_point()
    {
        var route = new CircuitRoute(Circle(16, 10));
        float d = route.Length * 0.3f;
        RoutePoint p = route.GetRoutePoint(d);
        // Both offsets are at right angles to the direction of travel, so the closest spot on the
        // route is still the one at d.
        Vector3 side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, p.Direction));
        Assert.Equal(d, route.NearestDistance(p.Position + side * 0.8f + Vector3.UnitY), 0.02f);
    }

    [Fact]
    public void Routes_with_fewer_than_two_waypoints_stand_still()
    {
        var empty = new CircuitRoute([]);
        Assert.Empty(empty.Waypoints);
        Assert.Equal(0f, empty.Length);
        Assert.Equal(Vector3.Zero, empty.GetRoutePoint(5).Position);

        var one = new CircuitRoute([new Vector3(1, 2, 3)]);
        Assert.Single(one.Waypoints);
        // A single point has no length to wrap by, so a distance of -4 must still give that point.
        Assert.Equal(new Vector3(1, 2, 3), one.GetRoutePoint(-4).Position);
        Assert.Equal(1f, one.GetRoutePoint(0).Direction.Length(), 1e-6f);
    }

    [Fact]
    public void A_two_waypoint_route_runs_there_and_back_with_a_defined_direction()
    {
        var route = new CircuitRoute([new Vector3(0, 0, 0), new Vector3(0, 0, 4)]);
        Assert.Equal(8f, route.Length, 0.01f);
        // The steps land on 0 and 4, where the route turns back on itself and a plain tangent
        // could vanish.
        for (float d = 0; d < route.Length; d += 0.25f)
            Assert.Equal(1f, route.GetRoutePoint(d).Direction.Length(), 1e-4f);
        // The lap is 4 units out and 4 back, so 2 is halfway out and 6 halfway back.
        Assert.True(route.GetRoutePoint(2).Direction.Z > 0.99f);
        Assert.True(route.GetRoutePoint(6).Direction.Z < -0.99f);
    }

    [Fact]
    public void Non_finite_distances_and_waypoints_are_handled()
    {
        var route = new CircuitRoute(Square);
        // NaN and positive infinity have no place on the lap, so they count as distance zero.
        Assert.Equal(route.GetRoutePoint(0).Position, route.GetRoutePoint(float.NaN).Position);
        Assert.Equal(route.GetRoutePoint(0).Position, route.GetRoutePoint(float.PositiveInfinity).Position);
        Assert.Throws<ArgumentException>(() => new CircuitRoute([Vector3.Zero, new Vector3(float.NaN, 0, 0)]));
        Assert.Throws<ArgumentOutOfRangeException>(() => new CircuitRoute(Square, sampleSpacing: 0));
    }
}
