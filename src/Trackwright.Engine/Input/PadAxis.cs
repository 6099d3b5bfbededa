namespace Trackwright.Engine;

/// <summary>
/// The analog controls of a standard gamepad as a device reports them: sticks from -1 to 1
/// (right and down positive), triggers from -1 at rest to 1 fully pressed. A pad that is not in
/// the platform's mapping database reports 0 on every axis.
/// </summary>
public enum PadAxis
{
    LeftX = 0,
    LeftY = 1,
    RightX = 2,
    RightY = 3,
    LeftTrigger = 4,
    RightTrigger = 5,
}
