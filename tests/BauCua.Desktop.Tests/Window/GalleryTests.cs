using BauCua.Game;

namespace BauCua.Desktop.Tests;

/// <summary>The review gallery, run as a reviewer would run it: every screen, then every painted sprite.</summary>
[Collection(WindowCollection.Name)]
public sealed class GalleryTests(XvfbDisplay display) : IDisposable
{
    /// <summary>The middle of the window, where every popup's panel lies.</summary>
    private static readonly (int X, int Y, int Width, int Height) Middle = (440, 260, 400, 200);

    private readonly GameProcess game = new();

    [WindowFact]
    public void The_gallery_pictures_every_screen_none_blank_every_popup_above_its_scene_and_indexes_them()
    {
        var run = game.Run(display.Name, "--gallery", "gallery");

        Assert.True(run.ExitCode == 0, run.ToString());
        var index = File.ReadAllText(game.PathOf("gallery/index.html"));
        var pictures = Gallery.Shots.ToDictionary(s => s.Name, s => PngPicture.Load(game.PathOf($"gallery/{s.Name}.png")));
        foreach (var shot in Gallery.Shots)
        {
            var picture = pictures[shot.Name];
            Assert.Contains($"<img src=\"{shot.Name}.png\"", index);
            Assert.Equal((1280, 720), (picture.Width, picture.Height));
            Assert.True(picture.DistinctColours >= 8 && picture.MeanBrightness > 20, $"{shot.Name} looks blank");
            if (shot.Over is { } scene)
            {
                var difference = picture.MeanDifference(pictures[scene], Middle);
                Assert.True(difference > 25, $"{shot.Name} differs from {scene} by only {difference:F1} in the middle: the popup is not above it");
            }
        }
        foreach (var path in ArtBook.Paths)
        {
            var file = $"{Gallery.SpritesFolder}/{path.Replace('/', '_')}.png";
            Assert.Contains($"<img src=\"{file}\"", index);
            Assert.True(PngPicture.Load(game.PathOf("gallery/" + file)).DistinctColours >= 2, $"the sprite {path} is blank");
        }
        // The tour plays on a data folder of its own: the player's saves stay as they were.
        Assert.False(Directory.Exists(game.PathOf("data/baucua-xocdia")));
    }

    public void Dispose() => game.Dispose();
}
