/*
 * Checks how DefaultBindings fills the settings store with 36 strings, one for each of two
 * players, two devices and nine actions. The values come from a built-in table when the asset is
 * null, otherwise from a DefaultInputsValues. Write replaces what is stored, WriteMissing adds
 * only absent keys and returns their number, and Exist turns true once the set is complete.
 * Expected keys are spelled out as text, so a change to the key format, which would orphan saved
 * bindings, fails here. The last test covers the lookup in CarController that turns a stored name
 * into a KeyCode.
 */
using Trackwright;
using Trackwright.Engine;

namespace Trackwright.Tests.Input;

public class DefaultBindingsTests
{
    /// <summary>
    /// The order counts: it is the expected write order within a device, and FullAsset fills its
    /// lists in it, so a name's position here is its index there.
    /// </summary>
    static readonly string[] Actions = { "Left", "Right", "Acceleration", "Break", "Other", "Respawn", "Validate", "Back", "Pause" };

    /// <summary>
    /// Runs a real Write and notes each key and value through its callback, so a test can check the
    /// order of the writes as well as what the store holds afterwards.
    /// </summary>
    static List<string> RecordedKeys(DefaultInputsValues? asset, out List<string> values, HeadlessHost host)
    {
        var keys = new List<string>();
        // A lambda cannot use an out parameter, so the values are gathered in a local list and
        // handed over after the write.
        var written = new List<string>();
        DefaultBindings.Write(host.World.Store, asset, (p, d, a, v) => { keys.Add(BindingKeys.Key(p, d, a)); written.Add(v); });
        values = written;
        return keys;
    }

    [Fact]
    public void Built_in_table_writes_36_keys_in_player_then_device_then_action_order()
    {
        using var host = new HeadlessHost();
        var keys = RecordedKeys(null, out _, host);

        var expected = new List<string>();
        foreach (var p in new[] { 1, 2 })
            foreach (var d in new[] { "Pad", "Desktop" })
                foreach (var a in Actions) expected.Add($"PP_{p}_{d}_{a}");
        Assert.Equal(expected, keys);
        // The callback only reports writes, so the store is asked as well. Actions without a
        // default must have a key too, holding an empty string.
        Assert.All(expected, k => Assert.True(host.World.Store.HasKey(k)));
    }

    [Theory]
    [InlineData("PP_1_Pad_Left", "Joystick1Axis1")]
    [InlineData("PP_1_Pad_Right", "Joystick1Axis1")]
    [InlineData("PP_1_Pad_Acceleration", "Joystick1Axis6")]
    [InlineData("PP_1_Pad_Break", "Joystick1Axis5")]
    [InlineData("PP_1_Pad_Other", "")]
    [InlineData("PP_1_Pad_Respawn", "Joystick1Button19")]
    [InlineData("PP_1_Pad_Validate", "Joystick1Button16")]
    [InlineData("PP_1_Pad_Back", "Joystick1Button17")]
    [InlineData("PP_1_Pad_Pause", "Joystick1Button9")]
    [InlineData("PP_1_Desktop_Left", "LeftArrow")]
    [InlineData("PP_1_Desktop_Right", "RightArrow")]
    [InlineData("PP_1_Desktop_Acceleration", "UpArrow")]
    [InlineData("PP_1_Desktop_Break", "DownArrow")]
    [InlineData("PP_1_Desktop_Respawn", "H")]
    [InlineData("PP_1_Desktop_Validate", "")]
    [InlineData("PP_1_Desktop_Pause", "")]
    [InlineData("PP_2_Pad_Left", "Joystick2Axis1")]
    [InlineData("PP_2_Pad_Acceleration", "Joystick2Axis6")]
    [InlineData("PP_2_Pad_Break", "Joystick2Axis5")]
    [InlineData("PP_2_Pad_Respawn", "Joystick2Button19")]
    [InlineData("PP_2_Pad_Pause", "Joystick2Button9")]
    [InlineData("PP_2_Desktop_Left", "S")]
    [InlineData("PP_2_Desktop_Right", "F")]
    [InlineData("PP_2_Desktop_Acceleration", "E")]
    [InlineData("PP_2_Desktop_Break", "D")]
    [InlineData("PP_2_Desktop_Respawn", "C")]
    [InlineData("PP_2_Desktop_Back", "")]
    public void Built_in_table_values(string key, string expected)
    {
        using var host = new HeadlessHost();
        DefaultBindings.Write(host.World.Store, null);
        // The fallback "missing" separates a binding stored as empty from a key never written;
        // with an empty fallback both would pass.
        Assert.Equal(expected, host.World.Store.GetString(key, "missing"));
    }

