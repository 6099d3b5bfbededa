/*
 * Builds PNG and JPEG files byte by byte for the decoder and web request tests. Png assembles raw
 * rows, compresses them and wraps them in chunks through WriteChunk, which adds the checksum from
 * Crc32; PngHeaderOnly uses the same chunks to make files that are well formed only up to their
 * data. SolidJpeg8x8 writes the fixed segments and then sends three colour levels through
 * BitWriter, which packs the variable-length codes into bytes. PixelAt reads the decoded side back
 * for comparison.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Trackwright.Engine.Tests;

/// <summary>Small encoders of our own, so the decoder is checked against files it did not produce.</summary>
static class TestPictures
{
    /// <summary>
    /// Rows are stored from the top without padding, so in a picture 3 wide, pixel (2, 1) starts at
    /// (1 * 3 + 2) * 4 = 20.
    /// </summary>
    public static byte[] PixelAt(Picture picture, int x, int y) => picture.Rgba.AsSpan((y * picture.Width + x) * 4, 4).ToArray();

    /// <summary>An 8-bit RGBA PNG, every row unfiltered.</summary>
    public static byte[] Png(int width, int height, Func<int, int, (byte r, byte g, byte b, byte a)> pixel)
    {
        var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            // Each PNG row starts with a filter byte; 0 means the pixel bytes follow unchanged,
            // making a row 1 + 4 * width bytes long.
            raw.WriteByte(0);
            for (int x = 0; x < width; x++)
            {
                var (r, g, b, a) = pixel(x, y);
                raw.WriteByte(r); raw.WriteByte(g); raw.WriteByte(b); raw.WriteByte(a);
            }
        }
        var compressed = new MemoryStream();
        // The stream has to be disposed before the bytes are taken, because that writes the last
        // block and the zlib checksum.
        using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true)) raw.WriteTo(z);

        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;  // bits per channel
        header[9] = 6;  // RGBA

        var png = new MemoryStream();
        png.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        WriteChunk(png, "IHDR", header);
        WriteChunk(png, "IDAT", compressed.ToArray());
        WriteChunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    /// <summary>A PNG whose header announces a size but whose data is junk.</summary>
    public static byte[] PngHeaderOnly(int width, int height)
    {
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;
        header[9] = 6;
        var png = new MemoryStream();
        png.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        WriteChunk(png, "IHDR", header);
        WriteChunk(png, "IDAT", new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 });
        return png.ToArray();
    }

    /// <summary>
    /// The length counts the data alone, while the checksum covers the type and the data. Both
    /// numbers are big-endian.
    /// </summary>
    static void WriteChunk(Stream s, string type, byte[] data)
    {
        var length = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        s.Write(length);
        byte[] typeAndData = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(typeAndData);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(typeAndData));
        s.Write(crc);
    }

    /// <summary>
    /// Bitwise CRC-32 as PNG requires it, lowest bit first, with the register starting at all ones
    /// and inverted at the end.
    /// </summary>
    static uint Crc32(byte[] data)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320 : crc >> 1;
        }
        return ~crc;
    }

    /// <summary>
    /// A baseline JPEG of one 8x8 block per channel in a single colour: only the DC coefficient is set,
    /// so two tiny Huffman tables cover it. Y, Cb and Cr are given directly.
    /// </summary>
    public static byte[] SolidJpeg8x8(byte luma, byte blueDiff, byte redDiff)
    {
        // A flat block has a DC coefficient of 8 * (level - 128), so dividing by 8 stores level -
        // 128 itself and nothing is lost to rounding.
        const int Quant = 8;
        var jpg = new List<byte> { 0xFF, 0xD8 };

        jpg.AddRange(new byte[] { 0xFF, 0xDB, 0x00, 0x43, 0x00 });
        jpg.AddRange(Enumerable.Repeat((byte)Quant, 64));

        jpg.AddRange(new byte[] { 0xFF, 0xC0, 0x00, 0x11, 0x08, 0x00, 0x08, 0x00, 0x08, 0x03,
                                  0x01, 0x11, 0x00, 0x02, 0x11, 0x00, 0x03, 0x11, 0x00 });

        // DC table: every size category 0..11 as a 4-bit code (0000..1011). AC table: only end-of-block, code "0".
        jpg.AddRange(new byte[] { 0xFF, 0xC4, 0x00, 0x1F, 0x00, 0, 0, 0, 12, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 });
        for (byte c = 0; c < 12; c++) jpg.Add(c);
        jpg.AddRange(new byte[] { 0xFF, 0xC4, 0x00, 0x14, 0x10, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0x00 });

        // The scan lists the components as 1, 2, 3, so the levels below must be written in the
        // order Y, Cb, Cr.
        jpg.AddRange(new byte[] { 0xFF, 0xDA, 0x00, 0x0C, 0x03, 0x01, 0x00, 0x02, 0x00, 0x03, 0x00, 0x00, 0x3F, 0x00 });

        var bits = new BitWriter();
        foreach (byte level in new[] { luma, blueDiff, redDiff })
        {
            // The category is the number of bits in the magnitude, and it doubles as its own 4-bit
            // code. Negative values are stored offset by 2^category - 1: luma 76 gives -52,
            // category 6, and -52 + 63 = 11, written as 001011.
            int dc = (int)Math.Round(8.0 * (level - 128) / Quant);
            int category = dc == 0 ? 0 : 32 - int.LeadingZeroCount(Math.Abs(dc));
            bits.Write(category, 4);
            if (category > 0) bits.Write(dc > 0 ? dc : dc + (1 << category) - 1, category);
            bits.Write(0, 1);
        }
        jpg.AddRange(bits.Finish());
        jpg.AddRange(new byte[] { 0xFF, 0xD9 });
        return jpg.ToArray();
    }

    sealed class BitWriter
    {
        readonly List<byte> _bytes = new();
        int _current, _count;

        public void Write(int value, int length)
        {
            for (int i = length - 1; i >= 0; i--)
            {
                _current = (_current << 1) | ((value >> i) & 1);
                if (++_count == 8) Flush();
            }
        }

        /// <summary>
        /// Fills the last byte with one bits, as JPEG expects; Flush resets the count to 0, which
        /// ends the loop.
        /// </summary>
        public List<byte> Finish()
        {
            while (_count != 0) Write(1, 1);
            return _bytes;
        }

        void Flush()
        {
            _bytes.Add((byte)_current);
            // Inside scan data 0xFF would start a marker, so a zero byte is stuffed after it.
            if (_current == 0xFF) _bytes.Add(0x00);
            _current = 0;
            _count = 0;
        }
    }
}
