using Trackwright;
using Trackwright.Engine;

namespace Trackwright.Tests.Scenes;

/// <summary>raylib has one window per process: the tests that open it run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RaceWindowCollection
{
    public const string Name = "race window";
}

/// <summary>A fact that opens a real window: skipped, with the reason, where no display exists (run under xvfb-run -a).</summary>
public sealed class RaceWindowFactAttribute : FactAttribute
{
    public RaceWindowFactAttribute()
    {
        if (DesktopHost.FindDisplayProblem() is { } problem) Skip = problem;
    }
}

/// <summary>The first track drawn in a real window, looked at pixel by pixel as a player would see its first second.</summary>
[Collection(RaceWindowCollection.Name)]
public class RaceWindowTests
{
    [RaceWindowFact]
    public void The_first_second_of_a_race_shows_sky_road_and_a_readable_timer()
    {
        string folder = Path.Combine(Path.GetTempPath(), "trackwright-window-" + Guid.NewGuid().ToString("N"));
        string shot = Path.Combine(folder, "race.png");
        try
        {
            int code;
            using (var host = new DesktopHost(new DesktopHostOptions
            {
                Width = 640, Height = 360, VSync = false, DataFolder = folder, EchoLogToConsole = false,
                FixedFrameTime = 1f / 60f, Install = TrackwrightGame.Install, FirstScene = TrackwrightGame.Tracks[0].SceneName,
            }))
            {
                host.World.Store.SetString("Which_GameMode", "Arcade");
                host.World.Store.SetInt("HowManyPlayers", 1);
                code = host.RunFor(1f, shot);
            }
            Assert.Equal(DesktopHost.ExitOk, code);
            var picture = PngPixels.Read(shot);

            // Sky: bright and bluer than it is red somewhere in the upper third.
            Assert.True(Share(picture, 0, 0, 1, 0.33f, (r, g, b) => b > r + 20 && b > 150) > 0.03, "no sky in the upper third");
            // Road: the middle of the bottom fifth, under the car's camera, is a neutral grey.
            Assert.True(Share(picture, 0.3f, 0.8f, 0.7f, 1f, (r, g, b) => Math.Abs(r - g) < 18 && Math.Abs(g - b) < 22 && r is > 40 and < 150) > 0.6,
                "the road under the camera is not grey asphalt");
            // The timer, top centre: white digits on a dark plate.
            float white = Share(picture, 0.42f, 0.01f, 0.58f, 0.1f, (r, g, b) => r > 220 && g > 220 && b > 220);
            float dark = Share(picture, 0.42f, 0.01f, 0.58f, 0.1f, (r, g, b) => r + g + b < 200);
            Assert.True(white > 0.04 && dark > 0.3, $"timer plate: {white:P0} white, {dark:P0} dark");
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>Share of the pixels in a rectangle (fractions of the picture, y down) that pass the test.</summary>
    static float Share(PngPixels p, float x0, float y0, float x1, float y1, Func<int, int, int, bool> test)
    {
        int passed = 0, total = 0;
        for (int y = (int)(y0 * p.Height); y < (int)(y1 * p.Height); y++)
        for (int x = (int)(x0 * p.Width); x < (int)(x1 * p.Width); x++)
        {
            int i = (y * p.Width + x) * 4;
            total++;
            if (test(p.Rgba[i], p.Rgba[i + 1], p.Rgba[i + 2])) passed++;
        }
        return total == 0 ? 0 : (float)passed / total;
    }
}
