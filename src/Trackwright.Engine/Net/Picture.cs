namespace Trackwright.Engine;

/// <summary>
/// A decoded picture in plain memory: RGBA, 8 bits a channel, rows from the top. It needs no window,
/// so a download can decode it on a worker and the renderer uploads it on the game thread.
/// </summary>
public sealed class Picture
{
    public int Width { get; }
    public int Height { get; }

    /// <summary>Width * Height * 4 bytes: red, green, blue, alpha for each pixel, rows from the top.</summary>
    public byte[] Rgba { get; }

    public Picture(int width, int height, byte[] rgba)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.LongLength != (long)width * height * 4)
            throw new ArgumentException($"Expected {(long)width * height * 4} bytes for {width}x{height}, got {rgba.LongLength}.", nameof(rgba));
        Width = width;
        Height = height;
        Rgba = rgba;
    }
}
