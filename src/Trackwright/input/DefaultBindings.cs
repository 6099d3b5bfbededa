using Trackwright.Engine;

namespace Trackwright;

/// <summary>
/// Writes the 36 default binding keys, from the built-in table or from a <see cref="DefaultInputsValues"/> asset.
/// The race manager and the remapping screen both write through here, so their defaults can never drift apart.
/// </summary>
public static class DefaultBindings
{
    readonly record struct Binding(int Player, string Device, int Action, string Value)
    {
        public SettingEntry Entry => SettingEntry.String(BindingKeys.Key(Player, Device, Action), Value);
    }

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

    /// <summary>Bindings exist once every one of the 36 keys is stored: a group cut short is not a set of bindings.</summary>
    public static bool Exist(SettingsStore store)
    {
        for (int player = 1; player <= 2; player++)
            for (int action = 0; action < BindingKeys.ActionCount; action++)
                if (!store.HasKey(BindingKeys.Key(player, BindingKeys.Pad, action)) || !store.HasKey(BindingKeys.Key(player, BindingKeys.Desktop, action)))
                    return false;
        return true;
    }

    /// <summary>The asset's values when one is given, the built-in table otherwise; all 36 keys in one write.</summary>
    public static void Write(SettingsStore store, DefaultInputsValues? asset, WrittenHandler? written = null)
    {
        if (asset is not null) InputsData(store, asset, written);
        else InputsNoData(store, written);
    }

    /// <summary>
    /// Writes the defaults of only the binding keys that are absent, in one write, and keeps every binding
    /// the player set. Returns how many keys it wrote: 36 on a first start, 0 once bindings exist.
    /// </summary>
    public static int WriteMissing(SettingsStore store, DefaultInputsValues? asset) =>
        store.SetMissing(Entries(asset is not null ? FromAsset(asset) : FromTable()));

    /// <summary>The built-in table, in the order player 1 pad, player 1 keyboard, player 2 pad, player 2 keyboard.</summary>
    public static void InputsNoData(SettingsStore store, WrittenHandler? written = null) => Put(store, FromTable(), written);

    /// <summary>
    /// The asset's values in the same order. "Other" and the keyboard's validate, back and pause are always
    /// stored empty. A missing player entry or a short list reads as unbound rather than failing the race.
    /// </summary>
    public static void InputsData(SettingsStore store, DefaultInputsValues asset, WrittenHandler? written = null) =>
        Put(store, FromAsset(asset), written);

    static List<Binding> FromTable()
    {
        var all = new List<Binding>(Count);
        for (int player = 1; player <= 2; player++)
        {
            for (int action = 0; action < BindingKeys.ActionCount; action++)
                all.Add(new Binding(player, BindingKeys.Pad, action, BuiltIn[(player - 1) * 2][action]));
            for (int action = 0; action < BindingKeys.ActionCount; action++)
                all.Add(new Binding(player, BindingKeys.Desktop, action, BuiltIn[(player - 1) * 2 + 1][action]));
        }
        return all;
    }

    static List<Binding> FromAsset(DefaultInputsValues asset)
    {
        var all = new List<Binding>(Count);
        for (int player = 1; player <= 2; player++)
        {
            var entry = player - 1 < asset.ListOfInputs.Count ? asset.ListOfInputs[player - 1] : null;
            for (int action = 0; action < BindingKeys.ActionCount; action++)
            {
                string value = action == (int)BindingAction.Other ? "" : Entry(entry?.Gamepad, action);
                all.Add(new Binding(player, BindingKeys.Pad, action, value));
            }
            for (int action = 0; action < BindingKeys.ActionCount; action++)
            {
                string value = action <= (int)BindingAction.Break || action == (int)BindingAction.Respawn ? Entry(entry?.Desktop, action) : "";
                all.Add(new Binding(player, BindingKeys.Desktop, action, value));
            }
        }
        return all;
    }

    /// <summary>The built-in default of one binding, for the remapping screen's labels and tests.</summary>
    public static string BuiltInValue(int player, string device, int action) =>
        BuiltIn[(player - 1) * 2 + (device == BindingKeys.Pad ? 0 : 1)][action];

    static string Entry(List<string>? list, int action) =>
        list is not null && action < list.Count ? list[action] ?? "" : "";

    const int Count = 2 * 2 * BindingKeys.ActionCount;

    static List<SettingEntry> Entries(List<Binding> all) => all.ConvertAll(static b => b.Entry);

    static void Put(SettingsStore store, List<Binding> all, WrittenHandler? written)
    {
        // One write for all 36: a crash in the middle can no longer leave a car without its throttle.
        store.SetGroup(Entries(all));
        if (written is null) return;
        foreach (var b in all) written(b.Player, b.Device, b.Action, b.Value);
    }
}
