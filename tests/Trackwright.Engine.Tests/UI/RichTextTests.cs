/*
 * Checks how colour tags in a label's text become coloured runs, and how a label keeps those runs
 * in step with its text. A run holds a start and a length in the text as written, tags included,
 * so the visible part is cut straight from the source string. Well-formed tags vanish from the
 * runs, while malformed ones remain as ordinary characters. The label tests feed text as strings
 * and as character spans, and both must lead to the same kind of runs.
 */
using System.Numerics;

namespace Trackwright.Engine.Tests.UI;

public class RichTextTests
{
    static readonly Vector4 White = new(1, 1, 1, 1);
    /// <summary>
    /// The hex alpha 80 is 128 of 255, so it is slightly over one half; Name compares exactly, and
    /// 0.5 would not match.
    /// </summary>
    static readonly Vector4 HalfRed = new(1, 0, 0, 128 / 255f);
    static readonly Vector4 Green = new(0, 1, 0, 1);

    // Each case: the text, then the visible runs as "text|colour" ("-" for the label's own colour).
    public static TheoryData<string, string[]> Cases => new()
    {
        { "plain text", new[] { "plain text|-" } },
        { "", Array.Empty<string>() },
        { "<color=#FFFFFFFF>ABC\n</color>", new[] { "ABC\n|white" } },
        { "a<color=#FF000080>b</color>c", new[] { "a|-", "b|halfred", "c|-" } },
        { "<color=#FFFFFFFF>1\n</color><color=#FFFFFFFF>2\n</color>", new[] { "1\n|white", "2\n|white" } },
        { "<color=#00FF00>go</color> now", new[] { "go|green", " now|-" } },
        { "<color=#00ff00>go</color>", new[] { "go|green" } },
        { "<COLOR=#00FF00>go</color>", new[] { "go|green" } },
        { "x<color=#FF000080>in<color=#00FF00>ner</color>out</color>", new[] { "x|-", "in|halfred", "ner|green", "out|halfred" } },
        { "<color=#00FF00>open to the end", new[] { "open to the end|green" } },
        // malformed tags stay visible as written
        { "<color=#GG0000>x</color>", new[] { "<color=#GG0000>x</color>|-" } },
        { "<color=#FFF>x", new[] { "<color=#FFF>x|-" } },
        { "<color=#FF00000>x", new[] { "<color=#FF00000>x|-" } },
        { "<color=#FF0000FF00>x", new[] { "<color=#FF0000FF00>x|-" } },
        { "<color=red>x</color>", new[] { "<color=red>x</color>|-" } },
        { "a</color>b", new[] { "a</color>b|-" } },
        { "1 < 2 <color=#00FF00", new[] { "1 < 2 <color=#00FF00|-" } },
        { "<", new[] { "<|-" } },
        { "<color=#00FF00></color>", Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Colour_tags_become_runs(string text, string[] expected)
    {
        var runs = new List<TextRun>();
        RichText.Parse(text, runs);
        // Start and Length index the original text, so a run taken from
        // "<color=#00FF00>go</color>" starts at 15, after the tag.
        var actual = runs.Select(r => text.Substring(r.Start, r.Length) + "|" + Name(r)).ToArray();
        Assert.Equal(expected, actual);
    }

    /// <summary>
    /// Turns a run's colour into the short name used by the cases; an unexpected colour prints its
    /// numbers, which makes a failed comparison readable.
    /// </summary>
    static string Name(TextRun run)
    {
        if (!run.HasColor) return "-";
        if (run.Color == White) return "white";
        if (run.Color == HalfRed) return "halfred";
        if (run.Color == Green) return "green";
        return run.Color.ToString();
    }

    [Fact]
    public void Deep_nesting_and_long_text_never_throw()
    {
        // Ten more closing tags than opening ones, so the parser must cope with an empty stack of
        // colours as well as a deep one.
        string deep = string.Concat(Enumerable.Repeat("<color=#112233>", 50)) + "x" + string.Concat(Enumerable.Repeat("</color>", 60));
        Assert.Contains("x", RichText.StripTags(deep));
        string noise = string.Concat(Enumerable.Repeat("<color=#12<</color><color=#1234567", 2000));
        // Every piece breaks a rule: a "<" inside the digits, a closing tag with nothing open, or
        // seven digits. The 68,000 characters must come back unchanged.
        Assert.Equal(noise, RichText.StripTags(noise)); // not one well-formed tag in it
    }

    [Fact]
    public void A_label_parses_again_only_when_its_text_changes()
    {
        using var rig = new UiRig();
        var label = UIFactory.CreateText(rig.Root, "label", "<color=#00FF00>a</color>b", UIFactory.TopLeft, Vector2.Zero, new Vector2(100, 30));
        var first = label.GetRuns();
        Assert.Equal(2, first.Count);
        label.richText = false;
        // With rich text off the tags are plain characters, so one run without a colour covers the
        // whole string.
        Assert.Equal(new TextRun(0, label.text.Length, default, false), Assert.Single(label.GetRuns()));
        label.richText = true;
        label.text = "<color=#00FF00>only</color>";
        Assert.Equal("only", label.text.Substring(label.GetRuns()[0].Start, label.GetRuns()[0].Length));
        label.text = null!; // game code may clear a label with null
        // A null text gives an empty list of runs, not an exception.
        Assert.Empty(label.GetRuns());
    }

    [Fact]
    public void A_label_fed_characters_shows_them_reads_them_as_its_text_and_goes_back_to_strings()
    {
        using var rig = new UiRig();
        var label = UIFactory.CreateText(rig.Root, "label", "00:000", UIFactory.TopLeft, Vector2.Zero, new Vector2(100, 30));
        Span<char> chars = stackalloc char[32];
        "<color=#00FF00>12</color>:345".AsSpan().CopyTo(chars);

        // Only the slice counts: 15 characters of opening tag, 2 digits, 8 of closing tag and 4
        // more make 29, and the rest of the buffer must stay out of the label.
        label.SetText(chars[..29]);
        Assert.Equal("<color=#00FF00>12</color>:345", label.text);
        Assert.Equal(new[] { "12|green", ":345|-" }, label.GetRuns().Select(r => label.text.Substring(r.Start, r.Length) + "|" + Name(r)));

        // The buffer is the caller's: writing it again must not change the label until it is handed over.
        "99:999".AsSpan().CopyTo(chars);
        Assert.Equal("<color=#00FF00>12</color>:345", label.text);
        // The buffer still holds the old text after its sixth character, so the shorter slice must
        // also shorten the label.
        label.SetText(chars[..6]);
        Assert.Equal("99:999", label.text);
        Assert.Equal(6, Assert.Single(label.GetRuns()).Length);

        label.text = "plain";
        Assert.Equal("plain", label.text);
        // Assigning a string has to replace the characters set earlier, so that both views of the
        // text agree.
        Assert.Equal("plain", label.Chars.ToString());
    }
}
