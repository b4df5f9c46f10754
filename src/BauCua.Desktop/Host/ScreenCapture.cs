using Raylib_cs;
using StbImageWriteSharp;
using static Raylib_cs.Raylib;

namespace BauCua.Desktop;

/// <summary>Saves what has been drawn into the back buffer so far as a PNG, before it is presented.</summary>
internal static unsafe class ScreenCapture
{
    /// <summary>Writes the picture to <paramref name="file"/> (relative to the current directory); throws IOException and the like.</summary>
    public static void Save(string file)
    {
        // Raylib batches draw calls; what is still queued is not in the framebuffer yet.
        Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        try
        {
            var path = Path.GetFullPath(file);
            if (Path.GetDirectoryName(path) is { Length: > 0 } folder)
                Directory.CreateDirectory(folder);
            using var stream = File.Create(path);
            new ImageWriter().WritePng(image.Data, image.Width, image.Height, ColorComponents.RedGreenBlueAlpha, stream);
        }
        finally
        {
            UnloadImage(image);
        }
    }
}
