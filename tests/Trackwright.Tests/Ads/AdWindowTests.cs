/*
 * Runs the game in a DesktopHost on a scripted timeline, then measures the screenshots taken on
 * the way. A test builds a Window, whose install callback prepares the world, queues steps on
 * Script and calls RunFor, which plays them until the quit step. When steps wait for a condition
 * and At steps carry a time. The list of finished steps is checked before the pictures, because a
 * picture exists only if its step ran. Share reduces a rectangle of a screenshot to the fraction
 * of pixels passing a colour test, so the checks are thresholds and not exact image matches.
 */
using System.Text;
using Trackwright;
using Trackwright.Engine;
using Trackwright.Engine.Tests;
using Trackwright.Tests.Scenes;

namespace Trackwright.Tests.Ads;

/// <summary>The house ads and the cross-promotion in a real window, looked at pixel by pixel and closed from the keyboard.</summary>
[Collection(RaceWindowCollection.Name)]
public class AdWindowTests
{
    static readonly (byte R, byte G, byte B) PanelColour = (20, 26, 43);

    /// <summary>
    /// Owns the host and its data folder. Script is filled in by the Install callback, so that must
    /// have run before a test queues steps. An install callback should use its World argument,
    /// since Host is not assigned until the DesktopHost constructor returns.
    /// </summary>
    sealed class Window : IDisposable
    {
        /// <summary>
        /// The random suffix gives each window its own folder, so deleting it recursively in
        /// Dispose cannot remove another run's files.
        /// </summary>
        public readonly string Folder = Path.Combine(Path.GetTempPath(), "trackwright-ads-" + Guid.NewGuid().ToString("N"));
        public readonly SimulatedInputDevice Keys = new();
        public readonly DesktopHost Host;
        public Timeline Script = null!;

        public Window(string firstScene, Action<World> install)
        {
            Host = new DesktopHost(new DesktopHostOptions
            {
                Width = 640, Height = 360, VSync = false, DataFolder = Folder, EchoLogToConsole = false, FixedFrameTime = 1f / 60f,
                InputDevice = Keys, FirstScene = firstScene,
                Install = w =>
                {
                    w.Store.SetInt(AdsSettings.DevelopmentBuildKey, 1);
                    TrackwrightGame.Install(w);
                    // The test's own setup runs after the game's, so its settings and overlay
                    // changes land on top of what the game installed.
                    install(w);
                    Script = Timeline.Add(w);
                },
            });
        }

        public string Shot(string name) => Path.Combine(Folder, name);

