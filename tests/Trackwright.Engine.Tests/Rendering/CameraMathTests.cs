/*
 * Checks the camera mathematics without drawing: viewport rectangles to pixels, projection of
 * points, triangle winding, clip depth and frustum culling. Expected values come from plain
 * trigonometry on the field of view, so a changed sign, axis or matrix order shows up as a wrong
 * number. Most tests call static methods or value types; the split-screen test needs a real Camera
 * in a headless host.
 */
using System.Numerics;
using Trackwright.Engine;

namespace Trackwright.Engine.Tests.Rendering;

public class CameraMathTests
{
    /// <summary>
    /// Rectangles count y from the bottom and pixels from the top, so the lower half (y 0, h 0.5)
    /// starts at pixel 720 - 360 = 360. Parts outside the window are cut off: x -0.5 with width 1
    /// leaves 0 to 0.5, or 640 pixels. A rectangle with nothing left becomes all zeros.
    /// </summary>
    [Theory]
    // rect x, y, w, h (y up from the bottom)  -> pixel x, y from the top, w, h on a 1280 x 720 window
    [InlineData(0f, 0f, 1f, 1f, 0, 0, 1280, 720)]
    [InlineData(0f, 0f, 0.5f, 1f, 0, 0, 640, 720)]
    [InlineData(0.5f, 0f, 0.5f, 1f, 640, 0, 640, 720)]
    [InlineData(0f, 0f, 1f, 0.5f, 0, 360, 1280, 360)]
    [InlineData(0f, 0.5f, 1f, 0.5f, 0, 0, 1280, 360)]
    [InlineData(0.25f, 0.25f, 0.5f, 0.5f, 320, 180, 640, 360)]
    [InlineData(-0.5f, 0f, 1f, 1f, 0, 0, 640, 720)]
    [InlineData(0.75f, 0.5f, 1f, 1f, 960, 0, 320, 360)]
    [InlineData(0f, 0f, 0f, 1f, 0, 0, 0, 0)]
    [InlineData(1.5f, 0f, 1f, 1f, 0, 0, 0, 0)]
    public void Viewport_rectangles_map_to_window_pixels_with_y_from_the_bottom(float x, float y, float w, float h, int px, int py, int pw, int ph)
    {
        Assert.Equal(new PixelRect(px, py, pw, ph), new ViewportRect(x, y, w, h).ToPixels(1280, 720));
    }

    [Theory]
    [InlineData(1279, 719)]
    [InlineData(1281, 721)]
    [InlineData(3, 5)]
    public void Split_halves_of_an_odd_window_meet_without_a_gap(int width, int height)
    {
        var left = ViewportRect.LeftHalf.ToPixels(width, height);
        var right = ViewportRect.RightHalf.ToPixels(width, height);
        Assert.Equal(0, left.X);
        // Half of 1279 is 639.5, so the shared edge has to be rounded the same way for both
        // halves. Rounding each width on its own could leave a gap or an overlap of one pixel.
        Assert.Equal(left.X + left.Width, right.X);
        Assert.Equal(width, right.X + right.Width);
        Assert.Equal(height, left.Height);
        Assert.Equal(0, left.BottomUp(height));
    }

    [Fact]
    public void Each_split_screen_camera_projects_with_its_own_aspect()
    {
        using var host = TestHost();
        var cam = new SceneObject(host.World, "cam").AddComponent<Camera>();
        // The full window gives 1280 / 720 = 1.778; the left half gives 640 / 720 = 0.889.
        Assert.Equal(1280f / 720f, cam.AspectFor(1280, 720), 4);
        cam.rect = ViewportRect.LeftHalf;
        Assert.Equal(640f / 720f, cam.AspectFor(1280, 720), 4);

        // A point at the left edge of the view's frustum lands on the left edge of the half viewport, not beyond it.
        float halfWidthAtOne = MathF.Tan(cam.FieldOfView * MathX.Deg2Rad / 2) * cam.AspectFor(1280, 720);
        // The field of view is vertical, so the half width is tan(fov / 2) times the aspect, and
        // it grows with distance, hence the factor 10. The returned Z is the distance ahead of the
        // camera, not a depth buffer value.
        var p = cam.WorldToViewportPoint(new Vector3(-halfWidthAtOne * 10, 0, 10), 1280, 720);
        Assert.Equal(0f, p.X, 3);
        Assert.Equal(0.5f, p.Y, 3);
        Assert.Equal(10f, p.Z, 3);
    }

