/*
 * Covers how InputState answers held, down and up for keys, pad buttons and mouse buttons. Each
 * poll starts a new frame: down and up show for that frame only, while held lasts as long as the
 * device keeps the key pressed. A press that begins and ends between two polls still shows for one
 * frame. Tests act on the simulated device, step InputRig, and then read by key code, name or
 * mouse button number.
 */
using System.Numerics;

namespace Trackwright.Engine.Tests;

public class InputStateKeyTests
{
    [Fact]
    public void Held_pressed_and_released_follow_the_frames()
    {
        var rig = new InputRig();
        rig.Device.Press(KeyCode.H);
        rig.Frame();
        Assert.Equal((true, true, false), Read(rig.Input, KeyCode.H));
        Assert.True(rig.Input.AnyKeyDown);

        rig.Frame();
        // Down is true only in the frame where the press is first seen, so AnyKeyDown drops while
        // AnyKey stays.
        Assert.Equal((true, false, false), Read(rig.Input, KeyCode.H));
        Assert.False(rig.Input.AnyKeyDown);
        Assert.True(rig.Input.AnyKey);

        rig.Device.Release(KeyCode.H);
        rig.Frame();
        Assert.Equal((false, false, true), Read(rig.Input, KeyCode.H));

        rig.Frame();
        Assert.Equal((false, false, false), Read(rig.Input, KeyCode.H));
    }

    [Theory]
    [InlineData(KeyCode.Return)]
    [InlineData(KeyCode.P)]
    [InlineData(KeyCode.Mouse0)]
    [InlineData(KeyCode.Joystick1Button16)]
    [InlineData(KeyCode.Joystick2Button9)]
    public void A_tap_inside_one_frame_counts_as_pressed_and_held_that_frame_only(KeyCode key)
    {
        var rig = new InputRig();
        rig.Device.Connect(0, "Pad 1");
        rig.Device.Connect(1, "Pad 2");
        rig.Frame();

        rig.Device.Tap(key);
        rig.Frame();
        // The press and the release fall in the same frame, so both edges are true together. Held
        // is true as well, so code that only polls GetKey does not miss the tap.
        Assert.Equal((true, true, true), Read(rig.Input, key));
        Assert.True(rig.Input.AnyKeyDown);

        rig.Frame();
        Assert.Equal((false, false, false), Read(rig.Input, key));
        Assert.False(rig.Input.AnyKeyDown);
    }

    [Fact]
    public void Press_and_release_between_two_polls_is_a_tap()
    {
        var rig = new InputRig();
        rig.Device.Press(KeyCode.Space);
        rig.Device.Release(KeyCode.Space);
        // The key is already up at this poll, so the device has to remember that it went down
        // since the last one.
        rig.Frame();
        Assert.True(rig.Input.GetKeyDown(KeyCode.Space));
        Assert.True(rig.Input.GetKey(KeyCode.Space));
        rig.Frame();
        Assert.False(rig.Input.GetKey(KeyCode.Space));
    }

    [Fact]
    public void A_pad_button_counts_for_its_own_pad_and_for_any_pad()
    {
        var rig = new InputRig();
        rig.Device.Connect(1, "Pad 2");
        rig.Device.Tap(KeyCode.Joystick2Button16);
        rig.Frame();
        Assert.True(rig.Input.GetKeyDown(KeyCode.Joystick2Button16));
        Assert.True(rig.Input.GetKeyDown(KeyCode.JoystickButton16));
        Assert.False(rig.Input.GetKeyDown(KeyCode.Joystick1Button16));
    }

    /// <summary>
    /// No pad is connected here, so both a tap and a lasting press on its buttons are dropped, and
    /// they do not count toward AnyKeyDown either.
    /// </summary>
    [Fact]
    public void Buttons_of_a_pad_that_is_not_connected_are_never_seen()
    {
        var rig = new InputRig();
        rig.Device.Tap(KeyCode.Joystick1Button16);
        rig.Device.Press(KeyCode.Joystick1Button9);
        rig.Frame();
        Assert.False(rig.Input.GetKeyDown(KeyCode.Joystick1Button16));
        Assert.False(rig.Input.GetKey(KeyCode.Joystick1Button9));
        Assert.False(rig.Input.AnyKeyDown);
    }

