using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using Trackwright.Engine;

namespace Trackwright;

/// <summary>
/// The one checked way the race and the bindings read the settings store. A value of the wrong type or out
/// of its range is treated as absent (the key's absent value, or the default binding of that action) and
/// costs one log line naming the key, the value and what is used instead; the store itself is never
/// rewritten, so the front end or the remapping screen can still show and fix what the player has.
/// </summary>
public static class StoredValues
{
    const int ShownTextLength = 40;

    // One line per key and bad value and store, however many cars read it.
    static readonly ConditionalWeakTable<SettingsStore, HashSet<string>> s_reported = new();

    /// <summary>An integer key: a stored integer within [min, max], otherwise <paramref name="absent"/>.</summary>
    public static int Int(World world, string key, int absent, int min, int max)
    {
        object? stored = world.Store.GetStored(key);
        if (stored is null) return absent;
        if (stored is int value)
        {
            if (value >= min && value <= max) return value;
            Report(world, key, stored, min == max ? "is not " + min : "is outside " + min + " to " + max, absent);
            return absent;
        }
        Report(world, key, stored, "is not a whole number", absent);
        return absent;
    }

    /// <summary>A text key that must hold one of <paramref name="allowed"/> exactly, otherwise <paramref name="absent"/>.</summary>
    public static string OneOf(World world, string key, string absent, params string[] allowed)
    {
        object? stored = world.Store.GetStored(key);
        if (stored is null) return absent;
        if (stored is string text && Array.IndexOf(allowed, text) >= 0) return text;
        string why = stored is string ? "is not " + string.Join(" or ", allowed) : "is not a text";
        Report(world, key, stored, why, absent);
        return absent;
    }

    /// <summary>
    /// A binding of player 1 or 2 (or of a CPU slot's player number, which has none): absent reads as unbound;
    /// a value that is not a text, or names no key, axis or gamepad button, gives the action's default binding.
    /// </summary>
    public static string Binding(World world, int player, string device, BindingAction action)
    {
        string key = BindingKeys.Key(player, device, action);
        object? stored = world.Store.GetStored(key);
        if (stored is null) return "";
        if (stored is string text && IsBindingValue(device, text)) return text;
        string fallback = player is 1 or 2 ? DefaultBindings.BuiltInValue(player, device, (int)action) : "";
        string why = stored is not string ? "is not a text"
            : device == BindingKeys.Pad ? "names no gamepad axis or button" : "names no key";
        Report(world, key, stored, why, fallback);
        return fallback;
    }

    /// <summary>Whether a binding value is one the car can poll: empty (unbound), a key name, or a gamepad axis or button.</summary>
    public static bool IsBindingValue(string device, string value)
    {
        if (value.Length == 0) return true;
        if (device == BindingKeys.Pad)
            return InputState.HasAxis(value) || KeyCodes.IsGamepadButton(KeyCodes.FromName(value)) || KeyCodes.IsAnyGamepadButton(KeyCodes.FromName(value));
        return KeyCodes.FromName(value) != KeyCode.None;
    }

    static void Report(World world, string key, object stored, string why, object used)
    {
        string shown = Show(stored);
        var reported = s_reported.GetOrCreateValue(world.Store);
        lock (reported)
        {
            if (!reported.Add(key + "\n" + stored.GetType().Name + "\n" + shown)) return;
        }
        world.Log.Write("Trackwright : stored \"" + key + "\" = " + shown + " " + why + "; using " + Show(used) + " instead");
    }

    /// <summary>A value as a log can carry it: numbers plainly, texts quoted, cut short, control characters escaped.</summary>
    static string Show(object value)
    {
        switch (value)
        {
            case int i: return i.ToString(CultureInfo.InvariantCulture);
            case float f: return f.ToString("R", CultureInfo.InvariantCulture) + "f";
            case string s:
                var b = new StringBuilder("\"");
                for (int n = 0; n < s.Length && n < ShownTextLength; n++)
                {
                    char c = s[n];
                    if (char.IsControl(c) || c == '"' || c == '\\') b.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else b.Append(c);
                }
                if (s.Length > ShownTextLength) b.Append("...");
                return b.Append('"').ToString();
            default: return value.ToString() ?? "";
        }
    }
}
