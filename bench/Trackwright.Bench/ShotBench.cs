using Trackwright.Engine;

namespace Trackwright.Bench;

/// <summary>Opens a race scene in a real window, runs it for --seconds of game time at 60 frames a second and saves the last frame.</summary>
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
        string page = args.String("page", "");
        if (page.Length > 0 && !PageDirector.Pages.Contains(page)) throw new BenchArgsException("--page is one of " + string.Join(", ", PageDirector.Pages));
        var host = RaceWindow.Open(args, recordFrames: false, fixedFrameTime: 1f / 60f, out string scene, out string? folder);
        if (page.Length > 0)
        {
            EndOfRace.SeedLeaderboard(host.World, scene);
            host.World.AddSystem(new PageDirector(host.World, page));
        }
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