    /// <summary>
    /// The rows are an any-pad code, which names no single pad, a button number that pads do not
    /// have, and no key at all.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.JoystickButton16)]
    [InlineData(KeyCode.Joystick1Button1)]
    [InlineData(KeyCode.None)]
    public void The_simulated_device_refuses_codes_no_real_device_can_press(KeyCode key)
    {
        var device = new SimulatedInputDevice();
        Assert.Throws<ArgumentException>(() => device.Press(key));
        Assert.Throws<ArgumentException>(() => device.Tap(key));
    }

    /// <summary>
    /// Names are case-sensitive, and null, empty or unknown ones read as not held instead of
    /// throwing, so a bad binding is simply dead.
    /// </summary>
    [Theory]
    [InlineData("Joystick1Button19", true)]
    [InlineData("H", true)]
    [InlineData("h", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("Respawn", false)]
    public void Bindings_polled_by_name_read_unknown_names_as_not_held(string? name, bool expected)
    {
        var rig = new InputRig();
        rig.Device.Connect(0, "Pad");
        rig.Device.SetButton(0, PadButton.North, true);
        rig.Device.Press(KeyCode.H);
        rig.Frame();
        Assert.Equal(expected, rig.Input.GetButton(name));
        Assert.Equal(expected, rig.Input.GetButtonDown(name));
        // Key and button names are not axes, so these reads give 0 even for the rows whose key is
        // held.
        Assert.Equal(0f, rig.Input.GetAxisRaw(name));
        Assert.Equal(0f, rig.Input.GetAxis(name));
    }

    [Fact]
    public void Mouse_buttons_and_position_come_from_the_device()
    {
        var rig = new InputRig();
        // The second argument holds one bit per button, with bit 0 for Mouse0; 0b101 presses
        // buttons 0 and 2.
        rig.Device.SetMouse(new Vector2(120, 45), 0b101);
        rig.Frame();
        Assert.Equal(new Vector2(120, 45), rig.Input.MousePosition);
        Assert.True(rig.Input.GetMouseButton(0) && rig.Input.GetMouseButtonDown(0));
        Assert.False(rig.Input.GetMouseButton(1));
        Assert.True(rig.Input.GetKey(KeyCode.Mouse2));

        // Dropping bit 0 releases button 0. Bit 2 stays set, so button 2 is still held and gives
        // no second down.
        rig.Device.SetMouse(new Vector2(10, 5), 0b100);
        rig.Frame();
        Assert.True(rig.Input.GetMouseButtonUp(0));
        Assert.False(rig.Input.GetMouseButtonDown(2));
        // A button number this high reads as not pressed and does not throw.
        Assert.False(rig.Input.GetMouseButton(7));
    }

    [Fact]
    public void Reset_forgets_this_frames_presses_and_smoothing_but_not_what_is_held()
    {
        var rig = new InputRig();
        rig.Device.Press(KeyCode.RightArrow);
        rig.Device.Tap(KeyCode.Return);
        rig.Frames(3, 0.1f);
        // The first tap was used up by the first of the three frames, so a second one is needed to
        // have a fresh press for the reset to clear.
        rig.Device.Tap(KeyCode.Return);
        rig.Frame(0.1f);
        Assert.True(rig.Input.GetAxis("Horizontal") > 0.5f);

        // Clears the edges and the smoothed values at once, without a poll. Held keys stay held,
        // or the next poll would take RightArrow for a new press.
        rig.Input.ResetInputAxes();
        Assert.False(rig.Input.GetKeyDown(KeyCode.Return));
        Assert.False(rig.Input.GetButtonDown("Submit"));
        Assert.False(rig.Input.AnyKeyDown);
        Assert.Equal(0f, rig.Input.GetAxis("Horizontal"));
        Assert.True(rig.Input.GetKey(KeyCode.RightArrow));

        // The held key does not come back as a fresh press, and smoothing starts again from 0.
        rig.Frame(0.1f);
        Assert.False(rig.Input.GetKeyDown(KeyCode.RightArrow));
        // One step up from 0 is 3 * 0.1 = 0.3; without the reset the value would still be at 1.
        Assert.Equal(0.3f, rig.Input.GetAxis("Horizontal"), 4);
    }

    /// <summary>
    /// Takes the three answers from the same frame, so one tuple comparison checks the whole state
    /// of a key.
    /// </summary>
    static (bool Held, bool Down, bool Up) Read(InputState input, KeyCode key) =>
        (input.GetKey(key), input.GetKeyDown(key), input.GetKeyUp(key));
}
