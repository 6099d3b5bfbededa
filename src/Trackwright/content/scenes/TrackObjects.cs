using System.Numerics;
using Trackwright.Content;
using Trackwright.Engine;
using MeshBuilder = Trackwright.Engine.MeshBuilder;

namespace Trackwright;

/// <summary>
/// The solid and drawn world of a track: road stretches, walls, ground, the start gantry and the props. One
/// stretch a call, so a background load can build a track piece by piece.
/// </summary>
internal static class TrackObjects
{
    /// <summary>Road, walls and ground carry their colours in their vertices.</summary>
    static Material SurfaceMaterial() => Material.Lit(Vector4.One);

    public static MeshData ToMeshData(TrackMesh mesh, string name)
    {
        var colours = new Vector4[mesh.VertexCount];
        for (int i = 0; i < colours.Length; i++) colours[i] = TrackLook.Colour(mesh.Colours[i]);
        return new MeshData(mesh.Positions, mesh.Indices, mesh.Normals, colours, mesh.Uvs) { Name = name };
    }

    public static SceneObject Group(World world, string name, Transform? parent = null) => new(world, name, parent);

    public static void RoadChunk(SceneObject parent, RoadChunk chunk, int index, Material material)
    {
        string name = "Road_" + index.ToString("00");
        var obj = new SceneObject(parent.World, name, parent.Transform) { Layer = Layers.Road, Tag = RaceTags.Road };
        obj.AddComponent(new MeshRenderer(ToMeshData(chunk.Render, name), material)
        {
            CastShadows = false,
            CoarseMesh = chunk.CoarseRender is null ? null : ToMeshData(chunk.CoarseRender, name + "_coarse"),
        });
        obj.AddComponent<MeshCollider>().SetMesh(chunk.Collider.Positions, chunk.Collider.Indices);
    }

    public static void WallChunk(SceneObject parent, WallChunk chunk, int index, Material material)
    {
        string name = "Wall_" + index.ToString("00");
        var obj = new SceneObject(parent.World, name, parent.Transform) { Layer = Layers.Wall };
        obj.AddComponent(new MeshRenderer(ToMeshData(chunk.Render, name), material)
        {
            CastShadows = false,
            ReceiveShadows = false,
            CoarseMesh = chunk.CoarseRender is null ? null : ToMeshData(chunk.CoarseRender, name + "_coarse"),
        });
        for (int i = 0; i < chunk.Boxes.Count; i++)
        {
            OrientedBox box = chunk.Boxes[i];
            var solid = new SceneObject(parent.World, name + "_Box" + i.ToString("00"), obj.Transform) { Layer = Layers.Wall, Tag = RaceTags.Wall };
            solid.Transform.SetPositionAndRotation(box.Centre, box.Rotation);
            solid.AddComponent<BoxCollider>().size = box.HalfExtents * 2f;
        }
    }

    public static void GroundChunk(SceneObject parent, TrackMesh chunk, TrackMesh? coarse, int index, Material material)
    {
        string name = "Ground_" + index.ToString("00");
        var obj = new SceneObject(parent.World, name, parent.Transform) { Layer = Layers.Default };
        obj.AddComponent(new MeshRenderer(ToMeshData(chunk, name), material)
        {
            CastShadows = false,
            IgnoreDrawDistance = true,
            CoarseMesh = coarse is null ? null : ToMeshData(coarse, name + "_coarse"),
        });
        obj.AddComponent<MeshCollider>().SetMesh(chunk.Positions, chunk.Indices);
    }

    public static Material NewSurfaceMaterial(string name)
    {
        var m = SurfaceMaterial();
        m.Name = name;
        return m;
    }

    /// <summary>Side of the square patches of ground whose props are merged into one mesh.</summary>
    public const float SceneryPatchSize = 10f;

