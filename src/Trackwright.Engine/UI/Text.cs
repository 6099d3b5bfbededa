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
    /// <summary>
    /// The label's text. After <see cref="SetText(ReadOnlySpan{char})"/> it is made into a string only when
    /// read; drawing never needs it.
    /// </summary>
    public string text
    {
        get => _chars is null ? _text : _charsText ??= new string(_chars, 0, _charCount);
        set
        {
            value ??= "";
            if (_chars is null && ReferenceEquals(value, _text)) return;
            _text = value;
            _chars = null;
            _charsText = null;
            _version++;
        }
    }

    public int fontSize = 24;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public bool wrap = true;

    /// <summary>Line height as a multiple of the font's.</summary>
    public float lineSpacing = 1f;

    public bool richText = true;

    readonly List<TextRun> _runs = new();
    string _text = "";
    char[]? _chars;
    // Made with the label, so that a label first fed mid-race (a timer, a lap count) allocates nothing then.
    char[] _buffer = new char[16];
    int _charCount;
    string? _charsText;
    int _version;
    int _parsedVersion = -1;
    bool _parsedRich;

    public Text() => raycastTarget = false;

    /// <summary>
    /// Sets the text from characters, for labels that change every frame (timers, counters): once the label's
    /// buffer is big enough this allocates nothing, and the same characters again change nothing.
    /// </summary>
    public void SetText(ReadOnlySpan<char> chars)
    {
        if (Chars.SequenceEqual(chars)) return;
        if (_buffer.Length < chars.Length) _buffer = new char[chars.Length * 2];
        chars.CopyTo(_buffer);
        _chars = _buffer;
        _charCount = chars.Length;
        _charsText = null;
        _version++;
    }

    /// <summary>Room for <paramref name="count"/> characters, for a label that will be fed longer and longer texts.</summary>
    public void ReserveChars(int count)
    {
        if (_buffer.Length >= count) return;
        var wider = new char[count];
        if (_chars is not null)
        {
            _chars.AsSpan(0, _charCount).CopyTo(wider);
            _chars = wider;
        }
        _buffer = wider;
    }

    /// <summary>The current text without making a string of it.</summary>
    public ReadOnlySpan<char> Chars => _chars is null ? _text.AsSpan() : _chars.AsSpan(0, _charCount);

    /// <summary>The visible runs of the current text; parsed again only when the text or the rich-text switch changes.</summary>
    public IReadOnlyList<TextRun> GetRuns() => Runs;

    internal List<TextRun> Runs
    {
        get
        {
            if (_version != _parsedVersion || _parsedRich != richText)
            {
                ReadOnlySpan<char> current = Chars;
                if (richText) RichText.Parse(current, _runs);
                else
                {
                    _runs.Clear();
                    if (current.Length > 0) _runs.Add(new TextRun(0, current.Length, default, false));
                }
                _parsedVersion = _version;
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
