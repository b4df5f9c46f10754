using Raylib_cs;

namespace BauCua.Desktop.Tests;

public sealed unsafe class MipmappedPictureTests
{
    [Fact]
    public void Each_smaller_copy_halves_the_one_above_down_to_one_pixel_averaging_grey_and_alpha()
    {
        // Four by two pixels of (grey, alpha); the copies are two by one, then one by one.
        byte[] pixels = [0, 0, 255, 255, 10, 20, 30, 40, /* second row */ 0, 0, 255, 255, 50, 60, 70, 80];

        var picture = Mipmapped(pixels, 4, 2);

        Assert.Equal(3, picture.Levels);
        Assert.Equal(pixels, picture.Data[..16]);
        Assert.Equal(new byte[] { 128, 128, 40, 50 }, picture.Data[16..20]);
        Assert.Equal(new byte[] { 84, 89 }, picture.Data[20..]);
    }

    [Fact]
    public void A_picture_one_pixel_high_halves_along_its_width_only()
    {
        var picture = Mipmapped([100, 200, 0, 0, 50, 50], 3, 1);

        Assert.Equal(2, picture.Levels);
        Assert.Equal(new byte[] { 50, 100 }, picture.Data[6..]);
    }

    private static MipmappedPicture Mipmapped(byte[] pixels, int width, int height)
    {
        fixed (byte* data = pixels)
            return MipmappedPicture.From(new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha });
    }
}
