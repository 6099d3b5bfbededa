using Trackwright.Engine;

namespace Trackwright.Bench;

/// <summary>
/// A real game window on one of the front-end scenes (the boot page, the consent page, the splash or the
/// menu), with fresh settings unless --data DIR is given. On the menu, --page N opens that page on the first
/// frame, after storing --players and --mode (as the players page would); --track N shows the N-th track.
/// </summary>
static class FrontEndWindow
{
    public static readonly string[] Scenes = { BootScene.Name, ConsentScene.Name, SplashScene.Name, MenuScene.Name };

    /// <summary>Opens the scene; by default at a fixed 60 frames a second, or at the real frame rate with <paramref name="fixedFrameTime"/> null.</summary>
    public static DesktopHost Open(BenchArgs args, string scene, out string? ownFolder, bool recordFrames = false, float? fixedFrameTime = 1f / 60f)
    {
        int page = args.Int("page", MenuPages.Title);
        if (page < 0 || page >= MenuPages.Count) throw new BenchArgsException($"--page must be 0 to {MenuPages.Count - 1}");
        int players = args.Int("players", 1);
        if (players is not (1 or 2)) throw new BenchArgsException("--players must be 1 or 2");
        string mode = args.String("mode", "Arcade");
        if (mode is not ("Arcade" or "TimeTrial")) throw new BenchArgsException("--mode must be Arcade or TimeTrial");

        var host = RaceWindow.NewHost(args, scene, recordFrames, fixedFrameTime, input: null, out ownFolder);
        if (scene == MenuScene.Name)
        {
            host.World.Store.SetInt("HowManyPlayers", players);
            host.World.Store.SetString("Which_GameMode", mode);
            host.World.AddSystem(new OpenPage(host.World, page, players, args.Int("track", 0)));
        }
        return host;
    }

    /// <summary>Opens a menu page once the menu stands, the way its buttons would.</summary>
    sealed class OpenPage(World world, int page, int players, int track) : IWorldSystem
    {
        bool _done;

        public void LateFrame()
        {
            if (_done || world.FindComponent<Menu_Manager>() is not { } pages) return;
            _done = true;
            world.FindComponent<CarSelection>()?.initCarSelection(players);
            if (world.Find("TrackSelection")?.GetComponent<UIButtons>() is { obj_MainMenu: { } table } buttons)
                for (int i = 0; i < table.SceneName.Count && table.CurrentScene != track % table.SceneName.Count; i++) buttons.NextScene();
            world.FindComponent<TrackSelection>()?.BackFromTrackSelection();
            if (page != MenuPages.Title) pages.GoToOtherPageWithHisNumber(page);
        }
    }
}