    /// <summary>
    /// Gives every slot a value that names its place, such as g2Acceleration for player 2's
    /// gamepad, so a mix-up of player, device or action shows in the failure.
    /// </summary>
    static DefaultInputsValues FullAsset()
    {
        var asset = new DefaultInputsValues();
        for (int p = 1; p <= 2; p++)
        {
            var entry = new _ListOfInputs();
            foreach (var a in Actions)
            {
                entry.Desktop.Add($"k{p}{a}");
                entry.Gamepad.Add($"g{p}{a}");
            }
            asset.ListOfInputs.Add(entry);
        }
        return asset;
    }

    [Theory]
    [InlineData("PP_1_Pad_Left", "g1Left")]
    [InlineData("PP_1_Pad_Break", "g1Break")]
    [InlineData("PP_1_Pad_Respawn", "g1Respawn")]
    [InlineData("PP_1_Pad_Validate", "g1Validate")]
    [InlineData("PP_1_Pad_Back", "g1Back")]
    [InlineData("PP_1_Pad_Pause", "g1Pause")]
    [InlineData("PP_2_Pad_Acceleration", "g2Acceleration")]
    [InlineData("PP_1_Desktop_Left", "k1Left")]
    [InlineData("PP_2_Desktop_Respawn", "k2Respawn")]
    // never taken from the asset
    [InlineData("PP_1_Pad_Other", "")]
    [InlineData("PP_2_Pad_Other", "")]
    [InlineData("PP_1_Desktop_Other", "")]
    [InlineData("PP_1_Desktop_Validate", "")]
    [InlineData("PP_1_Desktop_Back", "")]
    [InlineData("PP_2_Desktop_Pause", "")]
    public void Asset_variant_takes_the_listed_actions_and_blanks_the_rest(string key, string expected)
    {
        using var host = new HeadlessHost();
        // The asset does hold values such as k1Validate and g1Other, so an empty result shows that
        // they are passed over, while the count of 36 shows that their keys are still written.
        var keys = RecordedKeys(FullAsset(), out _, host);
        Assert.Equal(36, keys.Count);
        Assert.Equal(expected, host.World.Store.GetString(key, "missing"));
    }

    [Fact]
    public void Asset_variant_writes_in_the_same_order_as_the_built_in_table()
    {
        using var host = new HeadlessHost();
        var fromAsset = RecordedKeys(FullAsset(), out _, host);
        // The second write goes to a store that is already full, and its keys are reported all the
        // same, because Write does not skip existing ones.
        var builtIn = RecordedKeys(null, out _, host);
        Assert.Equal(builtIn, fromAsset);
    }

    [Fact]
    public void A_short_asset_leaves_the_missing_bindings_empty_instead_of_failing()
    {
        using var host = new HeadlessHost();
        var asset = new DefaultInputsValues();
        // One desktop entry, two gamepad entries and no second player. Right, at index 1, is still
        // found; Acceleration, at index 2, is past the end, and player 2 has no lists at all. Both
        // gaps must give a stored empty string.
        asset.ListOfInputs.Add(new _ListOfInputs { Desktop = { "LeftArrow" }, Gamepad = { "Joystick1Axis1", "Joystick1Axis1" } });

        var keys = RecordedKeys(asset, out var values, host);

        Assert.Equal(36, keys.Count);
        Assert.Equal("LeftArrow", host.World.Store.GetString("PP_1_Desktop_Left"));
        Assert.Equal("Joystick1Axis1", host.World.Store.GetString("PP_1_Pad_Right"));
        Assert.Equal("", host.World.Store.GetString("PP_1_Pad_Acceleration", "missing"));
        Assert.Equal("", host.World.Store.GetString("PP_2_Desktop_Left", "missing"));
    }

