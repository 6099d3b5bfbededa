/*
 * Tests InputCapture, a device wrapper that sits between the real device and InputState. While
 * Captured is set, polls through it show idle input and key presses are handed out by TakePresses
 * instead. After it is cleared, whatever was held stays hidden until it is let go, so one press
 * does not serve both the capture and the world.
 */
namespace Trackwright.Engine.Tests;

public class InputCaptureTests
{
    sealed class Rig
    {
        public readonly SimulatedInputDevice Device = new();
        public readonly InputCapture Capture;
        public readonly InputState Input = new();
        public readonly List<KeyCode> Taken = new();

        public Rig()
        {
            Device.Connect(0, "Pad");
            Capture = new InputCapture(Device);
        }

        /// <summary>
        /// InputState polls the capture, not the device behind it. The poll comes first, so the
        /// presses taken include those of the frame just read.
        /// </summary>
        public void Frame()
        {
            Input.Poll(Capture, 1f / 60f);
            Capture.TakePresses(Taken);
        }
    }

    [Fact]
    public void While_captured_the_world_sees_nothing_and_the_presses_go_to_the_capture()
    {
        var rig = new Rig();
        rig.Capture.Captured = true;
        // One key is held and the other only tapped; both have to reach the capture and neither
        // the world.
        rig.Device.Press(KeyCode.UpArrow);
        rig.Device.Tap(KeyCode.Escape);
        rig.Device.SetButton(0, PadButton.South, true);
        rig.Device.SetAxis(0, PadAxis.RightTrigger, 1f);
        rig.Device.SetMouse(new System.Numerics.Vector2(5, 5), 1);
        rig.Frame();

        Assert.False(rig.Input.GetKey(KeyCode.UpArrow));
        Assert.False(rig.Input.GetKeyDown(KeyCode.Escape));
        Assert.False(rig.Input.GetMouseButton(0));
        Assert.False(rig.Input.AnyKey);
        Assert.Equal(0f, rig.Input.GetAxisRaw("Joystick1Axis6"));
        Assert.Contains(KeyCode.Escape, rig.Taken);
        Assert.Contains(KeyCode.UpArrow, rig.Taken);
    }

    [Fact]
    public void What_is_still_held_when_the_capture_ends_stays_hidden_until_it_is_let_go()
    {
        var rig = new Rig();
        rig.Capture.Captured = true;
        rig.Device.Press(KeyCode.Return);
        rig.Device.SetButton(0, PadButton.South, true);
        // Polls while still captured, so Return and the pad button are known as held when the
        // capture ends.
        rig.Frame();
        rig.Capture.Captured = false;
        // Hiding works key by key: Space goes down after the capture ended and counts at once,
        // although Return is still hidden.
        rig.Device.Press(KeyCode.Space);
        rig.Frame();
        Assert.False(rig.Input.GetKey(KeyCode.Return));
        Assert.False(rig.Input.GetKeyDown(KeyCode.Return));
        Assert.False(rig.Input.GetKey(KeyCode.Joystick1Button16));
        Assert.True(rig.Input.GetKeyDown(KeyCode.Space), "a key pressed after the capture ended counts");

        rig.Device.Release(KeyCode.Return);
        rig.Device.SetButton(0, PadButton.South, false);
        // This poll sees both inputs up, which ends their hiding; the presses that follow are then
        // new ones.
        rig.Frame();
        rig.Device.Press(KeyCode.Return);
        rig.Device.SetButton(0, PadButton.South, true);
        rig.Frame();
        Assert.True(rig.Input.GetKeyDown(KeyCode.Return));
        Assert.True(rig.Input.GetKey(KeyCode.Joystick1Button16));
    }

    [Fact]
    public void A_world_s_device_is_wrapped_once()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        var first = InputCapture.Of(world);
        // The first call also installs the wrapper as the world's device. A later call must return
        // that wrapper and not wrap it again, so Inner stays the host's own device.
        Assert.Same(first, InputCapture.Of(world));
        Assert.Same(first, world.InputDevice);
        Assert.Same(host.Input, first.Inner);
    }
}
