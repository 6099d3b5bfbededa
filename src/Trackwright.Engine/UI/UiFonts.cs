using Raylib_cs;

namespace Trackwright.Engine;

/// <summary>
/// The label font, loaded on first use at a few sizes (each label draws from the smallest loaded size at
/// least as large as it needs, scaled down with a bilinear filter), with Latin-1 glyphs. Without a window
/// no font is loaded and measuring uses approximate metrics, so layout works headless.
/// </summary>
internal sealed unsafe class UiFonts : IDisposable
{
    const int FirstCodepoint = 32;
    const int LastCodepoint = 255;
    static readonly int[] Sizes = { 12, 16, 20, 24, 32, 40, 48, 64, 80, 96, 128 };
    static readonly int[] Codepoints = BuildCodepoints();

    readonly Face?[] _faces = new Face?[Sizes.Length];
    readonly Log _log;
    Face? _default;
    byte[]? _fileBytes;
    bool _searched;

    readonly Func<bool> _drawsToWindow;

    public UiFonts(Log log, Func<bool> drawsToWindow)
    {
        _log = log;
        _drawsToWindow = drawsToWindow;
    }

    /// <summary>The font file in use, or null before the first load or when raylib's own font stands in.</summary>
    public string? FontPath { get; private set; }

    /// <summary>A face with metrics: a loaded font when a window exists, approximate metrics otherwise.</summary>
    public Face FaceFor(float pixelSize)
    {
        if (!_drawsToWindow()) return Face.Approximate;
        int bucket = Sizes.Length - 1;
        for (int i = 0; i < Sizes.Length; i++)
            if (Sizes[i] >= pixelSize) { bucket = i; break; }
        return _faces[bucket] ??= Load(Sizes[bucket]);
    }

    Face Load(int size)
    {
        if (!_searched)
        {
            _searched = true;
            string? path = FontLocator.Find();
            if (path is not null)
            {
                try
                {
                    _fileBytes = File.ReadAllBytes(path);
                    FontPath = path;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    _log.Write($"Trackwright : cannot read the font {path}: {e.Message}");
                }
            }
            if (_fileBytes is null) _log.Write("Trackwright : no TrueType font found, labels use raylib's built-in font");
        }
        if (_fileBytes is not null)
        {
            var font = Raylib.LoadFontFromMemory(".ttf", _fileBytes, size, Codepoints, Codepoints.Length);
            if (Raylib.IsFontValid(font) && font.GlyphCount > 0)
            {
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                return new Face(font, owned: true, spacingPerSize: 0f);
            }
            _log.Write($"Trackwright : the font {FontPath} did not load, labels use raylib's built-in font");
            _fileBytes = null;
            FontPath = null;
        }
        return _default ??= new Face(Raylib.GetFontDefault(), owned: false, spacingPerSize: 0.1f);
    }

    public void Dispose()
    {
        bool window = _drawsToWindow();
        for (int i = 0; i < _faces.Length; i++)
        {
            if (window && _faces[i] is { Owned: true } face) Raylib.UnloadFont(face.Font);
            _faces[i] = null;
        }
    }

    static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = FirstCodepoint; c <= LastCodepoint; c++)
            if (c < 127 || c > 159) list.Add(c);
        return list.ToArray();
    }

    /// <summary>One loaded size of the font, or the approximate metrics used without a window.</summary>
    internal sealed class Face
    {
        public static readonly Face Approximate = new();

        readonly float[] _advance = new float[LastCodepoint + 1];
        readonly float _fallbackAdvance;

        Face()
        {
            BaseSize = 1;
            for (int c = 0; c <= LastCodepoint; c++) _advance[c] = ApproximateAdvance(c);
            _fallbackAdvance = 0.55f;
            LineFactor = 1.2f;
        }

        public Face(Font font, bool owned, float spacingPerSize)
        {
            Font = font;
            Owned = owned;
            IsLoaded = true;
            BaseSize = Math.Max(1, font.BaseSize);
            SpacingPerSize = spacingPerSize;
            LineFactor = 1.2f;
            for (int c = 0; c <= LastCodepoint; c++) _advance[c] = GlyphAdvance(font, c);
            _fallbackAdvance = GlyphAdvance(font, '?');
        }

        public Font Font { get; }
        public bool Owned { get; }
        public bool IsLoaded { get; }
        public int BaseSize { get; }
        public float SpacingPerSize { get; }

        /// <summary>Line height as a multiple of the pixel size.</summary>
        public float LineFactor { get; }

        public float Advance(int codepoint, float pixelSize)
        {
            float units = (uint)codepoint <= LastCodepoint ? _advance[codepoint] : _fallbackAdvance;
            return units * pixelSize / BaseSize + SpacingPerSize * pixelSize;
        }

        static float GlyphAdvance(Font font, int codepoint)
        {
            int index = Raylib.GetGlyphIndex(font, codepoint);
            if ((uint)index >= (uint)font.GlyphCount) return 0f;
            float advance = font.Glyphs[index].AdvanceX;
            return advance != 0 ? advance : font.Recs[index].Width;
        }

        static float ApproximateAdvance(int c)
        {
            if (c < 32) return 0f;
            if (c == ' ') return 0.3f;
            if ("il.,;:!|'`".IndexOf((char)c) >= 0) return 0.28f;
            if ("mwMW@".IndexOf((char)c) >= 0) return 0.85f;
            if (c >= 'A' && c <= 'Z') return 0.65f;
            return 0.55f;
        }
    }
}
