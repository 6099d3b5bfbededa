using System.Numerics;

namespace Trackwright.Engine;

/// <summary>
/// What the player is doing this frame, read from a device once per frame by <see cref="Poll"/>.
/// Reads never allocate; unknown or empty names read as 0 and not held, so a bad binding can
/// never disturb the game.
/// </summary>
public sealed class InputState
{
    /// <summary>Units per second a smoothed axis moves toward a held direction.</summary>
    public const float Sensitivity = 3f;

    /// <summary>Units per second a smoothed axis falls back toward 0 once released.</summary>
    public const float Gravity = 3f;

    /// <summary>A named axis counts as a held button from this deflection on.</summary>
    public const float ButtonThreshold = 0.5f;

    const int PadAxisCount = KeyCodes.MaxGamepads * GamepadMapping.AxisCount;
    const int Horizontal = PadAxisCount;
    const int Vertical = PadAxisCount + 1;
    const int Submit = PadAxisCount + 2;
    const int Cancel = PadAxisCount + 3;
    const int AxisTotal = PadAxisCount + 4;

    static readonly Dictionary<string, int> s_axisIndex = BuildAxisIndex();

    // Keys that push the focus axes; the D-pad and face buttons of any pad count as keys here.
    static readonly KeyCode[][] s_positiveKeys = new KeyCode[AxisTotal][];
    static readonly KeyCode[][] s_negativeKeys = new KeyCode[AxisTotal][];

    readonly bool[] _held = new bool[KeyCodes.Count];
    readonly bool[] _wasHeld = new bool[KeyCodes.Count];
    readonly bool[] _down = new bool[KeyCodes.Count];
    readonly bool[] _up = new bool[KeyCodes.Count];
    // Keys pressed and released again before the poll: held for the frame they land in, and for the frames
    // after it until a physics step has run, so a reader that polls held keys each step cannot miss a quick tap.
    readonly bool[] _tapped = new bool[KeyCodes.Count];
    bool _carryTaps;
    readonly GamepadSlot[] _pads = new GamepadSlot[KeyCodes.MaxGamepads];

    readonly float[] _raw = new float[AxisTotal];
    readonly float[] _smoothedDigital = new float[AxisTotal];
    readonly float[] _smoothed = new float[AxisTotal];
    readonly bool[] _axisHeld = new bool[AxisTotal];
    readonly bool[] _axisDown = new bool[AxisTotal];
    readonly bool[] _axisUp = new bool[AxisTotal];

    string[] _joystickNames = Array.Empty<string>();
    bool _anyKeyDown;

    static InputState()
    {
        for (int i = 0; i < AxisTotal; i++)
        {
            s_positiveKeys[i] = Array.Empty<KeyCode>();
            s_negativeKeys[i] = Array.Empty<KeyCode>();
        }
        s_positiveKeys[Horizontal] = new[] { KeyCode.RightArrow, KeyCode.D, KeyCode.JoystickButton13 };
        s_negativeKeys[Horizontal] = new[] { KeyCode.LeftArrow, KeyCode.A, KeyCode.JoystickButton15 };
        s_positiveKeys[Vertical] = new[] { KeyCode.UpArrow, KeyCode.W, KeyCode.JoystickButton12 };
        s_negativeKeys[Vertical] = new[] { KeyCode.DownArrow, KeyCode.S, KeyCode.JoystickButton14 };
        s_positiveKeys[Submit] = new[] { KeyCode.Return, KeyCode.KeypadEnter, KeyCode.JoystickButton16 };
        s_positiveKeys[Cancel] = new[] { KeyCode.Escape, KeyCode.JoystickButton17 };
    }

    public InputState()
    {
        for (int i = 0; i < _pads.Length; i++) _pads[i] = new GamepadSlot(i + 1);
    }

    /// <summary>The pointer in window pixels, origin top left, y down.</summary>
    public Vector2 MousePosition { get; private set; }

    /// <summary>Some key, mouse button or gamepad button went down this frame.</summary>
    public bool AnyKeyDown => _anyKeyDown;

