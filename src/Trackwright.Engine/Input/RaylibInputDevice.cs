/*
 * Answers the engine's input queries by translating its own key, mouse and pad codes to raylib's
 * and asking raylib for the current state. Two static tables carry the keyboard translation: one
 * goes from engine code to raylib key for held-key checks, the other is its inverse for queued
 * presses. Mouse buttons, pad buttons and axes have no table, since their numbers are cast
 * straight across. The only state kept per instance is a cache of pad names, so asking for a name
 * repeatedly does not build a new string each time.
 */
using System.Numerics;
using Raylib_cs;
using RlButton = Raylib_cs.GamepadButton;
using RlAxis = Raylib_cs.GamepadAxis;

namespace Trackwright.Engine;

/// <summary>
/// Keyboard, mouse and gamepads through raylib. Only usable once the window exists; raylib
/// refreshes its input state when a frame ends, so one <see cref="InputState.Poll"/> per frame
/// sees everything that happened since the previous one.
/// </summary>
public sealed unsafe class RaylibInputDevice : IInputDevice
{
    const int RaylibGamepads = 4;

    static readonly KeyboardKey[] s_toRaylib = BuildToRaylib();
    /// <summary>
    /// Must stay below s_toRaylib: static initialisers run in textual order, and BuildFromRaylib
    /// reads that table.
    /// </summary>
    static readonly KeyCode[] s_fromRaylib = BuildFromRaylib();

    readonly string[] _names = new string[RaylibGamepads];
    /// <summary>
    /// The raw bytes from which the string at the same index in _names was decoded; both are
    /// replaced together.
    /// </summary>
    readonly byte[][] _nameBytes = new byte[RaylibGamepads][];

    public RaylibInputDevice()
    {
        for (int i = 0; i < RaylibGamepads; i++)
        {
            _names[i] = "";
            _nameBytes[i] = Array.Empty<byte>();
        }
    }

    public int GamepadSlots => RaylibGamepads;

    public Vector2 MousePosition => Raylib.GetMousePosition();

    public bool IsKeyDown(KeyCode key)
    {
        // The unsigned cast also rejects negative values. Mouse and pad codes pass this check but
        // have no table entry, so they end as false on the next test.
        if ((uint)key >= s_toRaylib.Length) return false;
        var raylibKey = s_toRaylib[(int)key];
        return raylibKey != KeyboardKey.Null && Raylib.IsKeyDown(raylibKey);
    }

    // Raylib keeps at most 16 presses between frames and clears the queue when the frame ends,
    // so it has to be emptied every frame or quick taps are lost.
    public int DrainPressed(Span<KeyCode> into)
    {
        int count = 0;
        while (count < into.Length)
        {
            // Each call removes one press and returns 0 once the queue is empty. A key without an
            // engine code is consumed but takes no room in the span, so the count covers
            // translated keys only. If the span fills first, the remaining presses stay in
            // raylib's queue.
            int raylibKey = Raylib.GetKeyPressed();
            if (raylibKey == 0) break;
            var key = (uint)raylibKey < s_fromRaylib.Length ? s_fromRaylib[raylibKey] : KeyCode.None;
            if (key != KeyCode.None) into[count++] = key;
        }
        return count;
    }

    public bool IsMouseButtonDown(int button) =>
        (uint)button < KeyCodes.MouseButtons && Raylib.IsMouseButtonDown((MouseButton)button);

    public bool IsGamepadAvailable(int slot) => (uint)slot < RaylibGamepads && Raylib.IsGamepadAvailable(slot);

    // Raylib hands out the name as a C string; a managed copy is made only when it changes.
    public string GetGamepadName(int slot)
    {
        if ((uint)slot >= RaylibGamepads) return "";
        sbyte* name = Raylib.GetGamepadName(slot);
        if (name == null) return "";
        if (!SameBytes(name, _nameBytes[slot]))
        {
            int length = 0;
            while (name[length] != 0) length++;
            var bytes = new ReadOnlySpan<byte>(name, length).ToArray();
            _nameBytes[slot] = bytes;
            _names[slot] = System.Text.Encoding.UTF8.GetString(bytes);
        }
        return _names[slot];
    }

    /// <summary>
    /// The cast works only while PadAxis keeps the same numbering as raylib's axes.
    /// </summary>
    public float GetGamepadAxis(int slot, PadAxis axis) =>
        (uint)slot < RaylibGamepads ? Raylib.GetGamepadAxisMovement(slot, (RlAxis)(int)axis) : 0f;

    public bool IsGamepadButtonDown(int slot, PadButton button) =>
        (uint)slot < RaylibGamepads && button != PadButton.None && Raylib.IsGamepadButtonDown(slot, (RlButton)(int)button);

    static bool SameBytes(sbyte* name, byte[] cached)
    {
        // With "Pad" cached, "Pa" fails at index 2, where its terminator differs from 'd', so
        // nothing past it is read. "Pad 2" matches all three bytes but fails the final check,
        // because index 3 holds a space. This relies on the cached bytes containing no zero, which
        // holds as they are copied only up to the terminator.
        for (int i = 0; i < cached.Length; i++)
            if ((byte)name[i] != cached[i]) return false; // also stops at a shorter name's terminator
        return name[cached.Length] == 0;
    }

