/*
 * Checks what PictureDecoder.Decode promises: a Picture with four RGBA bytes per pixel on success,
 * and null with a filled error text on failure, without an exception. The input files are built by
 * TestPictures, so expected pixels follow from known numbers. The second argument is the longest
 * side accepted, 4096 in these tests.
 */
namespace Trackwright.Engine.Tests;

public class PictureDecoderTests
{
    [Fact]
    public void Png_decodes_to_exact_rgba_rows_from_the_top()
    {
        // Each channel depends on x, y or neither, so swapped channels or flipped rows show up:
        // pixel (2, 1) is 2 * 100, 1 * 200, 7, 255 - 2.
        byte[] png = TestPictures.Png(3, 2, (x, y) => ((byte)(x * 100), (byte)(y * 200), 7, (byte)(255 - x)));

        Picture? picture = PictureDecoder.Decode(png, 4096, out string error);

        Assert.True(picture != null, error);
        Assert.Equal((3, 2), (picture.Width, picture.Height));
        Assert.Equal(new byte[] { 200, 200, 7, 253 }, TestPictures.PixelAt(picture, 2, 1));
        Assert.Equal(new byte[] { 0, 0, 7, 255 }, TestPictures.PixelAt(picture, 0, 0));
    }

    [Fact]
    public void Jpeg_decodes_to_rgba_with_opaque_alpha()
    {
        // Y 76, Cb 85, Cr 255 is pure red.
        byte[] jpeg = TestPictures.SolidJpeg8x8(76, 85, 255);

        Picture? picture = PictureDecoder.Decode(jpeg, 4096, out string error);

        Assert.True(picture != null, error);
        Assert.Equal((8, 8), (picture.Width, picture.Height));
        // JPEG rounding shifts colours slightly, so colour channels get a range; alpha is not
        // stored in the file and must be exactly 255.
        for (int i = 0; i < picture.Rgba.Length; i += 4)
        {
            Assert.InRange(picture.Rgba[i], 240, 255);
            Assert.InRange(picture.Rgba[i + 1], 0, 12);
            Assert.InRange(picture.Rgba[i + 2], 0, 12);
            Assert.Equal(255, picture.Rgba[i + 3]);
        }
    }

    /// <summary>
    /// Cutting the PNG at 40 bytes keeps the signature (8) and the header chunk (25) but only 7
    /// bytes of the data chunk.
    /// </summary>
    public static TheoryData<string, byte[]> Undecodable => new()
    {
        { "empty", Array.Empty<byte>() },
        { "html", "<html>not found</html>"u8.ToArray() },
        { "png signature only", new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A } },
        { "png with junk data", TestPictures.PngHeaderOnly(16, 16) },
        { "png of zero width", TestPictures.PngHeaderOnly(0, 16) },
        { "truncated png", TestPictures.Png(8, 8, (x, y) => (1, 2, 3, 4))[..40] },
        { "jpeg without a frame", new byte[] { 0xFF, 0xD8, 0xFF, 0xD9 } },
        { "jpeg cut before its frame header", TestPictures.SolidJpeg8x8(76, 85, 255)[..40] },
    };

    [Theory]
    [MemberData(nameof(Undecodable))]
    public void Undecodable_bytes_give_an_error_not_an_exception(string name, byte[] data)
    {
        Picture? picture = PictureDecoder.Decode(data, 4096, out string error);

        Assert.Null(picture);
        Assert.False(string.IsNullOrEmpty(error), name);
    }

    /// <summary>
    /// The sides are checked singly: 5000 by 10 is few pixels yet refused. The data is junk, so the
    /// size message has to come from the header.
    /// </summary>
    [Theory]
    [InlineData(100_000, 100_000)]
    [InlineData(5000, 10)]
    [InlineData(10, 5000)]
    public void A_picture_announcing_more_than_the_side_limit_is_refused_before_decoding(int width, int height)
    {
        Picture? picture = PictureDecoder.Decode(TestPictures.PngHeaderOnly(width, height), 4096, out string error);

        Assert.Null(picture);
        Assert.Contains("too large", error);
    }
}
