/*
 * Compares each track's coarse ground with the full ground it replaces: no holes, no triangles
 * facing down, far fewer triangles, and clear of the road above. The test first gathers a Cover
 * for each coarse chunk, then asks them all for heights through CoarseHeight. Pooling the covers
 * matters at chunk borders, where a point of one chunk may lie on the coarse triangles of its
 * neighbour. Chunks with no coarse form are left out of the triangle counts and the hole search.
 */
using System.Numerics;
using Trackwright.Content;

namespace Trackwright.Tests.Tracks;

public class CoarseGroundTests
{
    /// <summary>The triangles of a mesh binned by their extent seen from above, for point look-ups.</summary>
    sealed class Cover
    {
        const float Bin = 1f;
        readonly TrackMesh _mesh;
        /// <summary>
        /// Triangle numbers by (X, Z) cell. A triangle is listed in each cell its bounding box
        /// touches, so a look-up needs to read only the one cell its point falls in.
        /// </summary>
        readonly Dictionary<(int, int), List<int>> _bins = new();

        public Cover(TrackMesh mesh)
        {
            _mesh = mesh;
            for (int t = 0; t < mesh.TriangleCount; t++)
            {
                Vector3 a = P(t, 0), b = P(t, 1), c = P(t, 2);
                // Both ends are inclusive: a triangle from x 0.4 to 2.1 goes into columns 0, 1 and
                // 2.
                for (int j = Cell(MathF.Min(a.Z, MathF.Min(b.Z, c.Z))); j <= Cell(MathF.Max(a.Z, MathF.Max(b.Z, c.Z))); j++)
                for (int i = Cell(MathF.Min(a.X, MathF.Min(b.X, c.X))); i <= Cell(MathF.Max(a.X, MathF.Max(b.X, c.X))); i++)
                {
                    if (!_bins.TryGetValue((i, j), out List<int>? list)) _bins[(i, j)] = list = new List<int>();
                    list.Add(t);
                }
            }
        }

        /// <summary>
        /// Floor, because a plain cast rounds towards zero and would put -0.5 and 0.5 in the same
        /// cell; here they go to -1 and 0.
        /// </summary>
        static int Cell(float v) => (int)MathF.Floor(v / Bin);

        Vector3 P(int t, int k) => _mesh.Positions[_mesh.Indices[3 * t + k]];

        /// <summary>
        /// Gives the height of the first listed triangle that holds the point, or null where none
        /// does.
        /// </summary>
        public float? HeightAt(float x, float z)
        {
            if (!_bins.TryGetValue((Cell(x), Cell(z)), out List<int>? list)) return null;
            foreach (int t in list)
                if (Geometry2D.HeightInTriangle(P(t, 0), P(t, 1), P(t, 2), x, z, out float h)) return h;
            return null;
        }
    }

    [Theory]
    [MemberData(nameof(ShippedTracks.SceneNames), MemberType = typeof(ShippedTracks))]
    public void The_coarse_ground_covers_all_the_full_ground_does_below_the_road_with_a_third_of_the_triangles(string scene)
    {
        TrackGeometry g = ShippedTracks.Geometry(scene);
        Assert.Equal(g.GroundChunks.Count, g.CoarseGroundChunks.Count);
        var covers = new List<Cover>();
        int full = 0, coarse = 0;
        for (int k = 0; k < g.GroundChunks.Count; k++)
        {
            TrackMesh? light = g.CoarseGroundChunks[k];
            if (light is null) continue;
            full += g.GroundChunks[k].TriangleCount;
            coarse += light.TriangleCount;
            covers.Add(new Cover(light));
            for (int t = 0; t < light.TriangleCount; t++)
            {
                Vector3 a = light.Positions[light.Indices[3 * t]], b = light.Positions[light.Indices[3 * t + 1]], c = light.Positions[light.Indices[3 * t + 2]];
                // With this winding the normal points up when Y is positive; a triangle seen
                // edge-on from above gives 0 and passes.
                Assert.True(Vector3.Cross(b - a, c - a).Y >= 0, $"{scene}: coarse ground triangle {t} of chunk {k} faces down");
            }
        }
        float? CoarseHeight(float x, float z)
        {
            foreach (Cover cover in covers)
                if (cover.HeightAt(x, z) is float h) return h;
            return null;
        }
        // Points next to each edge of the full triangles: where a crack between coarse and full cells would open.
        for (int k = 0; k < g.GroundChunks.Count; k++)
        {
            if (g.CoarseGroundChunks[k] is null) continue;
            TrackMesh fine = g.GroundChunks[k];
            for (int t = 0; t < fine.TriangleCount; t++)
            {
                Vector3 a = fine.Positions[fine.Indices[3 * t]], b = fine.Positions[fine.Indices[3 * t + 1]], c = fine.Positions[fine.Indices[3 * t + 2]];
                // The weights add up to 1 (0.49 + 0.49 + 0.02), so each point lies inside the
                // triangle, 2% of the way from the edge's middle to the opposite corner. That
                // avoids asking about a point exactly on an edge, where rounding could decide.
                foreach (Vector3 p in new[] { 0.49f * (a + b) + 0.02f * c, 0.49f * (b + c) + 0.02f * a, 0.49f * (c + a) + 0.02f * b })
                    Assert.True(CoarseHeight(p.X, p.Z) is not null, $"{scene}: a hole in the coarse ground at {p}");
            }
        }
        // For 1000 full triangles at most 400 coarse ones pass, summed over the track, so a single
        // chunk may save less.
        Assert.True(coarse <= full * 0.4f, $"{scene}: {coarse} coarse triangles for {full}");
        foreach (RoadChunk chunk in g.RoadChunks)
            foreach (Vector3 v in chunk.Collider.Positions)
                if (CoarseHeight(v.X, v.Z) is float h)
                    Assert.True(h < v.Y - 0.1f, $"{scene}: coarse ground at {h} under road at {v}");
    }
}
