using System.Text;
using Trackwright.Engine;

namespace Trackwright;

/// <summary>
/// What a player reads for a stored binding: "Joystick1Button16" is "Pad 1 · A", "Joystick1Axis1" is
/// "Pad 1 · left stick X", "LeftArrow" is "Left arrow". The store keeps the engine's names; only the page shows these.
/// </summary>
public static class BindingCaption
{
    public const string NotBound = "not bound";

    /// <summary>A stored name that is no key, axis or pad button: the race plays the action's default instead.</summary>
    public const string Unknown = "unknown - default used";

    // By axis number 1 to 10 and button number 0 to 19, after the gamepad table of the README.
    static readonly string[] Axes =
    {
        "", "left stick X", "left stick Y", "right stick X", "right stick Y", "left trigger", "right trigger",
        "D-pad X", "D-pad Y", "triggers (right - left)", "axis 10",
    };

    static readonly string[] Buttons =
    {
        "guide", "button 1", "button 2", "button 3", "left bumper", "right bumper", "left trigger", "right trigger",
        "back", "start", "left stick click", "right stick click", "D-pad up", "D-pad right", "D-pad down", "D-pad left",
        "A", "B", "X", "Y",
    };

    static readonly Dictionary<string, string> Keys = new(StringComparer.Ordinal)
    {
        ["Return"] = "Enter", ["Escape"] = "Esc", ["Space"] = "Space bar", ["BackQuote"] = "Back quote",
        ["LeftCommand"] = "Left Cmd", ["RightCommand"] = "Right Cmd", ["KeypadEnter"] = "Keypad Enter",
    };

    /// <summary>
    /// The readable form of a stored value; "" where the stored name already reads well ("H", "F1"),
    /// <see cref="NotBound"/> for an empty binding and <see cref="Unknown"/> for a name that is no control.
    /// </summary>
    public static string For(string? stored)
    {
        if (string.IsNullOrEmpty(stored)) return NotBound;
        if (TryPad(stored, out string pad)) return pad;
        if (KeyCodes.FromName(stored) == KeyCode.None) return Unknown;
        string readable = Keys.TryGetValue(stored, out var named) ? named : Words(stored);
        return readable == stored ? "" : readable;
    }

    static bool TryPad(string stored, out string caption)
    {
        caption = "";
        if (!stored.StartsWith("Joystick", StringComparison.Ordinal)) return false;
        int at = "Joystick".Length;
        int pad = Number(stored, ref at);
        if (stored.AsSpan(at).StartsWith("Axis"))
        {
            at += "Axis".Length;
            int axis = Number(stored, ref at);
            if (pad < 1 || axis < 1 || axis >= Axes.Length || at != stored.Length) return false;
            caption = "Pad " + pad + " · " + Axes[axis];
            return true;
        }
        if (stored.AsSpan(at).StartsWith("Button"))
        {
            at += "Button".Length;
            int button = Number(stored, ref at);
            if (button < 0 || button >= Buttons.Length || at != stored.Length) return false;
            caption = (pad < 0 ? "Any pad" : "Pad " + pad) + " · " + Buttons[button];
            return true;
        }
        return false;
    }

    // Reads digits at the position and moves past them; -1 when there are none.
    static int Number(string s, ref int at)
    {
        int start = at, value = 0;
        while (at < s.Length && char.IsAsciiDigit(s[at]) && at - start < 3) value = value * 10 + (s[at++] - '0');
        return at == start ? -1 : value;
    }

    // "LeftArrow" -> "Left arrow", "Alpha7" -> "7", "Keypad5" -> "Keypad 5", "PageUp" -> "Page up".
    static string Words(string name)
    {
        if (name.StartsWith("Alpha", StringComparison.Ordinal) && name.Length == 6) return name[5..];
        var sb = new StringBuilder(name.Length + 4);
        for (int i = 0; i < name.Length; i++)
        {
            char c = name[i];
            bool breakBefore = i > 1 && (char.IsAsciiLetterUpper(c) || (char.IsAsciiDigit(c) && !char.IsAsciiDigit(name[i - 1])));
            if (breakBefore)
            {
                sb.Append(' ');
                sb.Append(char.IsAsciiLetterUpper(c) ? char.ToLowerInvariant(c) : c);
            }
            else sb.Append(c);
        }
        return sb.ToString();
    }
}
