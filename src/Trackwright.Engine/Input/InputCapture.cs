using System.Numerics;

namespace Trackwright.Engine;

/// <summary>
/// Stands between a device and the world so an overlay can take the input for itself. While
/// <see cref="Captured"/> is on, the world sees nothing held or pressed (pads at rest, no keys, no mouse
/// buttons) and the presses go to <see cref="TakePresses"/> instead. When the capture ends, whatever is
/// still held stays hidden from the world until it is let go, so the key that closed the overlay does not
/// land in the game as a fresh press.
/// </summary>
public sealed class InputCapture : IInputDevice
{
    const int ButtonCount = (int)PadButton.RightStick + 1;

    readonly bool[] _swallowKeys = new bool[KeyCodes.Count];
    readonly bool[] _swallowMouse = new bool[KeyCodes.MouseButtons];
    readonly bool[,] _swallowPad;
    readonly List<KeyCode> _presses = new();
    readonly KeyCode[] _drain = new KeyCode[32];
    bool _captured;

    public InputCapture(IInputDevice inner)
    {
        Inner = inner ?? throw new ArgumentNullException(nameof(inner));
        _swallowPad = new bool[Math.Max(1, inner.GamepadSlots), ButtonCount];
    }

    /// <summary>The real device; the overlay reads held keys and the pointer here.</summary>
    public IInputDevice Inner { get; }

    /// <summary>The device of a world, wrapped in a capture the first time one is asked for.</summary>
    public static InputCapture Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (world.InputDevice is InputCapture capture) return capture;
        capture = new InputCapture(world.InputDevice);
        world.InputDevice = capture;
        return capture;
    }

    public bool Captured
    {
        get => _captured;
        set
        {
            if (_captured == value) return;
            _captured = value;
            if (value) return;
            for (int k = (int)KeyCode.A; k <= (int)KeyCode.KeypadEquals; k++) _swallowKeys[k] = Inner.IsKeyDown((KeyCode)k);
            for (int m = 0; m < KeyCodes.MouseButtons; m++) _swallowMouse[m] = Inner.IsMouseButtonDown(m);
            for (int s = 0; s < _swallowPad.GetLength(0); s++)
                for (int b = 1; b < ButtonCount; b++)
                    _swallowPad[s, b] = Inner.IsGamepadAvailable(s) && Inner.IsGamepadButtonDown(s, (PadButton)b);
        }
    }

    /// <summary>The presses that arrived while captured since the last call, oldest first.</summary>
    public int TakePresses(List<KeyCode> into)
    {
        int n = _presses.Count;
        into.AddRange(_presses);
        _presses.Clear();
        return n;
    }

    public int GamepadSlots => Inner.GamepadSlots;

    public Vector2 MousePosition => Inner.MousePosition;

    public bool IsKeyDown(KeyCode key)
    {
        if (_captured) return false;
        bool down = Inner.IsKeyDown(key);
        if ((uint)key < KeyCodes.Count && _swallowKeys[(int)key])
        {
            if (down) return false;
            _swallowKeys[(int)key] = false;
        }
        return down;
    }

    public int DrainPressed(Span<KeyCode> into)
    {
        if (_captured)
        {
            int got;
            while ((got = Inner.DrainPressed(_drain)) > 0)
                for (int i = 0; i < got; i++) _presses.Add(_drain[i]);
            return 0;
        }
        int n = Inner.DrainPressed(into);
        int kept = 0;
        for (int i = 0; i < n; i++)
        {
            var key = into[i];
            if ((uint)key < KeyCodes.Count && _swallowKeys[(int)key]) continue;
            into[kept++] = key;
        }
        return kept;
    }

    public bool IsMouseButtonDown(int button)
    {
        if (_captured) return false;
        bool down = Inner.IsMouseButtonDown(button);
        if ((uint)button < KeyCodes.MouseButtons && _swallowMouse[button])
        {
            if (down) return false;
            _swallowMouse[button] = false;
        }
        return down;
    }

    public bool IsGamepadAvailable(int slot) => Inner.IsGamepadAvailable(slot);

    public string GetGamepadName(int slot) => Inner.GetGamepadName(slot);

    public float GetGamepadAxis(int slot, PadAxis axis)
    {
        if (!_captured) return Inner.GetGamepadAxis(slot, axis);
        return axis is PadAxis.LeftTrigger or PadAxis.RightTrigger ? -1f : 0f;
    }

    public bool IsGamepadButtonDown(int slot, PadButton button)
    {
        if (_captured) return false;
        bool down = Inner.IsGamepadButtonDown(slot, button);
        if ((uint)slot < _swallowPad.GetLength(0) && (uint)button < ButtonCount && _swallowPad[slot, (int)button])
        {
            if (down) return false;
            _swallowPad[slot, (int)button] = false;
        }
        return down;
    }
}
