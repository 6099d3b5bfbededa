using System.Numerics;

namespace Trackwright.Engine;

/// <summary>
/// Breaks a label's visible runs into lines: at line feeds, and where wrapping is on, at the last space that
/// keeps a line inside the width (a word longer than the width is cut). Reused from label to label; it holds
/// no state between layouts.
/// </summary>
internal sealed class TextLayout
{
    // Room for the longest labels from the start: a text that grows as it is typed must not grow these mid-frame.
    public readonly List<Glyph> Glyphs = new(1024);
    public readonly List<Line> Lines = new(64);

    public float PixelSize { get; private set; }
    public float LineHeight { get; private set; }
    public float Width { get; private set; }
    public float Height => Lines.Count * LineHeight;
    public UiFonts.Face Face { get; private set; } = UiFonts.Face.Approximate;

    public void Build(ReadOnlySpan<char> text, List<TextRun> runs, Vector4 baseColor, UiFonts.Face face, float pixelSize, float lineSpacing, float maxWidth, bool wrap)
    {
        Glyphs.Clear();
        Lines.Clear();
        Face = face;
        PixelSize = pixelSize;
        LineHeight = pixelSize * face.LineFactor * (lineSpacing > 0 ? lineSpacing : 1f);
        Width = 0f;
        for (int r = 0; r < runs.Count; r++) AddRun(text, runs[r], baseColor, face, pixelSize);
        BreakLines(wrap && maxWidth > 0 ? maxWidth : float.PositiveInfinity);
    }

    void AddRun(ReadOnlySpan<char> text, TextRun run, Vector4 baseColor, UiFonts.Face face, float pixelSize)
    {
        var color = run.HasColor ? run.Color : baseColor;
        int end = run.Start + run.Length;
        for (int i = run.Start; i < end; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < end && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            if (cp == '\r') continue;
            if (cp == '\t') cp = ' ';
            float advance = cp == '\n' || cp < 32 ? 0f : face.Advance(cp, pixelSize);
            Glyphs.Add(new Glyph(cp, advance, color));
        }
    }

    void BreakLines(float maxWidth)
    {
        if (Glyphs.Count == 0) return;
        int start = 0;
        int lastSpace = -1;
        float width = 0f;
        for (int k = 0; k < Glyphs.Count; k++)
        {
            var g = Glyphs[k];
            if (g.Codepoint == '\n')
            {
                EndLine(start, k);
                start = k + 1;
                lastSpace = -1;
                width = 0f;
                continue;
            }
            if (width + g.Advance > maxWidth && k > start && g.Codepoint != ' ')
            {
                if (lastSpace >= start)
                {
                    EndLine(start, lastSpace);
                    start = lastSpace + 1;
                    width = SumAdvance(start, k);
                }
                else
                {
                    EndLine(start, k);
                    start = k;
                    width = 0f;
                }
                lastSpace = -1;
            }
            width += g.Advance;
            if (g.Codepoint == ' ') lastSpace = k;
        }
        EndLine(start, Glyphs.Count);
    }

    void EndLine(int start, int end)
    {
        int visibleEnd = end;
        while (visibleEnd > start && Glyphs[visibleEnd - 1].Codepoint == ' ') visibleEnd--;
        float width = SumAdvance(start, visibleEnd);
        Lines.Add(new Line(start, end, width));
        if (width > Width) Width = width;
    }

    float SumAdvance(int start, int end)
    {
        float sum = 0f;
        for (int i = start; i < end; i++) sum += Glyphs[i].Advance;
        return sum;
    }

    internal readonly record struct Glyph(int Codepoint, float Advance, Vector4 Color);

    /// <summary>Glyphs from <see cref="Start"/> up to <see cref="End"/>; <see cref="Width"/> leaves out trailing spaces.</summary>
    internal readonly record struct Line(int Start, int End, float Width);
}
