/*
 * Checks the meshes and boxes that make up a track: the drawn and solid road, the ground, the
 * walls, the division into chunks and the paint. The theories take the geometry of one shipped
 * track and walk its chunks, while two facts check repeatable building and colours on a chosen
 * track. Triangles are read as three successive entries of an index array, and Normal turns such a
 * triple into a facing direction. Surface and ground lookups then tie the separate meshes to one
 * another.
 */
using System.Numerics;
using Trackwright.Content;
using Trackwright.Engine;

namespace Trackwright.Tests.Tracks;

public class TrackSurfaceTests
{
    /// <summary>
    /// The result is not normalised; its length is twice the triangle's area. The winding sets its
    /// direction: corners at the origin, at +Z and at +X give a normal along +Y.
    /// </summary>
    static Vector3 Normal(Vector3[] p, int[] idx, int t) =>
        Vector3.Cross(p[idx[3 * t + 1]] - p[idx[3 * t]], p[idx[3 * t + 2]] - p[idx[3 * t]]);

    [Theory]
    [MemberData(nameof(ShippedTracks.SceneNames), MemberType = typeof(ShippedTracks))]
    public void Every_road_and_ground_triangle_faces_up(string scene)
    {
        TrackGeometry g = ShippedTracks.Geometry(scene);
        foreach (RoadChunk chunk in g.RoadChunks)
        {
            for (int t = 0; t < chunk.Render.TriangleCount; t++)
                Assert.True(Vector3.Normalize(Normal(chunk.Render.Positions, chunk.Render.Indices, t)).Y > 0.85f, $"{scene}: drawn road triangle {t}");
            for (int t = 0; t < chunk.Collider.TriangleCount; t++)
                Assert.True(Vector3.Normalize(Normal(chunk.Collider.Positions, chunk.Collider.Indices, t)).Y > 0.85f, $"{scene}: solid road triangle {t}");
        }
        foreach (TrackMesh ground in g.GroundChunks)
            for (int t = 0; t < ground.TriangleCount; t++)
                Assert.True(Normal(ground.Positions, ground.Indices, t).Y > 0, $"{scene}: ground triangle {t}");
    }

    [Theory]
    [MemberData(nameof(ShippedTracks.SceneNames), MemberType = typeof(ShippedTracks))]
    public void Drawn_and_solid_road_are_the_same_surface(string scene)
    {
        TrackGeometry g = ShippedTracks.Geometry(scene);
        foreach (RoadChunk chunk in g.RoadChunks)
        {
            Assert.Equal(chunk.Render.TriangleCount, chunk.Collider.TriangleCount);
            for (int t = 0; t < chunk.Render.TriangleCount; t++)
            {
                // The centroid lies inside the triangle, away from the road's edges, where a
                // lookup could miss the road.
                Vector3 c = (chunk.Render.Positions[chunk.Render.Indices[3 * t]] + chunk.Render.Positions[chunk.Render.Indices[3 * t + 1]]
                    + chunk.Render.Positions[chunk.Render.Indices[3 * t + 2]]) / 3;
                Assert.Equal(c.Y, g.SurfaceHeightAt(c.X, c.Z)!.Value, 1e-3f);
            }
        }
    }

    [Theory]
    [MemberData(nameof(ShippedTracks.SceneNames), MemberType = typeof(ShippedTracks))]
    public void The_ground_stays_below_the_road(string scene)
    {
        TrackGeometry g = ShippedTracks.Geometry(scene);
        foreach (RoadChunk chunk in g.RoadChunks)
            foreach (Vector3 v in chunk.Collider.Positions)
            {
                float? ground = g.GroundHeightAt(v.X, v.Z);
                // Ground must exist under the road's vertices, gaps excepted because they have no
                // road vertices between lip and landing.
                Assert.NotNull(ground);
                Assert.True(ground < v.Y - 0.1f, $"{scene}: ground at {ground} under road at {v}");
            }
    }

