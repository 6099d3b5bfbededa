namespace Trackwright.Engine;

/// <summary>
/// How a standard gamepad appears under the names the bindings store ("Joystick{j}Axis{a}",
/// "Joystick{j}Button{b}"). Gamepad j is device slot j - 1. The default bindings rely on this
/// table: right trigger accelerates (axis 6), left trigger brakes (axis 5), the left stick's x
/// steers (axis 1), start pauses (button 9), A validates (16), B goes back (17), Y respawns (19).
/// <code>
/// Axis1, Axis2     left stick x (right +), y (down +)
/// Axis3, Axis4     right stick x (right +), y (down +)
/// Axis5, Axis6     left trigger, right trigger: 0 at rest to 1 fully pressed
/// Axis7, Axis8     D-pad x (right +), y (up +)
/// Axis9            right trigger minus left trigger
/// Axis10           always 0
/// Button0          guide        Button1..3   never pressed
/// Button4, 5       left, right bumper
/// Button6, 7       left, right trigger as buttons
/// Button8, 9       back (view), start (menu)
/// Button10, 11     left, right stick click
/// Button12..15     D-pad up, right, down, left
/// Button16..19     A (south), B (east), X (west), Y (north)
/// </code>
/// </summary>
public static class GamepadMapping
{
    public const int AxisCount = 10;
    public const int ButtonCount = KeyCodes.ButtonsPerGamepad;

    /// <summary>
    /// Stick readings inside this radius read 0; outside it the rest of the travel is stretched
    /// back to 0..1 so a full deflection still reads exactly 1 (the remapping screen takes an
    /// axis only at full deflection).
    /// </summary>
    public const float StickDeadZone = 0.1f;

    /// <summary>
    /// A worn trigger rarely returns to exactly its rest value; the brake reads "above 0", so a
    /// small dead zone keeps a released trigger from dragging the car.
    /// </summary>
    public const float TriggerDeadZone = 0.05f;

    static readonly PadButton[] s_buttons =
    {
        PadButton.Guide,        // 0
        PadButton.None,         // 1
        PadButton.None,         // 2
        PadButton.None,         // 3
        PadButton.LeftBumper,   // 4
        PadButton.RightBumper,  // 5
        PadButton.LeftTrigger,  // 6
        PadButton.RightTrigger, // 7
        PadButton.Back,         // 8
        PadButton.Start,        // 9
        PadButton.LeftStick,    // 10
        PadButton.RightStick,   // 11
        PadButton.DPadUp,       // 12
        PadButton.DPadRight,    // 13
        PadButton.DPadDown,     // 14
        PadButton.DPadLeft,     // 15
        PadButton.South,        // 16
        PadButton.East,         // 17
        PadButton.West,         // 18
        PadButton.North,        // 19
    };

    /// <summary>The physical button behind button number 0 to 19; None for 1 to 3 and out of range.</summary>
    public static PadButton ButtonControl(int button) =>
        (uint)button < ButtonCount ? s_buttons[button] : PadButton.None;

    /// <summary>The button number a physical button appears as, or -1 for None.</summary>
    public static int ButtonNumber(PadButton control)
    {
        if (control == PadButton.None) return -1;
        for (int i = 0; i < s_buttons.Length; i++)
            if (s_buttons[i] == control) return i;
        return -1;
    }

    /// <summary>A raw stick value with the dead zone applied, clamped to -1..1.</summary>
    public static float Stick(float raw)
    {
        float magnitude = MathF.Abs(raw);
        if (!(magnitude > StickDeadZone)) return 0f; // also catches NaN from a confused driver
        if (magnitude >= 1f) return raw > 0f ? 1f : -1f;
        float scaled = (magnitude - StickDeadZone) / (1f - StickDeadZone);
        return raw > 0f ? scaled : -scaled;
    }

    /// <summary>A raw trigger value (-1 rest, 1 full) as 0..1 with the dead zone applied.</summary>
    public static float Trigger(float raw)
    {
        float pressed = (raw + 1f) * 0.5f;
        if (!(pressed > TriggerDeadZone)) return 0f;
        if (pressed >= 1f) return 1f;
        return (pressed - TriggerDeadZone) / (1f - TriggerDeadZone);
    }

    /// <summary>
    /// Axis 1 to 10 of a pad from its raw controls. <paramref name="leftTrigger"/> and
    /// <paramref name="rightTrigger"/> are the triggers already mapped to 0..1.
    /// </summary>
    public static float Axis(int axis, IInputDevice device, int slot, float leftTrigger, float rightTrigger)
    {
        switch (axis)
        {
            case 1: return Stick(device.GetGamepadAxis(slot, PadAxis.LeftX));
            case 2: return Stick(device.GetGamepadAxis(slot, PadAxis.LeftY));
            case 3: return Stick(device.GetGamepadAxis(slot, PadAxis.RightX));
            case 4: return Stick(device.GetGamepadAxis(slot, PadAxis.RightY));
            case 5: return leftTrigger;
            case 6: return rightTrigger;
            case 7: return Pair(device, slot, PadButton.DPadRight, PadButton.DPadLeft);
            case 8: return Pair(device, slot, PadButton.DPadUp, PadButton.DPadDown);
            case 9: return rightTrigger - leftTrigger;
            default: return 0f;
        }
    }

    static float Pair(IInputDevice device, int slot, PadButton positive, PadButton negative) =>
        (device.IsGamepadButtonDown(slot, positive) ? 1f : 0f) - (device.IsGamepadButtonDown(slot, negative) ? 1f : 0f);
}
