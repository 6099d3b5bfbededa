using Trackwright.Engine;

namespace Trackwright;

/// <summary>
/// Writes the 36 default binding keys, from the built-in table or from a <see cref="DefaultInputsValues"/> asset.
/// The race manager and the remapping screen both write through here, so their defaults can never drift apart.
/// </summary>
public static class DefaultBindings
{
    /// <summary>Receives every value as it is written: player 1 or 2, device family, action index, value.</summary>
    public delegate void WrittenHandler(int player, string device, int action, string value);

    static readonly string[][] BuiltIn =
    {
        // player 1 pad, player 1 keyboard, player 2 pad, player 2 keyboard; rows in action order
        new[] { "Joystick1Axis1", "Joystick1Axis1", "Joystick1Axis6", "Joystick1Axis5", "", "Joystick1Button19", "Joystick1Button16", "Joystick1Button17", "Joystick1Button9" },
        new[] { "LeftArrow", "RightArrow", "UpArrow", "DownArrow", "", "H", "", "", "" },
        new[] { "Joystick2Axis1", "Joystick2Axis1", "Joystick2Axis6", "Joystick2Axis5", "", "Joystick2Button19", "Joystick2Button16", "Joystick2Button17", "Joystick2Button9" },
        new[] { "S", "F", "E", "D", "", "C", "", "", "" },
    };

    /// <summary>Bindings exist once the sentinel key is stored; nothing else is tested.</summary>
    public static bool Exist(SettingsStore store) => store.HasKey(BindingKeys.Sentinel);

    /// <summary>The asset's values when one is given, the built-in table otherwise.</summary>
    public static void Write(SettingsStore store, DefaultInputsValues? asset, WrittenHandler? written = null)
    {
        if (asset is not null) InputsData(store, asset, written);
        else InputsNoData(store, written);
    }

    /// <summary>The built-in table, in the order player 1 pad, player 1 keyboard, player 2 pad, player 2 keyboard.</summary>
    public static void InputsNoData(SettingsStore store, WrittenHandler? written = null)
    {
        for (int player = 1; player <= 2; player++)
        {
            WriteList(store, player, BindingKeys.Pad, BuiltIn[(player - 1) * 2], written);
            WriteList(store, player, BindingKeys.Desktop, BuiltIn[(player - 1) * 2 + 1], written);
        }
    }

    /// <summary>
    /// The asset's values in the same order. "Other" and the keyboard's validate, back and pause are always
    /// stored empty. A missing player entry or a short list reads as unbound rather than failing the race.
    /// </summary>
    public static void InputsData(SettingsStore store, DefaultInputsValues asset, WrittenHandler? written = null)
    {
        for (int player = 1; player <= 2; player++)
        {
            var entry = player - 1 < asset.ListOfInputs.Count ? asset.ListOfInputs[player - 1] : null;
            for (int action = 0; action < BindingKeys.ActionCount; action++)
            {
                string value = action == (int)BindingAction.Other ? "" : Entry(entry?.Gamepad, action);
                Put(store, player, BindingKeys.Pad, action, value, written);
            }
            for (int action = 0; action < BindingKeys.ActionCount; action++)
            {
                string value = action <= (int)BindingAction.Break || action == (int)BindingAction.Respawn ? Entry(entry?.Desktop, action) : "";
                Put(store, player, BindingKeys.Desktop, action, value, written);
            }
        }
    }

    /// <summary>The built-in default of one binding, for the remapping screen's labels and tests.</summary>
    public static string BuiltInValue(int player, string device, int action) =>
        BuiltIn[(player - 1) * 2 + (device == BindingKeys.Pad ? 0 : 1)][action];

    static string Entry(List<string>? list, int action) =>
        list is not null && action < list.Count ? list[action] ?? "" : "";

    static void WriteList(SettingsStore store, int player, string device, string[] values, WrittenHandler? written)
    {
        for (int action = 0; action < values.Length; action++) Put(store, player, device, action, values[action], written);
    }

    static void Put(SettingsStore store, int player, string device, int action, string value, WrittenHandler? written)
    {
        store.SetString(BindingKeys.Key(player, device, action), value);
        written?.Invoke(player, device, action, value);
    }
}
