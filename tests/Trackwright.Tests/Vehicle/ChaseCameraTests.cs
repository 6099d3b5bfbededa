/*
 * Checks how Cam_Follow trails a target, how it is set up for a car, and which pose it offers for
 * drawing between physics steps. The follow tests build a bare target and camera through Scene,
 * advance a headless host frame by frame and compare the camera's transform with hand-computed
 * damping. The setup tests call InitCamera directly or let the camera search for a car on the
 * first frame. No car physics is needed, since the camera reads just a target transform.
 */
using System.Numerics;
using Trackwright;
using Trackwright.Engine;

namespace Trackwright.Tests.Vehicle;

public class ChaseCameraTests
{
    /// <summary>
    /// Used as the host's frame time, so one Frame() advances the camera by one step of 0.02 s and
    /// a damping of d closes d * 0.02 of the gap.
    /// </summary>
    const float H = 0.02f;

    /// <summary>
    /// Target and camera start with separate headings, so the turn to be made is known exactly. The
    /// host comes back undisposed and belongs to the caller.
    /// </summary>
    static (HeadlessHost host, Cam_Follow cam, Transform target) Scene(float rotationDamping, float heightDamping, float carHeading, float cameraHeading)
    {
        var host = new HeadlessHost(new HeadlessOptions { FrameTime = H });
        var target = new SceneObject(host.World, "camTarget").Transform;
        target.Position = new Vector3(1f, 0.5f, 2f);
        target.EulerAngles = new Vector3(0f, carHeading, 0f);
        var camObj = new SceneObject(host.World, "Camera") { Tag = "CarCamera" };
        camObj.Transform.Position = new Vector3(0f, 2f, 0f);
        camObj.Transform.EulerAngles = new Vector3(0f, cameraHeading, 0f);
        var cam = camObj.AddComponent<Cam_Follow>();
        cam.distance = 1.2f;
        cam.height = 0.6f;
        cam.rotationDamping = rotationDamping;
        cam.heightDamping = heightDamping;
        cam.target = target;
        return (host, cam, target);
    }

    /// <summary>
    /// Heading the camera would need to look at the target, from 0 to 360 with 0 along +Z. The
    /// offset is negated because the camera stands behind: an offset of (-1, 0, 0) gives atan2(1,
    /// 0) = 90.
    /// </summary>
    static float Heading(Vector3 fromTargetToCamera) =>
        MathX.Repeat(MathF.Atan2(-fromTargetToCamera.X, -fromTargetToCamera.Z) * MathX.Rad2Deg, 360f);

