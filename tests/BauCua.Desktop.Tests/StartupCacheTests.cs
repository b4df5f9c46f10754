using BauCua.Engine;
using BauCua.Game;

namespace BauCua.Desktop.Tests;

/// <summary>What one start leaves in the cache for the next: the font's raster and the painted sprites, and what is done with a file that cannot be used.</summary>
public sealed class StartupCacheTests : IDisposable
{
    private readonly TempFolder cache = new();
    private readonly MemoryLog log = new();

    public void Dispose() => cache.Dispose();

    [Fact]
    public async Task The_next_start_reads_the_font_made_before_and_a_damaged_file_is_made_again()
    {
        var font = FontFinder.Find(null, Lettering.Codepoints, new MemoryLog()) ?? throw new InvalidOperationException("no system font to test with");
        var made = (await FontMaking.Start(font, log, cache.Path).Shown)!;
        var file = Written(cache.Path);

        var kept = (await FontMaking.Start(font, log, cache.Path).Shown)!;

        Assert.Equal(made.Atlas!.Data, kept.Atlas!.Data);
        AssertSameGlyphs(made, kept);
        Assert.All(log.Entries, e => Assert.StartsWith("font: ", e.Line));

        File.WriteAllBytes(file, File.ReadAllBytes(file)[..1000]);
        var again = (await FontMaking.Start(font, log, cache.Path).Shown)!;

        Assert.Equal(made.Atlas.Data, again.Atlas!.Data);
        Assert.Equal(file, Written(cache.Path, longerThan: 1000));
        Assert.Contains(log.Entries, e => e.Line.StartsWith($"font cache: {file} cannot be used", StringComparison.Ordinal));
        foreach (var raster in new[] { made, kept, again })
            raster.Discard();
    }

    /// <summary>
    /// A first start draws the letters the first scene shows first, more of them should the first
    /// frame need them, and the rest after it, each into the place laid out for it: the whole font
    /// is the one made all at once, byte for byte, and the one the next start reads.
    /// </summary>
    [Fact]
    public async Task A_font_made_letters_first_and_the_rest_after_is_the_font_made_all_at_once()
    {
        var font = FontFinder.Find(null, Lettering.Codepoints, new MemoryLog()) ?? throw new InvalidOperationException("no system font to test with");
        var making = FontMaking.Start(font, log, cache.Path, Task.FromResult<IEnumerable<string>>(["Bầu Cua"]));
        Assert.NotNull(await making.Shown);
        Assert.True(making.Drawn!.Covers("Bầu Cua"u8));
        Assert.False(making.Drawn.Covers("Xóc"u8));

        var more = making.With(["Xóc Đĩa"])!;
        Assert.True(making.Drawn.Covers("Bầu Cua Xóc Đĩa"u8));
        var whole = (await making.Whole())!;
        Assert.Null(making.With(["Ván mới"]));

        var allAtOnce = FontRaster.AllAtOnce(font, File.ReadAllBytes(font));
        Assert.Equal(allAtOnce.Atlas!.Data, whole.Atlas!.Data);
        AssertSameGlyphs(allAtOnce, whole);
        AssertLettersAsInWhole(more, whole, "Bầu Cua Xóc Đĩa");
        Written(cache.Path);
        var kept = (await FontMaking.Start(font, log, cache.Path).Shown)!;
        Assert.Equal(whole.Atlas.Data, kept.Atlas!.Data);
        Assert.DoesNotContain(log.Entries, e => e.Level != LogLevel.Info);
        // The fonts shown first share their measures with the whole one.
        foreach (var raster in new[] { whole, allAtOnce, kept })
            raster.Discard();
    }

    [Fact]
    public void A_painting_is_kept_by_path_and_size_and_one_of_the_wrong_length_is_painted_again()
    {
        var files = PaintingFiles.In(cache.Path, log);
        byte[] rgba = [1, 2, 3, 4, 5, 6, 7, 8];

        files.Write("Board/naiCube", 2, 1, rgba);

        Assert.Equal(rgba, files.Read("Board/naiCube", 2, 1));
        Assert.Null(files.Read("Board/naiCube", 1, 2));
        Assert.Null(files.Read("Board/gaCube", 2, 1));
        Assert.Empty(log.Entries);

        var file = Assert.Single(Directory.GetFiles(Assert.Single(Directory.GetDirectories(cache.Path))));
        File.WriteAllBytes(file, rgba[..5]);
        Assert.Null(files.Read("Board/naiCube", 2, 1));
        Assert.Contains(log.Entries, e => e.Line.Contains("does not hold the 8 bytes of a 2x1 sprite", StringComparison.Ordinal));
    }