    /// <summary>
    /// The poses mix yaw, pitch and, in the last one, roll, so right and up are tested as the
    /// camera's own axes and not the world's.
    /// </summary>
    public static TheoryData<Vector3, Vector3> Poses => new()
    {
        { Vector3.Zero, Vector3.Zero },
        { new Vector3(3, 2, -5), new Vector3(0, 90, 0) },
        { new Vector3(-1, 4, 2), new Vector3(20, 200, 0) },
        { new Vector3(10, 1, 10), new Vector3(-35, 313, 15) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void The_cameras_right_is_the_right_of_the_screen_and_its_up_is_up(Vector3 position, Vector3 euler)
    {
        Quaternion q = MathX.Euler(euler);
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, q), right = Vector3.Transform(Vector3.UnitX, q), up = Vector3.Transform(Vector3.UnitY, q);
        Vector3 ahead = position + forward * 5;

        Vector3 centre = Camera.ProjectToViewport(ahead, position, q, 60, 16f / 9f, 0.1f, 100);
        Vector3 toRight = Camera.ProjectToViewport(ahead + right, position, q, 60, 16f / 9f, 0.1f, 100);
        Vector3 toUp = Camera.ProjectToViewport(ahead + up, position, q, 60, 16f / 9f, 0.1f, 100);

        Assert.Equal(0.5f, centre.X, 4);
        Assert.Equal(0.5f, centre.Y, 4);
        Assert.Equal(5f, centre.Z, 3);
        // One unit off-centre at five units away, in a 60 degree 16:9 view.
        float t = MathF.Tan(30 * MathX.Deg2Rad);
        // The offset over the distance is 1 / 5 = 0.2, and tan 30 is 0.577. That puts X at 0.5 +
        // 0.1 / 1.026 = 0.597, and Y below at 0.5 + 0.1 / 0.577 = 0.673.
        Assert.Equal(0.5f + 0.5f * 0.2f / (t * 16f / 9f), toRight.X, 4);
        Assert.Equal(0.5f, toRight.Y, 4);
        Assert.Equal(0.5f, toUp.X, 4);
        Assert.Equal(0.5f + 0.5f * 0.2f / t, toUp.Y, 4);
    }

    [Fact]
    public void Looking_along_plus_z_plus_x_is_on_the_right_half()
    {
        // At depth 3.2 the half width is 3.2 * 0.577 * 4 / 3 = 2.46, so red lands near X = 0.76
        // and blue near 0.24.
        var red = Camera.ProjectToViewport(new Vector3(1.3f, 0, 3.2f), Vector3.Zero, Quaternion.Identity, 60, 4f / 3f, 0.05f, 500);
        var blue = Camera.ProjectToViewport(new Vector3(-1.3f, 0, 3.2f), Vector3.Zero, Quaternion.Identity, 60, 4f / 3f, 0.05f, 500);
        Assert.InRange(red.X, 0.5f, 1f);
        Assert.InRange(blue.X, 0f, 0.5f);
    }

    [Fact]
    public void A_triangle_seen_from_its_front_reaches_the_screen_clockwise()
    {
        // The renderer culls raylib's front faces because of this; if the view stops mirroring, culling must change.
        var view = Camera.ViewMatrix(new Vector3(0, 0, 5), MathX.Euler(0, 180, 0));
        var proj = Camera.PerspectiveMatrix(60, 1, 0.1f, 100);
        Vector3 a = Vector3.Zero, b = Vector3.UnitX, c = Vector3.UnitY; // faces +z, toward the camera
        // Confirms that the triangle is counter-clockwise when seen from +z, without which the
        // sign check at the end would prove nothing.
        Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), Vector3.UnitZ) > 0);
        Vector2 Screen(Vector3 p)
        {
            // System.Numerics multiplies row vectors from the left, so the view must come before
            // the projection.
            var clip = Vector4.Transform(new Vector4(p, 1), view * proj);
            return new Vector2(clip.X / clip.W, clip.Y / clip.W);
        }
        Vector2 sa = Screen(a), sb = Screen(b), sc = Screen(c);
        // Twice the signed area, with y up: negative means clockwise. The camera looks along -z,
        // so its right is world -x; b lands left of a and c above it, which makes the product
        // negative.
        float signedArea = (sb.X - sa.X) * (sc.Y - sa.Y) - (sc.X - sa.X) * (sb.Y - sa.Y);
        Assert.True(signedArea < 0);
    }

    [Theory]
    [InlineData(0.1f, 100f)]
    [InlineData(0.05f, 500f)]
    public void The_projection_maps_the_clip_planes_to_opengl_depth(float near, float far)
    {
        var proj = Camera.PerspectiveMatrix(70, 1.5f, near, far);
        float Depth(float d)
        {
            // In view space the camera looks down -z, so a point d ahead has z = -d. Dividing by W
            // gives OpenGL's range of -1 to 1; System.Numerics' own perspective matrices give 0 at
            // the near plane and would fail here.
            var clip = Vector4.Transform(new Vector4(0, 0, -d, 1), proj);
            return clip.Z / clip.W;
        }
        Assert.Equal(-1f, Depth(near), 3);
        Assert.Equal(1f, Depth(far), 3);
    }

    /// <summary>
    /// The far plane is at 120, so a sphere at 120.2 with radius 0.5 still reaches inside. At depth
    /// 10 the half width is 5.77; a centre at x = 8 is about 1.9 outside the slanted side plane,
    /// less than its radius of 3, so it stays visible.
    /// </summary>
    [Theory]
    // centre, radius: visible from the origin looking along +z with a 60 degree view
    [InlineData(0f, 0f, 10f, 0.5f, true)]
    [InlineData(0f, 0f, -10f, 0.5f, false)]
    [InlineData(0f, 0f, 130f, 0.5f, false)]
    [InlineData(0f, 0f, 120.2f, 0.5f, true)]
    [InlineData(30f, 0f, 10f, 1f, false)]
    [InlineData(-30f, 0f, 10f, 1f, false)]
    [InlineData(0f, 30f, 10f, 1f, false)]
    [InlineData(8f, 0f, 10f, 3f, true)]
    public void The_frustum_keeps_what_the_camera_can_see(float x, float y, float z, float radius, bool visible)
    {
        var view = Camera.ViewMatrix(Vector3.Zero, Quaternion.Identity);
        var proj = Camera.PerspectiveMatrix(60, 1f, 0.1f, 120f);
        var frustum = Frustum.FromViewProjection(view * proj);
        Assert.Equal(visible, frustum.IntersectsSphere(new Vector3(x, y, z), radius));
    }

    static HeadlessHost TestHost() => new(new HeadlessOptions { FrameTime = 0.02f });
}
