/*
 * Checks the axes Horizontal, Vertical, Submit and Cancel, which InputState builds from keys, pad
 * buttons and sticks. GetAxisRaw gives the value at the last poll; GetAxis moves toward it over
 * several frames for keys but follows a stick at once. The same names can be read as buttons with
 * down and up edges. Tests that look at smoothing pass their own frame time, because the step
 * depends on it.
 */
namespace Trackwright.Engine.Tests;

public class InputStateAxisTests
{
    /// <summary>
    /// The value moves by 3 * dt in either direction, so 0.1 gives a step of 0.3, cut off at the
    /// target. When the signs differ it starts from 0: from 1 toward -1 gives 0 - 0.3 = -0.3. A dt
    /// of 0 changes nothing.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0.1f, 0.3f)]     // rises at the sensitivity
    [InlineData(0.9f, 1f, 0.1f, 1f)]     // and stops on the target
    [InlineData(1f, 0f, 0.1f, 0.7f)]     // falls back at the gravity
    [InlineData(0.2f, 0f, 0.1f, 0f)]
    [InlineData(1f, -1f, 0.1f, -0.3f)]   // reversing jumps to 0 first
    [InlineData(-0.5f, 1f, 0.1f, 0.3f)]
    [InlineData(0.5f, 1f, 0f, 0.5f)]
    public void Smoothing_moves_toward_the_raw_value(float current, float target, float dt, float expected)
    {
        Assert.Equal(expected, InputState.Smooth(current, target, dt), 5);
    }

    [Fact]
    public void Keyboard_horizontal_ramps_up_falls_back_and_snaps_through_zero()
    {
        var rig = new InputRig();
        rig.Device.Press(KeyCode.RightArrow);
        rig.Frame(0.1f);
        Assert.Equal(1f, rig.Input.GetAxisRaw("Horizontal"));
        Assert.Equal(0.3f, rig.Input.GetAxis("Horizontal"), 4);
        rig.Frames(3, 0.1f);
        // Four steps of 0.3 would make 1.2, but the value stops on the target, so the comparison
        // can be exact.
        Assert.Equal(1f, rig.Input.GetAxis("Horizontal"));

        rig.Device.Release(KeyCode.RightArrow);
        rig.Frame(0.1f);
        Assert.Equal(0f, rig.Input.GetAxisRaw("Horizontal"));
        Assert.Equal(0.7f, rig.Input.GetAxis("Horizontal"), 4);

        rig.Device.Press(KeyCode.A);
        rig.Frame(0.1f);
        Assert.Equal(-1f, rig.Input.GetAxisRaw("Horizontal"));
        // The value was 0.7 before A went down. It drops to 0 first and then takes one step to
        // -0.3, instead of passing through 0.4.
        Assert.Equal(-0.3f, rig.Input.GetAxis("Horizontal"), 4);
    }

    [Fact]
    public void Opposite_keys_cancel_out()
    {
        var rig = new InputRig();
        rig.Device.Press(KeyCode.LeftArrow);
        rig.Device.Press(KeyCode.D);
        rig.Frame();
        // The keys come from different pairs, an arrow and a letter, yet add up on one axis: -1 +
        // 1 = 0.
        Assert.Equal(0f, rig.Input.GetAxisRaw("Horizontal"));
    }

    /// <summary>
    /// Pushing the stick up is raw -1 on LeftY, so Vertical turns the sign around to make up
    /// positive.
    /// </summary>
    [Theory]
    [InlineData(PadAxis.LeftX, 1f, "Horizontal", 1f)]
    [InlineData(PadAxis.LeftX, -1f, "Horizontal", -1f)]
    [InlineData(PadAxis.LeftY, -1f, "Vertical", 1f)]
    [InlineData(PadAxis.LeftY, 1f, "Vertical", -1f)]
    public void Focus_axes_follow_the_left_stick_of_any_pad_without_lag(PadAxis axis, float raw, string name, float expected)
    {
        var rig = new InputRig();
        rig.Device.Connect(3, "Fourth pad");
        rig.Device.SetAxis(3, axis, raw);
        // Smoothing could move only 3 * 0.01 = 0.03 in this frame, so a full value from GetAxis
        // shows that sticks skip it.
        rig.Frame(0.01f);
        Assert.Equal(expected, rig.Input.GetAxisRaw(name));
        Assert.Equal(expected, rig.Input.GetAxis(name));
    }

