/*
 * Pins down how key codes and their names map to each other, how gamepad buttons are numbered, and
 * how codes divide into keyboard, mouse and pad groups. The lookup, the full list and the pad
 * arithmetic are tested separately but must agree, because bindings build key names as text and
 * expect the matching code back. The tests are pure calls with no shared state.
 */
namespace Trackwright.Engine.Tests;

public class KeyCodesTests
{
    /// <summary>
    /// The refused rows matter most. Enum.TryParse would trim " A" and read "1" as the member with
    /// value 1, so FromName must not behave like it. Wrong case, a ninth pad, an axis name, empty
    /// text and null also give None instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("A", KeyCode.A)]
    [InlineData("Z", KeyCode.Z)]
    [InlineData("Alpha1", KeyCode.Alpha1)]
    [InlineData("LeftArrow", KeyCode.LeftArrow)]
    [InlineData("Joystick1Button9", KeyCode.Joystick1Button9)]
    [InlineData("Joystick8Button19", KeyCode.Joystick8Button19)]
    [InlineData("JoystickButton16", KeyCode.JoystickButton16)]
    [InlineData("Mouse0", KeyCode.Mouse0)]
    [InlineData("joystick1button9", KeyCode.None)]
    [InlineData("a", KeyCode.None)]
    [InlineData("", KeyCode.None)]
    [InlineData(null, KeyCode.None)]
    [InlineData(" A", KeyCode.None)]
    [InlineData("Joystick9Button0", KeyCode.None)]
    [InlineData("Joystick1Axis6", KeyCode.None)]
    [InlineData("1", KeyCode.None)]
    public void FromName_takes_the_exact_member_name_or_none(string? name, KeyCode expected)
    {
        Assert.Equal(expected, KeyCodes.FromName(name));
    }

    /// <summary>
    /// Code i must sit at position i, starting with None at 0, so a code can serve directly as an
    /// index into an array of Count entries.
    /// </summary>
    [Fact]
    public void Every_member_round_trips_through_its_name_and_the_order_is_dense()
    {
        var all = KeyCodes.All;
        Assert.Equal(KeyCodes.Count, all.Length);
        Assert.Equal(KeyCode.None, all[0]);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < all.Length; i++)
        {
            Assert.Equal((KeyCode)i, all[i]);
            string name = KeyCodes.Name(all[i]);
            Assert.True(seen.Add(name), $"duplicate name {name}");
            Assert.Equal(all[i], KeyCodes.FromName(name));
        }
    }

    /// <summary>
    /// Pad 0 yields the codes whose names carry no pad number; numbered pads start at 1.
    /// </summary>
    [Fact]
    public void Pad_button_codes_match_the_names_bindings_build()
    {
        for (int b = 0; b < KeyCodes.ButtonsPerGamepad; b++)
        {
            var any = KeyCodes.GamepadButton(0, b);
            Assert.Equal("JoystickButton" + b, KeyCodes.Name(any));
            Assert.Equal((0, b), (KeyCodes.GamepadOf(any), KeyCodes.ButtonOf(any)));
            for (int j = 1; j <= KeyCodes.MaxGamepads; j++)
            {
                var key = KeyCodes.GamepadButton(j, b);
                Assert.Equal("Joystick" + j + "Button" + b, KeyCodes.Name(key));
                Assert.Equal((j, b), (KeyCodes.GamepadOf(key), KeyCodes.ButtonOf(key)));
            }
        }
    }

    /// <summary>
    /// JoystickButton19 belongs to no group: IsGamepadButton is true for Joystick1Button0 but not
    /// for a button without a pad number.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.A, true, false, false)]
    [InlineData(KeyCode.KeypadEquals, true, false, false)]
    [InlineData(KeyCode.Mouse6, false, true, false)]
    [InlineData(KeyCode.JoystickButton19, false, false, false)]
    [InlineData(KeyCode.Joystick1Button0, false, false, true)]
    [InlineData(KeyCode.None, false, false, false)]
    public void Ranges_split_keyboard_mouse_and_pad_codes(KeyCode key, bool keyboard, bool mouse, bool pad)
    {
        Assert.Equal((keyboard, mouse, pad), (KeyCodes.IsKeyboard(key), KeyCodes.IsMouse(key), KeyCodes.IsGamepadButton(key)));
    }
}
