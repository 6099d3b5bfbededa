/*
 * Runs a demo scene in a real window and judges the saved screenshot by its pixel colours, then
 * checks how a missing or unusable display is reported. In the window test a canvas probe and a
 * GUI probe write to one shared list, so the order of their calls can be read back. Two of the
 * display tests hand FindProblem a made-up environment, while the third changes the real process
 * variables and puts them back. Pixel, Average and MeanX turn the decoded picture into numbers the
 * asserts can compare.
 */
using System.Numerics;
using Trackwright.Engine;

namespace Trackwright.Engine.Tests.Rendering;

/// <summary>
/// Membership keeps these tests from running beside others, which matters for the single raylib
/// window and also for the process-wide environment variables and Console.Error changed below.
/// </summary>
[Collection(RealWindowCollection.Name)]
public class DesktopWindowTests
{
    sealed class CanvasProbe : ICanvasRenderer
    {
        public readonly List<string> Calls = new();
        public void DrawCanvases(int screenWidth, int screenHeight) => Calls.Add($"canvas {screenWidth}x{screenHeight}");
    }

    /// <summary>
    /// Writes into the canvas probe's list instead of one of its own, so the last two entries tell
    /// which of the two ran first in a frame.
    /// </summary>
    sealed class GuiProbe : Component
    {
        public List<string>? Calls;
        protected internal override void OnGui() => Calls?.Add("gui");
    }

    sealed class SceneSwitch : Component
    {
        public string Next = "";
        int _frames;
        protected internal override void OnFrame()
        {
            // The counter goes up before the comparison, so the load is requested on the third
            // frame, and the equality keeps it from being requested again. At 1/60 s a frame, a
            // run of 0.2 s holds about twelve frames, which leaves most of them to the demo.
            if (++_frames == 3) World.LoadScene(Next);
        }
    }

    [DisplayFact]
    public void After_a_scene_change_the_demo_draws_sky_over_ground_with_plus_x_on_the_right_then_canvases_then_the_gui()
    {
        using var folder = new TempFolder();
        string shot = folder.File("shots/demo.png");
        var canvas = new CanvasProbe();
        int code;
        int drawCalls, instanced;
        using (var host = new DesktopHost(new DesktopHostOptions
        {
            Width = 320,
            Height = 240,
            DataFolder = folder.Path,
            EchoLogToConsole = false,
            FixedFrameTime = 1f / 60f,
            Install = w =>
            {
                // FirstScene and SceneSwitch.Next refer to scenes by name, so both scenes have to
                // be registered during the install, before the host loads the first one.
                RenderDemo.Register(w);
                w.GetSystem<RenderSystem>()!.AddCanvasRenderer(canvas);
                w.Scenes.Register("Warm-up", 1, sw =>
                {
                    new SceneObject(sw, "Cam").AddComponent<Camera>();
                    // Drawing this sphere gives the scene change something on the GPU to release,
                    // and the log line checked further down depends on that.
                    new SceneObject(sw, "Thing").AddComponent(new MeshRenderer(Meshes.Sphere(1), Material.Lit(Vector4.One))).Transform.Position = new Vector3(0, 0, 5);
                    new SceneObject(sw, "Switch").AddComponent(new SceneSwitch { Next = "Demo with GUI" });
                });
                w.Scenes.Register("Demo with GUI", 2, sw =>
                {
                    RenderDemo.Build(sw);
                    new SceneObject(sw, "Gui").AddComponent(new GuiProbe { Calls = canvas.Calls });
                });
            },
            FirstScene = "Warm-up",
        }))
        {
            code = host.RunFor(0.2f, shot);
            // The counters are read while the host is still alive; the window is already closed by
            // the time RunFor returns.
            drawCalls = host.Renderer.DrawCalls;
            instanced = host.Renderer.InstancedDraws;
            Assert.False(host.IsWindowOpen);
        }

        Assert.Equal(DesktopHost.ExitOk, code);
        Assert.True(drawCalls >= 8, $"{drawCalls} draw calls");
        Assert.True(canvas.Calls.Count >= 2);
        // The last two entries come from the end of the run, when the demo is showing: the canvas
        // call with the window's size, then the GUI.
        Assert.Equal("canvas 320x240", canvas.Calls[^2]);
        Assert.Equal("gui", canvas.Calls[^1]);
        Assert.Contains("unused GPU meshes and textures after the scene change", File.ReadAllText(folder.File("trackwright.log")));

        var pic = PictureDecoder.Decode(File.ReadAllBytes(shot), 4096, out string error);
        // The decoder's own error text becomes the failure message, which a plain null check would
        // lose.
        Assert.True(pic is not null, error);
        Assert.Equal(320, pic!.Width);
        Assert.Equal(240, pic.Height);

        var colours = new HashSet<int>();
        for (int y = 0; y < pic.Height; y++)
            for (int x = 0; x < pic.Width; x++)
            {
                Vector4 c = Pixel(pic, x, y);
                // Each channel is cut down to 0..15 and packed into four bits, so nearly equal
                // shades count as one colour: 0.5 becomes 7 and white becomes 0xFFF.
                colours.Add(((int)(c.X * 15) << 8) | ((int)(c.Y * 15) << 4) | (int)(c.Z * 15));
            }
        Assert.True(colours.Count >= 12, $"only {colours.Count} distinct colours");

        // At a height of 240 the sky is averaged over rows 0 to 29 and the ground over rows 210 to
        // 239.
        Vector4 sky = Average(pic, 0, pic.Height / 8);
        Vector4 ground = Average(pic, pic.Height * 7 / 8, pic.Height);
        Assert.True(sky.Z > sky.X + 0.1f && sky.Z > 0.6f, $"sky {sky}");
        Assert.True(Vector4.Distance(sky, ground) > 0.25f, $"sky {sky} and ground {ground} look alike");

        // The red box stands at +x, the blue at -x; looking along +z, +x must be on the right.
        float redX = MeanX(pic, c => c.X > 0.45f && c.Y < 0.2f && c.Z < 0.2f, out int reds);
        float blueX = MeanX(pic, c => c.Z > 0.45f && c.X < 0.25f && c.Y < 0.45f, out int blues);
        Assert.True(reds > 50 && blues > 50, $"{reds} red and {blues} blue pixels");
        // At a width of 320 the red mean must lie beyond column 176 and the blue mean before
        // column 144, so a mirrored picture fails both checks.
        Assert.True(redX > pic.Width * 0.55f, $"red box at x {redX}");
        Assert.True(blueX < pic.Width * 0.45f, $"blue box at x {blueX}");

        // The orange posts share a mesh and a material and come out of one instanced draw.
        Assert.True(instanced >= 1, "no instanced draw");
        // The green and blue limits scale with red, so the match follows the hue over a range of
        // brightness: at red 0.6, green must lie between 0.21 and 0.396 and blue below 0.15. Just
        // the count is used here, not the mean.
        MeanX(pic, c => c.X > 0.45f && c.Z < 0.25f * c.X && c.Y > 0.35f * c.X && c.Y < 0.66f * c.X, out int orange);
        Assert.True(orange > 20, $"{orange} orange pixels");
    }

