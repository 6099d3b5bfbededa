/*
 * Fills a world with hand-placed objects that exercise the renderer's main paths: lit meshes,
 * instancing, a blob shadow, particles and sky. Register only stores a callback, and Build does
 * the work when the scene is built. Build adds each mesh object through Place and leaves the road
 * to BuildRoad. The road, posts and trees share one centre line, x = 2.5 sin(0.05 z), so a change
 * to the curve must be made in both methods. Positions and the random seed are constants, which
 * keeps screenshots comparable.
 */
using System.Numerics;

namespace Trackwright.Engine;

/// <summary>
/// A small fixed scene for checking the renderer by eye and by screenshot before any track exists: grass,
/// a curved road, boxes, a ramp, trees, a car-sized block with a blob shadow and a dust effect, and a camera
/// looking along +z with a red box on the right (+x) and a blue box on the left (-x).
/// </summary>
public static class RenderDemo
{
    public const string SceneName = "RenderDemo";

    public static readonly Vector4 Red = new(0.86f, 0.16f, 0.14f, 1);
    public static readonly Vector4 Blue = new(0.16f, 0.32f, 0.86f, 1);
    public static readonly Vector4 Orange = new(0.95f, 0.55f, 0.12f, 1);

    /// <summary>Registers the demo as a scene under <see cref="SceneName"/> unless one of that name exists.</summary>
    public static void Register(World world, int buildIndex = 900)
    {
        // The name check makes a second Register call harmless, and the braces drop the camera
        // that Build returns.
        if (!world.Scenes.Contains(SceneName)) world.Scenes.Register(SceneName, buildIndex, w => { Build(w); });
    }

    /// <summary>Builds the demo into the scene being built (or the open one). Returns the camera.</summary>
    public static Camera Build(World world)
    {
        var env = new SceneObject(world, "Lighting");
        env.AddComponent<SceneLighting>();

        var grassTex = TextureData.Checker(64, 2, Rgba.Hex("#7CBA56"), Rgba.Hex("#77B551"));
        var ground = Place(world, "Ground", Meshes.Plane(new Vector2(400, 400), 1, 1), new Material(Vector4.One, grassTex) { TextureScale = new Vector2(100, 100) }, Vector3.Zero);
        // Leaves the ground only the frustum test in RenderSystem.IsVisible, however short
        // DrawDistance is set.
        ground.GetComponent<MeshRenderer>()!.IgnoreDrawDistance = true;

        BuildRoad(world);

        var carBody = new MeshBuilder { Color = Rgba.Hex("#F2C230") };
        carBody.AddBox(new Vector3(0, 0.09f, 0), new Vector3(0.22f, 0.08f, 0.38f));
        carBody.Color = Rgba.Hex("#2B2F36");
        carBody.AddBox(new Vector3(0, 0.16f, -0.03f), new Vector3(0.18f, 0.07f, 0.18f));
        carBody.Transform = Matrix4x4.CreateRotationZ(MathF.PI / 2);
        foreach (var (x, z) in new[] { (0.11f, 0.12f), (-0.11f, 0.12f), (0.11f, -0.12f), (-0.11f, -0.12f) })
        {
            // Row-vector order: the cylinder is first laid on its side, its axis along x, then
            // moved to its corner. Swapping the factors would rotate the offset too. Radius 0.05
            // at height 0.05 makes the wheel just touch the ground.
            carBody.Transform = Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(x, 0.05f, z);
            carBody.AddCylinder(Vector3.Zero, 0.05f, 0.04f, 12);
        }
        var car = Place(world, "Car", carBody.Build("demo car"), Material.Lit(Vector4.One), new Vector3(0.2f, 0, 2.2f));
        car.Transform.LocalEulerAngles = new Vector3(0, -15, 0);
        car.AddComponent(new BlobShadow { Size = new Vector2(0.46f, 0.66f) });
        // Parented to the car, so the offset below is in the car's axes and puts the emitter just
        // behind the body, which ends at z = -0.19.
        var dust = new SceneObject(world, "Dust", car.Transform);
        dust.Transform.LocalPosition = new Vector3(0, 0.02f, -0.2f);
        var ps = dust.AddComponent<ParticleSystem>();
        ps.UseWheelDust();
        ps.Play();
        // Runs 40 x 0.02 = 0.8 seconds ahead, about 24 particles at 30 a second and full density,
        // so the first frame already shows a trail. Play has to come first, since Simulate returns
        // at once on an idle, empty system.
        for (int i = 0; i < 40; i++) ps.Simulate(0.02f);

        Place(world, "RightBox", Meshes.Box(new Vector3(0.5f, 0.5f, 0.5f)), Material.Lit(Red), new Vector3(1.3f, 0.25f, 3.2f));
        Place(world, "LeftBox", Meshes.Box(new Vector3(0.5f, 0.5f, 0.5f)), Material.Lit(Blue), new Vector3(-1.3f, 0.25f, 3.2f));
        Place(world, "Ramp", Meshes.Wedge(new Vector3(0.8f, 0.3f, 1.2f), Rgba.Hex("#E8E4DA")), Material.Lit(Vector4.One), new Vector3(2.6f, 0.15f, 7f));
        Place(world, "Pillar", Meshes.Cylinder(0.25f, 1.6f, 14), Material.Lit(Rgba.Hex("#D9D4C7")), new Vector3(-2.8f, 0.8f, 8f));
        Place(world, "Crate", Meshes.Box(new Vector3(0.6f, 0.6f, 0.6f)), Material.Lit(Rgba.Hex("#C98A4B")), new Vector3(-1.8f, 0.3f, 12f)).Transform.LocalEulerAngles = new Vector3(0, 30, 0);

        // Posts sharing one mesh and one material: the renderer draws them in a single instanced call.
        var post = Meshes.Cylinder(0.06f, 0.5f, 8);
        var postPaint = Material.Lit(Orange);
        for (int i = 0; i < 12; i++)
        {
            // Integer division pairs the posts: i = 0 and 1 both give z = 4, and i = 10 and 11
            // give z = 24. The offset of 1.6 either side of the centre line clears the kerbs,
            // which end at 1.25.
            float z = 4f + (i / 2) * 4f;
            float x = 2.5f * MathF.Sin(z * 0.05f) + (i % 2 == 0 ? 1.6f : -1.6f);
            Place(world, "Post", post, postPaint, new Vector3(x, 0.25f, z));
        }

        var trees = new MeshBuilder();
        // The fixed seed repeats the same wood on each build. Adding or reordering NextDouble
        // calls in the loop shifts the trees that follow.
        var rnd = new Random(7);
        for (int i = 0; i < 60; i++)
        {
            float side = i % 2 == 0 ? 1 : -1;
            // Trunks stand 4.5 to 22.5 from x = 0, beyond the 2.5 + 1.25 = 3.75 that the curve and
            // kerb can reach.
            var p = new Vector3(side * (4.5f + (float)rnd.NextDouble() * 18f), 0, -4f + (float)rnd.NextDouble() * 80f);
            float h = 1.4f + (float)rnd.NextDouble() * 1.4f;
            trees.Color = Rgba.Hex("#7A5534");
            trees.AddCylinder(p + new Vector3(0, h * 0.15f, 0), 0.09f, h * 0.3f, 6, smooth: false);
            trees.Color = Rgba.Shade(Rgba.Hex("#3E8E4A"), 0.85f + (float)rnd.NextDouble() * 0.3f);
            trees.AddCone(p + new Vector3(0, h * 0.25f, 0), h * 0.32f, h * 0.8f, 7);
        }
        Place(world, "Trees", trees.Build("trees"), Material.Lit(Vector4.One), Vector3.Zero);

        var camObj = new SceneObject(world, "DemoCamera");
        camObj.Transform.Position = new Vector3(0, 1.1f, -0.6f);
        // Aimed after the position is set, because the direction depends on where the camera
        // stands; it looks about 10 degrees down.
        camObj.Transform.LookAt(new Vector3(0, 0.25f, 4f));
        return camObj.AddComponent<Camera>();
    }