    /// <summary>Some key, mouse button or gamepad button is held.</summary>
    public bool AnyKey { get; private set; }

    /// <summary>Whether a name is one of the named axes ("Joystick1Axis6", "Horizontal", ...).</summary>
    public static bool HasAxis(string? name) => name is not null && s_axisIndex.ContainsKey(name);

    /// <summary>
    /// Reads the device for a new frame. <paramref name="dt"/> is the frame's length in seconds
    /// and drives the smoothed axes.
    /// </summary>
    public void Poll(IInputDevice device, float dt)
    {
        ArgumentNullException.ThrowIfNull(device);
        if (!(dt > 0f)) dt = 0f;

        Array.Copy(_held, _wasHeld, _held.Length);
        if (!_carryTaps) Array.Clear(_tapped);
        _carryTaps = false;
        for (int k = (int)KeyCode.A; k <= (int)KeyCode.KeypadEquals; k++)
            _held[k] = device.IsKeyDown((KeyCode)k);
        for (int m = 0; m < KeyCodes.MouseButtons; m++)
            _held[(int)KeyCode.Mouse0 + m] = device.IsMouseButtonDown(m);
        MousePosition = device.MousePosition;
        ReadGamepads(device);

        bool anyHeld = false;
        for (int k = 1; k < KeyCodes.Count; k++)
        {
            _down[k] = _held[k] && !_wasHeld[k];
            _up[k] = !_held[k] && _wasHeld[k];
            anyHeld |= _held[k];
        }
        AnyKey = anyHeld;
        DrainPressed(device);

        _anyKeyDown = false;
        for (int k = 1; k < KeyCodes.Count; k++) _anyKeyDown |= _down[k];

        UpdateAxes(dt);
    }

    /// <summary>
    /// Zeroes every smoothed axis and forgets this frame's presses and releases, so whatever
    /// reads input later in the frame sees nothing new (used when a page or a pause takes over).
    /// </summary>
    public void ResetInputAxes()
    {
        Array.Clear(_smoothedDigital);
        Array.Clear(_smoothed);
        Array.Clear(_down);
        Array.Clear(_up);
        Array.Clear(_tapped);
        Array.Clear(_axisDown);
        Array.Clear(_axisUp);
        _anyKeyDown = false;
    }

    /// <summary>Held now, or tapped (pressed and released) since the last physics step; see <see cref="KeepTapsForNextPoll"/>.</summary>
    public bool GetKey(KeyCode key) => (uint)key < KeyCodes.Count && (_held[(int)key] || _tapped[(int)key]);

    /// <summary>
    /// Keeps this frame's taps held through the next poll: the world calls it after a frame that ran no
    /// physics step, so the step that finally runs still sees a key tapped in such a frame.
    /// </summary>
    public void KeepTapsForNextPoll() => _carryTaps = true;

    /// <summary>Went down this frame, including a press released again before the frame ended.</summary>
    public bool GetKeyDown(KeyCode key) => (uint)key < KeyCodes.Count && _down[(int)key];

    public bool GetKeyUp(KeyCode key) => (uint)key < KeyCodes.Count && _up[(int)key];

    /// <summary>The named axis as the device reports it, without smoothing; 0 for an unknown name.</summary>
    public float GetAxisRaw(string? name) => TryAxis(name, out int i) ? _raw[i] : 0f;

    /// <summary>
    /// The named axis with keyboard and D-pad input smoothed: it moves toward the held direction
    /// at <see cref="Sensitivity"/>, falls back at <see cref="Gravity"/>, and jumps to 0 when the
    /// direction reverses. Stick and trigger input is passed through unsmoothed, so the pad axes
    /// "Joystick{j}Axis{a}" read the same here as raw.
    /// </summary>
    public float GetAxis(string? name) => TryAxis(name, out int i) ? _smoothed[i] : 0f;

