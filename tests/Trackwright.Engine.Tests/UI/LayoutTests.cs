/*
 * Checks the arithmetic that turns anchors, pivots, offsets and scales into rectangles, first in
 * canvas units and then in window pixels. The canvas is laid out against a 1280 x 720 reference,
 * and its scale factor links the two spaces. The origin is the top left corner and y grows
 * downwards. Most expected numbers can be worked out by hand from the parent's rectangle, so a
 * change to the layout rules shows up as a shifted corner or size.
 */
using System.Numerics;

namespace Trackwright.Engine.Tests.UI;

public class LayoutTests
{
    [Theory]
    [InlineData(1280, 720, 0.5f, 1f)]
    [InlineData(1920, 1080, 0.5f, 1.5f)]
    [InlineData(640, 360, 0.5f, 0.5f)]
    [InlineData(2560, 720, 0f, 2f)]      // width only
    [InlineData(2560, 720, 1f, 1f)]      // height only
    [InlineData(2560, 720, 0.5f, 1.41421f)] // log-space blend of 2 and 1
    [InlineData(1280, 1440, 0.5f, 1.41421f)]
    public void Canvas_scale_follows_the_window(int width, int height, float match, float expected)
    {
        using var rig = new UiRig(width, height);
        rig.Canvas.matchWidthOrHeight = match;
        // For 2560 x 720 the width ratio is 2 and the height ratio 1; an even blend of their
        // logarithms gives 2 to the power 0.5, or 1.41421, where a plain average would give 1.5.
        Assert.Equal(expected, rig.Canvas.ScaleFactor, 3);
        // The canvas size is the window divided by the scale, so it can differ from the reference
        // when the proportions differ.
        Assert.Equal(width / expected, rig.Canvas.Size.X, 1);
        Assert.Equal(height / expected, rig.Canvas.Size.Y, 1);
    }

    /// <summary>
    /// A zero window or reference size would make the ratio zero or undefined, so the factor falls
    /// back to 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0f, 0f, 1f, 1f)]
    [InlineData(0, 0, 100f, 50f, 1f, 1f)]
    [InlineData(0, 0, 0f, 0f, 0f, 1f)]
    public void Degenerate_sizes_scale_by_one(int width, int height, float refW, float refH, float match, float expected)
    {
        Assert.Equal(expected, Canvas.ScaleFactorFor(new Vector2(refW, refH), match, new Vector2(width, height)));
    }

    // A 200 x 100 rectangle at an anchor point, 10 units right and 20 down of it, on a 1280 x 720 canvas.
    [Theory]
    [InlineData(0f, 0f, 10f, 20f)]          // top left: pivot is the top left corner
    [InlineData(1f, 1f, 1090f, 640f)]       // bottom right: the rectangle hangs up and left of its pivot
    [InlineData(0.5f, 0.5f, 550f, 330f)]    // centre
    [InlineData(1f, 0f, 1090f, 20f)]        // top right
    public void Point_anchors_place_the_pivot(float ax, float ay, float x, float y)
    {
        // The anchor also serves as the pivot here. For (1, 1) the pivot lands on (1290, 740), and
        // taking off the full size gives (1090, 640); for the centre, (650, 380) less half the
        // size gives (550, 330).
        using var rig = new UiRig();
        var rt = UIFactory.CreateRect(rig.Root, "r", new Vector2(ax, ay), new Vector2(10, 20), new Vector2(200, 100));
        Assert.Equal(new UiRect(x, y, 200, 100), rt.CanvasRect);
    }

    [Fact]
    public void Pivot_and_anchors_can_differ()
    {
        using var rig = new UiRig();
        var rt = UIFactory.CreateRect(rig.Root, "r", new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(200, 100));
        // Changing the pivot keeps the anchored position, so the rectangle moves: its bottom
        // centre now sits on (640, 0), which puts the corner at (540, -100).
        rt.pivot = new Vector2(0.5f, 1f); // hangs above the top edge
        Assert.Equal(new UiRect(540, -100, 200, 100), rt.CanvasRect);
    }