    /// <summary>
    /// The props merged into one mesh per patch of ground: one draw call a patch instead of one a prop, which
    /// is what a software renderer pays most for after triangles. Props have no colliders (they stand clear of
    /// the road) and never move, so nothing needs them as objects of their own.
    /// </summary>
    public static void Scenery(SceneObject parent, IReadOnlyList<SceneryPlacement> placements, SceneryModels models)
    {
        var patches = new Dictionary<(int, int), (MeshBuilder Full, MeshBuilder Coarse)>();
        var order = new List<(MeshBuilder Full, MeshBuilder Coarse)>();
        for (int i = 0; i < placements.Count; i++)
        {
            SceneryPlacement p = placements[i];
            var key = ((int)MathF.Floor(p.Position.X / SceneryPatchSize), (int)MathF.Floor(p.Position.Z / SceneryPatchSize));
            if (!patches.TryGetValue(key, out var builders))
            {
                builders = (new MeshBuilder(), new MeshBuilder());
                patches[key] = builders;
                order.Add(builders);
            }
            Matrix4x4 place = Matrix4x4.CreateScale(p.Scale) * Matrix4x4.CreateFromQuaternion(p.Rotation) * Matrix4x4.CreateTranslation(p.Position);
            int variant = SceneryModels.VariantAt(p.Position);
            builders.Full.Append(models.Mesh(p.Kind, variant), place);
            builders.Coarse.Append(models.Mesh(p.Kind, variant, coarse: true), place);
        }
        for (int i = 0; i < order.Count; i++)
        {
            string name = "Scenery_" + i.ToString("00");
            var obj = new SceneObject(parent.World, name, parent.Transform);
            obj.AddComponent(new MeshRenderer(order[i].Full.Build(name), models.Material)
            {
                ReceiveShadows = false,
                CoarseMesh = order[i].Coarse.Build(name + "_coarse"),
            });
        }
    }

    /// <summary>An arch over the start line: two posts outside the walls and a chequered banner across the road.</summary>
    public static void StartGantry(World world, OrientedBox line, TrackDefinition definition)
    {
        var obj = new SceneObject(world, "StartGantry");
        Vector3 up = line.Up;
        obj.Transform.SetPositionAndRotation(line.Centre - up * line.HalfExtents.Y, line.Rotation);
        TrackPalette palette = definition.Palette;

        float reach = line.HalfExtents.X + definition.WallThickness + 0.12f;
        float height = MathF.Max(0.95f, definition.WallHeight + 0.7f);
        var b = new MeshBuilder { Color = TrackLook.Colour(palette.Wall) };
        for (int side = -1; side <= 1; side += 2)
            b.AddBox(new Vector3(side * reach, height * 0.5f - 0.2f, 0), new Vector3(0.09f, height + 0.4f, 0.09f));
        b.Color = TrackLook.Colour(palette.WallStripe);
        b.AddBox(new Vector3(0, height + 0.13f, 0), new Vector3(reach * 2 + 0.2f, 0.06f, 0.08f));
        obj.AddComponent(new MeshRenderer(b.Build("start gantry"), Material.Lit(Vector4.One)) { ReceiveShadows = false });

        // The banner: two rows of chequers that march across the road, one square a second.
        const float cell = 0.1f;
        int cells = (int)MathF.Ceiling(reach * 2 / cell);
        var banner = new SceneObject(world, "StartGantry_Banner", obj.Transform);
        banner.Transform.LocalPosition = new Vector3(0, height - cell * 0.5f, 0);
        var chequer = TextureData.Checker(64, 2, new Vector4(0.97f, 0.97f, 0.97f, 1f), new Vector4(0.08f, 0.08f, 0.1f, 1f));
        var material = new Material(Vector4.One, chequer) { TextureScale = new Vector2(cells * 0.5f, 1f), UseVertexColors = false };
        banner.AddComponent(new MeshRenderer(Meshes.Box(new Vector3(cells * cell, cell * 2, 0.05f)), material) { ReceiveShadows = false });
        // An offset of 1 is one repeat of the texture, two squares.
        banner.AddComponent(new ScrollUV { scrollSpeed_X = 0.5f, scrollSpeed_Y = 0f });
    }
}
