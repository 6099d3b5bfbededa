/*
 * Checks how raw pad state turns into named axes and key codes. A test sets axes or buttons on the
 * simulated device, polls a frame through InputRig, then reads InputState by name, key code or
 * number. The device counts pads from 0 while names count from 1, so pad 1 is read as Joystick2.
 * Dead zones and trigger scaling are also tested directly on GamepadMapping, without a device.
 */
namespace Trackwright.Engine.Tests;

public class GamepadInputTests
{
    /// <summary>
    /// A trigger's raw range of -1 to 1 becomes 0 to 1 on axes 5 and 6. Axis 9 joins both triggers
    /// as right minus left, which is why a pressed left trigger reads -1 there.
    /// </summary>
    [Theory]
    [InlineData(0, PadAxis.LeftX, 1f, "Joystick1Axis1", 1f)]
    [InlineData(0, PadAxis.LeftX, -1f, "Joystick1Axis1", -1f)]
    [InlineData(0, PadAxis.LeftY, 1f, "Joystick1Axis2", 1f)]
    [InlineData(0, PadAxis.RightX, -1f, "Joystick1Axis3", -1f)]
    [InlineData(0, PadAxis.RightY, 1f, "Joystick1Axis4", 1f)]
    [InlineData(0, PadAxis.LeftTrigger, -1f, "Joystick1Axis5", 0f)]
    [InlineData(0, PadAxis.LeftTrigger, 1f, "Joystick1Axis5", 1f)]
    [InlineData(0, PadAxis.RightTrigger, -1f, "Joystick1Axis6", 0f)]
    [InlineData(0, PadAxis.RightTrigger, 1f, "Joystick1Axis6", 1f)]
    [InlineData(0, PadAxis.RightTrigger, 1f, "Joystick1Axis9", 1f)]
    [InlineData(0, PadAxis.LeftTrigger, 1f, "Joystick1Axis9", -1f)]
    [InlineData(1, PadAxis.LeftX, -1f, "Joystick2Axis1", -1f)]
    [InlineData(1, PadAxis.LeftTrigger, 1f, "Joystick2Axis5", 1f)]
    [InlineData(1, PadAxis.RightTrigger, 1f, "Joystick2Axis6", 1f)]
    public void Pad_axes_appear_under_their_names_on_their_own_pad_only(int pad, PadAxis axis, float raw, string name, float expected)
    {
        var rig = Connected();
        rig.Device.SetAxis(pad, axis, raw);
        rig.Frame();

        Assert.Equal(expected, rig.Input.GetAxisRaw(name));
        // Axes read by pad name are not smoothed, so GetAxis already has the full value after one
        // frame.
        Assert.Equal(expected, rig.Input.GetAxis(name));
        // Swaps the pad and keeps the rest, as in Joystick1Axis5 to Joystick2Axis5. Both prefixes
        // have the same length, so one Substring offset serves both.
        string other = (pad == 0 ? "Joystick2" : "Joystick1") + name.Substring("Joystick1".Length);
        Assert.Equal(0f, rig.Input.GetAxisRaw(other));
    }

    [Theory]
    [InlineData(0, PadButton.Guide, 0)]
    [InlineData(0, PadButton.LeftBumper, 4)]
    [InlineData(0, PadButton.RightBumper, 5)]
    [InlineData(0, PadButton.LeftTrigger, 6)]
    [InlineData(0, PadButton.RightTrigger, 7)]
    [InlineData(0, PadButton.Back, 8)]
    [InlineData(0, PadButton.Start, 9)]
    [InlineData(0, PadButton.LeftStick, 10)]
    [InlineData(0, PadButton.RightStick, 11)]
    [InlineData(0, PadButton.DPadUp, 12)]
    [InlineData(0, PadButton.DPadRight, 13)]
    [InlineData(0, PadButton.DPadDown, 14)]
    [InlineData(0, PadButton.DPadLeft, 15)]
    [InlineData(0, PadButton.South, 16)]
    [InlineData(0, PadButton.East, 17)]
    [InlineData(0, PadButton.West, 18)]
    [InlineData(0, PadButton.North, 19)]
    [InlineData(1, PadButton.Start, 9)]
    [InlineData(1, PadButton.South, 16)]
    [InlineData(1, PadButton.North, 19)]
    public void A_pad_button_holds_exactly_its_own_name_and_the_any_pad_name(int pad, PadButton button, int number)
    {
        var rig = Connected();
        rig.Device.SetButton(pad, button, true);
        rig.Frame();

        string name = "Joystick" + (pad + 1) + "Button" + number;
        Assert.True(rig.Input.GetButton(name));
        Assert.True(rig.Input.GetKeyDown(KeyCodes.FromName(name)));
        // The code without a pad number answers for that button on any pad.
        Assert.True(rig.Input.GetKey(KeyCodes.FromName("JoystickButton" + number)));
        // Walks the pad button codes to catch a press leaking to another number or pad.
        // IsGamepadButton has to leave out the any-pad codes, because the one checked just above
        // is held and would fail here.
        foreach (var key in KeyCodes.All)
            if (KeyCodes.IsGamepadButton(key) && KeyCodes.Name(key) != name)
                Assert.False(rig.Input.GetKey(key), KeyCodes.Name(key));
    }

