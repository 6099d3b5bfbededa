/*
 * Checks the simplified road and wall meshes of each shipped track against the full ones. Each
 * coarse mesh goes through AssertBuiltFrom, which allows no new vertices; road chunks must also
 * keep their area seen from above, measured by PlanArea. Triangle counts of road and walls are
 * added together and compared once at the end, so one chunk may save little if others make up for
 * it.
 */
using System.Numerics;
using Trackwright.Content;

namespace Trackwright.Tests.Tracks;

public class CoarseRoadTests
{
    /// <summary>
    /// The road and walls drawn at the cheapest quality: built only from points of the full surfaces (so the
    /// walls' feet still meet the road's edge), covering the same ground seen from above, with far fewer triangles.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShippedTracks.SceneNames), MemberType = typeof(ShippedTracks))]
    public void Coarse_road_and_walls_are_the_same_surfaces_in_fewer_triangles(string scene)
    {
        TrackGeometry g = ShippedTracks.Geometry(scene);
        int full = 0, coarse = 0;
        foreach (RoadChunk chunk in g.RoadChunks)
        {
            TrackMesh light = chunk.CoarseRender!;
            AssertBuiltFrom(light, chunk.Render, scene);
            double area = PlanArea(chunk.Render);
            // Half a percent either way: a chunk of 200 may come out between 199 and 201.
            Assert.True(Math.Abs(PlanArea(light) - area) <= 0.005 * area, $"{scene}: coarse road covers {PlanArea(light)} of {area}");
            full += chunk.Render.TriangleCount;
            coarse += light.TriangleCount;
        }
        foreach (WallChunk chunk in g.WallChunks)
        {
            AssertBuiltFrom(chunk.CoarseRender!, chunk.Render, scene);
            full += chunk.Render.TriangleCount;
            coarse += chunk.CoarseRender!.TriangleCount;
        }
        Assert.True(coarse <= full * 0.75f, $"{scene}: {coarse} coarse triangles for {full}");
    }

    static void AssertBuiltFrom(TrackMesh light, TrackMesh full, string scene)
    {
        var points = new HashSet<(int, int, int)>(full.Positions.Select(Key));
        foreach (Vector3 p in light.Positions)
            Assert.True(points.Contains(Key(p)), $"{scene}: coarse vertex {p} is not a vertex of the full surface");
    }

    /// <summary>
    /// Rounds to thousandths so that float noise does not make the same point look new: 1.2344 and
    /// 1.2336 both become 1234. Both meshes must go through this same rounding to be comparable.
    /// </summary>
    static (int, int, int) Key(Vector3 p) => ((int)MathF.Round(p.X * 1000), (int)MathF.Round(p.Y * 1000), (int)MathF.Round(p.Z * 1000));

    static double PlanArea(TrackMesh m)
    {
        double area = 0;
        for (int t = 0; t < m.TriangleCount; t++)
        {
            Vector3 a = m.Positions[m.Indices[3 * t]], b = m.Positions[m.Indices[3 * t + 1]], c = m.Positions[m.Indices[3 * t + 2]];
            // Half the cross product in the X-Z plane is the triangle's area from above. The
            // absolute value keeps opposite windings from cancelling out; an upright triangle adds
            // 0.
            area += Math.Abs((b.X - a.X) * (c.Z - a.Z) - (c.X - a.X) * (b.Z - a.Z)) * 0.5;
        }
        return area;
    }
}
