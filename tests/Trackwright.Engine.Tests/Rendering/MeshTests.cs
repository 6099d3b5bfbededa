/*
 * Checks meshes by their geometry: winding, normals, bounds, volume, extrusion along a path,
 * refused input and splitting into chunks. Corners follows the index list to a triangle's three
 * positions a, b and c, and the tests take the cross product of b - a and c - a as the direction
 * the triangle faces. AssertAllFaces applies this to a whole mesh, and AssertSameTriangles
 * compares a mesh with its chunks. The tests share no state, as each builds its own meshes.
 */
using System.Numerics;
using Trackwright.Engine;

namespace Trackwright.Engine.Tests.Rendering;

public class MeshTests
{
    /// <summary>
    /// Area of a regular polygon with n corners at distance r, as n triangles of 0.5 * r * r *
    /// sin(tau / n). For n = 12 and r = 0.5 that is 0.75, which is also the volume of a prism of
    /// height 1 on that base.
    /// </summary>
    static float Ngon(int n, float r) => 0.5f * n * r * r * MathF.Sin(MathF.Tau / n);

    // Each shape with a point inside it and its volume: a flipped triangle shows as an inward face and as a
    // volume that no longer adds up.
    public static TheoryData<string, Vector3, float> ClosedShapes => new()
    {
        { "box", Vector3.Zero, 6f },
        { "wedge", new Vector3(0, -0.1f, 0.3f), 0.5f },
        { "cylinder", Vector3.Zero, Ngon(12, 0.5f) },
        { "faceted cylinder", Vector3.Zero, Ngon(7, 0.5f) },
        { "cone", new Vector3(0, 0.3f, 0), Ngon(7, 0.5f) / 3f },
        { "sphere", Vector3.Zero, float.NaN },
    };

    /// <summary>
    /// The sizes here and the volumes in ClosedShapes must change together: the box is 2 * 1 * 3 =
    /// 6, the wedge is half of 1 * 0.5 * 2, and the cone is a third of its base area times height
    /// 1.
    /// </summary>
    static MeshData Shape(string name) => name switch
    {
        "box" => Meshes.Box(new Vector3(2, 1, 3)),
        "wedge" => Meshes.Wedge(new Vector3(1, 0.5f, 2)),
        "cylinder" => Meshes.Cylinder(0.5f, 1f, 12),
        "faceted cylinder" => Meshes.Cylinder(0.5f, 1f, 7, smooth: false),
        "cone" => Meshes.Cone(0.5f, 1f, 7),
        "sphere" => Meshes.Sphere(1f, 6, 10),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Closed_shapes_face_outward_and_their_normals_agree_with_the_winding(string name, Vector3 inside, float volume)
    {
        var mesh = Shape(name);
        Assert.True(mesh.TriangleCount > 0);
        float signedVolume = 0;
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            var (a, b, c) = Corners(mesh, t);
            // Adds the signed volume of the tetrahedron from the origin to this triangle. Over a
            // closed surface the sum is the enclosed volume wherever the origin lies, and a
            // flipped triangle subtracts its share instead of adding it.
            signedVolume += Vector3.Dot(a, Vector3.Cross(b, c)) / 6f;
            Vector3 face = Vector3.Cross(b - a, c - a);
            if (face.LengthSquared() < 1e-12f) continue; // the sphere's poles have sliver triangles
            Vector3 centroid = (a + b + c) / 3;
            // The shapes are convex, so a face points outward exactly when it points away from a
            // point inside.
            Assert.True(Vector3.Dot(face, centroid - inside) > 0, $"{name} triangle {t} faces inward");
            for (int k = 0; k < 3; k++)
            {
                Vector3 n = mesh.Normals[mesh.Indices[t * 3 + k]];
                // Smooth normals lean away from the flat face they belong to, so the check asks
                // for the same side and not for equality.
                Assert.True(Vector3.Dot(n, face) > 0, $"{name} triangle {t} has a normal against its winding");
            }
        }
        // NaN marks a shape with no volume listed; its sum still has to be positive, which it
        // would not be if the whole surface were inside out.
        if (float.IsNaN(volume)) Assert.True(signedVolume > 0);
        else Assert.Equal(volume, signedVolume, 3);
    }

