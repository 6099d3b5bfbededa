/*
 * Follows the list of joystick names as pads are plugged in, swapped and pulled out. The list
 * changes at the next poll, not at the Connect or Disconnect call, and its index is the device
 * slot. A gap before the last connected pad is an empty string, while empty slots after it are cut
 * off.
 */
namespace Trackwright.Engine.Tests;

public class HotPlugTests
{
    [Fact]
    public void Joystick_names_follow_pads_coming_and_going_at_the_next_poll()
    {
        var rig = new InputRig();
        rig.Frame();
        Assert.Empty(rig.Input.GetJoystickNames());

        rig.Device.Connect(0, "Pad A");
        Assert.Empty(rig.Input.GetJoystickNames());
        rig.Frame();
        Assert.Equal(new[] { "Pad A" }, rig.Input.GetJoystickNames());

        rig.Device.Connect(2, "Pad C");
        rig.Frame();
        Assert.Equal(new[] { "Pad A", "", "Pad C" }, rig.Input.GetJoystickNames());
        // IsGamepadConnected counts from 1: number 3 is device slot 2, and number 2 is the gap.
        Assert.False(rig.Input.IsGamepadConnected(2));
        Assert.True(rig.Input.IsGamepadConnected(3));

        rig.Device.Disconnect(0);
        rig.Frame();
        // Pad C keeps its index when an earlier pad leaves, so an index stays tied to one slot.
        Assert.Equal(new[] { "", "", "Pad C" }, rig.Input.GetJoystickNames());

        rig.Device.Disconnect(2);
        rig.Frame();
        Assert.Empty(rig.Input.GetJoystickNames());
    }

    [Fact]
    public void A_pad_swapped_between_frames_shows_its_new_name()
    {
        var rig = new InputRig();
        rig.Device.Connect(0, "Old pad");
        rig.Frame();
        // No poll sees the slot empty, so the swap cannot be noticed from the connected state
        // alone.
        rig.Device.Connect(0, "New pad");
        rig.Frame();
        Assert.Equal(new[] { "New pad" }, rig.Input.GetJoystickNames());
    }

    [Fact]
    public void A_connected_pad_without_a_name_is_not_mistaken_for_a_gap()
    {
        var rig = new InputRig();
        rig.Device.Connect(0, "");
        rig.Frame();
        // An empty string marks a gap in the list, so a nameless pad gets a name made from its
        // slot number plus one.
        Assert.Equal(new[] { "Gamepad 1" }, rig.Input.GetJoystickNames());
    }

    [Fact]
    public void The_names_list_is_kept_while_nothing_changes()
    {
        var rig = new InputRig();
        rig.Device.Connect(1, "Pad B");
        rig.Frame();
        var names = rig.Input.GetJoystickNames();
        rig.Frames(3, 1f / 60f);
        // Checks for the same object, not just equal contents: a poll without a change must not
        // rebuild the list.
        Assert.Same(names, rig.Input.GetJoystickNames());
    }
}