    [Fact]
    public void A_sound_is_kept_beside_the_paintings_by_path_and_length_and_one_of_the_wrong_length_is_made_again()
    {
        var files = PaintingFiles.In(cache.Path, log);
        short[] samples = [0, 1, -1, short.MaxValue, short.MinValue, 1234];
        files.Write("Board/naiCube", 2, 1, new byte[8]);

        files.Write("Audio/chip/3", samples);

        Assert.Equal(samples, files.Read("Audio/chip/3", samples.Length));
        Assert.Null(files.Read("Audio/chip/3", samples.Length + 1));
        Assert.Null(files.Read("Audio/chip/4", samples.Length));
        Assert.Null(files.Read("Audio/../chip", samples.Length));
        Assert.Empty(log.Entries);
        var folder = Assert.Single(Directory.GetDirectories(cache.Path));
        Assert.Equal(["Audio.chip.3.6.pcm", "Board.naiCube.2x1.rgba"], Directory.GetFiles(folder).Select(Path.GetFileName).Order());

        File.WriteAllBytes(Path.Combine(folder, "Audio.chip.3.6.pcm"), new byte[5]);
        Assert.Null(files.Read("Audio/chip/3", samples.Length));
        Assert.Contains(log.Entries, e => e.Line.Contains("does not hold the 12 bytes of a clip of 6 samples; making it again", StringComparison.Ordinal));
    }

    [Fact]
    public void The_paintings_of_an_earlier_build_are_removed_when_this_build_finds_none_of_its_own()
    {
        var earlier = Directory.CreateDirectory(Path.Combine(cache.Path, "sprites-0123456789abcdef")).FullName;
        File.WriteAllBytes(Path.Combine(earlier, "Board.naiCube.2x1.rgba"), new byte[8]);

        PaintingFiles.In(cache.Path, log).Write("Board/naiCube", 2, 1, new byte[8]);

        Assert.False(Directory.Exists(earlier));
        Assert.Single(Directory.GetDirectories(cache.Path));
    }

    private static unsafe void AssertSameGlyphs(FontRaster made, FontRaster kept)
    {
        for (var i = 0; i < FontRaster.Count; i++)
        {
            Assert.Equal((made.Glyphs[i].Value, made.Glyphs[i].AdvanceX, made.Glyphs[i].OffsetX, made.Glyphs[i].OffsetY), (kept.Glyphs[i].Value, kept.Glyphs[i].AdvanceX, kept.Glyphs[i].OffsetX, kept.Glyphs[i].OffsetY));
            Assert.Equal(made.Recs[i], kept.Recs[i]);
        }
    }

    /// <summary>The pictures of the letters of <paramref name="text"/> are in the partial atlas as in the whole one, and those of the letters not drawn yet are blank.</summary>
    private static unsafe void AssertLettersAsInWhole(FontRaster partial, FontRaster whole, string text)
    {
        for (var i = 0; i < FontRaster.Count; i++)
        {
            var place = whole.Recs[i];
            var drawn = text.EnumerateRunes().Any(r => r.Value == Lettering.Codepoints[i]);
            for (var row = (int)place.Y; row < place.Y + place.Height; row++)
            {
                var at = row * whole.Atlas!.Width + (int)place.X;
                var letter = partial.Atlas!.Data.AsSpan(at, (int)place.Width);
                if (drawn)
                    Assert.True(letter.SequenceEqual(whole.Atlas.Data.AsSpan(at, (int)place.Width)), $"U+{Lettering.Codepoints[i]:X4} differs");
                else
                    Assert.True(letter.IndexOfAnyExcept((byte)0) < 0, $"U+{Lettering.Codepoints[i]:X4} is drawn before its time");
            }
        }
    }

    /// <summary>The one font file in the folder once it is whole: it is written beside the start-up, and renamed into place when done.</summary>
    private static string Written(string folder, long longerThan = 0)
    {
        for (var tries = 0; tries < 1000; tries++)
        {
            var files = Directory.GetFiles(folder, "font-*.bin");
            if (files.Length == 1 && new FileInfo(files[0]).Length > longerThan && !File.Exists(files[0] + AtomicFile.TempSuffix))
                return files[0];
            Thread.Sleep(10);
        }
        throw new TimeoutException($"no font file was written to {folder}");
    }
}