    [Fact]
    public void A_box_has_four_corners_per_face_with_flat_outward_normals()
    {
        var box = Meshes.Box(new Vector3(2, 4, 6));
        // Six faces with four corners each make 24, and two triangles each make 12. Neighbouring
        // faces cannot share a vertex, because each needs its own flat normal.
        Assert.Equal(24, box.VertexCount);
        Assert.Equal(12, box.TriangleCount);
        Assert.Equal(new Vector3(-1, -2, -3), box.BoundsMin);
        Assert.Equal(new Vector3(1, 2, 3), box.BoundsMax);
        var axes = new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var axis in axes)
        {
            int count = 0;
            for (int i = 0; i < box.VertexCount; i++)
            {
                if (Vector3.Distance(box.Normals[i], axis) > 1e-5f) continue;
                count++;
                Vector3 half = new(1, 2, 3);
                // One formula serves both directions of an axis: for -Y the expected distance is
                // 2, and a corner at y = -2 also gives 2 when projected on -Y.
                Assert.Equal(Vector3.Dot(half, Vector3.Abs(axis)), Vector3.Dot(box.Positions[i], axis), 4);
            }
            Assert.Equal(4, count);
        }
    }

    [Fact]
    public void The_wedge_climbs_toward_forward()
    {
        var wedge = Meshes.Wedge(new Vector3(1, 1, 2));
        // Starting from the lowest float means that an end where no vertex is found fails the
        // height check instead of passing by chance.
        float heightAtBack = float.MinValue, heightAtFront = float.MinValue;
        foreach (var p in wedge.Positions)
        {
            if (MathF.Abs(p.Z + 1) < 1e-5f) heightAtBack = MathF.Max(heightAtBack, p.Y);
            if (MathF.Abs(p.Z - 1) < 1e-5f) heightAtFront = MathF.Max(heightAtFront, p.Y);
        }
        // With a length of 2 the ends lie at z = -1 and z = 1. The back reaches no higher than the
        // base at -0.5, and the front reaches the full height at 0.5.
        Assert.Equal(-0.5f, heightAtBack, 4);
        Assert.Equal(0.5f, heightAtFront, 4);
    }

    [Fact]
    public void A_road_profile_walked_left_to_right_faces_up_and_a_wall_walked_down_faces_the_road()
    {
        var path = StraightPath(5, 2f);
        var b = new MeshBuilder();
        b.AddExtrusion(new Vector2[] { new(-1, 0), new(1, 0) }, path, vPerUnit: 0.5f);
        var road = b.Build();
        // Each of the five frames places the two profile points, giving 10 vertices, and the four
        // spans between frames have two triangles each.
        Assert.Equal(2 * 5, road.VertexCount);
        Assert.Equal(2 * 4, road.TriangleCount);
        AssertAllFaces(road, Vector3.UnitY);
        Assert.Equal(0f, road.Uvs[0].Y);
        // V grows with distance along the path: four spans of 2 units at 0.5 per unit end at 4.
        Assert.Equal(0.5f * 2f * 4, road.Uvs[^1].Y, 4);

        // Without clearing, the road's upward triangles would stay in the builder and fail the
        // check for +x.
        b.Clear();
        b.AddExtrusion(new Vector2[] { new(-1, 1), new(-1, 0) }, path); // left wall, top to bottom
        AssertAllFaces(b.Build(), Vector3.UnitX);
    }

    [Fact]
    public void A_closed_extrusion_joins_its_last_frame_to_its_first()
    {
        var ring = new PathFrame[8];
        for (int i = 0; i < ring.Length; i++)
        {
            float a = MathF.Tau * i / ring.Length;
            var forward = new Vector3(MathF.Cos(a), 0, -MathF.Sin(a));
            // Right is up cross forward, as on a straight path. At i = 0 the frame stands at (0,
            // 0, 10), heads along +x and has its right side toward the centre. The first frame is
            // not repeated in the array, as closing the ring is left to the extrusion.
            ring[i] = new PathFrame(new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * 10, Vector3.Cross(Vector3.UnitY, forward), Vector3.UnitY);
        }
        var b = new MeshBuilder();
        b.AddExtrusion(new Vector2[] { new(-1, 0), new(1, 0) }, ring, closed: true);
        var mesh = b.Build();
        // Eight frames give nine rows of two vertices, because the first row is placed again at
        // the end to close the eighth span. Index ^2 is therefore the left point of that repeated
        // row.
        Assert.Equal(2 * 9, mesh.VertexCount);
        Assert.Equal(2 * 8, mesh.TriangleCount);
        Assert.Equal(mesh.Positions[0], mesh.Positions[^2]);
        AssertAllFaces(mesh, Vector3.UnitY);
    }

    [Fact]
    public void Appending_through_a_mirroring_transform_keeps_faces_outward()
    {
        var b = new MeshBuilder();
        // Scaling x by -1 reverses the winding, so indices copied unchanged would turn the faces
        // inward. The scale applies before the translation, which centres the box on (5, 0, 0),
        // the inside point used below.
        b.Append(Meshes.Box(Vector3.One), Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(5, 0, 0));
        var mesh = b.Build();
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            var (a, bb, c) = Corners(mesh, t);
            Vector3 face = Vector3.Cross(bb - a, c - a);
            Assert.True(Vector3.Dot(face, (a + bb + c) / 3 - new Vector3(5, 0, 0)) > 0);
            Assert.True(Vector3.Dot(mesh.Normals[mesh.Indices[t * 3]], face) > 0);
        }
    }

    [Fact]
    public void Arrays_that_do_not_fit_together_are_refused()
    {
        var p = new Vector3[3];
        // The refused cases are, in order: an index count that is no multiple of three, an index
        // equal to the vertex count, a negative index, too few normals and too many uvs.
        Assert.Throws<ArgumentException>(() => new MeshData(p, new[] { 0, 1 }));
        Assert.Throws<ArgumentException>(() => new MeshData(p, new[] { 0, 1, 3 }));
        Assert.Throws<ArgumentException>(() => new MeshData(p, new[] { 0, 1, -1 }));
        Assert.Throws<ArgumentException>(() => new MeshData(p, new[] { 0, 1, 2 }, normals: new Vector3[2]));
        Assert.Throws<ArgumentException>(() => new MeshData(p, new[] { 0, 1, 2 }, uvs: new Vector2[4]));
    }

    [Fact]
    public void Missing_normals_are_computed_from_the_winding_and_colours_default_to_white()
    {
        // The edges run along +z and then +x, and z cross x is +y, so the computed normal must
        // point up.
        var mesh = new MeshData(new[] { Vector3.Zero, Vector3.UnitZ, Vector3.UnitX }, new[] { 0, 1, 2 });
        foreach (var n in mesh.Normals) Assert.Equal(Vector3.UnitY, n);
        Assert.All(mesh.Colors, c => Assert.Equal(Vector4.One, c));
    }

    [Fact]
    public void A_mesh_past_the_16_bit_limit_is_drawn_in_pieces_holding_every_triangle_once()
    {
        var big = Meshes.Plane(new Vector2(100, 100), 300, 300); // 301 * 301 = 90,601 vertices
        Assert.True(big.VertexCount > MeshData.MaxChunkVertices);
        var chunks = big.GetChunks();
        Assert.True(chunks.Length >= 2);
        Assert.Equal(chunks.Length, big.ChunkCount);
        // A chunk must hold at least one whole triangle, hence the lower bound of 3.
        Assert.All(chunks, c => Assert.InRange(c.VertexCount, 3, MeshData.MaxChunkVertices));
        AssertSameTriangles(big, chunks);
    }

    /// <summary>
    /// Three is the smallest limit that can hold a triangle with three distinct corners, so that
    /// row forces the finest split.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(7)]
    [InlineData(100)]
    public void Splitting_at_any_limit_keeps_triangles_whole_and_in_order(int limit)
    {
        var mesh = Meshes.Sphere(1, 5, 7);
        var chunks = mesh.GetChunks(limit);
        Assert.All(chunks, c => Assert.InRange(c.VertexCount, 1, limit));
        AssertSameTriangles(mesh, chunks);
    }

    [Fact]
    public void A_small_mesh_is_one_piece_and_edits_show_after_marking_it_changed()
    {
        var box = Meshes.Box(Vector3.One);
        Assert.Equal(1, box.ChunkCount);
        int version = box.Version;
        for (int i = 0; i < box.VertexCount; i++) box.Positions[i] *= 2;
        // The loop writes straight into the position array, so this call is what brings the
        // version and the bounds up to date. Half extents of 0.5 doubled give 1, and the corner
        // then lies at a distance of sqrt(3).
        box.MarkChanged();
        Assert.NotEqual(version, box.Version);
        Assert.Equal(new Vector3(1, 1, 1), box.BoundsMax);
        Assert.Equal(MathF.Sqrt(3), box.BoundsRadius, 4);
    }

    /// <summary>
    /// Compares positions, since a chunk numbers its vertices anew. The counter t runs on from
    /// chunk to chunk, so the triangles must keep the mesh's order, and the final count shows that
    /// none is missing.
    /// </summary>
    static void AssertSameTriangles(MeshData mesh, MeshChunk[] chunks)
    {
        int t = 0;
        foreach (var chunk in chunks)
            for (int i = 0; i < chunk.Indices.Length; i += 3, t++)
            {
                var (a, b, c) = Corners(mesh, t);
                Assert.Equal(a, chunk.Positions[chunk.Indices[i]]);
                Assert.Equal(b, chunk.Positions[chunk.Indices[i + 1]]);
                Assert.Equal(c, chunk.Positions[chunk.Indices[i + 2]]);
            }
        Assert.Equal(mesh.TriangleCount, t);
    }

    static void AssertAllFaces(MeshData mesh, Vector3 direction)
    {
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            var (a, b, c) = Corners(mesh, t);
            Vector3 face = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            // A dot product above 0.99 allows about 8 degrees of deviation, enough for rounding
            // but not for a tilted face.
            Assert.True(Vector3.Dot(face, direction) > 0.99f, $"triangle {t} faces {face}");
            Assert.True(Vector3.Dot(mesh.Normals[mesh.Indices[t * 3]], direction) > 0.99f);
        }
    }

    /// <summary>
    /// Frame i stands at z = i * step with +x to its right and +y up, so count frames make count -
    /// 1 spans.
    /// </summary>
    static PathFrame[] StraightPath(int count, float step)
    {
        var path = new PathFrame[count];
        for (int i = 0; i < count; i++) path[i] = new PathFrame(new Vector3(0, 0, i * step), Vector3.UnitX, Vector3.UnitY);
        return path;
    }

    static (Vector3, Vector3, Vector3) Corners(MeshData m, int t) =>
        (m.Positions[m.Indices[t * 3]], m.Positions[m.Indices[t * 3 + 1]], m.Positions[m.Indices[t * 3 + 2]]);
}
