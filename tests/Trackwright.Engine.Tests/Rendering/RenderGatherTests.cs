/*
 * Checks which renderers and cameras RenderSystem.Gather collects from a headless world, and at
 * which poses. Rig makes a host with a RenderSystem in it, and the test that calls it disposes the
 * host. Tests build objects, call Gather with a blend between the previous and the current step,
 * and read the result by index or through DrawnPosition. That result belongs to the latest Gather,
 * so it is called again after each change. FakeBody supplies poses that differ from the object's
 * transform, which shows which of the two was used.
 */
using System.Numerics;
using Trackwright.Engine;

namespace Trackwright.Engine.Tests.Rendering;

/// <summary>What the renderer would draw, read without a window: which objects, at which poses.</summary>
public class RenderGatherTests
{
    sealed class FakeBody : Component, IInterpolatedPose
    {
        public bool Answers = true;
        public Vector3 Previous, Current;
        public Quaternion Rotation = Quaternion.Identity;

        /// <summary>
        /// Blend 0 gives Previous and 1 gives Current; the rotation is not blended. The out values
        /// are filled in even when the answer is false, so a caller that ignored the result would
        /// draw at the wrong place and be noticed.
        /// </summary>
        public bool TryGetRenderPose(float blend, out Vector3 position, out Quaternion rotation)
        {
            position = Vector3.Lerp(Previous, Current, blend);
            rotation = Rotation;
            return Answers;
        }
    }

    static (HeadlessHost host, RenderSystem renderer) Rig()
    {
        var host = new HeadlessHost(new HeadlessOptions { FrameTime = 0.02f });
        var renderer = new RenderSystem(host.World);
        host.World.AddSystem(renderer);
        return (host, renderer);
    }

    static MeshRenderer Renderer(SceneObject o) => o.AddComponent(new MeshRenderer(Meshes.Box(Vector3.One), Material.Lit(Vector4.One)));

    /// <summary>
    /// Throws when the renderer was not gathered, since returning a default would look like a valid
    /// position at the origin, which one of the tests expects.
    /// </summary>
    static Vector3 DrawnPosition(RenderSystem r, MeshRenderer mr)
    {
        for (int i = 0; i < r.GatheredRenderers; i++)
            if (r.GatheredItem(i).Renderer == mr) return r.GatheredItem(i).World.Translation;
        throw new InvalidOperationException("not gathered");
    }

    [Fact]
    public void A_body_and_everything_under_it_are_drawn_at_the_interpolated_pose()
    {
        var (host, r) = Rig();
        // Here _ is a real variable and not a discard, so the host lives until the test ends.
        using var _ = host;
        var car = new SceneObject(host.World, "Car");
        car.Transform.Position = new Vector3(11, 0, 0);
        var body = car.AddComponent(new FakeBody { Previous = new Vector3(10, 0, 0), Current = new Vector3(11, 0, 0), Rotation = MathX.Euler(0, 90, 0) });
        var carMesh = Renderer(car);
        var wheel = new SceneObject(host.World, "Wheel", car.Transform);
        wheel.Transform.LocalPosition = new Vector3(0, 0, 1); // one unit ahead of the body
        var wheelMesh = Renderer(wheel);

        // A quarter of the way from 10 to 11 is 10.25, and the wheel's one unit ahead, turned by
        // the body's yaw, puts it at 11.25. The car's own transform has no rotation, so the two
        // poses are easy to tell apart.
        r.Gather(0.25f);
        Assert.Equal(new Vector3(10.25f, 0, 0), DrawnPosition(r, carMesh));
        Vector3 w = DrawnPosition(r, wheelMesh);
        Assert.True(Vector3.Distance(new Vector3(11.25f, 0, 0), w) < 1e-4f, $"wheel drawn at {w}"); // ahead is +x after yaw 90
        Assert.Equal(new Vector3(11, 0, 1), wheel.Transform.Position); // logic keeps the real pose

        // A source that declines leaves the car and the wheel under it at their transform poses,
        // from the next Gather on.
        body.Answers = false;
        r.Gather(0.25f);
        Assert.Equal(new Vector3(11, 0, 0), DrawnPosition(r, carMesh));
        Assert.Equal(new Vector3(11, 0, 1), DrawnPosition(r, wheelMesh));
    }

    /// <summary>
    /// The walk passes over branches with nothing to draw; what it learns of a branch must not outlive a
    /// renderer added inside it or a drawing object moved under it.
    /// </summary>
    [Fact]
    public void A_branch_with_nothing_to_draw_is_looked_at_again_when_something_drawable_joins_it()
    {
        var (host, r) = Rig();
        using var _ = host;
        var walls = new SceneObject(host.World, "Walls");
        var box = new SceneObject(host.World, "Box", walls.Transform);
        // The collider gives the branch a component that draws nothing, so it is not empty and
        // still has nothing to show.
        box.AddComponent<BoxCollider>();
        // This pass lets the walk learn that the branch draws nothing; without it, the renderer
        // added next would not put that knowledge to the test.
        r.Gather(0f);
        Assert.Equal(0, r.GatheredRenderers);

        var added = Renderer(box);
        r.Gather(0f);
        Assert.Equal(Vector3.Zero, DrawnPosition(r, added));

        var empty = new SceneObject(host.World, "Empty");
        empty.Transform.Position = new Vector3(5, 0, 0);
        r.Gather(0f);
        var moved = new SceneObject(host.World, "Prop");
        var movedMesh = Renderer(moved);
        // The prop is gathered at the top level first, so the next step moves an object the walk
        // already knows under a branch it has seen as empty.
        r.Gather(0f);
        // Without keeping its world pose, the prop keeps its local position of zero and so lands
        // on its new parent at x = 5.
        moved.Transform.SetParent(empty.Transform, keepWorldPose: false);
        r.Gather(0f);
        Assert.Equal(new Vector3(5, 0, 0), DrawnPosition(r, movedMesh));
        Assert.Equal(2, r.GatheredRenderers);
    }

