/*
 * Turns UI rectangles, colors, pictures and labels into raylib draw calls. A frame runs
 * BeginFrame, then the draw methods, then EndFrame: the frame counter stamps a picture's texture
 * when it is drawn, and EndFrame compares those stamps to choose what to unload. DrawPicture gets
 * its texture through TextureOf, which uploads on a miss. DrawText takes a face from the fonts
 * object, lets the one reused layout place the glyphs, then draws them singly.
 */
using System.Numerics;
using Raylib_cs;

namespace Trackwright.Engine;

/// <summary>
/// The raylib side of the user interface: shapes, pictures and text. Only used while a window exists, on the
/// thread that owns it. Pictures are uploaded on first draw and unloaded once they go unused for a while.
/// </summary>
internal sealed unsafe class UiPainter : IDisposable
{
    const int SweepEveryFrames = 60;
    const int UnusedFramesBeforeUnload = 180;
    const int CornerSegments = 8;

    /// <summary>
    /// Keyed by object identity, so two pictures with equal pixels get a texture each, and a change
    /// to a picture's pixels does not show while its entry lives.
    /// </summary>
    readonly Dictionary<Picture, Uploaded> _textures = new(ReferenceEqualityComparer.Instance);
    readonly List<Picture> _stale = new();
    readonly TextLayout _layout = new();
    readonly UiFonts _fonts;
    long _frame;

    readonly Func<bool> _drawsToWindow;

    public UiPainter(UiFonts fonts, Func<bool> drawsToWindow)
    {
        _fonts = fonts;
        _drawsToWindow = drawsToWindow;
    }

    /// <summary>Whether raylib has a window (and so a graphics context) in this process.</summary>
    public static bool RaylibWindowOpen
    {
        get
        {
            // A process without the native raylib library counts as having no window instead of
            // failing.
            try { return Raylib.IsWindowReady(); }
            catch (DllNotFoundException) { return false; }
        }
    }

    /// <summary>Whether this world draws into the window, on the thread that owns its graphics context.</summary>
    public bool WindowReady => _drawsToWindow();

    public int UploadedTextureCount => _textures.Count;

    public void BeginFrame() => _frame++;

    /// <summary>
    /// Sweeps on every 60th frame only. A picture last drawn in frame 100 is 140 frames old at the
    /// sweep in frame 240 and stays; at frame 300 it is 200 old, past the limit of 180, and goes.
    /// </summary>
    public void EndFrame()
    {
        if (_frame % SweepEveryFrames != 0) return;
        _stale.Clear();
        foreach (var pair in _textures)
            if (_frame - pair.Value.LastUsed > UnusedFramesBeforeUnload) _stale.Add(pair.Key);
        for (int i = 0; i < _stale.Count; i++)
        {
            Raylib.UnloadTexture(_textures[_stale[i]].Texture);
            _textures.Remove(_stale[i]);
        }
        _stale.Clear();
    }

    public void FillRect(UiRect r, Vector4 color)
    {
        if (color.W <= 0f) return;
        Raylib.DrawRectangleRec(ToRectangle(r), ToColor(color));
    }

    public void FillRounded(UiRect r, float radius, Vector4 color)
    {
        if (color.W <= 0f) return;
        float roundness = Roundness(r, radius);
        if (roundness <= 0f) Raylib.DrawRectangleRec(ToRectangle(r), ToColor(color));
        else Raylib.DrawRectangleRounded(ToRectangle(r), roundness, CornerSegments, ToColor(color));
    }

    public void OutlineRounded(UiRect r, float radius, float width, Vector4 color)
    {
        if (color.W <= 0f || width <= 0f) return;
        float roundness = Roundness(r, radius);
        if (roundness <= 0f) Raylib.DrawRectangleLinesEx(ToRectangle(r), width, ToColor(color));
        else Raylib.DrawRectangleRoundedLinesEx(ToRectangle(r), roundness, CornerSegments, width, ToColor(color));
    }

    /// <summary>
    /// The uv rectangle holds fractions of the picture: for 256 x 128 pixels, uv (0.5, 0, 0.5, 1)
    /// selects the source (128, 0, 128, 128). The early return comes before TextureOf, so an
    /// invisible picture is neither uploaded nor marked as used.
    /// </summary>
    public void DrawPicture(Picture picture, UiRect dest, UiRect uv, Vector4 tint)
    {
        if (tint.W <= 0f || dest.Width <= 0f || dest.Height <= 0f) return;
        var texture = TextureOf(picture);
        var source = new Rectangle(uv.X * picture.Width, uv.Y * picture.Height, uv.Width * picture.Width, uv.Height * picture.Height);
        Raylib.DrawTexturePro(texture, source, ToRectangle(dest), Vector2.Zero, 0f, ToColor(tint));
    }

