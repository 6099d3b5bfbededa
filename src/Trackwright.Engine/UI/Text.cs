using System.Numerics;

namespace Trackwright.Engine;

/// <summary>
/// A text label. With <see cref="richText"/> on, <c>&lt;color=#RRGGBBAA&gt;</c>..<c>&lt;/color&gt;</c> colours
/// parts of the text (see <see cref="RichText"/>); line feeds break lines, and with <see cref="wrap"/> on,
/// long lines wrap at spaces to the rectangle's width. <see cref="fontSize"/> is in canvas units. Labels do
/// not catch the pointer unless asked to, so a label on a button leaves the press to the button.
/// </summary>
public sealed class Text : Graphic
{
    public string text = "";
    public int fontSize = 24;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public bool wrap = true;

    /// <summary>Line height as a multiple of the font's.</summary>
    public float lineSpacing = 1f;

    public bool richText = true;

    readonly List<TextRun> _runs = new();
    string? _parsedText;
    bool _parsedRich;

    public Text() => raycastTarget = false;

    /// <summary>The visible runs of the current text; parsed again only when the text or the rich-text switch changes.</summary>
    public IReadOnlyList<TextRun> GetRuns() => Runs;

    internal List<TextRun> Runs
    {
        get
        {
            string current = text ?? "";
            if (!ReferenceEquals(current, _parsedText) || _parsedRich != richText)
            {
                if (richText) RichText.Parse(current, _runs);
                else
                {
                    _runs.Clear();
                    if (current.Length > 0) _runs.Add(new TextRun(0, current.Length, default, false));
                }
                _parsedText = current;
                _parsedRich = richText;
            }
            return _runs;
        }
    }

    /// <summary>
    /// The size the text needs in canvas units, wrapped to <paramref name="maxWidth"/> (canvas units) when
    /// wrapping is on. Uses the real font when a window exists and approximate metrics otherwise.
    /// </summary>
    public Vector2 GetPreferredSize(float maxWidth = float.PositiveInfinity) =>
        UISystem.Of(World).MeasureText(this, maxWidth, out _);

    /// <summary>How many lines the text takes at its rectangle's current width.</summary>
    public int LineCount
    {
        get
        {
            var ui = UISystem.Of(World);
            float width = ui.TryLocalRect(SceneObject, out var local) ? local.Width : float.PositiveInfinity;
            ui.MeasureText(this, width, out int lines);
            return lines;
        }
    }

    internal override void Draw(UiPainter painter, UiRect rect, float pixelScale, float alpha) =>
        painter.DrawText(this, rect, pixelScale, alpha);
}
