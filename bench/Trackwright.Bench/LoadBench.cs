using System.Diagnostics;
using Trackwright.Engine;

namespace Trackwright.Bench;

/// <summary>
/// From the Play press on the menu's track page to the first frame of the race scene with its cars on the grid,
/// headless or (--window) in a real window, with fresh settings: --track NAME (a scene or display name),
/// --players 1|2. To tell the first visit's one-off costs from the load itself (headless only): --warm geometry
/// works the track's geometry out first, --warm scene opens the race scene once first (code compiled too).
/// Play is pressed after the page has shown the track for --dwell seconds of real time (default 1), as a
/// player looks at it first; --dwell 0 presses at once.
/// </summary>
static class LoadBench
{
    public static int Run(BenchArgs args)
    {
        var tracks = TrackwrightGame.Tracks;
        string wanted = args.String("track", tracks[0].SceneName);
        int index = -1;
        for (int i = 0; i < tracks.Count; i++)
            if (tracks[i].SceneName == wanted || tracks[i].DisplayName == wanted) index = i;
        if (index < 0) throw new BenchArgsException($"no track named '{wanted}'");
        int players = args.Int("players", 1);
        if (players is not (1 or 2)) throw new BenchArgsException("--players must be 1 or 2");
        bool window = args.Has("window");
        string warm = args.String("warm", "none");
        if (warm is not ("none" or "geometry" or "scene")) throw new BenchArgsException("--warm must be geometry or scene");
        float dwell = args.Float("dwell", 1f);
        string folder = Path.Combine(Path.GetTempPath(), "trackwright-bench-" + Guid.NewGuid().ToString("N"));

        double ms;
        try
        {
            if (window)
            {
                if (DesktopHost.FindDisplayProblem() is { } problem)
                {
                    Console.Error.WriteLine(problem);
                    return DesktopHost.ExitNoDisplay;
                }
                using var host = new DesktopHost(new DesktopHostOptions
                {
                    VSync = false, DataFolder = folder, EchoLogToConsole = false, Install = TrackwrightGame.Install, FirstScene = MenuScene.Name,
                });
                Prepare(host.World.Store, tracks[index].SceneName, players);
                var probe = new PlayToGrid(host.World, index, dwell);
                probe.Finished += host.RequestQuit;
                host.World.AddSystem(probe);
                host.RunFor(120f);
                ms = probe.Milliseconds ?? throw new InvalidOperationException("the race never started");
            }
            else
            {
                using var host = new HeadlessHost(new HeadlessOptions { DataFolder = folder, FrameTime = 1f / 60f, Install = TrackwrightGame.Install });
                Prepare(host.World.Store, tracks[index].SceneName, players);
                if (warm == "geometry") TrackGeometryCache.Start(tracks[index]).GetAwaiter().GetResult();
                if (warm == "scene")
                {
                    host.World.OpenSceneNow(tracks[index].SceneName);
                    host.Frames(5);
                    host.World.Store.SetInt("WeAreOnTrack", 1);
                }
                var probe = new PlayToGrid(host.World, index, dwell);
                host.World.AddSystem(probe);
                host.World.OpenSceneNow(MenuScene.Name);
                if (!host.RunUntil(() => probe.Milliseconds is not null, 36000f)) throw new InvalidOperationException("the race never started");
                ms = probe.Milliseconds!.Value;
            }
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }

        Json.Print(new
        {
            track = tracks[index].SceneName,
            players,
            window,
            warm,
            dwell,
            menuToRaceMs = Json.Round(ms, 1),
            peakWorkingSetMB = Json.Round(Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0), 1),
        });
        return 0;
    }

    // The menu opens on the track page, as after a race, with every track playable and the choices made.
    static void Prepare(SettingsStore store, string scene, int players)
    {
        store.SetInt("WeAreOnTrack", 1);
        store.SetInt("PolicyAgreed", 1);
        store.SetString("Which_GameMode", "Arcade");
        store.SetInt("HowManyPlayers", players);
        store.SetString(scene + "_Lock", "Unlocked");
        for (int slot = 0; slot < 4; slot++) store.SetInt("Player_" + slot + "_CarLastSelection", slot);
    }

    /// <summary>Presses Play once the menu stands on the wanted track and times until the race shows its grid.</summary>
    sealed class PlayToGrid(World world, int track, float dwell) : IWorldSystem
    {
        readonly Stopwatch _clock = new();
        readonly Stopwatch _shown = new();
        readonly List<SceneObject> _cars = new();
        bool _pressed;

        public double? Milliseconds { get; private set; }
        public event Action? Finished;

        public void LateFrame()
        {
            if (Milliseconds is not null) return;
            if (!_pressed)
            {
                if (world.ActiveScene.Name != MenuScene.Name || world.Find("Btn_Play") is not { } play) return;
                var buttons = world.Find("TrackSelection")!.GetComponent<UIButtons>()!;
                while (buttons.obj_MainMenu!.CurrentScene != track) buttons.NextScene();
                _shown.Start();
                if (_shown.Elapsed.TotalSeconds < dwell) return;
                _pressed = true;
                _clock.Start();
                play.GetComponent<Button>()!.Press();
                return;
            }
            if (world.Find("Game_Manager") is null) return;
            world.FindAllWithTag(RaceTags.Car, _cars);
            if (_cars.Count < 4) return;
            Milliseconds = _clock.Elapsed.TotalMilliseconds;
            Finished?.Invoke();
        }
    }
}