    static float HorizontalDistance(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    /// <summary>
    /// The share of the turn made in one frame is damping * 0.02, held to at most 1. A damping of
    /// 25 gives one half, so 350 towards 10 is a turn of +20 and lands on 0; a damping of 100 gives
    /// 2 and still stops at the car's heading.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 30f, 30f)]        // no damping: never turns
    [InlineData(50f, 90f, 30f, 90f)]       // damping x h = 1: snaps to the car's heading
    [InlineData(100f, 200f, 10f, 200f)]
    [InlineData(25f, 10f, 350f, 0f)]       // half way across north, not the long way round
    [InlineData(25f, 350f, 10f, 0f)]
    public void Heading_follows_the_car_the_short_way(float damping, float carHeading, float cameraHeading, float expected)
    {
        var (host, cam, target) = Scene(damping, 5f, carHeading, cameraHeading);
        using var _ = host;
        host.Frame();
        float heading = Heading(cam.Transform.Position - target.Position);
        // Compared as an angle difference, because 359.99 and 0 are the same heading but far apart
        // as numbers.
        Assert.Equal(0f, MathX.DeltaAngle(expected, heading), 2);
        Assert.Equal(expected, cam.Transform.EulerAngles.Y, 1);
    }

    [Fact]
    public void Keeps_the_horizontal_distance_exactly_while_the_height_lags_and_looks_at_the_car()
    {
        var (host, cam, target) = Scene(3f, 2f, 45f, 0f);
        using var _ = host;
        float startHeight = 2f;
        host.Frame();
        float wanted = target.Position.Y + cam.height;
        // The height closes 2 * 0.02 = 4% of its gap per frame: from 2 towards 0.5 + 0.6 = 1.1 it
        // moves to 1.964.
        Assert.Equal(startHeight + (wanted - startHeight) * 2f * H, cam.Transform.Position.Y, 4);
        for (int i = 0; i < 50; i++)
        {
            target.Position += new Vector3(0.03f, 0.01f, 0.02f);
            host.Frame();
            Assert.Equal(cam.distance, HorizontalDistance(cam.Transform.Position, target.Position), 4);
            Vector3 toTarget = Vector3.Normalize(target.Position - cam.Transform.Position);
            // A dot product above 0.9999 allows an aiming error of about 0.8 degrees.
            Assert.True(Vector3.Dot(toTarget, cam.Transform.Forward) > 0.9999f);
        }
        // The camera starts above its wanted height, 2 against 1.1, and has to sink through it
        // before it can lag below. The 50 frames give it time for that; far fewer would fail here.
        Assert.True(cam.Transform.Position.Y < target.Position.Y + cam.height, "the rising car is followed with a lag");
    }

    [Fact]
    public void A_paused_camera_holds_its_pose_and_then_goes_on()
    {
        var (host, cam, target) = Scene(3f, 2f, 90f, 0f);
        using var _ = host;
        host.Frame();
        cam.Pause();
        var pose = (cam.Transform.Position, cam.Transform.Rotation);
        // Moving the target during the pause makes sure that a camera still following would be
        // caught.
        target.Position += new Vector3(1f, 0f, 0f);
        host.Frames(10);
        Assert.Equal(pose, (cam.Transform.Position, cam.Transform.Rotation));
        cam.Pause();
        host.Frame();
        Assert.NotEqual(pose.Position, cam.Transform.Position);
    }

    [Fact]
    public void Without_a_target_the_camera_stays_put()
    {
        var (host, cam, _) = Scene(3f, 2f, 90f, 0f);
        using var __ = host;
        // Scene assigns a target, so it is cleared before the first frame runs.
        cam.target = null;
        var before = cam.Transform.Position;
        host.Frames(3);
        Assert.Equal(before, cam.Transform.Position);
    }

    [Fact]
    public void Init_camera_follows_the_car_camera_target()
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameTime = H });
        var car = new SceneObject(host.World, "Car").AddComponent<CarController>();
        car.camTarget = new SceneObject(host.World, "camTarget", car.Transform);
        var cam = new SceneObject(host.World, "Camera").AddComponent<Cam_Follow>();
        cam.InitCamera(car, false);
        Assert.Same(car.camTarget.Transform, cam.target);
    }

    /// <summary>
    /// The camera starts with the right half, so each row shows whether InitCamera wrote the
    /// rectangle or left it alone.
    /// </summary>
    [Theory]
    [InlineData(true, 0f, 0f, 0.5f, 1f)]      // split screen: player 1 takes the left half
    [InlineData(false, 0.5f, 0f, 0.5f, 1f)]   // otherwise the scene's rectangle stays
    public void Init_camera_sets_the_left_half_only_on_a_split_screen(bool split, float x, float y, float w, float h)
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameTime = H });
        var car = new SceneObject(host.World, "Car").AddComponent<CarController>();
        car.camTarget = new SceneObject(host.World, "camTarget", car.Transform);
        var camObj = new SceneObject(host.World, "Camera");
        var camera = camObj.AddComponent<Camera>();
        camera.rect = new ViewportRect(0.5f, 0f, 0.5f, 1f);
        camObj.AddComponent<Cam_Follow>().InitCamera(car, split);
        Assert.Equal(new ViewportRect(x, y, w, h), camera.rect);
    }

    [Fact]
    public void Automatic_search_takes_the_last_tagged_car()
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameTime = H });
        CarController last = null!;
        for (int i = 0; i < 3; i++)
        {
            var obj = new SceneObject(host.World, "Car" + i) { Tag = "Car" };
            last = obj.AddComponent<CarController>();
            last.camTarget = new SceneObject(host.World, "camTarget", obj.Transform);
        }
        // Carries the tag but no CarController and is created last, so the search has to skip it
        // and settle on the last real car.
        new SceneObject(host.World, "NotACar") { Tag = "Car" };
        var cam = new SceneObject(host.World, "Camera").AddComponent<Cam_Follow>();
        cam.b_Find_Target_Automatically = true;
        host.Frame();
        Assert.Same(last.camTarget!.Transform, cam.target);
    }

    [Fact]
    public void Between_steps_the_camera_is_drawn_between_its_last_two_poses_and_holds_still_while_paused()
    {
        var (host, cam, target) = Scene(5f, 5f, 0f, 0f);
        // Named scene and not _, because a local called _ would capture the out _ discards further
        // down.
        using var scene = host;
        host.FrameTime = 0.01f;                        // 100 Hz display over 50 Hz physics
        IInterpolatedPose pose = cam;
        for (int i = 0; i < 9; i++)
        {
            target.Position += new Vector3(0f, 0f, 0.05f);
            host.Frame();
        }
        // Nine frames of 0.01 s make 4.5 steps of 0.02 s, which leaves the clock half way between
        // two steps.
        Assert.Equal(0.5f, host.World.Clock.StepBlend, 3);
        Assert.True(pose.TryGetRenderPose(0.5f, out Vector3 drawn, out _));
        // The target moves along +Z, so a blended pose must lie strictly behind the latest one,
        // though not by more than 0.2.
        Assert.InRange(drawn.Z, cam.Transform.Position.Z - 0.2f, cam.Transform.Position.Z - 1e-4f);

        cam.Pause();
        host.Frames(4);
        Assert.True(pose.TryGetRenderPose(0.5f, out Vector3 paused, out _));
        // During a pause both stored poses are the same, so blending returns the camera's position
        // exactly.
        Assert.Equal(cam.Transform.Position, paused);

        cam.Transform.Position = new Vector3(9f, 9f, 9f);   // moved by hand: drawn where it was put
        Assert.False(pose.TryGetRenderPose(0.5f, out _, out _));
    }
}
