using System.Diagnostics;
using Raylib_cs;

namespace Trackwright.Engine;

/// <summary>
/// Runs a world in a raylib window: one world frame per displayed frame, drawn by its <see cref="RenderSystem"/>,
/// with keyboard, mouse and pads from raylib. Without a display it says so once and returns an exit code
/// instead of crashing.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    public const int ExitOk = 0;
    public const int ExitNoDisplay = 3;
    public const int ExitWindowFailed = 4;
    public const int ExitScreenshotFailed = 5;
    public const int MaxRecordedFrames = 1 << 16;

    readonly DesktopHostOptions _options;
    readonly FileLogSink? _fileLog;
    readonly List<double> _frameMs;
    readonly List<double> _worldMs;
    string? _pendingScreenshot;
    bool _quitRequested;
    bool _windowOpen;
    bool _msaa;
    bool _disposed;
    AppServices? _services;

    public DesktopHost(DesktopHostOptions? options = null)
    {
        _options = options ?? new DesktopHostOptions();
        string folder = _options.DataFolder ?? SettingsStore.DefaultFolder();
        var log = new Log();
        if (_options.EchoLogToConsole) log.AddSink(new ConsoleLogSink { WarningsOnly = true });
        try
        {
            _fileLog = new FileLogSink(Path.Combine(folder, "trackwright.log"));
            log.AddSink(_fileLog);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"Trackwright : cannot write the log file in {folder}: {e.Message}");
        }

        World = new World(new WorldOptions
        {
            DataFolder = folder,
            Log = log,
            Seed = _options.Seed,
            InputDevice = _options.InputDevice ?? new RaylibInputDevice(),
            ThrowHookExceptions = _options.ThrowHookExceptions,
        });
        Renderer = new RenderSystem(World);
        World.AddSystem(Renderer);
        // Room for every frame it will keep, so the record never grows (and allocates) during the frames it times.
        int capacity = _options.RecordFrameTimes ? MaxRecordedFrames : 0;
        _frameMs = new List<double>(capacity);
        _worldMs = new List<double>(capacity);
        Services = _options.Services;
        _options.Install?.Invoke(World);
    }

    public World World { get; }
    public RenderSystem Renderer { get; }
    public bool IsWindowOpen => _windowOpen;
    public bool IsFullscreen => _windowOpen && Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Screen mode, quality and quit requests come from here; the window's real size is reported back.</summary>
    public AppServices? Services
    {
        get => _services;
        set
        {
            if (_services == value) return;
            if (_services is not null) _services.QualityChanged -= OnQualityChanged;
            _services = value;
            if (value is null) return;
            if (QualityStartup.Stored(World.Store, value.QualityLevels.Count) is { } stored) value.SetQualityLevel(stored);
            value.QualityChanged += OnQualityChanged;
            ApplyQuality(value.Quality);
        }
    }

    /// <summary>Whole loop iterations (world frame, drawing and buffer swap), in milliseconds, when recording.</summary>
    public IReadOnlyList<double> FrameMilliseconds => _frameMs;

    /// <summary>The world's frame alone (logic, physics and draw submission), in milliseconds, when recording.</summary>
    public IReadOnlyList<double> WorldFrameMilliseconds => _worldMs;

    /// <summary>Why the last screenshot failed; null after a good one.</summary>
    public string? LastScreenshotError { get; private set; }

    /// <summary>Runs until the window is closed or a quit is asked for. Returns the process exit code.</summary>
    public int Run() => RunLoop(float.PositiveInfinity, null);

    /// <summary>
    /// Runs <paramref name="seconds"/> of game time, saves the last frame as a PNG when a path is given, and
    /// closes the window. Returns <see cref="ExitScreenshotFailed"/> if the picture could not be written.
    /// </summary>
    public int RunFor(float seconds, string? screenshotPath = null) => RunLoop(MathF.Max(0, seconds), screenshotPath);

    /// <summary>Saves the current frame, canvases and GUI included, just before it is shown.</summary>
    public void CaptureScreenshot(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        _pendingScreenshot = path;
    }

    public void RequestQuit() => _quitRequested = true;

    /// <summary>Why no window can open here, or null when a display looks available.</summary>
    public static string? FindDisplayProblem() => DesktopHostDisplay.FindProblem(Environment.GetEnvironmentVariable);

    public void ToggleFullscreen()
    {
        if (!_windowOpen) return;
        // Borderless: true full-screen mode would take the window's size as the screen mode.
        Raylib.ToggleBorderlessWindowed();
        ReportScreen();
    }

    // ---------------------------------------------------------------- the loop

    int RunLoop(float seconds, string? screenshotPath)
    {
        long windowStart = Stopwatch.GetTimestamp();
        int opened = OpenWindow();
        if (opened != ExitOk) return opened;
        double windowMs = Stopwatch.GetElapsedTime(windowStart).TotalMilliseconds;
        int result = ExitOk;
        try
        {
            long sceneStart = Stopwatch.GetTimestamp();
            if (_options.FirstScene is { } first) World.OpenSceneNow(first);
            double sceneMs = Stopwatch.GetElapsedTime(sceneStart).TotalMilliseconds;
            bool firstFrame = true;
            float end = World.Clock.SinceStart + seconds - 1e-5f;
            bool done = false;
            while (!done)
            {
                if (Raylib.WindowShouldClose() || _quitRequested || _services?.QuitRequested == true) break;
                HandleWindowKeys();
                ApplyScreenRequest();
                if (Raylib.IsWindowResized()) ReportScreen();

                float dt = _options.FixedFrameTime ?? Math.Min(Raylib.GetFrameTime(), _options.MaxFrameTime);
                long frameStart = Stopwatch.GetTimestamp();
                Raylib.BeginDrawing();
                World.Frame(dt);
                double worldMs = Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds;
                done = World.Clock.SinceStart >= end;
                if (done && screenshotPath is not null) _pendingScreenshot = screenshotPath;
                if (_pendingScreenshot is { } path)
                {
                    _pendingScreenshot = null;
                    if (!SaveScreenshot(path) && done) result = ExitScreenshotFailed;
                }
                Raylib.EndDrawing();
                Record(Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds, worldMs);
                if (firstFrame)
                {
                    firstFrame = false;
                    LogStartUp(windowMs, sceneMs, Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds);
                }
            }
        }
        finally
        {
            CloseWindow();
        }
        return result;
    }

    int OpenWindow()
    {
        if (_windowOpen) throw new InvalidOperationException("the window is already open");
        if (FindDisplayProblem() is { } problem)
        {
            Tell("Trackwright : " + problem);
            return ExitNoDisplay;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Until a first start has picked a level the renderer is unknown: open without multisampling, look,
        // and reopen only if the level picked wants it.
        bool firstStart = _services is not null && QualityStartup.Stored(World.Store, _services.QualityLevels.Count) is null;
        _msaa = _options.Msaa && !firstStart && (_services?.Quality.AntiAliasing ?? true);
        if (InitWindow(_msaa) is var opened and not ExitOk) return opened;
        if (firstStart)
        {
            PickFirstQuality();
            if (_options.Msaa && _services!.Quality.AntiAliasing)
            {
                Raylib.CloseWindow();
                _msaa = true;
                if (InitWindow(_msaa) is var reopened and not ExitOk) return reopened;
            }
        }
        _windowOpen = true;
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(0);
        Renderer.AttachToWindow();
        if (_services is not null)
        {
            int monitor = Raylib.GetCurrentMonitor();
            _services.SetResolutions(AppServices.ResolutionsForMonitor(
                Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor), Raylib.GetMonitorRefreshRate(monitor)));
            ApplyQuality(_services.Quality);
        }
        ReportScreen();
        return ExitOk;
    }

    /// <summary>Opens the window; <see cref="ExitOk"/>, or the exit code and its line when it cannot be had.</summary>
    int InitWindow(bool msaa)
    {
        ConfigFlags flags = 0;
        if (_options.VSync) flags |= ConfigFlags.VSyncHint;
        if (msaa) flags |= ConfigFlags.Msaa4xHint;
        if (_options.Resizable) flags |= ConfigFlags.ResizableWindow;
        Raylib.SetConfigFlags(flags);
        using (var server = DesktopHostDisplay.HoldServer(out string? gone))
        {
            if (server is null)
            {
                Tell("Trackwright : " + gone);
                return ExitNoDisplay;
            }
            lock (DesktopHostDisplay.Gate)
                Raylib.InitWindow(Math.Max(64, _options.Width), Math.Max(64, _options.Height), _options.Title);
        }
        if (Raylib.IsWindowReady()) return ExitOk;
        Tell("Trackwright : the window could not be opened: no OpenGL 3.3 context could be had on this display");
        return ExitWindowFailed;
    }

    // For slow-start reports: where the time from launch to the first picture went.
    void LogStartUp(double windowMs, double sceneMs, double frameMs)
    {
        double sinceLaunch = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        double before = Math.Max(0, sinceLaunch - windowMs - sceneMs - frameMs);
        _fileLog?.Write(FormattableString.Invariant(
            $"Trackwright : first frame {sinceLaunch:F0} ms after launch (runtime and game set-up {before:F0} ms, window {windowMs:F0} ms, first scene {sceneMs:F0} ms, first frame {frameMs:F0} ms)"));
    }

    void PickFirstQuality()
    {
        var services = _services!;
        string renderer = GlRenderer.Describe();
        int level = QualityStartup.ForRenderer(renderer, services.QualityLevels.Count);
        services.SetQualityLevel(level);
        World.Store.SetInt(QualityStartup.StoreKey, services.QualityLevelIndex);
        _fileLog?.Write($"Trackwright : first start on \"{renderer}\": quality {services.Quality.Name}");
    }

    // One clear line for the player: through the log when it echoes to the console, straight there otherwise.
    void Tell(string line)
    {
        World.Log.Write(line);
        if (!_options.EchoLogToConsole) Console.Error.WriteLine(line);
    }

    void CloseWindow()
    {
        if (!_windowOpen) return;
        Renderer.DetachFromWindow();
        Raylib.CloseWindow();
        _windowOpen = false;
    }

    void HandleWindowKeys()
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter))) ToggleFullscreen();
    }

    void ApplyScreenRequest()
    {
        if (_services is null || !_services.TryTakeScreenModeRequest(out ScreenModeRequest request)) return;
        bool borderless = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (request.FullScreen)
        {
            if (!borderless) Raylib.ToggleBorderlessWindowed();
        }
        else
        {
            if (borderless) Raylib.ToggleBorderlessWindowed();
            Raylib.SetWindowSize(request.Width, request.Height);
        }
        ReportScreen();
    }

    void ReportScreen() =>
        _services?.ReportScreen(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode));

    void ApplyQuality(QualityLevel level)
    {
        Renderer.ShadowsEnabled = level.BlobShadows > 0;
        Renderer.MaxShadows = level.BlobShadows;
        Renderer.ParticleDensity = level.ParticleDensity;
        Renderer.DrawDistance = level.DrawDistance;
        Renderer.VertexLighting = level.VertexLighting;
        Renderer.CoarseMeshes = level.CoarseMeshes;
    }

    void OnQualityChanged(QualityLevel level)
    {
        ApplyQuality(level);
        if (_services is not null) World.Store.SetInt(QualityStartup.StoreKey, _services.QualityLevelIndex);
        // Multisampling belongs to the window: a change shows the next time it opens.
        if (_windowOpen && level.AntiAliasing != _msaa)
            World.Log.Write($"Anti-aliasing {(level.AntiAliasing ? "on" : "off")} takes effect when the game starts again");
    }

    bool SaveScreenshot(string path)
    {
        // Flush first: without it the last batched 2D drawing (the HUD) is not in the picture yet.
        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Image image = Raylib.LoadImageFromScreen();
        try
        {
            string full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            if (!Raylib.ExportImage(image, full))
            {
                LastScreenshotError = $"could not write {full}";
                World.Log.Write("Trackwright : screenshot failed: " + LastScreenshotError);
                return false;
            }
            LastScreenshotError = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            LastScreenshotError = e.Message;
            World.Log.Write("Trackwright : screenshot failed: " + e.Message);
            return false;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    void Record(double frameMs, double worldMs)
    {
        if (!_options.RecordFrameTimes || _frameMs.Count >= MaxRecordedFrames) return;
        _frameMs.Add(frameMs);
        _worldMs.Add(worldMs);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        CloseWindow();
        Services = null;
        World.Dispose();
        _fileLog?.Dispose();
    }
}
