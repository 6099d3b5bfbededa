/*
 * Opens a real window, draws a sample menu in it, saves a screenshot and checks the colours of
 * chosen pixels. The host calls BuildMenu to fill its world; the test then runs it briefly, closes
 * it and decodes the saved picture. A probe component in the same world builds a second, headless
 * world while the window is open, and hands its findings back through a static field. The sampled
 * coordinates follow from the layout in BuildMenu at half scale, so a change to one needs a change
 * to the other.
 */
using System.Numerics;
using Trackwright.Engine.Tests.Rendering;

namespace Trackwright.Engine.Tests.UI;

/// <summary>
/// Tests that share a collection do not run in parallel with one another.
/// </summary>
[Collection(RealWindowCollection.Name)]
public class UiWindowTests
{
    static readonly Vector4 Red = new(0.9f, 0.1f, 0.1f, 1f);
    static readonly Vector4 Blue = new(0.1f, 0.2f, 0.9f, 1f);

    /// <summary>While the window is open, a second, headless world lays out a label of its own.</summary>
    sealed class OtherWorldProbe : Component
    {
        public Vector2? SeenSize;
        public string? SeenFont;

        protected internal override void OnFrame()
        {
            // SeenSize doubles as the done flag, so the second world is built in the first frame
            // only.
            if (SeenSize is not null) return;
            using var other = new HeadlessHost();
            var canvas = UIFactory.CreateCanvas(other.World, "Other");
            UIFactory.CreateText(canvas.SceneObject, "Label", "hello", UIFactory.Center, Vector2.Zero, new Vector2(200, 40), 24);
            other.Frame();
            var ui = UISystem.Of(other.World);
            SeenSize = ui.ScreenSize;
            SeenFont = ui.FontPath;
        }
    }

    /// <summary>
    /// BuildMenu runs as a callback of the host, so the probe reaches the test through this field.
    /// </summary>
    static OtherWorldProbe? s_probe;

    static void BuildMenu(World world)
    {
        s_probe = new SceneObject(world, "OtherWorldProbe").AddComponent(new OtherWorldProbe());
        var canvas = UIFactory.CreateCanvas(world, "Canvas_MainMenu");
        var root = canvas.SceneObject;
        var background = UIFactory.CreateStretch(root, "Background").SceneObject.AddComponent<Image>();
        background.color = new Vector4(0.05f, 0.07f, 0.12f, 1f);

        UIFactory.CreateText(root, "Title", "<color=#FFD040FF>TRACK</color>WRIGHT", UIFactory.TopCenter, new Vector2(0, 30), new Vector2(900, 110), 84);
        var panel = UIFactory.CreateImage(root, "Panel", UIFactory.Center, new Vector2(-120, 60), new Vector2(480, 420), UIFactory.PanelColor, ImageShape.Panel);
        var play = UIFactory.CreateButton(panel.SceneObject, "Play", "Play", UIFactory.TopCenter, new Vector2(0, 40), new Vector2(360, 80));
        UIFactory.CreateButton(panel.SceneObject, "Options", "Options", UIFactory.TopCenter, new Vector2(0, 140), new Vector2(360, 80));
        var locked = UIFactory.CreateButton(panel.SceneObject, "Locked", "Locked", UIFactory.TopCenter, new Vector2(0, 240), new Vector2(360, 80));
        locked.interactable = false;
        UIFactory.CreateToggle(panel.SceneObject, "Mute", "Sound on", UIFactory.TopLeft, new Vector2(40, 340), new Vector2(200, 50), isOn: true);
        UIFactory.CreateSlider(panel.SceneObject, "Volume", UIFactory.TopLeft, new Vector2(260, 355), new Vector2(180, 20), 0f, 1f, 0.7f);

        var rgba = new byte[64 * 64 * 4];
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                // Red fills the top left and bottom right quarters, blue the other two: at (40,
                // 10) the two comparisons differ, which gives blue.
                var c = (x < 32) == (y < 32) ? Red : Blue;
                int i = (y * 64 + x) * 4;
                rgba[i] = (byte)(c.X * 255); rgba[i + 1] = (byte)(c.Y * 255); rgba[i + 2] = (byte)(c.Z * 255); rgba[i + 3] = 255;
            }
        UIFactory.CreateRawImage(root, "_promo512", UIFactory.TopRight, new Vector2(-40, 200), new Vector2(160, 160), new Picture(64, 64, rgba));

