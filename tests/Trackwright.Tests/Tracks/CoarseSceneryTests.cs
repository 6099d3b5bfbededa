using System.Numerics;
using Trackwright.Content;
using Trackwright.Engine;

namespace Trackwright.Tests.Tracks;

public class CoarseSceneryTests
{
    /// <summary>
    /// The props drawn at the cheapest quality: every kind and variant, in every shipped track's colours, keeps
    /// the full model's place and size (its box within a tenth of the full one's on every side), wears only the
    /// full model's colours, and costs no more triangles; over a kind's variants, at most three quarters of them
    /// (a plain rock is one lump already).
    /// </summary>
    [Theory]
    [MemberData(nameof(ShippedTracks.SceneNames), MemberType = typeof(ShippedTracks))]
    public void Coarse_props_keep_the_outline_and_colours_in_fewer_triangles(string scene)
    {
        TrackDefinition track = ShippedTracks.All.Single(t => t.SceneName == scene);
        var models = new SceneryModels(track.Palette, track.Scenery.Theme);
        foreach (SceneryKind kind in Enum.GetValues<SceneryKind>())
        {
            int fullTotal = 0, coarseTotal = 0;
            for (int variant = 0; variant < SceneryModels.Variants; variant++)
            {
                MeshData full = models.Mesh(kind, variant), coarse = models.Mesh(kind, variant, coarse: true);
                string what = $"{scene} {kind} {variant}";
                Assert.True(coarse.TriangleCount <= full.TriangleCount, $"{what}: {coarse.TriangleCount} coarse triangles for {full.TriangleCount}");
                fullTotal += full.TriangleCount;
                coarseTotal += coarse.TriangleCount;

                (Vector3 min, Vector3 max) = Bounds(full);
                (Vector3 cmin, Vector3 cmax) = Bounds(coarse);
                Vector3 slack = (max - min) * 0.1f;
                Assert.True(Within(cmin - min, slack) && Within(cmax - max, slack), $"{what}: coarse box {cmin}..{cmax}, full {min}..{max}");

                Assert.All(coarse.Colors!, c => Assert.True(full.Colors!.Any(f => Vector4.Distance(f, c) < 0.12f),
                    $"{what}: coarse colour {c} is not one of the full model's"));
            }
            Assert.True(coarseTotal <= fullTotal * 0.75f, $"{scene} {kind}: {coarseTotal} coarse triangles for {fullTotal}");
        }
    }

    /// <summary>Each patch of merged props carries its coarse form, with the same props in it.</summary>
    [Fact]
    public void Scenery_patches_carry_a_coarse_mesh()
    {
        TrackDefinition track = ShippedTracks.All[0];
        TrackGeometry geometry = ShippedTracks.Geometry(track.SceneName);
        using var world = new World();
        var parent = new SceneObject(world, "Scenery");
        TrackObjects.Scenery(parent, geometry.Scenery, new SceneryModels(track.Palette, track.Scenery.Theme));
        var patches = parent.Transform.Children.Select(c => c.SceneObject.GetComponent<MeshRenderer>()!).ToList();
        Assert.NotEmpty(patches);
        foreach (MeshRenderer r in patches)
        {
            Assert.NotNull(r.CoarseMesh);
            Assert.InRange(r.CoarseMesh!.TriangleCount, 1, r.Mesh!.TriangleCount * 0.75f);
            (Vector3 min, Vector3 max) = Bounds(r.Mesh);
            (Vector3 cmin, Vector3 cmax) = Bounds(r.CoarseMesh);
            Assert.True(Vector3.Distance(min, cmin) < 0.5f && Vector3.Distance(max, cmax) < 0.5f, $"{r.SceneObject.Name}: {cmin}..{cmax} against {min}..{max}");
        }
    }

    static bool Within(Vector3 d, Vector3 slack) => MathF.Abs(d.X) <= slack.X && MathF.Abs(d.Y) <= slack.Y && MathF.Abs(d.Z) <= slack.Z;

    static (Vector3 Min, Vector3 Max) Bounds(MeshData m)
    {
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (Vector3 p in m.Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }
}