    [Theory]
    [MemberData(nameof(ShippedTracks.SceneNames), MemberType = typeof(ShippedTracks))]
    public void Chunks_cover_the_lap_in_order_and_fit_16_bit_indices(string scene)
    {
        TrackGeometry g = ShippedTracks.Geometry(scene);
        Assert.True(g.RoadChunks.Count >= 4, "the road comes in several pieces so a loader can build it progressively");
        Assert.Equal(0f, g.RoadChunks[0].StartDistance);
        // Equality is exact here, so neighbouring chunks must share the same boundary value, while
        // the lap's end below is allowed 0.05.
        for (int i = 1; i < g.RoadChunks.Count; i++) Assert.Equal(g.RoadChunks[i - 1].EndDistance, g.RoadChunks[i].StartDistance);
        Assert.Equal(g.Length, g.RoadChunks[^1].EndDistance, 0.05f);
        // Walls must be cut at the same distances as the road, so that chunks with the same index
        // belong to the same stretch.
        Assert.Equal(g.RoadChunks.Select(c => (c.StartDistance, c.EndDistance)), g.WallChunks.Select(c => (c.StartDistance, c.EndDistance)));

        IEnumerable<TrackMesh> meshes = g.RoadChunks.Select(c => c.Render).Concat(g.WallChunks.Select(c => c.Render)).Concat(g.GroundChunks);
        foreach (TrackMesh m in meshes)
        {
            Assert.InRange(m.VertexCount, 1, TrackMesh.MaxVertices);
            Assert.All(m.Indices, i => Assert.InRange(i, 0, m.VertexCount - 1));
            Assert.All(m.Normals, n => Assert.Equal(1f, n.Length(), 1e-3f));
        }
    }

    [Theory]
    [MemberData(nameof(ShippedTracks.SceneNames), MemberType = typeof(ShippedTracks))]
    public void Drawn_wall_faces_look_at_the_road_from_the_inside_and_away_from_it_outside(string scene)
    {
        TrackGeometry g = ShippedTracks.Geometry(scene);
        // Counts the inner faces found, because a track without walls would otherwise pass the
        // loop unchecked.
        int inner = 0;
        foreach (WallChunk chunk in g.WallChunks)
        {
            TrackMesh m = chunk.Render;
            for (int t = 0; t < m.TriangleCount; t++)
            {
                Vector3 n = Vector3.Normalize(Normal(m.Positions, m.Indices, t));
                Vector3 c = (m.Positions[m.Indices[3 * t]] + m.Positions[m.Indices[3 * t + 1]] + m.Positions[m.Indices[3 * t + 2]]) / 3;
                // Faces that look almost straight up are the tops of the walls and have no inside
                // or outside.
                if (n.Y > 0.9f) continue;
                Assert.True(n.Y > -0.1f, $"{scene}: a wall face looks down");
                float d = g.Route.NearestDistance(c);
                TrackSection s = g.Layout.FrameAt(d);
                var lateral = new Vector2(c.X - s.Centre.X, c.Z - s.Centre.Z);
                var across = new Vector2(s.FlatRight.X, s.FlatRight.Z);
                float side = Vector2.Dot(lateral, across);
                // Multiplying by the sign of the side makes both walls alike: negative looks
                // towards the road, positive away. On the left wall, with side at -2, a normal
                // pointing right gives 1 * -1 = -1.
                float facing = Vector2.Dot(new Vector2(n.X, n.Z), across) * MathF.Sign(side);
                if (MathF.Abs(Vector2.Dot(Vector2.Normalize(new Vector2(n.X, n.Z)), Vector2.Normalize(new Vector2(s.Forward.X, s.Forward.Z)))) > 0.7f)
                    continue; // the cut ends at a jump look along the road, into the gap
                // The middle of the wall's thickness divides inner from outer. With a half width
                // of 1 and walls 0.1 thick, faces at 1.0 are inner, those at 1.1 outer, and the
                // limit is 1.05.
                if (MathF.Abs(side) < s.FlatHalfWidth + g.Definition.WallThickness / 2)
                {
                    inner++;
                    Assert.True(facing < -0.9f, $"{scene}: inner wall face at {c} does not face the road");
                }
                else
                {
                    Assert.True(facing > 0.9f, $"{scene}: outer wall face at {c} faces the road");
                }
            }
        }
        // A lap of 60 needs more than 200 inner triangles.
        Assert.True(inner > g.Length / 0.3f, "both walls have inner faces all the way round");
    }