    /// <summary>
    /// Samples the centre line at 48 points from z = -6 to 88 and sweeps the road and both kerbs
    /// along the same frames into one mesh.
    /// </summary>
    static void BuildRoad(World world)
    {
        var frames = new PathFrame[48];
        for (int i = 0; i < frames.Length; i++)
        {
            float z = -6f + i * 2f;
            float x = 2.5f * MathF.Sin(z * 0.05f) - 0.0f;
            // Slope of x with respect to z, so (dx, 0, 1) is the curve's tangent; at z = 0 it is
            // 0.125.
            float dx = 2.5f * 0.05f * MathF.Cos(z * 0.05f);
            var forward = Vector3.Normalize(new Vector3(dx, 0, 1));
            var right = Vector3.Cross(Vector3.UnitY, forward);
            // The 0.01 lift keeps the road from fighting the ground plane for depth.
            frames[i] = new PathFrame(new Vector3(x, 0.01f, z), right, Vector3.UnitY);
        }
        var road = new MeshBuilder { Color = Rgba.Hex("#5B5E66") };
        ReadOnlySpan<Vector2> profile = stackalloc Vector2[] { new(-1.1f, 0), new(1.1f, 0) };
        road.AddExtrusion(profile, frames, vPerUnit: 0.25f);
        road.Color = Rgba.Hex("#ECECE8");
        // Kerb profiles start at the road's edge, 1.1, and are 0.15 wide and 0.04 high, with no
        // underside.
        ReadOnlySpan<Vector2> leftKerb = stackalloc Vector2[] { new(-1.25f, 0.0f), new(-1.25f, 0.04f), new(-1.1f, 0.04f), new(-1.1f, 0.0f) };
        ReadOnlySpan<Vector2> rightKerb = stackalloc Vector2[] { new(1.1f, 0.0f), new(1.1f, 0.04f), new(1.25f, 0.04f), new(1.25f, 0.0f) };
        road.AddExtrusion(leftKerb, frames);
        road.AddExtrusion(rightKerb, frames);
        var stripes = TextureData.Checker(32, 2, Vector4.One, Rgba.Hex("#D8D8D8"));
        // The frames already hold world positions, so the object stays at the origin.
        Place(world, "Road", road.Build("demo road"), new Material(Vector4.One, stripes) { TextureScale = new Vector2(1, 1) }, Vector3.Zero);
    }

    static SceneObject Place(World world, string name, MeshData mesh, Material material, Vector3 position)
    {
        var o = new SceneObject(world, name);
        o.Transform.Position = position;
        o.AddComponent(new MeshRenderer(mesh, material));
        return o;
    }
}