    [Theory]
    [InlineData(PadButton.DPadRight, "Joystick1Axis7", 1f)]
    [InlineData(PadButton.DPadLeft, "Joystick1Axis7", -1f)]
    [InlineData(PadButton.DPadUp, "Joystick1Axis8", 1f)]
    [InlineData(PadButton.DPadDown, "Joystick1Axis8", -1f)]
    public void The_d_pad_is_also_a_pair_of_axes(PadButton button, string name, float expected)
    {
        var rig = Connected();
        // One d-pad press feeds the button and the axis alike; right and up are the positive ends.
        rig.Device.SetButton(0, button, true);
        rig.Frame();
        Assert.Equal(expected, rig.Input.GetAxisRaw(name));
    }

    [Fact]
    public void Axis_10_and_buttons_1_to_3_never_move()
    {
        var rig = Connected();
        // Pushes the axes and buttons all at once, so whatever still reads zero either has no
        // source on the pad or cancels out.
        foreach (var axis in Enum.GetValues<PadAxis>()) rig.Device.SetAxis(0, axis, 1f);
        foreach (var button in Enum.GetValues<PadButton>())
            if (button != PadButton.None) rig.Device.SetButton(0, button, true);
        rig.Frame();

        Assert.Equal(0f, rig.Input.GetAxisRaw("Joystick1Axis10"));
        // Both triggers are fully pressed, so right minus left gives 1 - 1 = 0.
        Assert.Equal(0f, rig.Input.GetAxisRaw("Joystick1Axis9"));
        for (int b = 1; b <= 3; b++) Assert.False(rig.Input.GetButton("Joystick1Button" + b));
    }

    /// <summary>
    /// A raw 0 lies midway between a trigger's rest at -1 and its end at 1, so scaling alone would
    /// show an untouched trigger as about half pressed. On an unmapped pad the axis therefore stays
    /// at 0 until the trigger has moved.
    /// </summary>
    [Fact]
    public void An_unmapped_pad_reads_its_triggers_as_released_until_they_first_move()
    {
        var rig = new InputRig();
        rig.Device.Connect(0, "Unknown pad", mapped: false);
        rig.Frames(3, 1f / 60f);
        Assert.Equal(0f, rig.Input.GetAxisRaw("Joystick1Axis5"));
        Assert.Equal(0f, rig.Input.GetAxisRaw("Joystick1Axis6"));
        Assert.Equal(0f, rig.Input.GetAxisRaw("Joystick1Axis9"));

        rig.Device.SetAxis(0, PadAxis.RightTrigger, 1f);
        rig.Frame();
        Assert.Equal(1f, rig.Input.GetAxisRaw("Joystick1Axis6"));
        // Each trigger proves itself separately: moving the right one does not unlock the left.
        Assert.Equal(0f, rig.Input.GetAxisRaw("Joystick1Axis5"));

        // Once the trigger has shown it is real, its middle reads as half pressed.
        rig.Device.SetAxis(0, PadAxis.RightTrigger, 0f);
        rig.Frame();
        // Half of the range less the 0.05 dead zone, scaled back up, is (0.5 - 0.05) / 0.95, about
        // 0.474.
        Assert.InRange(rig.Input.GetAxisRaw("Joystick1Axis6"), 0.4f, 0.5f);

        // A new pad in the slot has to prove itself again.
        rig.Device.SetAxis(0, PadAxis.LeftTrigger, 1f);
        rig.Frame();
        // Connecting over an occupied slot counts as a new pad even without a Disconnect in
        // between, so what the old pad's triggers had shown is forgotten.
        rig.Device.Connect(0, "Another unknown pad", mapped: false);
        rig.Frame();
        Assert.Equal(0f, rig.Input.GetAxisRaw("Joystick1Axis5"));
        Assert.Equal(0f, rig.Input.GetAxisRaw("Joystick1Axis6"));
    }