    /// <summary>Axis 1 to 10 of gamepad 1 to 8, the same value as "Joystick{gamepad}Axis{axis}".</summary>
    public float GetAxisRaw(int gamepad, int axis)
    {
        if (gamepad < 1 || gamepad > KeyCodes.MaxGamepads || axis < 1 || axis > GamepadMapping.AxisCount) return 0f;
        return _raw[PadAxisIndex(gamepad, axis)];
    }

    /// <summary>
    /// A binding polled by name: a named axis counts as held from <see cref="ButtonThreshold"/>,
    /// any other name is a key-code name ("Joystick1Button19", "H").
    /// </summary>
    public bool GetButton(string? name)
    {
        if (TryAxis(name, out int i)) return _axisHeld[i];
        return GetKey(KeyCodes.FromName(name));
    }

    /// <inheritdoc cref="GetButton"/>
    public bool GetButtonDown(string? name)
    {
        if (TryAxis(name, out int i)) return _axisDown[i];
        return GetKeyDown(KeyCodes.FromName(name));
    }

    /// <inheritdoc cref="GetButton"/>
    public bool GetButtonUp(string? name)
    {
        if (TryAxis(name, out int i)) return _axisUp[i];
        return GetKeyUp(KeyCodes.FromName(name));
    }

    /// <summary>
    /// Names of the connected gamepads: entry n - 1 is gamepad n, "" where no pad is connected,
    /// as long as the highest connected pad. The list is kept between frames and replaced only
    /// when a pad comes or goes.
    /// </summary>
    public IReadOnlyList<string> GetJoystickNames() => _joystickNames;

    public bool IsGamepadConnected(int gamepad) =>
        gamepad >= 1 && gamepad <= KeyCodes.MaxGamepads && _pads[gamepad - 1].Connected;

    /// <summary>Mouse button 0 (left), 1 (right), 2 (middle) to 6.</summary>
    public bool GetMouseButton(int button) => (uint)button < KeyCodes.MouseButtons && _held[(int)KeyCode.Mouse0 + button];

    public bool GetMouseButtonDown(int button) => (uint)button < KeyCodes.MouseButtons && _down[(int)KeyCode.Mouse0 + button];

    public bool GetMouseButtonUp(int button) => (uint)button < KeyCodes.MouseButtons && _up[(int)KeyCode.Mouse0 + button];

    void ReadGamepads(IInputDevice device)
    {
        bool changed = false;
        for (int b = 0; b < KeyCodes.ButtonsPerGamepad; b++) _held[(int)KeyCode.JoystickButton0 + b] = false;
        for (int s = 0; s < _pads.Length; s++)
        {
            var pad = _pads[s];
            changed |= pad.Read(device, s);
            int first = (int)KeyCodes.GamepadButton(s + 1, 0);
            for (int b = 0; b < KeyCodes.ButtonsPerGamepad; b++)
            {
                bool down = pad.Buttons[b];
                _held[first + b] = down;
                _held[(int)KeyCode.JoystickButton0 + b] |= down;
            }
        }
        if (changed) RebuildJoystickNames();
    }

    void RebuildJoystickNames()
    {
        int count = 0;
        for (int s = 0; s < _pads.Length; s++)
            if (_pads[s].Connected) count = s + 1;
        var names = new string[count];
        for (int s = 0; s < count; s++) names[s] = _pads[s].Name;
        _joystickNames = names;
    }

    // The device's queue catches presses that were released again before this poll; they count
    // as pressed (and released) this frame although they are not held.
    void DrainPressed(IInputDevice device)
    {
        Span<KeyCode> queue = stackalloc KeyCode[32];
        while (true)
        {
            int n = device.DrainPressed(queue);
            for (int i = 0; i < n; i++) MarkPressed(queue[i]);
            if (n < queue.Length) break;
        }
    }

    void MarkPressed(KeyCode key)
    {
        if (KeyCodes.IsKeyboard(key) || KeyCodes.IsMouse(key))
        {
            Mark((int)key);
            return;
        }
        if (!KeyCodes.IsGamepadButton(key)) return;
        int button = KeyCodes.ButtonOf(key);
        if (!IsGamepadConnected(KeyCodes.GamepadOf(key)) || GamepadMapping.ButtonControl(button) == PadButton.None) return;
        Mark((int)key);
        Mark((int)KeyCode.JoystickButton0 + button);
    }