        public void Dispose()
        {
            // The host goes first because the folder is its data folder. An IOException while
            // deleting is ignored, so a leftover temporary folder does not fail a test.
            Host.Dispose();
            try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>The game's mediator, standing before the first scene opens and staying from then on.</summary>
    static TesselSdk Mediator(World world, int showFirstOf = -1)
    {
        var obj = new SceneObject(world, "TesselSdk") { Persistent = true };
        // The object stays inactive while the component is added and configured, so that its
        // sequences are already filled in when it is activated below.
        obj.SetActive(false);
        var sdk = obj.AddComponent<TesselSdk>();
        AdObjects.Configure(sdk);
        // showFirstOf is an index into adSequences, and the default of -1 leaves the configured
        // skipFirst values alone. The race test clears one because it needs an ad after its very
        // first race.
        if (showFirstOf >= 0) sdk.adSequences[showFirstOf].skipFirst = false;
        obj.SetActive(true);
        return sdk;
    }

    [RaceWindowFact]
    public void An_interstitial_covers_the_end_of_a_race_and_the_keyboard_closes_it()
    {
        HouseAdOverlay? overlay = null;
        using var w = new Window(TrackwrightGame.Tracks[0].SceneName, world =>
        {
            world.Store.SetString("Which_GameMode", "Arcade");
            world.Store.SetInt("HowManyPlayers", 1);
            Mediator(world, AdObjects.AfterRaceSequence);
            overlay = HouseAds.Of(world).Overlay;
            // One second keeps the wait for CanClose well inside the ten-second run.
            overlay.interstitialSeconds = 1f;
        });
        var world = w.Host.World;
        w.Script
            .At(0.3f, "finish", () =>
            {
                var laps = world.FindComponent<LapCounter>()!;
                var tracker = laps.car[0]!;
                // Stands in for driving the race: with three laps the counter becomes 4, and the
                // crossing reported next is then taken as the finish.
                tracker.iLapCounter = laps.lapNumber + 1;
                laps.StartLineCrossed(tracker.SceneObject);
            })
            .When(() => overlay!.Showing is not null, "shown", () => { })
            .When(() => overlay!.CanClose, "closable", () => w.Host.CaptureScreenshot(w.Shot("ad.png")))
            .At(0f, "press", () => w.Keys.Tap(KeyCode.Return))
            .When(() => overlay!.Showing is null, "closed", () => w.Host.CaptureScreenshot(w.Shot("after.png")))
            .At(0f, "quit", w.Host.RequestQuit);
        Assert.Equal(DesktopHost.ExitOk, w.Host.RunFor(10f));
        // If a condition never holds, the later steps are missing from Done, so this comparison
        // shows where the script got stuck.
        Assert.Equal(new[] { "finish", "shown", "closable", "press", "closed", "quit" }, w.Script.Done);

        var ad = PngPixels.Read(w.Shot("ad.png"));
        // The card: the panel's navy across the middle, the gold AD chip in its top-left corner, the race dimmed around it.
        Assert.True(Share(ad, 0.3f, 0.45f, 0.7f, 0.55f, Near(PanelColour, 30)) > 0.2, "no card panel in the middle");
        Assert.True(Share(ad, 0.15f, 0.12f, 0.3f, 0.25f, (r, g, b) => r > 200 && g > 150 && b < 110) > 0.01, "no gold AD chip");
        // The strip is the left tenth of the picture, outside the card. A channel sum under 120
        // means an average under 40, and over 90% of the strip must be that dark. The check after
        // closing uses the same strip and the same limit.
        Assert.True(Share(ad, 0f, 0f, 0.1f, 1f, (r, g, b) => r + g + b < 120) > 0.9, "the race around the card is not dimmed");
        var after = PngPixels.Read(w.Shot("after.png"));
        Assert.True(Share(after, 0f, 0f, 0.1f, 1f, (r, g, b) => r + g + b < 120) < 0.5, "the race is still dimmed after closing");
    }

    [RaceWindowFact]
    public void The_title_page_shows_the_cross_promotion_from_a_loopback_feed_and_the_keyboard_closes_it()
    {
        // Declared before the window, so it is disposed after it and can still answer while the
        // host shuts down.
        using var server = new LocalHttpServer();
        var magenta = TestPictures.Png(64, 64, (_, _) => (230, 20, 210, 255));
        server.MapBody("/t/1.png", magenta, "image/png");
        server.MapBody(AdsSettings.FeedPathGoogle, Encoding.UTF8.GetBytes(
            $"<games><count id=\"1\"/><game id=\"1\"><promoText>Harbour Drift</promoText><thumbURL>{server.Url("/t/1.png")}</thumbURL>"
            + "<Link>https://store.example.org/details?id=com.example.other</Link></game></games>"), "text/xml");
        CrossPromo? promo = null;
        Button? more = null;
        using var w = new Window(MenuScene.Name, world =>
        {
            // Pointing the feed host at the loopback server makes the game request the feed path
            // mapped above.
            world.Store.SetString(AdsSettings.FeedHostKey, server.Url(""));
            AdsSettings.SetFill(world.Store, HouseAds.StartAppName, "not ready");
            Mediator(world);
        });
        var world = w.Host.World;
        // The first step waits until the interstitial's picture is fully loaded, the button
        // exists, and banner and icon are both opaque. The component is looked up again on each
        // check until it is found, then kept. A null promo or www simply fails the pattern.
        w.Script
            .When(() => (promo ??= world.FindComponent<CrossPromo>()) is { network: true, www.progress: >= 1f }
                && world.Find("Btn_MoreGames") is not null
                && world.FindComponent<PromoBanner>()!.GetComponent<CanvasGroup>()!.alpha == 1f
                && world.FindComponent<PromoIcon>()!.GetComponent<CanvasGroup>()!.alpha == 1f, "ready", () =>
            {
                more = world.Find("Btn_MoreGames")!.GetComponent<Button>();
                // Pressing the real button goes through the page's own wiring and does not call
                // the promotion directly.
                more!.Press();
            })
            .When(() => promo!.IsShown, "shown", () => w.Host.CaptureScreenshot(w.Shot("promo.png")))
            .At(0f, "press", () => w.Keys.Tap(KeyCode.Return))
            .When(() => !promo!.IsShown, "closed", () => w.Host.CaptureScreenshot(w.Shot("closed.png")))
            .At(0f, "quit", w.Host.RequestQuit);
        Assert.Equal(DesktopHost.ExitOk, w.Host.RunFor(10f));
        Assert.Equal(new[] { "ready", "shown", "press", "closed", "quit" }, w.Script.Done);

        var shown = PngPixels.Read(w.Shot("promo.png"));
        // The served picture's colour (230, 20, 210) passes all three limits with room to spare
        // for scaling and blending.
        Func<int, int, int, bool> isMagenta = (r, g, b) => r > 180 && g < 80 && b > 160;
        Assert.True(Share(shown, 0.42f, 0.25f, 0.58f, 0.5f, isMagenta) > 0.8, "the promotion's picture is not in the middle");
        var closed = PngPixels.Read(w.Shot("closed.png"));
        Assert.True(Share(closed, 0.42f, 0.25f, 0.58f, 0.5f, isMagenta) < 0.05, "the promotion stayed after closing");
        // The promotion banner and icon on the title page carry the same game's picture.
        Assert.True(Share(closed, 0f, 0.75f, 0.15f, 0.95f, isMagenta) > 0.02, "no promotion banner bottom left");
        Assert.True(Share(closed, 0.82f, 0.7f, 1f, 0.95f, isMagenta) > 0.02, "no promotion icon bottom right");
    }

    /// <summary>
    /// Compares channel by channel. For the panel colour (20, 26, 43) and tolerance 30, red passes
    /// up to 50, green up to 56 and blue from 13 to 73.
    /// </summary>
    static Func<int, int, int, bool> Near((byte R, byte G, byte B) c, int tolerance) =>
        (r, g, b) => Math.Abs(r - c.R) <= tolerance && Math.Abs(g - c.G) <= tolerance && Math.Abs(b - c.B) <= tolerance;

    /// <summary>
    /// Bounds are fractions of the picture, with y growing downwards and the upper bounds excluded.
    /// At 640 by 360, the rectangle 0 to 0.1 by 0 to 1 covers columns 0 to 63 and all 360 rows,
    /// 23,040 pixels.
    /// </summary>
    static float Share(PngPixels p, float x0, float y0, float x1, float y1, Func<int, int, int, bool> test)
    {
        int passed = 0, total = 0;
        for (int y = (int)(y0 * p.Height); y < (int)(y1 * p.Height); y++)
            for (int x = (int)(x0 * p.Width); x < (int)(x1 * p.Width); x++)
            {
                // Pixels are stored row by row in four bytes each. At width 640, column 2 of row 1
                // starts at (640 + 2) * 4 = 2568. The fourth byte, alpha, is not tested.
                int i = (y * p.Width + x) * 4;
                total++;
                if (test(p.Rgba[i], p.Rgba[i + 1], p.Rgba[i + 2])) passed++;
            }
        // An empty rectangle gives 0 and not NaN, so the "more than" checks fail on it.
        return total == 0 ? 0 : (float)passed / total;
    }
}