    /// <summary>
    /// The dead zone is 0.1 and the rest is stretched to fill the range: (0.55 - 0.1) / 0.9 = 0.5.
    /// The edge itself reads 0, values beyond 1 are clamped, and NaN becomes 0.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 0f)]
    [InlineData(-0.1f, 0f)]
    [InlineData(0.55f, 0.5f)]
    [InlineData(-0.55f, -0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(-1f, -1f)]
    [InlineData(1.3f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Sticks_have_a_dead_zone_and_still_reach_exactly_one(float raw, float expected)
    {
        Assert.Equal(expected, GamepadMapping.Stick(raw), 5);
    }

    /// <summary>
    /// The raw value is first moved to 0 to 1, then a dead zone of 0.05 is taken off: 0.9 becomes
    /// 0.95, and (0.95 - 0.05) / 0.95 = 0.947368. NaN reads as released.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(-0.95f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(1.1f, 1f)]
    [InlineData(0.9f, 0.947368f)]
    [InlineData(float.NaN, 0f)]
    public void Triggers_read_zero_at_rest_and_one_fully_pressed(float raw, float expected)
    {
        Assert.Equal(expected, GamepadMapping.Trigger(raw), 5);
    }

    [Fact]
    public void A_button_held_when_its_pad_is_unplugged_is_released()
    {
        var rig = Connected();
        rig.Device.SetButton(0, PadButton.North, true);
        rig.Device.SetAxis(0, PadAxis.RightTrigger, 1f);
        // The button must be seen held in one frame, or there would be no release to report in the
        // next.
        rig.Frame();

        rig.Device.Disconnect(0);
        rig.Frame();
        Assert.False(rig.Input.GetKey(KeyCode.Joystick1Button19));
        // Losing the pad gives a normal key-up, on the pad's own code and on the any-pad code, so
        // code waiting for a release is not left hanging.
        Assert.True(rig.Input.GetKeyUp(KeyCode.Joystick1Button19));
        Assert.True(rig.Input.GetKeyUp(KeyCode.JoystickButton19));
        Assert.Equal(0f, rig.Input.GetAxisRaw("Joystick1Axis6"));
    }

    [Fact]
    public void Every_axis_name_of_eight_pads_exists_and_matches_the_numeric_read()
    {
        var rig = new InputRig();
        for (int pad = 0; pad < KeyCodes.MaxGamepads; pad++)
        {
            rig.Device.Connect(pad, "Pad");
            // Gives each pad its own value, so a name wired to the wrong pad shows up. The
            // smallest, 1 / 8 = 0.125, still lies outside the 0.1 dead zone.
            rig.Device.SetAxis(pad, PadAxis.LeftX, (pad + 1) / 8f);
        }
        rig.Frame();
        for (int j = 1; j <= 8; j++)
            for (int a = 1; a <= 10; a++)
            {
                string name = "Joystick" + j + "Axis" + a;
                Assert.True(InputState.HasAxis(name), name);
                // The numeric read takes pad and axis counted from 1, the same numbers as in the
                // name.
                Assert.Equal(rig.Input.GetAxisRaw(j, a), rig.Input.GetAxisRaw(name));
            }
        // Ties one name to a known value, since the loop above would also pass if both reads were
        // wrong in the same way.
        Assert.Equal(GamepadMapping.Stick(3 / 8f), rig.Input.GetAxisRaw("Joystick3Axis1"));
        Assert.False(InputState.HasAxis("Joystick9Axis1"));
        Assert.False(InputState.HasAxis("Joystick1Axis11"));
        // Axis names are case-sensitive.
        Assert.False(InputState.HasAxis("joystick1axis1"));
    }

    /// <summary>
    /// Plugs in two pads but does not poll, so the caller's first Frame sees the pads together with
    /// whatever was set on them.
    /// </summary>
    static InputRig Connected()
    {
        var rig = new InputRig();
        rig.Device.Connect(0, "Pad 1");
        rig.Device.Connect(1, "Pad 2");
        return rig;
    }
}
