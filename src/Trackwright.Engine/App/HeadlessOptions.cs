namespace Trackwright.Engine;

public sealed class HeadlessOptions
{
    /// <summary>Where the settings live; a fresh temporary folder (removed on dispose) when null.</summary>
    public string? DataFolder { get; init; }
    public int? Seed { get; init; } = 1;
    public float FrameTime { get; init; } = 1f / 60f;
    public bool EchoLogToConsole { get; init; }
    public bool ThrowHookExceptions { get; init; } = true;

    /// <summary>Registers the game's scenes and systems on the new world.</summary>
    public Action<World>? Install { get; init; }
}
