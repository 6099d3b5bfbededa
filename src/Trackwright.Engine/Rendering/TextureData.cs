using System.Numerics;

namespace Trackwright.Engine;

/// <summary>
/// A picture the renderer can sample, held in plain memory and uploaded on the first frame that draws it.
/// Textures repeat by default so scrolled offsets keep tiling.
/// </summary>
public sealed class TextureData
{
    public TextureData(Picture picture, bool smooth = true, bool repeat = true)
    {
        Picture = picture ?? throw new ArgumentNullException(nameof(picture));
        Smooth = smooth;
        Repeat = repeat;
    }

    public Picture Picture { get; private set; }
    public int Width => Picture.Width;
    public int Height => Picture.Height;
    public bool Smooth { get; }
    public bool Repeat { get; }
    public int Version { get; private set; }

    /// <summary>Swaps the pixels; the renderer uploads the new picture on its next frame.</summary>
    public void Replace(Picture picture)
    {
        Picture = picture ?? throw new ArgumentNullException(nameof(picture));
        Version++;
    }

    /// <summary>
    /// White and opaque out to <paramref name="inner"/> of the radius, then fading smoothly to clear at the rim:
    /// blob shadows (a firm core that reads against the road), soft particles (inner 0).
    /// </summary>
    public static TextureData RadialGradient(int size = 64, float inner = 0.4f)
    {
        size = Math.Clamp(size, 2, 1024);
        inner = Math.Clamp(inner, 0f, 0.99f);
        var rgba = new byte[size * size * 4];
        float c = (size - 1) * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / c;
                float a = Math.Clamp((1f - d) / (1f - inner), 0f, 1f);
                a = a * a * (3 - 2 * a);
                int i = (y * size + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
                rgba[i + 3] = (byte)MathF.Round(a * 255);
            }
        return new TextureData(new Picture(size, size, rgba), smooth: true, repeat: false);
    }

    /// <summary>A checkerboard of <paramref name="cells"/> by <paramref name="cells"/> squares (start lines, test grounds).</summary>
    public static TextureData Checker(int size, int cells, Vector4 a, Vector4 b)
    {
        size = Math.Clamp(size, 2, 2048);
        cells = Math.Clamp(cells, 1, size);
        var rgba = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                bool odd = ((x * cells / size) + (y * cells / size)) % 2 == 1;
                Write(rgba, (y * size + x) * 4, odd ? b : a);
            }
        return new TextureData(new Picture(size, size, rgba), smooth: false);
    }

    /// <summary>One colour; handy as a placeholder and in tests.</summary>
    public static TextureData Solid(Vector4 color, int size = 4)
    {
        size = Math.Clamp(size, 1, 256);
        var rgba = new byte[size * size * 4];
        for (int i = 0; i < rgba.Length; i += 4) Write(rgba, i, color);
        return new TextureData(new Picture(size, size, rgba));
    }

    static void Write(byte[] rgba, int i, Vector4 c)
    {
        rgba[i] = ToByte(c.X);
        rgba[i + 1] = ToByte(c.Y);
        rgba[i + 2] = ToByte(c.Z);
        rgba[i + 3] = ToByte(c.W);
    }

    static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    // The uploaded copy; only touched on the thread that owns the graphics context.
    internal Raylib_cs.Texture2D Gpu;
    internal int GpuVersion = -1;
    internal bool GpuMarked;
}
