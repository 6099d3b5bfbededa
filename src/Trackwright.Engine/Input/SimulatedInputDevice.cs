using System.Numerics;

namespace Trackwright.Engine;

/// <summary>
/// A scripted device for tests and the bench autopilot. Changes take effect at the next poll,
/// the way a real device's events land between two frames. Pads are addressed by slot, 0 to 7;
/// slot 0 is gamepad 1. A connected pad starts at rest: sticks centred, triggers at -1.
/// </summary>
public sealed class SimulatedInputDevice : IInputDevice
{
    const int Slots = KeyCodes.MaxGamepads;
    const int AxisCount = (int)PadAxis.RightTrigger + 1;
    const int ButtonCount = (int)PadButton.RightStick + 1;
    const int QueueCapacity = 64;

    readonly bool[] _keys = new bool[KeyCodes.Count];
    readonly KeyCode[] _queue = new KeyCode[QueueCapacity];
    int _queued;

    readonly bool[] _connected = new bool[Slots];
    readonly string[] _names = new string[Slots];
    readonly float[,] _axes = new float[Slots, AxisCount];
    readonly bool[,] _buttons = new bool[Slots, ButtonCount];

    int _mouseButtons;

    public SimulatedInputDevice()
    {
        Array.Fill(_names, "");
    }

    public int GamepadSlots => Slots;

    public Vector2 MousePosition { get; private set; }

    /// <summary>
    /// Holds a key, a mouse button, or a button of one pad ("Joystick{j}Button{b}"), until
    /// <see cref="Release"/>.
    /// </summary>
    public void Press(KeyCode key)
    {
        if (!SetHeld(key, true)) Enqueue(key);
    }

    public void Release(KeyCode key) => _ = SetHeld(key, false);

    /// <summary>Presses and releases a key before the next poll: that frame sees it pressed, not held.</summary>
    public void Tap(KeyCode key)
    {
        Validate(key);
        Enqueue(key);
    }

    /// <summary>Releases every key and button; the pads stay connected at rest.</summary>
    public void ReleaseAll()
    {
        Array.Clear(_keys);
        Array.Clear(_buttons);
        _mouseButtons = 0;
    }

    /// <summary>A raw value as a device would report it; see <see cref="PadAxis"/> for ranges.</summary>
    public void SetAxis(int pad, PadAxis axis, float value)
    {
        CheckSlot(pad);
        _axes[pad, (int)axis] = value;
    }

    public void SetButton(int pad, PadButton button, bool down)
    {
        CheckSlot(pad);
        if (button == PadButton.None) throw new ArgumentException("No such button.", nameof(button));
        _buttons[pad, (int)button] = down;
    }

    /// <summary>Plugs a pad in, at rest. Connecting an already connected slot swaps the pad.</summary>
    public void Connect(int pad, string name) => Connect(pad, name, mapped: true);

    /// <summary>
    /// Plugs a pad in. An unmapped pad (one the platform does not know) reports every axis as 0,
    /// triggers included, until something moves it.
    /// </summary>
    public void Connect(int pad, string name, bool mapped)
    {
        CheckSlot(pad);
        ArgumentNullException.ThrowIfNull(name);
        _connected[pad] = true;
        _names[pad] = name;
        for (int a = 0; a < AxisCount; a++) _axes[pad, a] = 0f;
        for (int b = 0; b < ButtonCount; b++) _buttons[pad, b] = false;
        if (mapped)
        {
            _axes[pad, (int)PadAxis.LeftTrigger] = -1f;
            _axes[pad, (int)PadAxis.RightTrigger] = -1f;
        }
    }

    public void Disconnect(int pad)
    {
        CheckSlot(pad);
        _connected[pad] = false;
        _names[pad] = "";
    }

    /// <summary>Moves the pointer and sets the mouse buttons held: bit n is button n (bit 0 left).</summary>
    public void SetMouse(Vector2 position, int buttons)
    {
        int newlyDown = buttons & ~_mouseButtons;
        MousePosition = position;
        _mouseButtons = buttons;
        for (int m = 0; m < KeyCodes.MouseButtons; m++)
            if ((newlyDown & (1 << m)) != 0) Enqueue(KeyCodes.Mouse(m));
    }

    bool IInputDevice.IsKeyDown(KeyCode key) => KeyCodes.IsKeyboard(key) && _keys[(int)key];

    int IInputDevice.DrainPressed(Span<KeyCode> into)
    {
        int n = Math.Min(into.Length, _queued);
        _queue.AsSpan(0, n).CopyTo(into);
        _queue.AsSpan(n, _queued - n).CopyTo(_queue);
        _queued -= n;
        return n;
    }

    bool IInputDevice.IsMouseButtonDown(int button) =>
        (uint)button < KeyCodes.MouseButtons && (_mouseButtons & (1 << button)) != 0;

    bool IInputDevice.IsGamepadAvailable(int slot) => (uint)slot < Slots && _connected[slot];

    string IInputDevice.GetGamepadName(int slot) => (uint)slot < Slots ? _names[slot] : "";

    float IInputDevice.GetGamepadAxis(int slot, PadAxis axis) =>
        (uint)slot < Slots && _connected[slot] && (uint)axis < AxisCount ? _axes[slot, (int)axis] : 0f;

    bool IInputDevice.IsGamepadButtonDown(int slot, PadButton button) =>
        (uint)slot < Slots && _connected[slot] && (uint)button < ButtonCount && _buttons[slot, (int)button];

    // Returns whether the key was held before.
    bool SetHeld(KeyCode key, bool down)
    {
        Validate(key);
        bool was;
        if (KeyCodes.IsKeyboard(key))
        {
            was = _keys[(int)key];
            _keys[(int)key] = down;
        }
        else if (KeyCodes.IsMouse(key))
        {
            int bit = 1 << KeyCodes.MouseButtonOf(key);
            was = (_mouseButtons & bit) != 0;
            _mouseButtons = down ? _mouseButtons | bit : _mouseButtons & ~bit;
        }
        else
        {
            int pad = KeyCodes.GamepadOf(key) - 1;
            int button = (int)GamepadMapping.ButtonControl(KeyCodes.ButtonOf(key));
            was = _buttons[pad, button];
            _buttons[pad, button] = down;
        }
        return was;
    }

    static void Validate(KeyCode key)
    {
        if (KeyCodes.IsKeyboard(key) || KeyCodes.IsMouse(key)) return;
        if (KeyCodes.IsGamepadButton(key) && GamepadMapping.ButtonControl(KeyCodes.ButtonOf(key)) != PadButton.None) return;
        // "Any pad" codes name no pad to press, and buttons 1 to 3 exist on no standard pad.
        throw new ArgumentException($"{KeyCodes.Name(key)} cannot be pressed on a device.", nameof(key));
    }

    void Enqueue(KeyCode key)
    {
        // A real device drops presses once its queue is full; so does this one.
        if (_queued < QueueCapacity) _queue[_queued++] = key;
    }

    static void CheckSlot(int pad)
    {
        if ((uint)pad >= Slots) throw new ArgumentOutOfRangeException(nameof(pad), pad, "Pad slots run from 0 to 7.");
    }
}
