using Trackwright.Engine;

namespace Trackwright.Bench;

/// <summary>
/// A real game window on one race scene, for the screenshot and frame-time commands. The settings live in a
/// fresh folder (or --data DIR), so a run never touches the player's own settings; --players stores the
/// player count, and the Arcade mode when no mode is stored, before the scene opens. With --drive the human
/// cars are driven by autopilots instead of the keyboard. --quality Low|Medium|High stores a rendering level;
/// without it the window picks one from the GL renderer, as the game's first start does.
/// </summary>
static class RaceWindow
{
    public static DesktopHost Open(BenchArgs args, bool recordFrames, float? fixedFrameTime, out string scene, out string? ownFolder)
    {
        string name = args.String("scene", TrackwrightGame.Tracks[0].SceneName);
        scene = name;
        if (!TrackwrightGame.Tracks.Any(t => t.SceneName == name)) throw new BenchArgsException($"no race scene named '{scene}'");
        int players = args.Int("players", 1);
        if (players is not (1 or 2)) throw new BenchArgsException("--players must be 1 or 2");

        SimulatedInputDevice? autopilotInput = args.Has("drive") ? new SimulatedInputDevice() : null;
        var host = NewHost(args, scene, recordFrames, fixedFrameTime, autopilotInput, out ownFolder);
        if (autopilotInput is not null) host.World.AddSystem(new WindowAutopilots(autopilotInput));
        var store = host.World.Store;
        string mode = args.String("mode", "");
        if (mode is not ("" or "Arcade" or "TimeTrial")) throw new BenchArgsException("--mode is Arcade or TimeTrial");
        if (mode.Length > 0) store.SetString("Which_GameMode", mode);
        else if (!store.HasKey("Which_GameMode")) store.SetString("Which_GameMode", "Arcade");
        store.SetInt("HowManyPlayers", players);
        if (args.Has("difficulty")) store.SetInt("DifficultyChoise", args.Int("difficulty", 0));
        // Without --quality the window picks its level as a first start of the game would.
        if (args.Has("quality")) store.SetInt("QualityLevel", QualityIndex(args.String("quality", "")));
        host.Services = new AppServices(host.World.Log);
        // A fresh store would put the same car in every slot; give each slot its own so a picture shows the field.
        for (int slot = 0; slot < 4; slot++)
            if (!store.HasKey("Player_" + slot + "_CarLastSelection"))
                store.SetInt("Player_" + slot + "_CarLastSelection", slot % CarCatalog.Templates.Count);
        return host;
    }

    /// <summary>A window on the game at --width x --height, with its settings in a fresh folder unless --data DIR is given.</summary>
    public static DesktopHost NewHost(BenchArgs args, string scene, bool recordFrames, float? fixedFrameTime, IInputDevice? input, out string? ownFolder)
    {
        ownFolder = args.Has("data") ? null : Path.Combine(Path.GetTempPath(), "trackwright-bench-" + Guid.NewGuid().ToString("N"));
        return new DesktopHost(new DesktopHostOptions
        {
            Width = args.Int("width", 1280),
            Height = args.Int("height", 720),
            VSync = false,
            DataFolder = ownFolder ?? args.String("data", ""),
            EchoLogToConsole = false,
            FixedFrameTime = fixedFrameTime,
            RecordFrameTimes = recordFrames,
            Install = TrackwrightGame.Install,
            FirstScene = scene,
            InputDevice = input,
        });
    }

    /// <summary>A quality level given by name (Low, Medium, High) or by number (0 to 2).</summary>
    public static int QualityIndex(string name)
    {
        var levels = QualityLevel.Defaults;
        if (int.TryParse(name, out int number) && number >= 0 && number < levels.Count) return number;
        for (int i = 0; i < levels.Count; i++)
            if (string.Equals(levels[i].Name, name, StringComparison.OrdinalIgnoreCase)) return i;
        throw new BenchArgsException($"--quality is one of {string.Join(", ", levels.Select(l => l.Name))}");
    }

    public static void Close(DesktopHost host, string? ownFolder)
    {
        host.Dispose();
        if (ownFolder is null) return;
        try { Directory.Delete(ownFolder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