        var es = UIFactory.CreateEventSystem(world);
        // Focus starts on Play, which is why that button is expected to be highlighted in the
        // screenshot.
        es.firstSelectedGameObject = play.SceneObject;
    }

    [DisplayFact]
    public void A_menu_draws_its_panel_labels_focus_and_pictures_scaled_to_the_window()
    {
        using var folder = new TempFolder();
        string shot = folder.File("menu.png");
        int code;
        string? font;
        var input = new SimulatedInputDevice(); // a virtual display's pointer sits mid-screen, over a button
        // The corner (5, 5) lies clear of the buttons, the toggle and the slider.
        input.SetMouse(new Vector2(5, 5), 0);
        using (var host = new DesktopHost(new DesktopHostOptions
        {
            Width = 640,
            Height = 360,
            DataFolder = folder.Path,
            EchoLogToConsole = false,
            FixedFrameTime = 1f / 60f,
            InputDevice = input,
            Install = BuildMenu,
        }))
        {
            // At a fixed 1/60 second per frame, 0.1 seconds is about six frames.
            code = host.RunFor(0.1f, shot);
            // Read while the host is still alive; the variables are declared outside the block so
            // that they outlast it.
            font = UISystem.Of(host.World).FontPath;
        }
        Assert.Equal(DesktopHost.ExitOk, code);
        // The window belongs to the world that opened it: another world keeps its headless size and never loads fonts.
        Assert.Equal(new Vector2(1280, 720), s_probe!.SeenSize);
        Assert.Null(s_probe.SeenFont);
        // When the variable names a folder, a copy of the screenshot is kept there, since the
        // original lies in the temporary folder.
        if (Environment.GetEnvironmentVariable("TRACKWRIGHT_KEEP_SHOTS") is { Length: > 0 } keep)
            File.Copy(shot, Path.Combine(keep, "ui-menu.png"), overwrite: true);

        var pic = PictureDecoder.Decode(File.ReadAllBytes(shot), 4096, out string error);
        Assert.True(pic is not null, error);
        Assert.Equal((640, 360), (pic!.Width, pic.Height));
        if (OperatingSystem.IsLinux() && File.Exists("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf")) Assert.NotNull(font);

        // Canvas scale 0.5: the panel's buttons are 180 x 40 pixels, their left edges at x 170.
        var play = Pixel(pic, 180, 135);
        var options = Pixel(pic, 180, 185);
        var locked = Pixel(pic, 180, 235);
        Assert.True(play.X > play.Z + 0.2f, $"focused button {play} should carry the warm highlight");
        Assert.True(options.Z >= options.X && options.X > 0.8f, $"plain button {options}");
        Assert.True(locked.X < 0.6f && locked.X > 0.2f, $"disabled button {locked} should be dim");

        // Title: gold letters from the colour tag, then white ones.
        int gold = Count(pic, 100, 15, 320, 70, c => c.X > 0.8f && c.Y > 0.6f && c.Z < 0.45f);
        int white = Count(pic, 320, 15, 540, 70, c => c.X > 0.85f && c.Y > 0.85f && c.Z > 0.85f);
        Assert.True(gold > 100, $"{gold} gold title pixels");
        Assert.True(white > 100, $"{white} white title pixels");

        // The raw image: a 2 x 2 checker of red and blue at the top right.
        Assert.True(Pixel(pic, 560, 120).X > 0.7f, $"{Pixel(pic, 560, 120)}");
        Assert.True(Pixel(pic, 600, 120).Z > 0.7f, $"{Pixel(pic, 600, 120)}");
        Assert.True(Pixel(pic, 600, 160).X > 0.7f, $"{Pixel(pic, 600, 160)}");
    }

    /// <summary>
    /// Pixels lie row by row with four bytes each, scaled here to 0..1. An x past the row's end
    /// would read from the next row, so callers must stay inside the picture.
    /// </summary>
    static Vector4 Pixel(Picture p, int x, int y)
    {
        int i = (y * p.Width + x) * 4;
        return new Vector4(p.Rgba[i], p.Rgba[i + 1], p.Rgba[i + 2], p.Rgba[i + 3]) / 255f;
    }

    /// <summary>
    /// The right and bottom bounds are exclusive, so neighbouring areas can share an edge without
    /// counting a pixel twice.
    /// </summary>
    static int Count(Picture p, int x0, int y0, int x1, int y1, Func<Vector4, bool> match)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (match(Pixel(p, x, y))) n++;
        return n;
    }
}
