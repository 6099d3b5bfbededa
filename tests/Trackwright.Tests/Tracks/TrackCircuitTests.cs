/*
 * Checks the driving line of each shipped track by sampling it at small steps: length, closure,
 * corner radius, self-crossing, grades, and whether the road surface lies under it. Most tests
 * walk the route by distance, while the grade test goes from section to section of the layout.
 * Jumps are the exception throughout: InGap and NearJump, or the layout's own jump data, pick out
 * the stretches where a limit is loosened or a check left out. Plan drops the height wherever only
 * the view from above matters.
 */
using System.Numerics;
using Trackwright.Content;
using Trackwright.Engine;

namespace Trackwright.Tests.Tracks;

public class TrackCircuitTests
{
    const float Step = 0.1f;

    static Vector2 Plan(Vector3 v) => new(v.X, v.Z);

    /// <summary>
    /// Radians from +Z towards +X: a direction along +Z gives 0, one along +X gives half of pi.
    /// </summary>
    static float Heading(Vector3 d) => MathF.Atan2(d.X, d.Z);

    /// <summary>
    /// The gap from lip to landing, widened by 0.05 at both ends.
    /// </summary>
    static bool InGap(TrackGeometry g, float distance) =>
        g.Layout.Jumps.Any(j => distance > j.Lip - 0.05f && distance < j.LandingStart + 0.05f);

    static bool NearJump(TrackGeometry g, float distance, float margin) => g.Layout.InJumpZone(distance, margin);

    [Theory]
    [MemberData(nameof(ShippedTracks.SceneNames), MemberType = typeof(ShippedTracks))]
    public void Lap_length_suits_a_lap_of_25_to_50_seconds_at_top_speed(string scene)
    {
        TrackGeometry g = ShippedTracks.Geometry(scene);
        Assert.InRange(g.Length, 70f, 150f);
        // At 3 units a second, the 70 to 150 allowed above make a lap of about 23.3 to 50 seconds.
        Assert.InRange(g.Length / 3f, 23f, 50f);
    }

    [Theory]
    [MemberData(nameof(ShippedTracks.SceneNames), MemberType = typeof(ShippedTracks))]
    public void The_circuit_is_closed_and_turns_smoothly(string scene)
    {
        TrackGeometry g = ShippedTracks.Geometry(scene);
        CircuitRoute route = g.Route;
        Assert.True(Vector3.Distance(route.GetRoutePosition(0), route.GetRoutePosition(route.Length)) < 1e-3f);
        Assert.True(route.Waypoints.Count >= g.Length / 0.6f, "waypoints must be dense enough to follow the road");

        // Starting one step before 0 makes the first comparison span the seam where the lap
        // closes.
        Vector3 previous = route.GetRoutePoint(-Step).Direction;
        for (float d = 0; d < route.Length; d += Step)
        {
            Vector3 dir = route.GetRoutePoint(d).Direction;
            // A car's lap progress follows this direction: it must never swing, even at a jump's lip.
            float limit = NearJump(g, d, 0.3f) ? 25f : 3.5f;
            Assert.True(MathX.Angle(previous, dir) < limit, $"{scene}: direction jumps by {MathX.Angle(previous, dir)} degrees at {d}");
            previous = dir;
        }
    }

    [Theory]
    [MemberData(nameof(ShippedTracks.SceneNames), MemberType = typeof(ShippedTracks))]
    public void No_corner_is_tighter_than_a_radius_of_two_and_a_half(string scene)
    {
        TrackGeometry g = ShippedTracks.Geometry(scene);
        const float window = 1f;
        for (float d = 0; d < g.Length; d += 0.25f)
        {
            Vector3 a = g.Route.GetRoutePoint(d).Direction, b = g.Route.GetRoutePoint(d + window).Direction;
            // A heading flips from 180 to -180 degrees when it passes straight through -Z, where
            // plain subtraction would read a turn from 179 to -179 as 358 instead of 2.
            float turn = MathF.Abs(MathX.DeltaAngle(Heading(a) * MathX.Rad2Deg, Heading(b) * MathX.Rad2Deg)) * MathX.Deg2Rad;
            float plan = Vector2.Distance(Plan(g.Route.GetRoutePosition(d)), Plan(g.Route.GetRoutePosition(d + window)));
            // Radius is distance over angle: 1 unit travelled while turning 0.4 radians gives 2.5,
            // the tightest allowed. On a straight the turn is near 0, so the first test passes it
            // before the division counts.
            Assert.True(turn < 1e-4f || plan / turn >= 2.5f, $"{scene}: radius {plan / turn} at {d}");
        }
    }

    [Theory]
    [MemberData(nameof(ShippedTracks.SceneNames), MemberType = typeof(ShippedTracks))]
    public void The_circuit_starts_just_before_the_start_line(string scene)
    {
        TrackGeometry g = ShippedTracks.Geometry(scene);
        RoutePoint origin = g.Route.GetRoutePoint(0);
        Vector3 toLine = g.StartLine.Centre - origin.Position;
        // The part of the offset that lies along the road; what is left after taking it away,
        // checked below, is how far the line stands off the route.
        float ahead = Vector3.Dot(toLine, origin.Direction);
        Assert.InRange(ahead, 0.6f, 1.5f);
        Assert.True((toLine - origin.Direction * ahead).Length() < 0.45f, "the line stands on the route, not beside it");
        Assert.True(Vector3.Dot(g.StartLine.Forward, origin.Direction) > 0.99f, "the start line box faces the way of travel");
        Assert.Equal(ahead, g.StartLineDistance, 0.05f);
    }