    [Theory]
    [MemberData(nameof(ShippedTracks.SceneNames), MemberType = typeof(ShippedTracks))]
    public void Wall_boxes_line_both_edges_without_chinks_and_keep_off_the_road(string scene)
    {
        TrackGeometry g = ShippedTracks.Geometry(scene);
        var boxes = g.WallChunks.SelectMany(c => c.Boxes).ToList();
        foreach (OrientedBox box in boxes)
        {
            Assert.True(box.HalfExtents.Z <= 1.6f, "boxes stay short enough to follow the curves");
            Assert.True(box.PointAt(0, 1, 0).Y > box.Centre.Y, "boxes stand upright");
        }

        // Every edge point of the road is covered by a wall box just beyond it, except over a gap.
        for (float d = 0.02f; d < g.Length; d += 0.1f)
        {
            // There is no road edge to guard over the gap itself, but the ramp and the landing
            // still need their walls. The 0.02 keeps samples off the cut ends.
            if (g.Layout.Jumps.Any(j => d > j.Lip - 0.02f && d < j.LandingStart + 0.02f)) continue;
            TrackSection s = g.Layout.FrameAt(d);
            foreach (int side in new[] { -1, 1 })
            {
                Vector3 edge = s.Surface(side * s.HalfWidth) + Vector3.UnitY * 0.1f;
                // The probe sits 0.06 outside the edge and 0.1 above it, so a wall set further out
                // or a chink between two boxes at this place fails.
                Vector3 probe = edge + s.FlatRight * (side * 0.06f);
                Assert.True(boxes.Any(b => b.Contains(probe)), $"{scene}: no wall just outside the {(side < 0 ? "left" : "right")} edge at {d}");
            }
        }

        foreach (RoadChunk chunk in g.RoadChunks)
            foreach (Vector3 v in chunk.Collider.Positions)
            {
                Vector3 above = v + Vector3.UnitY * 0.05f;
                foreach (OrientedBox b in boxes)
                    Assert.False(new OrientedBox(b.Centre, b.HalfExtents - new Vector3(0.03f, 0, 0), b.Rotation).Contains(above),
                        $"{scene}: wall box reaches over the road at {v}");
            }
    }

    [Fact]
    public void Building_a_track_twice_gives_the_same_geometry()
    {
        TrackDefinition definition = ShippedTracks.All[1];
        // Both are constructed here from one definition, so two separate builds are compared. The
        // comparisons below are exact and depend on order, so placement that varied from run to
        // run would fail.
        var a = new TrackGeometry(definition);
        var b = new TrackGeometry(definition);
        Assert.Equal(a.Waypoints, b.Waypoints);
        Assert.Equal(a.RoadChunks.SelectMany(c => c.Render.Positions), b.RoadChunks.SelectMany(c => c.Render.Positions));
        Assert.Equal(a.RoadChunks.SelectMany(c => c.Render.Colours), b.RoadChunks.SelectMany(c => c.Render.Colours));
        Assert.Equal(a.GroundChunks.SelectMany(c => c.Positions), b.GroundChunks.SelectMany(c => c.Positions));
        Assert.Equal(a.Scenery, b.Scenery);
        Assert.Equal(a.RespawnZones, b.RespawnZones);
    }

    [Fact]
    public void Kerbs_are_striped_and_the_start_line_is_painted()
    {
        TrackGeometry g = ShippedTracks.Geometry(ShippedTracks.All[0].SceneName);
        TrackPalette palette = g.Palette;
        var colours = g.RoadChunks.SelectMany(c => c.Render.Colours).ToHashSet();
        Assert.Contains(palette.KerbA, colours);
        Assert.Contains(palette.KerbB, colours);

        Vector3 line = g.StartLine.Centre;
        // The first chunk starts at the lap's origin and the line lies shortly after it, so the
        // paint is looked for there.
        RoadChunk first = g.RoadChunks[0];
        int painted = 0;
        for (int t = 0; t < first.Render.TriangleCount; t++)
        {
            Vector3 c = first.Render.Positions[first.Render.Indices[3 * t]];
            // A triangle counts as painted by the colour of its first corner, and that corner must
            // also lie near the line.
            if (first.Render.Colours[first.Render.Indices[3 * t]] == palette.StartLine)
            {
                painted++;
                Assert.True(Vector2.Distance(new(c.X, c.Z), new(line.X, line.Z)) < g.Definition.Points[0].Width, "start paint lies at the line");
            }
        }
        Assert.True(painted >= 4);
    }
}