    void Mark(int key)
    {
        _down[key] = true;
        if (_held[key]) return;
        _up[key] = true;
        _tapped[key] = true;
    }

    void UpdateAxes(float dt)
    {
        for (int j = 1; j <= KeyCodes.MaxGamepads; j++)
        {
            var axes = _pads[j - 1].Axes;
            for (int a = 1; a <= GamepadMapping.AxisCount; a++)
            {
                int i = PadAxisIndex(j, a);
                _raw[i] = axes[a];
                _smoothed[i] = axes[a];
                UpdateAxisButton(i, false);
            }
        }

        float stickX = 0f, stickY = 0f;
        for (int s = 0; s < _pads.Length; s++)
        {
            var axes = _pads[s].Axes;
            stickX = Larger(stickX, axes[1]);
            stickY = Larger(stickY, -axes[2]); // focus "up" is positive, the stick's is negative
        }
        UpdateFocusAxis(Horizontal, stickX, dt);
        UpdateFocusAxis(Vertical, stickY, dt);
        UpdateFocusAxis(Submit, 0f, dt);
        UpdateFocusAxis(Cancel, 0f, dt);
    }

    void UpdateFocusAxis(int i, float analog, float dt)
    {
        float digital = Held(s_positiveKeys[i]) - Held(s_negativeKeys[i]);
        _smoothedDigital[i] = Smooth(_smoothedDigital[i], digital, dt);
        _raw[i] = Larger(digital, analog);
        _smoothed[i] = Larger(_smoothedDigital[i], analog);
        UpdateAxisButton(i, AnyDown(s_positiveKeys[i]) || AnyDown(s_negativeKeys[i]));
    }

    void UpdateAxisButton(int i, bool keyWentDown)
    {
        bool wasHeld = _axisHeld[i];
        bool held = MathF.Abs(_raw[i]) >= ButtonThreshold;
        _axisHeld[i] = held;
        _axisDown[i] = (held && !wasHeld) || keyWentDown;
        _axisUp[i] = !held && wasHeld;
    }

    float Held(KeyCode[] keys)
    {
        for (int k = 0; k < keys.Length; k++)
            if (_held[(int)keys[k]] || _tapped[(int)keys[k]]) return 1f;
        return 0f;
    }

    bool AnyDown(KeyCode[] keys)
    {
        for (int k = 0; k < keys.Length; k++)
            if (_down[(int)keys[k]]) return true;
        return false;
    }

    internal static float Smooth(float current, float target, float dt)
    {
        // Reversing starts from 0 at once instead of crawling back through it.
        if (target * current < 0f) current = 0f;
        float rate = MathF.Abs(target) > MathF.Abs(current) ? Sensitivity : Gravity;
        float step = rate * dt;
        if (MathF.Abs(target - current) <= step) return target;
        return current + (target > current ? step : -step);
    }

    static float Larger(float a, float b) => MathF.Abs(b) > MathF.Abs(a) ? b : a;

    bool TryAxis(string? name, out int index)
    {
        if (name is null)
        {
            index = -1;
            return false;
        }
        return s_axisIndex.TryGetValue(name, out index);
    }

    static int PadAxisIndex(int gamepad, int axis) => (gamepad - 1) * GamepadMapping.AxisCount + axis - 1;

    static Dictionary<string, int> BuildAxisIndex()
    {
        var index = new Dictionary<string, int>(AxisTotal, StringComparer.Ordinal);
        for (int j = 1; j <= KeyCodes.MaxGamepads; j++)
            for (int a = 1; a <= GamepadMapping.AxisCount; a++)
                index.Add("Joystick" + j + "Axis" + a, PadAxisIndex(j, a));
        index.Add("Horizontal", Horizontal);
        index.Add("Vertical", Vertical);
        index.Add("Submit", Submit);
        index.Add("Cancel", Cancel);
        return index;
    }
}
