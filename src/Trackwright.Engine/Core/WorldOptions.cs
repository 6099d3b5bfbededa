namespace Trackwright.Engine;

public sealed class WorldOptions
{
    /// <summary>Folder of the settings database and the log file; the per-user data folder when null.</summary>
    public string? DataFolder { get; init; }
    public SettingsStore? Store { get; init; }
    public Log? Log { get; init; }
    public int? Seed { get; init; }
    public IInputDevice? InputDevice { get; init; }

    /// <summary>Tests want a failing hook to fail the test; a player's game logs it and carries on.</summary>
    public bool ThrowHookExceptions { get; init; }
}
