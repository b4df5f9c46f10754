/*
 * Checks StbPictureDecoder, which turns the bytes of a picture into a sprite, or into null and a
 * reason when they are no picture or exceed the allowed size. The pictures are made in memory, so
 * no image files are needed.
 */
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

        // The limit of 3 equals the width, which shows that a side exactly at the limit is still
        // accepted.
        foreach (var bytes in new[] { png.ToArray(), jpeg.ToArray() })
        {
            var sprite = new StbPictureDecoder().Decode("avatar", bytes, 3, out var error);
            Assert.Null(error);
            Assert.NotNull(sprite);
            Assert.Equal((3, 2), (sprite.Width, sprite.Height));
            // JPEG is lossy, so the red value of 200 is only expected to come back within 20.
            Assert.InRange(sprite.Pixels[0], 180, 220);
        }
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0x3c, 0x68, 0x74, 0x6d, 0x6c, 0x3e })]
    [InlineData(new byte[] { 0x89, 0x50, 0x4e, 0x47, 0x0d, 0x0a, 0x1a, 0x0a, 0, 0, 0 })]
    public void Bytes_that_are_no_picture_give_none_and_a_reason(byte[] bytes)
    {
        Assert.Null(new StbPictureDecoder().Decode("avatar", bytes, 4096, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void A_picture_whose_header_says_it_is_larger_than_allowed_is_refused_before_its_pixels_are_made()
    {
        var huge = LargePng.Make(4096, 4096);
        var decoder = new StbPictureDecoder();
        Assert.InRange(huge.Length, 1, 200_000);
        // Besides accepting 256 by 255, this first decode gets one-time allocations out of the way
        // before the measurement below.
        Assert.NotNull(decoder.Decode("small", LargePng.Make(256, 255), 256, out _));

        // The counter covers the current thread alone, so the decoding has to happen on this
        // thread to be measured.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var refused = decoder.Decode("huge", huge, 256, out var error);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Null(refused);
        Assert.Equal("4096x4096 is larger than 256x256", error);
        // Its pixels alone would be 64 MiB.
        Assert.InRange(allocated, 0, 1 << 20);
        // The limit holds for each side and not for the area: 257 by 1 is far fewer pixels than
        // 256 by 256 and is still refused.
        Assert.Equal("257x1 is larger than 256x256", Refusal(LargePng.Make(257, 1)));
        Assert.Equal("1x257 is larger than 256x256", Refusal(LargePng.Make(1, 257)));

        string? Refusal(byte[] png) => decoder.Decode("wide", png, 256, out var why) is null ? why : "decoded";
    }
}