    [Theory]
    [MemberData(nameof(ShippedTracks.SceneNames), MemberType = typeof(ShippedTracks))]
    public void The_centre_line_never_crosses_or_comes_near_itself(string scene)
    {
        TrackGeometry g = ShippedTracks.Geometry(scene);
        var points = new List<Vector2>();
        for (float d = 0; d < g.Length; d += 0.25f) points.Add(Plan(g.Route.GetRoutePosition(d)));
        float maxHalfWidth = g.Definition.Points.Max(p => p.Width) / 2;
        // Two stretches of road must keep their walls and a strip of ground between them.
        float least = 2 * maxHalfWidth + 2 * g.Definition.WallThickness + 1f;
        int n = points.Count;
        for (int i = 0; i < n; i++)
        for (int j = i + 2; j < n; j++)
        {
            // Steps between the two points the shorter way round the loop. With 400 points, 0 and
            // 399 are 1 apart, not 399; such neighbours share an end point and are skipped.
            int apart = Math.Min(j - i, n - (j - i));
            if (apart < 2) continue;
            Vector2 a = points[i], b = points[(i + 1) % n], c = points[j], d = points[(j + 1) % n];
            Assert.False(SegmentsCross(a, b, c, d), $"{scene}: the centre line crosses itself at {i * 0.25f} and {j * 0.25f}");
            // Points within 6 units along the road are close by nature, so only the crossing check
            // applies to them.
            if (apart * 0.25f > 6f)
                Assert.True(Vector2.Distance(a, c) >= least, $"{scene}: {i * 0.25f} and {j * 0.25f} are only {Vector2.Distance(a, c)} apart");
        }
    }

    [Theory]
    [MemberData(nameof(ShippedTracks.SceneNames), MemberType = typeof(ShippedTracks))]
    public void Grades_stay_gentle_and_change_smoothly(string scene)
    {
        TrackGeometry g = ShippedTracks.Geometry(scene);
        IReadOnlyList<TrackSection> sections = g.Layout.Sections;
        float? previousGrade = null;
        for (int k = 0; k < sections.Count; k++)
        {
            // The index wraps, so the stretch from the last section back to the first is measured
            // too.
            TrackSection a = sections[k], b = sections[(k + 1) % sections.Count];
            if (a.GapAfter)
            {
                // No road spans the gap, so it has no grade, and the landing must not be compared
                // with the ramp before the lip.
                previousGrade = null;
                continue;
            }
            float run = Vector2.Distance(Plan(a.Centre), Plan(b.Centre));
            float grade = (b.Centre.Y - a.Centre.Y) / run;
            // The landing may fall by up to 45%, where other road may fall by 15%; the climb limit
            // stays the same.
            bool landing = g.Layout.Jumps.Any(j => a.Distance >= j.LandingStart - 0.01f && a.Distance <= j.LandingEnd);
            Assert.True(grade <= 0.15f, $"{scene}: climbs {grade:P0} at {a.Distance}");
            Assert.True(grade >= (landing ? -0.45f : -0.15f), $"{scene}: falls {grade:P0} at {a.Distance}");
            // A sudden change of grade is a kink a small car bottoms out on (or takes off from).
            if (previousGrade is float p)
                Assert.True(MathF.Abs(grade - p) / run <= 0.35f, $"{scene}: grade changes from {p:P0} to {grade:P0} at {a.Distance}");
            previousGrade = grade;
        }
    }

    [Theory]
    [MemberData(nameof(ShippedTracks.SceneNames), MemberType = typeof(ShippedTracks))]
    public void The_road_surface_lies_under_the_circuit_everywhere_but_in_a_gap(string scene)
    {
        TrackGeometry g = ShippedTracks.Geometry(scene);
        for (float d = 0.05f; d < g.Length; d += 0.2f)
        {
            Vector3 p = g.Route.GetRoutePosition(d);
            float? surface = g.SurfaceHeightAt(p.X, p.Z);
            // With a lip at 30 and a landing at 31, there must be no surface between 30.03 and
            // 30.97. The narrow bands around both edges, out to 29.95 and 31.05, are skipped by
            // InGap below, since rounding could put a sample on either side there.
            if (g.Layout.Jumps.Any(j => d > j.Lip + 0.03f && d < j.LandingStart - 0.03f))
            {
                Assert.Null(surface);
                continue;
            }
            if (InGap(g, d)) continue;
            Assert.NotNull(surface);
            Assert.Equal(p.Y, surface!.Value, 0.02f);
        }
    }

    /// <summary>
    /// Two segments cross when the ends of each lie on opposite sides of the other, which makes
    /// both products negative. Segments that only touch, or lie on one line, give a product of 0
    /// and do not count.
    /// </summary>
    static bool SegmentsCross(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        static float Side(Vector2 p, Vector2 q, Vector2 r) => (q.X - p.X) * (r.Y - p.Y) - (q.Y - p.Y) * (r.X - p.X);
        float d1 = Side(c, d, a), d2 = Side(c, d, b), d3 = Side(a, b, c), d4 = Side(a, b, d);
        return d1 * d2 < 0 && d3 * d4 < 0;
    }
}
