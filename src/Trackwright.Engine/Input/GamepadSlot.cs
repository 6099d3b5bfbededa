namespace Trackwright.Engine;

/// <summary>One gamepad as the game sees it this frame: connected, name, mapped axes and buttons.</summary>
internal sealed class GamepadSlot
{
    readonly string _fallbackName;
    bool _leftTriggerLive;
    bool _rightTriggerLive;

    public GamepadSlot(int number)
    {
        _fallbackName = "Gamepad " + number;
    }

    public bool Connected { get; private set; }
    public string Name { get; private set; } = "";

    /// <summary>Indexed by axis number, 1 to 10; entry 0 is unused.</summary>
    public float[] Axes { get; } = new float[GamepadMapping.AxisCount + 1];

    /// <summary>Indexed by button number, 0 to 19.</summary>
    public bool[] Buttons { get; } = new bool[GamepadMapping.ButtonCount];

    /// <summary>Reads the pad; true when it appeared, vanished or was swapped for another.</summary>
    public bool Read(IInputDevice device, int slot)
    {
        if (slot >= device.GamepadSlots || !device.IsGamepadAvailable(slot))
        {
            bool wasConnected = Connected;
            Connected = false;
            Name = "";
            Array.Clear(Axes);
            Array.Clear(Buttons);
            return wasConnected;
        }

        string name = device.GetGamepadName(slot);
        // An empty name would read as a gap in the list of joystick names.
        if (string.IsNullOrEmpty(name)) name = _fallbackName;
        bool changed = !Connected || !string.Equals(name, Name, StringComparison.Ordinal);
        if (changed)
        {
            Connected = true;
            Name = name;
            _leftTriggerLive = false;
            _rightTriggerLive = false;
        }

        float left = ReadTrigger(device, slot, PadAxis.LeftTrigger, ref _leftTriggerLive);
        float right = ReadTrigger(device, slot, PadAxis.RightTrigger, ref _rightTriggerLive);
        for (int a = 1; a <= GamepadMapping.AxisCount; a++)
            Axes[a] = GamepadMapping.Axis(a, device, slot, left, right);
        for (int b = 0; b < Buttons.Length; b++)
        {
            var control = GamepadMapping.ButtonControl(b);
            Buttons[b] = control != PadButton.None && device.IsGamepadButtonDown(slot, control);
        }
        return changed;
    }

    // A pad missing from the mapping database reports every axis as exactly 0, which a mapped
    // trigger would read as half pressed. A mapped pad reads -1 at rest, so the first reading
    // other than 0 proves the trigger is real.
    static float ReadTrigger(IInputDevice device, int slot, PadAxis axis, ref bool live)
    {
        float raw = device.GetGamepadAxis(slot, axis);
        if (raw != 0f) live = true;
        return live ? GamepadMapping.Trigger(raw) : 0f;
    }
}