    [Fact]
    public void Stretched_rectangles_follow_the_parent_at_any_window_size()
    {
        using var rig = new UiRig(1920, 1080);
        var panel = UIFactory.CreateStretch(rig.Root, "panel", inset: 40f);
        var bar = UIFactory.CreateStretch(panel.SceneObject, "bar");
        bar.anchorMin = new Vector2(0f, 1f); // a strip along the panel's bottom, 50 units tall
        bar.anchorMax = new Vector2(1f, 1f);
        bar.pivot = new Vector2(0.5f, 1f);
        bar.sizeDelta = new Vector2(0f, 50f);

        // The canvas is 1280 x 720 units in this larger window, and 40 units come off each side.
        // The panel therefore ends at y = 680, and the 50-unit bar starts at 630.
        Assert.Equal(new UiRect(40, 40, 1200, 640), panel.CanvasRect);
        Assert.Equal(new UiRect(40, 630, 1200, 50), bar.CanvasRect);
        Assert.Equal(new UiRect(60, 945, 1800, 75), bar.ScreenRect); // x 1.5 in pixels
        Assert.Equal(new Vector2(1200, 50), bar.Size);
    }

    [Fact]
    public void Nested_rectangles_and_plain_objects_in_between()
    {
        using var rig = new UiRig();
        var box = UIFactory.CreateRect(rig.Root, "box", UIFactory.TopLeft, new Vector2(100, 100), new Vector2(400, 200));
        var plain = new SceneObject(rig.World, "group", box.Transform); // no rectangle: fills its parent
        var child = UIFactory.CreateRect(plain, "child", UIFactory.BottomRight, new Vector2(-10, -10), new Vector2(50, 20));
        // The box ends at (500, 300). The offset moves the child's bottom right corner to (490,
        // 290), and its size puts the top left at (440, 270).
        Assert.Equal(new UiRect(440, 270, 50, 20), child.CanvasRect);
    }

    [Fact]
    public void Local_scale_scales_the_rectangle_and_its_children_about_the_pivot()
    {
        using var rig = new UiRig();
        var box = UIFactory.CreateRect(rig.Root, "box", UIFactory.Center, Vector2.Zero, new Vector2(200, 100));
        box.Transform.LocalScale = new Vector3(2f, 0.5f, 1f);
        var child = UIFactory.CreateRect(box.SceneObject, "child", UIFactory.TopLeft, Vector2.Zero, new Vector2(20, 20));

        // Scaling about the centre (640, 360) turns 200 x 100 into 400 x 50. The child inherits
        // both factors, while Size stays unscaled.
        Assert.Equal(new UiRect(440, 335, 400, 50), box.CanvasRect);
        Assert.Equal(new UiRect(440, 335, 40, 10), child.CanvasRect);
        Assert.Equal(new Vector2(200, 100), box.Size);
    }

    [Fact]
    public void A_resized_window_moves_anchored_rectangles()
    {
        using var rig = new UiRig();
        var corner = UIFactory.CreateRect(rig.Root, "corner", UIFactory.BottomRight, Vector2.Zero, new Vector2(100, 100));
        Assert.Equal(new UiRect(1180, 620, 100, 100), corner.ScreenRect);
        rig.Ui.HeadlessScreenSize = new Vector2(1600, 720); // wider: scale sqrt(1.25), canvas wider than the reference
        // The ratios are 1.25 and 1, blended evenly, so the 100-unit square becomes about 111.8
        // pixels wide and still touches the window's corner.
        float s = MathF.Sqrt(1.25f);
        var r = corner.ScreenRect;
        Assert.Equal(1600f, r.XMax, 2);
        Assert.Equal(720f, r.YMax, 2);
        Assert.Equal(100f * s, r.Width, 2);
    }

    [Fact]
    public void Outside_any_canvas_a_rectangle_has_no_screen_place()
    {
        using var rig = new UiRig();
        var loose = new SceneObject(rig.World, "loose").AddComponent<RectTransform>();
        Assert.Equal(default, loose.ScreenRect);
        var disabledCanvas = UIFactory.CreateCanvas(rig.World, "off");
        var inside = UIFactory.CreateRect(disabledCanvas.SceneObject, "in", UIFactory.TopLeft, Vector2.Zero, new Vector2(10, 10));
        // A disabled canvas counts as no canvas, so the rectangle inside it loses its place as
        // well.
        disabledCanvas.enabled = false;
        Assert.Equal(default, inside.ScreenRect);
    }

    [Fact]
    public void Only_the_topmost_canvas_is_a_root()
    {
        using var rig = new UiRig();
        var inner = UIFactory.CreateStretch(rig.Root, "inner").SceneObject.AddComponent<Canvas>();
        Assert.True(rig.Canvas.IsRootCanvas);
        Assert.False(inner.IsRootCanvas);
        // Root status follows the enabled canvases above, so the inner one takes over as soon as
        // the outer is switched off.
        rig.Canvas.enabled = false;
        Assert.True(inner.IsRootCanvas);
    }
}
