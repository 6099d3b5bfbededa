namespace Trackwright.Engine;

/// <summary>Names, order and ranges of <see cref="KeyCode"/>.</summary>
public static class KeyCodes
{
    /// <summary>Number of members; member values run from 0 to Count - 1 without gaps.</summary>
    public const int Count = (int)KeyCode.Joystick8Button19 + 1;

    /// <summary>Gamepad buttons per pad, and the highest gamepad number a name can carry.</summary>
    public const int ButtonsPerGamepad = 20;
    public const int MaxGamepads = 8;
    public const int MouseButtons = 7;

    const int FirstKeyboard = (int)KeyCode.A;
    const int LastKeyboard = (int)KeyCode.KeypadEquals;
    const int FirstMouse = (int)KeyCode.Mouse0;
    const int FirstAnyPad = (int)KeyCode.JoystickButton0;
    const int FirstPad = (int)KeyCode.Joystick1Button0;

    static readonly KeyCode[] s_all = BuildAll();
    static readonly string[] s_names = BuildNames();

    /// <summary>Every member in ascending order, <see cref="KeyCode.None"/> first.</summary>
    public static ReadOnlySpan<KeyCode> All => s_all;

    /// <summary>The member's name as the bindings store it; an out-of-range value gives "".</summary>
    public static string Name(KeyCode key) => (uint)key < Count ? s_names[(int)key] : "";

    /// <summary>
    /// The first member, in ascending order, whose name equals <paramref name="name"/> exactly
    /// (case included); <see cref="KeyCode.None"/> when nothing matches or the name is empty.
    /// </summary>
    public static KeyCode FromName(string? name)
    {
        if (string.IsNullOrEmpty(name)) return KeyCode.None;
        var names = s_names;
        for (int i = 0; i < names.Length; i++)
            if (string.Equals(names[i], name, StringComparison.Ordinal)) return (KeyCode)i;
        return KeyCode.None;
    }

    public static bool IsKeyboard(KeyCode key) => (int)key >= FirstKeyboard && (int)key <= LastKeyboard;

    public static bool IsMouse(KeyCode key) => (int)key >= FirstMouse && (int)key < FirstMouse + MouseButtons;

    /// <summary>True for the "JoystickButtonN" members, which mean that button on any pad.</summary>
    public static bool IsAnyGamepadButton(KeyCode key) => (int)key >= FirstAnyPad && (int)key < FirstPad;

    /// <summary>True for the "Joystick{j}Button{b}" members of one particular pad.</summary>
    public static bool IsGamepadButton(KeyCode key) => (int)key >= FirstPad && (int)key < Count;

    /// <summary>Mouse button 0 to 6 as a key code.</summary>
    public static KeyCode Mouse(int button)
    {
        if ((uint)button >= MouseButtons) throw new ArgumentOutOfRangeException(nameof(button));
        return (KeyCode)(FirstMouse + button);
    }

    /// <summary>Mouse button number of a mouse key code, or -1.</summary>
    public static int MouseButtonOf(KeyCode key) => IsMouse(key) ? (int)key - FirstMouse : -1;

    /// <summary>
    /// "Joystick{gamepad}Button{button}" for gamepad 1 to 8, or "JoystickButton{button}" (any pad)
    /// for gamepad 0.
    /// </summary>
    public static KeyCode GamepadButton(int gamepad, int button)
    {
        if ((uint)gamepad > MaxGamepads) throw new ArgumentOutOfRangeException(nameof(gamepad));
        if ((uint)button >= ButtonsPerGamepad) throw new ArgumentOutOfRangeException(nameof(button));
        return gamepad == 0
            ? (KeyCode)(FirstAnyPad + button)
            : (KeyCode)(FirstPad + (gamepad - 1) * ButtonsPerGamepad + button);
    }

    /// <summary>Gamepad number 1 to 8 of a pad button, 0 for an any-pad button, -1 otherwise.</summary>
    public static int GamepadOf(KeyCode key)
    {
        if (IsGamepadButton(key)) return ((int)key - FirstPad) / ButtonsPerGamepad + 1;
        return IsAnyGamepadButton(key) ? 0 : -1;
    }

    /// <summary>Button number 0 to 19 of a gamepad button (any pad or one pad), -1 otherwise.</summary>
    public static int ButtonOf(KeyCode key)
    {
        if (IsGamepadButton(key)) return ((int)key - FirstPad) % ButtonsPerGamepad;
        return IsAnyGamepadButton(key) ? (int)key - FirstAnyPad : -1;
    }

    static KeyCode[] BuildAll()
    {
        var all = new KeyCode[Count];
        for (int i = 0; i < all.Length; i++) all[i] = (KeyCode)i;
        return all;
    }

    static string[] BuildNames()
    {
        var names = new string[Count];
        for (int i = 0; i < names.Length; i++)
        {
            var name = Enum.GetName((KeyCode)i);
            // The ranges above rely on the values being dense; a gap would break them silently.
            names[i] = name ?? throw new InvalidOperationException($"KeyCode has no member with value {i}.");
        }
        return names;
    }
}
