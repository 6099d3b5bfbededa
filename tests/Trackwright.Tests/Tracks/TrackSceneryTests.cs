/*
 * Checks that props keep clear of the road, its walls and each other, stand upright on the ground,
 * and that grandstands face the road near the start. Clearances are measured in plan, with height
 * dropped, so a prop that would hang over the road counts as standing on it. The helpers reduce
 * roads and wall boxes to flat triangles and return the distance from a point to them.
 */
using System.Numerics;
using Trackwright.Content;

namespace Trackwright.Tests.Tracks;

public class TrackSceneryTests
{
    static float PlanDistanceToTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        // Gives twice the signed area of the triangle, so the sign tells on which side of the line
        // from p to q the point r lies.
        static float Side(Vector2 p, Vector2 q, Vector2 r) => (q.X - p.X) * (r.Y - p.Y) - (q.Y - p.Y) * (r.X - p.X);
        float s1 = Side(a, b, p), s2 = Side(b, c, p), s3 = Side(c, a, p);
        // Three equal signs mean the point is inside. Both signs are accepted, so the winding of
        // the triangle does not matter, and a zero puts the point on an edge line.
        if ((s1 >= 0 && s2 >= 0 && s3 >= 0) || (s1 <= 0 && s2 <= 0 && s3 <= 0)) return 0;
        return MathF.Min(ToSegment(p, a, b), MathF.Min(ToSegment(p, b, c), ToSegment(p, c, a)));
    }

    static float ToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        // Clamping keeps the nearest point between the ends. The lower limit on the divisor avoids
        // 0 / 0 when a and b coincide, and the distance is then taken to a.
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-12f), 0, 1);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>
    /// World Z becomes the Y of the flat vector.
    /// </summary>
    static Vector2 Plan(Vector3 v) => new(v.X, v.Z);

    [Theory]
    [MemberData(nameof(ShippedTracks.SceneNames), MemberType = typeof(ShippedTracks))]
    public void Scenery_never_stands_on_or_overhangs_the_road_or_its_walls(string scene)
    {
        TrackGeometry g = ShippedTracks.Geometry(scene);
        Assert.True(g.Scenery.Count >= 40, $"{scene}: only {g.Scenery.Count} props");
        var triangles = new List<(Vector2, Vector2, Vector2)>();
        foreach (RoadChunk chunk in g.RoadChunks)
            for (int t = 0; t < chunk.Collider.TriangleCount; t++)
                triangles.Add((Plan(chunk.Collider.Positions[chunk.Collider.Indices[3 * t]]), Plan(chunk.Collider.Positions[chunk.Collider.Indices[3 * t + 1]]),
                    Plan(chunk.Collider.Positions[chunk.Collider.Indices[3 * t + 2]])));
        // The corners of the top face go round in order, so that 0-1-2 and 0-2-3 below cover the
        // whole rectangle.
        var wallCorners = g.WallChunks.SelectMany(c => c.Boxes)
            .Select(b => new[] { Plan(b.PointAt(-1, 1, -1)), Plan(b.PointAt(1, 1, -1)), Plan(b.PointAt(1, 1, 1)), Plan(b.PointAt(-1, 1, 1)) }).ToList();

        foreach (SceneryPlacement prop in g.Scenery)
        {
            Vector2 p = Plan(prop.Position);
            // The 0.02 is slack for rounding: a prop of radius 0.5 must stay the clearance plus
            // 0.48 away.
            float need = prop.Radius + TrackGeometry.SceneryClearance - 0.02f;
            foreach ((Vector2 a, Vector2 b, Vector2 c) in triangles)
                Assert.True(PlanDistanceToTriangle(p, a, b, c) >= need, $"{scene}: {prop.Kind} at {prop.Position} is too close to the road");
            foreach (Vector2[] q in wallCorners)
                Assert.True(MathF.Min(PlanDistanceToTriangle(p, q[0], q[1], q[2]), PlanDistanceToTriangle(p, q[0], q[2], q[3])) >= need,
                    $"{scene}: {prop.Kind} at {prop.Position} is too close to a wall");
        }
    }

    [Theory]
    [MemberData(nameof(ShippedTracks.SceneNames), MemberType = typeof(ShippedTracks))]
    public void Props_stand_on_the_ground_apart_from_each_other(string scene)
    {
        TrackGeometry g = ShippedTracks.Geometry(scene);
        foreach (SceneryPlacement prop in g.Scenery)
        {
            Assert.Equal(g.GroundHeightAt(prop.Position.X, prop.Position.Z)!.Value, prop.Position.Y, 1e-3f);
            Assert.True(prop.Scale > 0 && prop.Radius > 0);
            Assert.True(Vector3.Transform(Vector3.UnitY, prop.Rotation).Y > 0.999f, "props stand upright");
        }
        // Radii are added in plan, so two props may touch but their circles may not overlap.
        for (int i = 0; i < g.Scenery.Count; i++)
        for (int j = i + 1; j < g.Scenery.Count; j++)
            Assert.True(Vector2.Distance(Plan(g.Scenery[i].Position), Plan(g.Scenery[j].Position)) >= g.Scenery[i].Radius + g.Scenery[j].Radius);
    }

    [Theory]
    [MemberData(nameof(ShippedTracks.SceneNames), MemberType = typeof(ShippedTracks))]
    public void Grandstands_face_the_start_straight(string scene)
    {
        TrackGeometry g = ShippedTracks.Geometry(scene);
        var stands = g.Scenery.Where(s => s.Kind == SceneryKind.Grandstand).ToList();
        Assert.Equal(g.Definition.Scenery.Grandstands, stands.Count);
        Vector3 line = g.StartLine.Centre;
        foreach (SceneryPlacement stand in stands)
        {
            Assert.True(Vector2.Distance(Plan(stand.Position), Plan(line)) < 8f, "grandstands overlook the start");
            Vector3 facing = Vector3.Transform(Vector3.UnitZ, stand.Rotation);
            Vector3 toRoad = g.Route.GetRoutePosition(g.Route.NearestDistance(stand.Position)) - stand.Position;
            // Both directions are flattened before they are normalised, so a stand above or below
            // the road is judged by heading alone, to within about 18 degrees.
            Assert.True(Vector2.Dot(Vector2.Normalize(Plan(facing)), Vector2.Normalize(Plan(toRoad))) > 0.95f);
        }
    }
}
