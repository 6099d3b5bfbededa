/*
 * Checks how a text label breaks into lines and reports its size, and how a button's state reaches
 * the tint of its graphic. Each test builds its own headless UiRig, puts one control on the
 * canvas, changes a property and reads the result back. Label measurements are read straight after
 * a change, with no frame run in between, so they must follow the current text, font size and
 * spacing at once.
 */
using System.Numerics;

namespace Trackwright.Engine.Tests.UI;

public class TextMeasureTests
{
    static Text Label(UiRig rig, string text, float width = 400f, int fontSize = 20)
    {
        var label = UIFactory.CreateText(rig.Root, "label", text, UIFactory.TopLeft, Vector2.Zero, new Vector2(width, 100), fontSize);
        return label;
    }

    /// <summary>
    /// The word case gives one word per line at width 80, and with wrap off the same width no
    /// longer matters. An empty string counts as zero lines, not one.
    /// </summary>
    [Theory]
    [InlineData("one line", 400f, true, 1)]
    [InlineData("first\nsecond\nthird", 400f, true, 3)]
    [InlineData("<color=#FFFFFFFF>1\n</color><color=#FFFFFFFF>2\n</color>", 400f, true, 3)] // the last line feed opens an empty line
    [InlineData("alpha beta gamma delta", 80f, true, 4)]
    [InlineData("alpha beta gamma delta", 80f, false, 1)]
    [InlineData("", 400f, true, 0)]
    public void Lines_break_at_line_feeds_and_wrap_at_spaces(string text, float width, bool wrap, int lines)
    {
        using var rig = new UiRig();
        var label = Label(rig, text, width);
        label.wrap = wrap;
        Assert.Equal(lines, label.LineCount);
    }

    [Fact]
    public void A_word_longer_than_the_width_is_cut_rather_than_overflowing()
    {
        using var rig = new UiRig();
        var label = Label(rig, "Supercalifragilistic", 50f);
        // The text holds no space, so a second line can come only from a cut inside the word.
        Assert.True(label.LineCount > 1);
        Assert.True(label.GetPreferredSize(50f).X <= 50f);
    }

    [Fact]
    public void Preferred_size_grows_with_the_text_and_the_font_and_ignores_tags()
    {
        using var rig = new UiRig();
        var label = Label(rig, "01:23:500");
        var small = label.GetPreferredSize();
        label.fontSize = 40;
        var big = label.GetPreferredSize();
        // The label starts at font size 20, so 40 must double both sides, to two decimals.
        Assert.Equal(small.X * 2f, big.X, 2);
        Assert.Equal(small.Y * 2f, big.Y, 2);

        label.text = "<color=#FFFFFFFF>01:23:500</color>";
        Assert.Equal(big, label.GetPreferredSize());
        label.text = "01:23:500 01:23:500";
        // Two copies and a space are a little over twice as wide; 1.9 leaves some slack.
        Assert.True(label.GetPreferredSize().X > big.X * 1.9f);
        Assert.Equal(Vector2.Zero, Label(rig, "").GetPreferredSize());
    }

    [Fact]
    public void Line_spacing_stretches_the_height_only()
    {
        using var rig = new UiRig();
        var label = Label(rig, "a\nb");
        var normal = label.GetPreferredSize();
        label.lineSpacing = 1.5f;
        var spaced = label.GetPreferredSize();
        Assert.Equal(normal.X, spaced.X);
        // The factor applies to the whole height of both lines, not just to the gap between them.
        Assert.Equal(normal.Y * 1.5f, spaced.Y, 2);
    }

    [Fact]
    public void Drawing_without_a_window_still_updates_the_looks()
    {
        using var rig = new UiRig();
        var b = rig.Button("b", new Vector2(100, 100));
        var face = (Image)b.TargetGraphic!;
        b.interactable = false;
        rig.Ui.DrawCanvases(1280, 720);
        Assert.Equal(b.disabledColor, face.Tint);
        b.interactable = true;
        b.Select();
        rig.Ui.DrawCanvases(1280, 720);
        Assert.Equal(b.highlightedColor, face.Tint);
        // No draw follows this line, so the tint has to be reset by the switch itself.
        b.enabled = false; // a switched-off control leaves its graphic untinted
        Assert.Equal(Rgba.White, face.Tint);
    }
}
