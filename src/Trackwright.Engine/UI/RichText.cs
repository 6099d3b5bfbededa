using System.Globalization;
using System.Numerics;
using System.Text;

namespace Trackwright.Engine;

/// <summary>
/// The one markup labels understand: <c>&lt;color=#RRGGBBAA&gt;</c> or <c>&lt;color=#RRGGBB&gt;</c> up to
/// <c>&lt;/color&gt;</c>, nestable. Anything that is not exactly such a tag is shown as it stands, a close
/// without an open included; an open left unclosed colours the rest of the text. Parsing never throws and
/// runs in one pass over the text.
/// </summary>
public static class RichText
{
    const string OpenPrefix = "<color=#";
    const string Close = "</color>";
    const int MaxDepth = 8;

    /// <summary>Replaces the contents of <paramref name="runs"/> with the visible runs of <paramref name="text"/>.</summary>
    public static void Parse(string? text, List<TextRun> runs) => Parse(text.AsSpan(), runs);

    /// <summary>Replaces the contents of <paramref name="runs"/> with the visible runs of <paramref name="text"/>.</summary>
    public static void Parse(ReadOnlySpan<char> text, List<TextRun> runs)
    {
        ArgumentNullException.ThrowIfNull(runs);
        runs.Clear();
        if (text.IsEmpty) return;

        Span<Vector4> stack = stackalloc Vector4[MaxDepth];
        int depth = 0;
        int runStart = 0;
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] != '<') { i++; continue; }
            if (depth < MaxDepth && TryOpen(text, i, out var color, out int openLength))
            {
                Flush(runs, runStart, i, stack, depth);
                stack[depth++] = color;
                i += openLength;
                runStart = i;
            }
            else if (depth > 0 && text[i..].StartsWith(Close, StringComparison.Ordinal))
            {
                Flush(runs, runStart, i, stack, depth);
                depth--;
                i += Close.Length;
                runStart = i;
            }
            else i++;
        }
        Flush(runs, runStart, text.Length, stack, depth);
    }

    /// <summary>The text as a reader sees it, tags removed (for tools and tests; allocates).</summary>
    public static string StripTags(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var runs = new List<TextRun>();
        Parse(text, runs);
        var sb = new StringBuilder(text.Length);
        foreach (var run in runs) sb.Append(text, run.Start, run.Length);
        return sb.ToString();
    }

    static void Flush(List<TextRun> runs, int start, int end, Span<Vector4> stack, int depth)
    {
        if (end <= start) return;
        bool has = depth > 0;
        var color = has ? stack[depth - 1] : default;
        if (runs.Count > 0)
        {
            var last = runs[^1];
            if (last.Start + last.Length == start && last.HasColor == has && last.Color == color)
            {
                runs[^1] = last with { Length = last.Length + end - start };
                return;
            }
        }
        runs.Add(new TextRun(start, end - start, color, has));
    }

    static bool TryOpen(ReadOnlySpan<char> text, int at, out Vector4 color, out int length)
    {
        color = default;
        length = 0;
        if (!text[at..].StartsWith(OpenPrefix, StringComparison.OrdinalIgnoreCase)) return false;
        int hexStart = at + OpenPrefix.Length;
        int end = hexStart;
        while (end < text.Length && end - hexStart <= 8 && Uri.IsHexDigit(text[end])) end++;
        int digits = end - hexStart;
        if (end >= text.Length || text[end] != '>' || (digits != 6 && digits != 8)) return false;
        uint v = uint.Parse(text.Slice(hexStart, digits), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
        if (digits == 6) v = (v << 8) | 0xFF;
        color = new Vector4((v >> 24) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        length = end + 1 - at;
        return true;
    }
}
