using Trackwright.Engine;

namespace Trackwright.Bench;

/// <summary>
/// Opens a race scene, or a front-end scene (Boot, Consent, Splash, Menu with --page N), in a real window, runs
/// it for --seconds of game time at 60 frames a second and saves the last frame;
/// --overlay switches the developer overlay (F3) on; --quality Low|Medium|High (or 0 to 2) picks the rendering quality level.
/// </summary>
static class ShotBench
{
    public static int Run(BenchArgs args)
    {
        string output = args.String("out", "shot.png");
        if (DesktopHost.FindDisplayProblem() is { } problem)
        {
            Console.Error.WriteLine(problem);
            return DesktopHost.ExitNoDisplay;
        }
        string scene = args.String("scene", TrackwrightGame.Tracks[0].SceneName);
        bool frontEnd = FrontEndWindow.Scenes.Contains(scene);
        float seconds = args.Float("seconds", frontEnd ? 1.2f : 5f);
        string racePage = args.String("race-page", "");
        if (racePage.Length > 0 && (frontEnd || !PageDirector.Pages.Contains(racePage)))
            throw new BenchArgsException("--race-page is one of " + string.Join(", ", PageDirector.Pages) + ", on a race scene");
        string? folder;
        var host = frontEnd
            ? FrontEndWindow.Open(args, scene, out folder)
            : RaceWindow.Open(args, recordFrames: false, fixedFrameTime: 1f / 60f, out scene, out folder);
        if (racePage.Length > 0)
        {
            EndOfRace.SeedLeaderboard(host.World, scene);
            host.World.AddSystem(new PageDirector(host.World, racePage));
        }
        if (args.Has("overlay")) host.World.AddSystem(new OverlaySwitch(host.World));
        // A race window reads --quality as it opens; a front-end scene takes it here.
        if (frontEnd && args.Has("quality"))
        {
            if (host.Services is null)
            {
                host.Services = new AppServices(host.World.Log);
                host.World.AddSystem(host.Services);
            }
            host.Services.SetQualityLevel(RaceWindow.QualityIndex(args.String("quality", "")));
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