    static KeyboardKey[] BuildToRaylib()
    {
        // Entries not assigned below stay KeyboardKey.Null, which IsKeyDown and BuildFromRaylib
        // treat as having no raylib key.
        var map = new KeyboardKey[KeyCodes.Count];
        // These four loops need both enums to number each run consecutively; for example, Alpha0 +
        // 3 pairs with Zero + 3, the 3 key.
        for (int i = 0; i < 26; i++) map[(int)KeyCode.A + i] = KeyboardKey.A + i;
        for (int i = 0; i < 10; i++) map[(int)KeyCode.Alpha0 + i] = KeyboardKey.Zero + i;
        for (int i = 0; i < 12; i++) map[(int)KeyCode.F1 + i] = KeyboardKey.F1 + i;
        for (int i = 0; i < 10; i++) map[(int)KeyCode.Keypad0 + i] = KeyboardKey.Kp0 + i;

        map[(int)KeyCode.LeftArrow] = KeyboardKey.Left;
        map[(int)KeyCode.RightArrow] = KeyboardKey.Right;
        map[(int)KeyCode.UpArrow] = KeyboardKey.Up;
        map[(int)KeyCode.DownArrow] = KeyboardKey.Down;
        map[(int)KeyCode.Return] = KeyboardKey.Enter;
        map[(int)KeyCode.Escape] = KeyboardKey.Escape;
        map[(int)KeyCode.Space] = KeyboardKey.Space;
        map[(int)KeyCode.Backspace] = KeyboardKey.Backspace;
        map[(int)KeyCode.Tab] = KeyboardKey.Tab;
        map[(int)KeyCode.Delete] = KeyboardKey.Delete;
        map[(int)KeyCode.Insert] = KeyboardKey.Insert;
        map[(int)KeyCode.Home] = KeyboardKey.Home;
        map[(int)KeyCode.End] = KeyboardKey.End;
        map[(int)KeyCode.PageUp] = KeyboardKey.PageUp;
        map[(int)KeyCode.PageDown] = KeyboardKey.PageDown;
        map[(int)KeyCode.LeftShift] = KeyboardKey.LeftShift;
        map[(int)KeyCode.RightShift] = KeyboardKey.RightShift;
        map[(int)KeyCode.LeftControl] = KeyboardKey.LeftControl;
        map[(int)KeyCode.RightControl] = KeyboardKey.RightControl;
        map[(int)KeyCode.LeftAlt] = KeyboardKey.LeftAlt;
        map[(int)KeyCode.RightAlt] = KeyboardKey.RightAlt;
        map[(int)KeyCode.LeftCommand] = KeyboardKey.LeftSuper;
        map[(int)KeyCode.RightCommand] = KeyboardKey.RightSuper;
        map[(int)KeyCode.CapsLock] = KeyboardKey.CapsLock;
        map[(int)KeyCode.Comma] = KeyboardKey.Comma;
        map[(int)KeyCode.Period] = KeyboardKey.Period;
        map[(int)KeyCode.Slash] = KeyboardKey.Slash;
        map[(int)KeyCode.Semicolon] = KeyboardKey.Semicolon;
        map[(int)KeyCode.Quote] = KeyboardKey.Apostrophe;
        map[(int)KeyCode.Minus] = KeyboardKey.Minus;
        map[(int)KeyCode.Equals] = KeyboardKey.Equal;
        map[(int)KeyCode.LeftBracket] = KeyboardKey.LeftBracket;
        map[(int)KeyCode.RightBracket] = KeyboardKey.RightBracket;
        map[(int)KeyCode.Backslash] = KeyboardKey.Backslash;
        map[(int)KeyCode.BackQuote] = KeyboardKey.Grave;
        map[(int)KeyCode.KeypadPeriod] = KeyboardKey.KpDecimal;
        map[(int)KeyCode.KeypadDivide] = KeyboardKey.KpDivide;
        map[(int)KeyCode.KeypadMultiply] = KeyboardKey.KpMultiply;
        map[(int)KeyCode.KeypadMinus] = KeyboardKey.KpSubtract;
        map[(int)KeyCode.KeypadPlus] = KeyboardKey.KpAdd;
        map[(int)KeyCode.KeypadEnter] = KeyboardKey.KpEnter;
        map[(int)KeyCode.KeypadEquals] = KeyboardKey.KpEqual;
        return map;
    }

    static KeyCode[] BuildFromRaylib()
    {
        // Indexed by raylib key value, so KeyboardMenu has to be at least as high as any key
        // mapped above. Unfilled entries are KeyCode.None, which DrainPressed skips. Should two
        // engine codes ever share a raylib key, the higher code would win here.
        var map = new KeyCode[(int)KeyboardKey.KeyboardMenu + 1];
        for (int k = 0; k < s_toRaylib.Length; k++)
            if (s_toRaylib[k] != KeyboardKey.Null) map[(int)s_toRaylib[k]] = (KeyCode)k;
        return map;
    }
}
