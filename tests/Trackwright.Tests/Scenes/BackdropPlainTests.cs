using System.Numerics;
using Trackwright.Content;
using Trackwright.Engine;
using Trackwright.Tests.Tracks;

namespace Trackwright.Tests.Scenes;

public class BackdropPlainTests
{
    /// <summary>
    /// The plain is left out under the track's ground. Wherever that ground does not stand clear above the plain
    /// (the sea, the edge of the map, a pit), the plain must still be there, or the sky would show through a hole.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShippedTracks.SceneNames), MemberType = typeof(ShippedTracks))]
    public void Every_spot_the_ground_does_not_cover_from_above_has_the_plain_under_it(string scene)
    {
        TrackGeometry geometry = ShippedTracks.Geometry(scene);
        using var world = new World();
        TrackBackdrop.Build(world, geometry);
        MeshData plain = world.Find("Plain")!.GetComponent<MeshRenderer>()!.Mesh!;
        float y = plain.Positions[0].Y;
        Assert.All(plain.Positions, p => Assert.Equal(y, p.Y, 3));

        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (TrackMesh chunk in geometry.GroundChunks)
            foreach (Vector3 p in chunk.Positions)
            {
                min = Vector2.Min(min, new Vector2(p.X, p.Z));
                max = Vector2.Max(max, new Vector2(p.X, p.Z));
            }

        int holes = 0, spared = 0;
        // A little past the ground on every side, on a grid that does not line up with the tiles' edges.
        for (float z = min.Y - 6.3f; z <= max.Y + 6.3f; z += 0.77f)
        for (float x = min.X - 6.3f; x <= max.X + 6.3f; x += 0.77f)
        {
            bool underPlain = Covers(plain, x, z);
            float? ground = geometry.GroundHeightAt(x, z);
            bool groundAbove = ground is { } h && h > y + 0.01f;
            if (!underPlain && !groundAbove) holes++;
            if (!underPlain) spared++;
        }
        Assert.Equal(0, holes);
        // And the point of it: under ground that stands clear, the plain is gone.
        Assert.True(spared > 1000, $"only {spared} spots spared");
    }

    static bool Covers(MeshData mesh, float x, float z)
    {
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            Vector3 a = mesh.Positions[mesh.Indices[3 * t]], b = mesh.Positions[mesh.Indices[3 * t + 1]], c = mesh.Positions[mesh.Indices[3 * t + 2]];
            if (Geometry2D.HeightInTriangle(a, b, c, x, z, out _)) return true;
        }
        return false;
    }
}
