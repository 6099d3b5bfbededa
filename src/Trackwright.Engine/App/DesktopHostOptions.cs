namespace Trackwright.Engine;

public sealed class DesktopHostOptions
{
    public string Title { get; init; } = "Trackwright";
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool VSync { get; init; } = true;

    /// <summary>4x multisampling; it can only change when the window is opened again.</summary>
    public bool Msaa { get; init; } = true;
    public bool Resizable { get; init; } = true;

    /// <summary>Folder of the settings database and the log file; the per-user data folder when null.</summary>
    public string? DataFolder { get; init; }
    public int? Seed { get; init; }
    public bool EchoLogToConsole { get; init; } = true;
    public bool ThrowHookExceptions { get; init; }

    /// <summary>Registers the game's scenes and systems on the new world.</summary>
    public Action<World>? Install { get; init; }

    /// <summary>The scene opened when the window is up; none when null.</summary>
    public string? FirstScene { get; init; }

    /// <summary>Screen modes, quality and quit requests to honour; may also be set on the host later.</summary>
    public AppServices? Services { get; init; }

    /// <summary>Replaces the keyboard, mouse and pads (tools that script the input).</summary>
    public IInputDevice? InputDevice { get; init; }

    /// <summary>Longest real frame fed to the world; a stall never becomes a jump.</summary>
    public float MaxFrameTime { get; init; } = 0.25f;

    /// <summary>Feeds every frame this length instead of the real one (reproducible screenshots and benchmarks).</summary>
    public float? FixedFrameTime { get; init; }

    /// <summary>Keeps the length of every frame, for benchmarks; up to <see cref="DesktopHost.MaxRecordedFrames"/>.</summary>
    public bool RecordFrameTimes { get; init; }
}
