using Trackwright.Engine;

namespace Trackwright;

/// <summary>
/// Holds the race still while a full-screen advertisement has taken the input, and lets it go on when the
/// advertisement closes: a player who cannot drive must not watch the countdown run out or the CPU cars drive
/// away. A race the player paused stays paused.
/// </summary>
public sealed class AdBreakHold : Component
{
    public PauseManager? pauseManager;

    /// <summary>Whether this hold paused the race (and so must resume it).</summary>
    public bool b_Holding;

    protected override void OnFirstEnabled() => pauseManager ??= GetComponent<PauseManager>();

    protected override void OnFrame()
    {
        if (pauseManager is null) return;
        bool covered = World.InputDevice is InputCapture { Captured: true };
        if (covered && !b_Holding && !pauseManager.IsPaused)
        {
            pauseManager.PauseGame();
            b_Holding = true;
        }
        else if (!covered && b_Holding)
        {
            b_Holding = false;
            if (pauseManager.IsPaused) pauseManager.PauseGame();
        }
    }
}
