using Trackwright.Engine;

namespace Trackwright.Bench;

/// <summary>
/// Opens a race scene in a real window, runs it for --seconds of game time at 60 frames a second and saves the last frame;
/// --overlay switches the developer overlay (F3) on; --quality N picks the rendering quality level (0 Low to 2 High).
/// </summary>
static class ShotBench
{
    public static int Run(BenchArgs args)
    {
        float seconds = args.Float("seconds", 5f);
        string output = args.String("out", "shot.png");
        if (DesktopHost.FindDisplayProblem() is { } problem)
        {
            Console.Error.WriteLine(problem);
            return DesktopHost.ExitNoDisplay;
        }
        var host = RaceWindow.Open(args, recordFrames: false, fixedFrameTime: 1f / 60f, out string scene, out string? folder);
        if (args.Has("overlay")) host.World.AddSystem(new OverlaySwitch(host.World));
        if (args.Has("quality")) host.World.Services.SetQualityLevel(args.Int("quality", host.World.Services.QualityLevelIndex));
        int code;
        try { code = host.RunFor(seconds, output); }
        finally { RaceWindow.Close(host, folder); }
        Json.Print(new
        {
            scene,
            seconds,
            @out = Path.GetFullPath(output),
            ok = code == DesktopHost.ExitOk,
        });
        return code;
    }
}
