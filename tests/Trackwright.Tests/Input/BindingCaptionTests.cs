/*
 * Passes stored binding names to BindingCaption.For and compares the caption, including its
 * special results: NotBound for an empty string, an empty caption for a name that already reads
 * well, and Unknown for a name that is no control.
 */
using Trackwright;

namespace Trackwright.Tests.Input;

public class BindingCaptionTests
{
    /// <summary>
    /// The right pattern is not enough: Joystick1Axis11 and Joystick1Button20 are built like valid
    /// names yet give Unknown.
    /// </summary>
    [Theory]
    [InlineData("Joystick1Button16", "Pad 1 · A")]
    [InlineData("Joystick2Button9", "Pad 2 · start")]
    [InlineData("Joystick1Button13", "Pad 1 · D-pad right")]
    [InlineData("JoystickButton17", "Any pad · B")]
    [InlineData("Joystick1Axis1", "Pad 1 · left stick X")]
    [InlineData("Joystick2Axis6", "Pad 2 · right trigger")]
    [InlineData("LeftArrow", "Left arrow")]
    [InlineData("Alpha3", "3")]
    [InlineData("Keypad5", "Keypad 5")]
    [InlineData("LeftShift", "Left shift")]
    [InlineData("Return", "Enter")]
    [InlineData("", BindingCaption.NotBound)]
    [InlineData("H", "")]                  // reads well as it is
    [InlineData("F12", "")]
    [InlineData("leftarrow", BindingCaption.Unknown)] // no such key: the race falls back to the default
    [InlineData("Joystick1Axis11", BindingCaption.Unknown)]
    [InlineData("Joystick1Button20", BindingCaption.Unknown)]
    public void A_stored_binding_reads_as_the_player_knows_the_control(string stored, string caption) =>
        Assert.Equal(caption, BindingCaption.For(stored));
}
