/*
 * Pins down small helpers that need no world or host: stepping toward a target, time texts,
 * binding key names and inventory defaults.
 */
using Trackwright;

namespace Trackwright.Tests.Common;

public class CommonTests
{
    /// <summary>
    /// The step takes its sign from the direction to the target, so d is given as a positive size
    /// even when moving down from 0 to -1. Results are compared exactly, without a tolerance.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0.25f, 0.25f)]
    [InlineData(0.9f, 1f, 0.25f, 1f)]      // within d: lands exactly on the target
    [InlineData(0f, -1f, 0.4f, -0.4f)]
    [InlineData(-20f, -20f, 1f, -20f)]
    [InlineData(5f, 0f, 0f, 5f)]           // d = 0 holds still
    public void StepToward_moves_by_at_most_d(float x, float target, float d, float expected) =>
        Assert.Equal(expected, Ramp.StepToward(x, target, d));

    /// <summary>
    /// Minutes appear from 60 s on and without a leading zero. Rounding to milliseconds comes
    /// before the split: 119.99999 s becomes 120000 ms and reads 2:00:000, not 1:59 with an
    /// overflowing rest.
    /// </summary>
    [Theory]
    [InlineData(75.5f, "1:15:500")]
    [InlineData(5.25f, "05:250")]
    [InlineData(60.0f, "1:00:000")]
    [InlineData(605.0f, "10:05:000")]
    [InlineData(725.0f, "12:05:000")]
    [InlineData(42.125f, "42:125")]
    [InlineData(0f, "00:000")]
    [InlineData(32.521f, "32:521")]   // a stored 32521 ms reads back as it was stored
    [InlineData(599.999f, "9:59:999")]
    [InlineData(119.99999f, "2:00:000")]
    public void Race_time_text(float seconds, string expected) => Assert.Equal(expected, TimeText.Race(seconds));

    [Theory]
    [InlineData(83.5f, "01:23:500")]
    [InlineData(42.125f, "00:42:125")]
    [InlineData(605.0f, "10:05:000")]
    public void Leaderboard_time_text_always_writes_two_minute_digits(float seconds, string expected) =>
        Assert.Equal(expected, TimeText.Leaderboard(seconds));

    /// <summary>
    /// These strings are keys in the settings store, with players counted from 1. A changed scheme
    /// would no longer find bindings already stored.
    /// </summary>
    [Theory]
    [InlineData(1, "Pad", BindingAction.Left, "PP_1_Pad_Left")]
    [InlineData(2, "Desktop", BindingAction.Respawn, "PP_2_Desktop_Respawn")]
    [InlineData(1, "Desktop", BindingAction.Break, "PP_1_Desktop_Break")]
    [InlineData(2, "Pad", BindingAction.Pause, "PP_2_Pad_Pause")]
    public void Binding_keys_follow_the_scheme(int player, string device, BindingAction action, string expected) =>
        Assert.Equal(expected, BindingKeys.Key(player, device, action));

    [Fact]
    public void Car_inventory_switches_are_on_when_created()
    {
        var inv = new InventoryCar();
        Assert.True(inv.b_Countdown);
        Assert.True(inv.b_LapCounter);
        Assert.False(new InventoryGlobalPrefs().IsTestMode);
    }
}
