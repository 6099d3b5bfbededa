namespace Trackwright.Engine;

/// <summary>
/// The buttons of a standard gamepad as a device reports them. The values follow raylib's
/// standard layout so the desktop device passes them through unchanged; face buttons are named
/// by compass position because the letters differ between pad makers.
/// </summary>
public enum PadButton
{
    None = 0,
    DPadUp = 1,
    DPadRight = 2,
    DPadDown = 3,
    DPadLeft = 4,
    /// <summary>Y on an Xbox pad, triangle on a PlayStation pad.</summary>
    North = 5,
    /// <summary>B on an Xbox pad, circle on a PlayStation pad.</summary>
    East = 6,
    /// <summary>A on an Xbox pad, cross on a PlayStation pad.</summary>
    South = 7,
    /// <summary>X on an Xbox pad, square on a PlayStation pad.</summary>
    West = 8,
    LeftBumper = 9,
    LeftTrigger = 10,
    RightBumper = 11,
    RightTrigger = 12,
    /// <summary>Back, view or select.</summary>
    Back = 13,
    /// <summary>The guide button in the middle of the pad.</summary>
    Guide = 14,
    /// <summary>Start or menu.</summary>
    Start = 15,
    LeftStick = 16,
    RightStick = 17,
}