    [Fact]
    public void Without_a_display_the_host_explains_instead_of_opening()
    {
        if (!OperatingSystem.IsLinux()) return;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", null);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
            using var folder = new TempFolder();
            using var host = new DesktopHost(new DesktopHostOptions { DataFolder = folder.Path, EchoLogToConsole = false });
            var console = new StringWriter();
            var old = Console.Error;
            // Console.Error belongs to the whole process, so it is replaced just for the run, and
            // the inner finally restores it even if RunFor throws.
            Console.SetError(console);
            int code;
            try { code = host.RunFor(1f, folder.File("never.png")); }
            finally { Console.SetError(old); }
            Assert.Equal(DesktopHost.ExitNoDisplay, code);
            Assert.Contains("DISPLAY", console.ToString());
            Assert.False(File.Exists(folder.File("never.png")));
            Assert.Contains("DISPLAY is not set", File.ReadAllText(folder.File("trackwright.log")));
        }
        finally
        {
            // Setting a variable to null removes it, so one that was unset at the start ends up
            // unset again.
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
    }

    /// <summary>
    /// The rows cover no display at all, Wayland without an X display, and an X display that is
    /// named but does not answer. The last one relies on no X server listening at :9731.
    /// </summary>
    [Theory]
    [InlineData(null, null, "DISPLAY is not set")]
    [InlineData("", "wayland-0", "XWayland")]
    [InlineData(":9731", null, "cannot connect to the X display ':9731'")]
    public void A_missing_or_unreachable_display_is_found_before_raylib_is_asked(string? display, string? wayland, string expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        string? problem = DesktopHostDisplay.FindProblem(name => name == "DISPLAY" ? display : name == "WAYLAND_DISPLAY" ? wayland : null);
        Assert.NotNull(problem);
        Assert.Contains(expected, problem);
    }

    [Theory]
    [InlineData("Unreachable", "cannot connect to the X display ':5'")]
    [InlineData("NoGlx", "the X display ':5' has no GLX extension")]
    [InlineData("Ready", null)]
    public void The_x_server_s_answer_decides_before_raylib_is_asked(string said, string? expected)
    {
        var answer = Enum.Parse<DesktopHostDisplay.Answer>(said);
        if (!OperatingSystem.IsLinux()) return;
        string? asked = null;
        // The second function takes the place of the question to the X server. It notes which
        // display it was asked about, so the test also proves that the value of DISPLAY was passed
        // on to it.
        string? problem = DesktopHostDisplay.FindProblem(name => name == "DISPLAY" ? ":5" : null, display => { asked = display; return answer; });
        Assert.Equal(":5", asked);
        if (expected is null) Assert.Null(problem);
        else
        {
            Assert.StartsWith(expected, problem);
            Assert.DoesNotContain('\n', problem!);
        }
    }

    static Vector4 Pixel(Picture p, int x, int y)
    {
        // Pixels lie row by row, four bytes each: in a picture 320 wide, pixel (2, 1) starts at
        // byte (320 + 2) * 4 = 1288. Dividing by 255 brings the channels to 0..1.
        int i = (y * p.Width + x) * 4;
        return new Vector4(p.Rgba[i], p.Rgba[i + 1], p.Rgba[i + 2], p.Rgba[i + 3]) / 255f;
    }

    /// <summary>
    /// Row y1 is not included, and y1 must be greater than y0, since an empty range would divide
    /// zero by zero.
    /// </summary>
    static Vector4 Average(Picture p, int y0, int y1)
    {
        Vector4 sum = Vector4.Zero;
        for (int y = y0; y < y1; y++)
            for (int x = 0; x < p.Width; x++) sum += Pixel(p, x, y);
        return sum / ((y1 - y0) * p.Width);
    }

    /// <summary>
    /// Gives NaN when no pixel matches. Comparisons such as &gt; and &lt; are false for NaN, so a
    /// missing colour fails a position check instead of slipping through.
    /// </summary>
    static float MeanX(Picture p, Func<Vector4, bool> match, out int count)
    {
        double sum = 0;
        count = 0;
        for (int y = 0; y < p.Height; y++)
            for (int x = 0; x < p.Width; x++)
                if (match(Pixel(p, x, y))) { sum += x; count++; }
        return count == 0 ? float.NaN : (float)(sum / count);
    }
}
