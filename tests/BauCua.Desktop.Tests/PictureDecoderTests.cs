/*
 * Checks the picture decoder on its own: valid pictures become sprites of their size, and unusable
 * ones give null and a reason. Decode takes a name, the bytes and the largest side allowed. Two
 * tests also measure the bytes allocated on the current thread around the call, which shows that a
 * refusal comes before large buffers are made and not after.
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

        foreach (var bytes in new[] { png.ToArray(), jpeg.ToArray() })
        {
            // The limit equals the picture's width, so a side exactly at the limit must pass.
            var sprite = new StbPictureDecoder().Decode("avatar", bytes, 3, out var error);
            Assert.Null(error);
            Assert.NotNull(sprite);
            Assert.Equal((3, 2), (sprite.Width, sprite.Height));
            // Red was written as 200; the margin of 20 either way is for JPEG, which is lossy.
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
        // The file is small although its picture is huge, so its length alone gives no hint and
        // the header has to be read.
        Assert.InRange(huge.Length, 1, 200_000);
        // Shows that the same decoder accepts a side of 256, and runs it once before measuring, so
        // first-use allocations are not counted against the refusal.
        Assert.NotNull(decoder.Decode("small", LargePng.Make(256, 255), 256, out _));

        var before = GC.GetAllocatedBytesForCurrentThread();
        var refused = decoder.Decode("huge", huge, 256, out var error);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Null(refused);
        Assert.Equal("4096x4096 is larger than 256x256", error);
        // Its pixels alone would be 64 MiB.
        Assert.InRange(allocated, 0, 1 << 20);
        // One pixel too many on either side alone is enough to be refused.
        Assert.Equal("257x1 is larger than 256x256", Refusal(LargePng.Make(257, 1)));
        Assert.Equal("1x257 is larger than 256x256", Refusal(LargePng.Make(1, 257)));

        string? Refusal(byte[] png) => decoder.Decode("wide", png, 256, out var why) is null ? why : "decoded";
    }
    /// <summary>
    /// The expected data size depends on these values. For 5 by 3 at 16 bits in colour type 2, a
    /// row is 5 * 3 * 2 bytes plus a filter byte, 31, so three rows take 93. At 1 bit, 5 pixels
    /// still fill a whole byte. Interlaced pictures are split into passes with rows of their own,
    /// and at 1 by 1 just one pass has any pixels.
    /// </summary>
    [Theory]
    [InlineData(5, 3, 1, 0, false)]
    [InlineData(5, 3, 16, 2, false)]
    [InlineData(3, 3, 2, 3, false)]
    [InlineData(9, 7, 8, 6, true)]
    [InlineData(6, 5, 8, 4, true)]
    [InlineData(1, 1, 4, 3, true)]
    public void Pictures_of_every_depth_colour_type_and_interlacing_inflate_to_exactly_their_size_and_decode(int width, int height, int depth, int colour, bool interlaced)
    {
        var sprite = new StbPictureDecoder().Decode("odd", LargePng.Make(width, height, depth, colour, interlaced), 16, out var error);

        Assert.Null(error);
        Assert.Equal((width, height), (sprite!.Width, sprite.Height));
    }

    /// <summary>What the decoder says of each PNG whose pixel data is not what its header declares.</summary>
    public static TheoryData<string, byte[], string> SpoiltPixelData()
    {
        var whole = LargePng.Make(64, 64);
        // The rows of 64 by 63 under a header that says 64 by 64 (the size is bytes 16 to 23).
        var rowShort = LargePng.Make(64, 63);
        // The data now holds 63 * 257 = 16191 bytes where the header calls for 16448.
        whole.AsSpan(16, 8).CopyTo(rowShort.AsSpan(16));
        // The 16449 case exceeds the declared size by a single byte, the tightest overrun there
        // is. The last case drops 12 bytes, exactly an empty IEND chunk, so the pixels are
        // complete and only the end is missing.
        return new()
        {
            { "a bomb", LargePng.Bomb(64, 64L << 20), "its pixel data inflates past the 16448 bytes its header declares" },
            { "one row more", LargePng.Bomb(64, 16449), "its pixel data inflates past the 16448 bytes its header declares" },
            { "one row short", rowShort, "its pixel data ends after" },
            { "cut short", whole[..(whole.Length / 2)], "the file ends inside its IDAT chunk" },
            { "cut after its pixels", whole[..(whole.Length - 12)], "the file ends before its IEND chunk" },
        };
    }

    [Theory]
    [MemberData(nameof(SpoiltPixelData))]
    public void A_png_whose_pixel_data_is_not_what_its_header_declares_is_refused_with_what_is_wrong_before_the_decoder_grows_a_buffer(string what, byte[] png, string reason)
    {
        // The PNG was built before this point, so only the decoder's own allocations count. The
        // limit of 256 is well above 64, so the size check cannot be what refuses these.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var sprite = new StbPictureDecoder().Decode(what, png, 256, out var error);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Null(sprite);
        Assert.StartsWith(reason, error);
        Assert.InRange(allocated, 0, 1 << 20);
    }
}