    public void DrawText(Text label, UiRect rect, float pixelScale, float alpha)
    {
        ReadOnlySpan<char> text = label.Chars;
        if (text.Length == 0) return;
        float pixelSize = label.fontSize * pixelScale;
        if (pixelSize < 1f) return;
        var face = _fonts.FaceFor(pixelSize);
        var baseColor = label.TintedColor(1f);
        _layout.Build(text, label.Runs, baseColor, face, pixelSize, label.lineSpacing, rect.Width, label.wrap);
        if (!face.IsLoaded) return;

        float y = label.alignment switch
        {
            TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => rect.Y + (rect.Height - _layout.Height) * 0.5f,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => rect.YMax - _layout.Height,
            _ => rect.Y,
        };
        float pad = (_layout.LineHeight - pixelSize) * 0.5f;
        var glyphs = _layout.Glyphs;
        for (int l = 0; l < _layout.Lines.Count; l++)
        {
            var line = _layout.Lines[l];
            float x = label.alignment switch
            {
                TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => rect.X + (rect.Width - line.Width) * 0.5f,
                TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => rect.XMax - line.Width,
                _ => rect.X,
            };
            float top = MathF.Round(y + pad);
            for (int k = line.Start; k < line.End; k++)
            {
                var g = glyphs[k];
                // Spaces and control characters draw nothing but still advance x. Only the drawn
                // position is rounded; x itself keeps its fraction, so rounding errors do not add
                // up along the line.
                if (g.Codepoint > ' ' && g.Color.W * alpha > 0f)
                {
                    var c = g.Color;
                    c.W *= alpha;
                    Raylib.DrawTextCodepoint(face.Font, g.Codepoint, new Vector2(MathF.Round(x), top), pixelSize, ToColor(c));
                }
                x += g.Advance;
            }
            y += _layout.LineHeight;
        }
    }

    Texture2D TextureOf(Picture picture)
    {
        if (_textures.TryGetValue(picture, out var known))
        {
            known.LastUsed = _frame;
            return known.Texture;
        }
        Texture2D texture;
        // The pin keeps the managed array in place while raylib copies it to the graphics card.
        // The image only borrows that memory, so it must not go to UnloadImage, and Rgba must hold
        // Width * Height * 4 bytes.
        fixed (byte* data = picture.Rgba)
        {
            var image = new Raylib_cs.Image
            {
                Data = data,
                Width = picture.Width,
                Height = picture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        _textures[picture] = new Uploaded { Texture = texture, LastUsed = _frame };
        return texture;
    }

    /// <summary>
    /// Converts a radius in pixels to raylib's fraction of half the shorter side. For 100 x 40,
    /// radius 10 gives 2 * 10 / 40 = 0.5, while radius 30 gives 1.5, clamped to 1 for fully round
    /// ends. Zero makes the callers draw square corners.
    /// </summary>
    static float Roundness(UiRect r, float radius)
    {
        float shorter = MathF.Min(r.Width, r.Height);
        if (shorter <= 0f || radius <= 0f) return 0f;
        return Math.Clamp(2f * radius / shorter, 0f, 1f);
    }

    static Rectangle ToRectangle(UiRect r) => new(r.X, r.Y, r.Width, r.Height);

    internal static Color ToColor(Vector4 c) => new(ToByte(c.X), ToByte(c.Y), ToByte(c.Z), ToByte(c.W));

    /// <summary>
    /// NaN is replaced first because Clamp would let it through. An input of 0.5 gives 127.5, which
    /// rounds to the even 128.
    /// </summary>
    static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(float.IsNaN(v) ? 0f : v, 0f, 1f) * 255f);

    public void Dispose()
    {
        // Without a window the entries are dropped with no raylib call. The fonts object is not
        // disposed here.
        if (WindowReady)
            foreach (var entry in _textures.Values) Raylib.UnloadTexture(entry.Texture);
        _textures.Clear();
    }

    sealed class Uploaded
    {
        public Texture2D Texture;
        public long LastUsed;
    }
}