    [Fact]
    public void A_disabled_pose_source_is_ignored()
    {
        var (host, r) = Rig();
        using var _ = host;
        var car = new SceneObject(host.World, "Car");
        car.Transform.Position = new Vector3(3, 0, 0);
        // The pose at -50 is far from the transform at 3, so any use of the disabled source would
        // show.
        car.AddComponent(new FakeBody { Previous = new Vector3(-50, 0, 0), Current = new Vector3(-50, 0, 0) }).enabled = false;
        var mesh = Renderer(car);
        r.Gather(0.5f);
        Assert.Equal(new Vector3(3, 0, 0), DrawnPosition(r, mesh));
    }

    [Fact]
    public void Inactive_objects_disabled_renderers_and_empty_renderers_are_not_drawn()
    {
        var (host, r) = Rig();
        using var _ = host;
        var shown = Renderer(new SceneObject(host.World, "Shown"));
        var parent = new SceneObject(host.World, "Hidden parent");
        Renderer(new SceneObject(host.World, "Under hidden parent", parent.Transform));
        // The child stays active itself and is hidden through its parent alone.
        parent.SetActive(false);
        Renderer(new SceneObject(host.World, "Disabled")).enabled = false;
        // This renderer has a material but no mesh, so it must be passed over without an error.
        new SceneObject(host.World, "No mesh").AddComponent(new MeshRenderer { Material = Material.Lit(Vector4.One) });

        r.Gather(0);
        Assert.Equal(1, r.GatheredRenderers);
        Assert.Same(shown, r.GatheredItem(0).Renderer);
    }

    [Fact]
    public void A_scene_still_loading_in_the_background_is_not_drawn()
    {
        var (host, r) = Rig();
        using var _ = host;
        host.World.Scenes.Register("Next", 1, w => { Renderer(new SceneObject(w, "Next box")); });
        var load = host.World.LoadSceneAsync("Next")!;
        load.allowSceneActivation = false;
        host.Frames(3);
        // Shows that loading has got as far as it can before activation, so the zero below does
        // not merely mean that nothing has been built yet.
        Assert.True(load.progress >= 0.9f);
        r.Gather(0);
        Assert.Equal(0, r.GatheredRenderers);

        load.allowSceneActivation = true;
        host.Frame();
        r.Gather(0);
        Assert.Equal(1, r.GatheredRenderers);
    }

    [Fact]
    public void Cameras_are_drawn_from_their_interpolated_pose()
    {
        var (host, r) = Rig();
        using var _ = host;
        var o = new SceneObject(host.World, "Chase");
        o.AddComponent(new FakeBody { Previous = new Vector3(0, 2, -4), Current = new Vector3(0, 2, -2), Rotation = MathX.Euler(10, 0, 0) });
        var cam = o.AddComponent<Camera>();
        r.Gather(0.5f);
        Assert.Equal(1, r.GatheredCameras);
        var c = r.GatheredCamera(0);
        Assert.Same(cam, c.Camera);
        Assert.True(Vector3.Distance(new Vector3(0, 2, -3), c.Position) < 1e-4f);
        // A quaternion and its negative describe the same rotation, so the absolute value of the
        // dot product is compared, and near 1 means equal.
        Assert.True(MathF.Abs(Quaternion.Dot(MathX.Euler(10, 0, 0), c.Rotation)) > 0.9999f);
    }

    [Fact]
    public void Without_a_window_the_renderer_draws_nothing_and_the_world_runs_on()
    {
        var (host, r) = Rig();
        using var _ = host;
        RenderDemo.Build(host.World);
        host.Frames(30);
        Assert.False(r.IsAttached);
        Assert.Equal(0, r.DrawCalls);
        Assert.Equal(0, r.UploadedMeshes);

        // Gathering works without a window, so the demo's contents can still be counted after 30
        // frames in which nothing was drawn or uploaded.
        r.Gather(host.World.Clock.StepBlend);
        Assert.Equal(1, r.GatheredCameras);
        Assert.True(r.GatheredRenderers >= 8);
        var dust = host.World.FindComponent<ParticleSystem>()!;
        Assert.True(dust.isPlaying);
        Assert.True(dust.particleCount > 0);
    }

    /// <summary>
    /// Values outside 0 to 1 are pulled to the nearer end. NaN has a row of its own because an
    /// ordinary clamp lets it through, and it must read back as 1.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.4f, 0.4f)]
    [InlineData(3f, 1f)]
    [InlineData(float.NaN, 1f)]
    public void Particle_density_stays_between_none_and_full(float set, float read)
    {
        var (host, r) = Rig();
        using var _ = host;
        r.ParticleDensity = set;
        Assert.Equal(read, r.ParticleDensity);
    }
}