    [Fact]
    public void Rewriting_overwrites_a_changed_binding_and_the_sentinel_marks_bindings_as_present()
    {
        using var host = new HeadlessHost();
        var store = host.World.Store;
        Assert.False(DefaultBindings.Exist(store));
        DefaultBindings.Write(store, null);
        Assert.True(DefaultBindings.Exist(store));
        // W stands for a player's own key. Write puts UpArrow back over it, which is why
        // completing a set needs WriteMissing instead.
        store.SetString("PP_1_Desktop_Acceleration", "W");
        DefaultBindings.Write(store, null);
        Assert.Equal("UpArrow", store.GetString("PP_1_Desktop_Acceleration"));
    }

    // What a first start cut short, or a player's remapping, can leave: the missing keys get their
    // defaults, every stored key keeps its value, and bindings only count as existing when all 36 are there.
    [Theory]
    [InlineData(new string[0], 36)]
    [InlineData(new[] { "PP_1_Desktop_Left" }, 35)]
    [InlineData(new[] { "PP_1_Pad_Left", "PP_1_Pad_Right", "PP_1_Pad_Acceleration" }, 33)]
    [InlineData(new[] { "PP_2_Desktop_Pause" }, 35)]
    public void Writing_missing_defaults_completes_a_partial_group_and_keeps_stored_keys(string[] stored, int expectedWrites)
    {
        using var host = new HeadlessHost();
        var store = host.World.Store;
        // The value differs from all defaults, so an overwritten key cannot go unnoticed.
        foreach (string key in stored) store.SetString(key, "Mine");
        Assert.False(DefaultBindings.Exist(store));

        // The count is 36 less the keys already stored, so three stored keys leave 33 to write.
        Assert.Equal(expectedWrites, DefaultBindings.WriteMissing(store, null));

        Assert.True(DefaultBindings.Exist(store));
        foreach (string key in stored) Assert.Equal("Mine", store.GetString(key));
        if (!stored.Contains("PP_1_Desktop_Acceleration")) Assert.Equal("UpArrow", store.GetString("PP_1_Desktop_Acceleration"));
        // A second run finds nothing to do, so keys holding an empty string count as present and
        // are not written again.
        Assert.Equal(0, DefaultBindings.WriteMissing(store, null));
    }

    [Fact]
    public void Writing_missing_defaults_from_an_asset_uses_the_asset()
    {
        using var host = new HeadlessHost();
        host.World.Store.SetString("PP_1_Pad_Left", "Mine");
        DefaultBindings.WriteMissing(host.World.Store, FullAsset());
        Assert.Equal("Mine", host.World.Store.GetString("PP_1_Pad_Left"));
        Assert.Equal("g1Right", host.World.Store.GetString("PP_1_Pad_Right"));
        // Completing from an asset follows the same rule as a full write: the desktop Validate is
        // left empty although the asset has k1Validate.
        Assert.Equal("", host.World.Store.GetString("PP_1_Desktop_Validate", "missing"));
    }

    [Theory]
    [InlineData("LeftArrow", KeyCode.LeftArrow)]
    [InlineData("H", KeyCode.H)]
    [InlineData("Joystick1Button19", KeyCode.Joystick1Button19)]
    [InlineData("leftarrow", KeyCode.None)]   // case matters
    [InlineData("h", KeyCode.None)]
    [InlineData("", KeyCode.None)]
    [InlineData("NoSuchKey", KeyCode.None)]
    public void Key_name_walk_matches_exact_names_only(string name, KeyCode expected)
    {
        using var host = new HeadlessHost();
        var car = new SceneObject(host.World, "Car").AddComponent<CarController>();
        // KeyCode.None is the answer for an empty name as well as an unknown one, so a caller
        // cannot tell an unbound action from a misspelt key by the result alone.
        Assert.Equal(expected, car.FindTheKeyCodeUpdate(name));
    }
}
