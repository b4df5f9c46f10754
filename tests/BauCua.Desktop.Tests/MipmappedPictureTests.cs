/*
 * Checks how MipmappedPicture reduces a grey and alpha image to one alpha byte per pixel, followed
 * in the same array by its smaller copies.
 */
using Raylib_cs;

namespace BauCua.Desktop.Tests;

public sealed unsafe class MipmappedPictureTests
{
    [Fact]
    public void Keeps_the_alpha_only_and_each_smaller_copy_halves_the_one_above_down_to_one_pixel()
    {
        // Four by two pixels of (grey, alpha); the copies are two by one, then one by one.
        byte[] pixels = [255, 0, 255, 255, 255, 20, 255, 40, /* second row */ 255, 0, 255, 255, 255, 60, 255, 80];

        var picture = Mipmapped(pixels, 4, 2);

        Assert.Equal(3, picture.Levels);
        Assert.Equal(new byte[] { 0, 255, 20, 40, 0, 255, 60, 80 }, picture.Data[..8]);
        // Each byte averages a block of two by two: (0 + 255 + 0 + 255) / 4 = 127.5 becomes 128,
        // and (20 + 40 + 60 + 80) / 4 = 50.
        Assert.Equal(new byte[] { 128, 50 }, picture.Data[8..10]);
        // The last copy averages the one above it: (128 + 50) / 2 = 89.
        Assert.Equal(new byte[] { 89 }, picture.Data[10..]);
    }

    [Fact]
    public void A_picture_one_pixel_high_halves_along_its_width_only()
    {
        var picture = Mipmapped([255, 200, 255, 0, 255, 50], 3, 1);

        Assert.Equal(2, picture.Levels);
        // Three pixels halve to one: (200 + 0) / 2 = 100, and the odd third pixel, 50, takes no
        // part.
        Assert.Equal(new byte[] { 100 }, picture.Data[3..]);
    }

    private static MipmappedPicture Mipmapped(byte[] pixels, int width, int height)
    {
        fixed (byte* data = pixels)
            return MipmappedPicture.From(new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha });
    }
}