    [Theory]
    [InlineData(KeyCode.UpArrow, "Vertical", 1f)]
    [InlineData(KeyCode.W, "Vertical", 1f)]
    [InlineData(KeyCode.DownArrow, "Vertical", -1f)]
    [InlineData(KeyCode.S, "Vertical", -1f)]
    [InlineData(KeyCode.Joystick2Button13, "Horizontal", 1f)]
    [InlineData(KeyCode.Joystick2Button15, "Horizontal", -1f)]
    [InlineData(KeyCode.Joystick2Button12, "Vertical", 1f)]
    [InlineData(KeyCode.Return, "Submit", 1f)]
    [InlineData(KeyCode.KeypadEnter, "Submit", 1f)]
    [InlineData(KeyCode.Joystick2Button16, "Submit", 1f)]
    [InlineData(KeyCode.Escape, "Cancel", 1f)]
    [InlineData(KeyCode.Joystick2Button17, "Cancel", 1f)]
    public void Focus_inputs_come_from_keys_and_any_pads_buttons(KeyCode key, string name, float expected)
    {
        var rig = new InputRig();
        // The Joystick2 rows need this pad, since buttons of a pad that is not connected are not
        // seen.
        rig.Device.Connect(1, "Pad 2");
        rig.Device.Press(key);
        rig.Frame();
        Assert.Equal(expected, rig.Input.GetAxisRaw(name));
        // An axis counts as a held button in both directions, so the rows that expect -1 pass here
        // too.
        Assert.True(rig.Input.GetButton(name));
        Assert.True(rig.Input.GetButtonDown(name));

        rig.Frame();
        Assert.False(rig.Input.GetButtonDown(name));
        rig.Device.Release(key);
        rig.Frame();
        Assert.True(rig.Input.GetButtonUp(name));
    }

    [Fact]
    public void A_tapped_key_pushes_its_axis_for_the_frame_it_lands_in()
    {
        var rig = new InputRig();
        rig.Device.Tap(KeyCode.Return);
        rig.Device.Tap(KeyCode.DownArrow);
        // Neither key is down any more when this poll runs; the axes must also count keys tapped
        // since the last poll.
        rig.Frame();
        Assert.True(rig.Input.GetButtonDown("Submit"));
        Assert.True(rig.Input.GetButton("Submit"));
        Assert.Equal(-1f, rig.Input.GetAxisRaw("Vertical"));
        rig.Frame();
        Assert.False(rig.Input.GetButton("Submit"));
        Assert.Equal(0f, rig.Input.GetAxisRaw("Vertical"));
    }

    [Fact]
    public void A_stick_crossing_the_threshold_is_a_button_press_of_its_axis()
    {
        var rig = new InputRig();
        rig.Device.Connect(0, "Pad");
        // The stick has left its dead zone here but not yet reached the point where the axis
        // counts as pressed.
        rig.Device.SetAxis(0, PadAxis.LeftX, 0.3f);
        rig.Frame();
        Assert.False(rig.Input.GetButtonDown("Horizontal"));

        rig.Device.SetAxis(0, PadAxis.LeftX, -0.9f);
        rig.Frame();
        // The size of the push decides, not its sign, and the rule holds for the focus axis and
        // the pad's own axis alike.
        Assert.True(rig.Input.GetButtonDown("Horizontal"));
        Assert.True(rig.Input.GetButtonDown("Joystick1Axis1"));
    }
}
