using System.Buffers.Binary;
using Raylib_cs;

namespace Trackwright.Engine;

/// <summary>
/// Turns PNG or JPEG bytes into a <see cref="Picture"/> with raylib's image loader, which runs on the CPU
/// and needs no window. The size in the header is checked first so a hostile file cannot make us
/// allocate gigabytes.
/// </summary>
internal static class PictureDecoder
{
    // stb_image keeps some state in globals; one decode at a time keeps workers from sharing it.
    static readonly object DecodeGate = new();

    public static Picture? Decode(byte[] data, int maxSide, out string error)
    {
        string? fileType;
        int width, height;
        if (IsPng(data)) { fileType = ".png"; ReadPngSize(data, out width, out height); }
        else if (IsJpeg(data)) { fileType = ".jpg"; ReadJpegSize(data, out width, out height); }
        else { error = "Picture format not recognised (PNG or JPEG expected)"; return null; }

        if (width <= 0 || height <= 0) { error = "Picture header is damaged"; return null; }
        if (width > maxSide || height > maxSide)
        {
            error = $"Picture too large: {width}x{height} (limit {maxSide}x{maxSide})";
            return null;
        }

        lock (DecodeGate) return DecodeWithRaylib(fileType, data, out error);
    }

    static unsafe Picture? DecodeWithRaylib(string fileType, byte[] data, out string error)
    {
        Raylib_cs.Image image = Raylib.LoadImageFromMemory(fileType, data);
        try
        {
            if (!Raylib.IsImageValid(image)) { error = "Picture could not be decoded"; return null; }
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            if (image.Data == null || image.Format != PixelFormat.UncompressedR8G8B8A8)
            {
                error = "Picture could not be converted to RGBA";
                return null;
            }
            var rgba = new byte[(long)image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, rgba.Length).CopyTo(rgba);
            error = "";
            return new Picture(image.Width, image.Height, rgba);
        }
        finally
        {
            if (image.Data != null) Raylib.UnloadImage(image);
        }
    }

    static bool IsPng(byte[] d) =>
        d.Length >= 8 && d[0] == 0x89 && d[1] == 0x50 && d[2] == 0x4E && d[3] == 0x47
        && d[4] == 0x0D && d[5] == 0x0A && d[6] == 0x1A && d[7] == 0x0A;

    static bool IsJpeg(byte[] d) => d.Length >= 3 && d[0] == 0xFF && d[1] == 0xD8 && d[2] == 0xFF;

    // The IHDR chunk must come first: length, "IHDR", then width and height big-endian.
    static void ReadPngSize(byte[] d, out int width, out int height)
    {
        width = height = 0;
        if (d.Length < 24 || d[12] != (byte)'I' || d[13] != (byte)'H' || d[14] != (byte)'D' || d[15] != (byte)'R') return;
        width = BinaryPrimitives.ReadInt32BigEndian(d.AsSpan(16, 4));
        height = BinaryPrimitives.ReadInt32BigEndian(d.AsSpan(20, 4));
    }

    // Walks the marker segments up to the first start-of-frame, which carries the size.
    static void ReadJpegSize(byte[] d, out int width, out int height)
    {
        width = height = 0;
        int i = 2;
        while (i + 3 < d.Length)
        {
            if (d[i] != 0xFF) return;
            byte marker = d[i + 1];
            if (marker == 0xFF) { i++; continue; }
            if (marker == 0x01 || (marker >= 0xD0 && marker <= 0xD7)) { i += 2; continue; }
            if (marker == 0xDA || marker == 0xD9) return;
            int length = (d[i + 2] << 8) | d[i + 3];
            if (length < 2) return;
            if (IsStartOfFrame(marker))
            {
                if (i + 8 >= d.Length) return;
                height = (d[i + 5] << 8) | d[i + 6];
                width = (d[i + 7] << 8) | d[i + 8];
                return;
            }
            i += 2 + length;
        }
    }

    static bool IsStartOfFrame(byte m) =>
        m >= 0xC0 && m <= 0xCF && m != 0xC4 && m != 0xC8 && m != 0xCC;
}
