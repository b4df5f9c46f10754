using StbImageWriteSharp;

namespace BauCua.Desktop.Tests;

public class PictureDecoderTests
{
    [Fact]
    public void Decodes_png_and_jpeg_into_sprites_of_their_own_size()
    {
        var pixels = new byte[3 * 2 * 4];
        for (var i = 0; i < pixels.Length; i += 4)
            (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (200, 30, 40, 255);
        var png = new MemoryStream();
        new ImageWriter().WritePng(pixels, 3, 2, ColorComponents.RedGreenBlueAlpha, png);
        var jpeg = new MemoryStream();
        new ImageWriter().WriteJpg(pixels, 3, 2, ColorComponents.RedGreenBlueAlpha, jpeg, 90);

        foreach (var bytes in new[] { png.ToArray(), jpeg.ToArray() })
        {
            var sprite = new StbPictureDecoder().Decode("avatar", bytes, out var error);
            Assert.Null(error);
            Assert.NotNull(sprite);
            Assert.Equal((3, 2), (sprite.Width, sprite.Height));
            Assert.InRange(sprite.Pixels[0], 180, 220);
        }
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0x3c, 0x68, 0x74, 0x6d, 0x6c, 0x3e })]
    [InlineData(new byte[] { 0x89, 0x50, 0x4e, 0x47, 0x0d, 0x0a, 0x1a, 0x0a, 0, 0, 0 })]
    public void Bytes_that_are_no_picture_give_none_and_a_reason(byte[] bytes)
    {
        Assert.Null(new StbPictureDecoder().Decode("avatar", bytes, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }
}
