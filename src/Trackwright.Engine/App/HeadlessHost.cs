namespace Trackwright.Engine;

/// <summary>
/// Runs a world with no window, no GL and no sound card, one fixed-length frame at a time. Tests and the
/// benchmarks drive it with simulated input.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    readonly MemoryLogSink _memory = new();
    readonly string? _tempFolder;

    public HeadlessHost(HeadlessOptions? options = null)
    {
        options ??= new HeadlessOptions();
        string folder = options.DataFolder ?? (_tempFolder = NewTempFolder());
        var log = new Log();
        log.AddSink(_memory);
        if (options.EchoLogToConsole) log.AddSink(new ConsoleLogSink());
        Input = new SimulatedInputDevice();
        World = new World(new WorldOptions
        {
            DataFolder = folder,
            Log = log,
            Seed = options.Seed,
            InputDevice = Input,
            ThrowHookExceptions = options.ThrowHookExceptions,
        });
        FrameTime = options.FrameTime;
        options.Install?.Invoke(World);
    }

    public World World { get; }
    public SimulatedInputDevice Input { get; }
    public MemoryLogSink LogLines => _memory;
    public float FrameTime { get; set; }

    public void Frame() => World.Frame(FrameTime);

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) World.Frame(FrameTime);
    }

    /// <summary>Runs whole frames until at least <paramref name="seconds"/> of game time have passed.</summary>
    public void RunFor(float seconds)
    {
        float end = World.Clock.SinceStart + seconds - 1e-5f;
        while (World.Clock.SinceStart < end) World.Frame(FrameTime);
    }

    /// <summary>Runs frames until the condition holds or the time runs out; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        float end = World.Clock.SinceStart + maxSeconds;
        while (!condition())
        {
            if (World.Clock.SinceStart >= end) return false;
            World.Frame(FrameTime);
        }
        return true;
    }

    public void Dispose()
    {
        World.Dispose();
        if (_tempFolder is not null)
        {
            try { Directory.Delete(_tempFolder, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    static string NewTempFolder()
    {
        string path = Path.Combine(Path.GetTempPath(), "trackwright-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        return path;
    }
}
