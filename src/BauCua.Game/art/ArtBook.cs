using System.Collections.Concurrent;
using System.Numerics;
using BauCua.Engine;

namespace BauCua.Game;

/// <summary>How one sprite is painted: its path, its pixel size and the painting itself.</summary>
internal sealed record SpriteRecipe(string Path, int Width, int Height, Action<PixelCanvas> Paint)
{
    /// <summary>
    /// Pictures at least this large are painted in bands side by side (<see cref="PaintInBands"/>):
    /// the largest, the table, would otherwise be the last thing a first start waits for.
    /// </summary>
    private const int BandedPixels = 512 * 512;

    private static readonly int Bands = Math.Clamp(Environment.ProcessorCount / 2, 1, 8);

    /// <summary>The sprite, with its size known at once and its pixels, kept or painted, when first read.</summary>
    public Sprite Make(Func<IPaintingCache?> cache) => new(Path, Width, Height, () => cache()?.Read(Path, Width, Height) ?? PaintAndKeep(cache()));

    /// <summary>The pixels, painted in arrays borrowed from <paramref name="scratch"/>.</summary>
    public byte[] PaintIn(PaintScratch scratch)
    {
        using var canvas = new PixelCanvas(Width, Height, scratch);
        Paint(canvas);
        return canvas.ToRgba();
    }

    /// <summary>The pixels, painted in bands of rows side by side on the cores that are free, each pixel as painting it whole would make it.</summary>
    public byte[] PaintInBands(int bands)
    {
        var pixels = new Vector4[Width * Height];
        var rgba = new byte[Width * Height * 4];
        Parallel.For(0, bands, band =>
        {
            using var canvas = PixelCanvas.Band(Width, Height, pixels, Height * band / bands, Height * (band + 1) / bands, PaintScratch.OfThisThread());
            Paint(canvas);
            canvas.CopyRowsTo(rgba);
        });
        return rgba;
    }

    private byte[] PaintAndKeep(IPaintingCache? cache)
    {
        var rgba = Width * Height >= BandedPixels ? PaintInBands(Bands) : PaintIn(PaintScratch.OfThisThread());
        cache?.Write(Path, Width, Height, rgba);
        return rgba;
    }
}

/// <summary>
/// Every sprite of the game, painted in code. Sprites are drawn at about twice their size on
/// screen so the host's filtering keeps them crisp.
/// </summary>
public static class ArtBook
{
    internal static IReadOnlyList<SpriteRecipe> Recipes { get; } = BuildRecipes();

    // Painting is the slow part of a start-up and sprites never change once painted, so every
    // runtime in the process (several per test run) shares one painting of each.
    [SharedByEveryWorld]
    private static readonly ConcurrentDictionary<string, Sprite> Painted = new();

    [SharedByEveryWorld]
    private static IPaintingCache? cache;

    public static IEnumerable<string> Paths => Recipes.Select(recipe => recipe.Path);

    public static void RegisterAll(ResourceLibrary resources)
    {
        foreach (var recipe in Recipes)
            resources.RegisterSprite(recipe.Path, () => SpriteOf(recipe));
    }

    /// <summary>
    /// Starts painting every sprite on a few background threads, largest first, so that a host can
    /// read its settings, open its window and load its font meanwhile, and the first scene of each
    /// kind finds its pictures ready. A few threads are enough to finish long before the first
    /// table is opened, and leave the cores to the start-up itself. A sprite asked for before its
    /// painting is done waits for that one painting only. Each painter works in the arrays of its
    /// first, largest sprite, which become garbage once the returned task has completed.
    /// </summary>
    /// <param name="keptPaintings">Where the paintings of an earlier run are read from, and this run's are kept.</param>
    /// <param name="notBefore">Holds the painters back until it is done: a first start, which paints for a second or more, leaves the cores to its first frame and paints what that frame shows itself.</param>
    /// <returns>Every sprite, painted, once all are: a host can take its copy of each and let go of the pixels.</returns>
    public static Task<IReadOnlyList<Sprite>> PaintAhead(IPaintingCache? keptPaintings = null, Task? notBefore = null)
    {
        Volatile.Write(ref cache, keptPaintings);
        var queue = new ConcurrentQueue<SpriteRecipe>(Recipes.OrderByDescending(r => r.Width * r.Height));
        var painters = Math.Clamp(Environment.ProcessorCount / 4, 1, 4);
        var running = painters;
        var done = new TaskCompletionSource<IReadOnlyList<Sprite>>(TaskCreationOptions.RunContinuationsAsynchronously);
        void StartPainters()
        {
            for (var i = 0; i < painters; i++)
            {
                var painter = new Thread(() =>
                {
                    PaintScratch.AsPainter(() =>
                    {
                        // Once: a sprite the frame thread has already drawn, and let go, is not made again.
                        while (queue.TryDequeue(out var recipe))
                            SpriteOf(recipe).MakeOnce();
                    });
                    if (Interlocked.Decrement(ref running) == 0)
                        done.SetResult([.. Recipes.Select(SpriteOf)]);
                })
                { IsBackground = true, Name = "sprite painter", Priority = ThreadPriority.BelowNormal };
                painter.Start();
            }
        }

        if (notBefore is null)
            StartPainters();
        else
            notBefore.ContinueWith(_ => StartPainters(), TaskScheduler.Default);
        return done.Task;
    }

    private static Sprite SpriteOf(SpriteRecipe recipe) => Painted.GetOrAdd(recipe.Path, _ => recipe.Make(() => Volatile.Read(ref cache)));

    private static List<SpriteRecipe> BuildRecipes()
    {
        var recipes = new List<SpriteRecipe>();
        foreach (var animal in AnimalPictures.All)
        {
            recipes.Add(new($"Board/{animal.Key}Cube", 160, 160, c => DiceArt.PaintDie(c, animal)));
            recipes.Add(new($"Board/square_{animal.Key}", 256, 256, c => DiceArt.PaintSquare(c, animal)));
        }
        recipes.Add(new("Board/dice_1", 128, 128, c => CoinArt.Paint(c, CoinArt.WhiteFace)));
        recipes.Add(new("Board/dice_2", 128, 128, c => CoinArt.Paint(c, CoinArt.RedFace)));
        recipes.Add(new("History/bead_red", 64, 64, c => BeadArt.Paint(c, BeadArt.Red)));
        recipes.Add(new("History/bead_white", 64, 64, c => BeadArt.Paint(c, BeadArt.White)));
        foreach (var chip in ChipArt.Styles)
            recipes.Add(new($"Chips/{chip.Value}", 128, 128, c => ChipArt.Paint(c, chip)));
        recipes.Add(new("Board/plate", 640, 640, PlateArt.PaintPlate));
        recipes.Add(new("Board/bowl", 640, 640, BowlArt.PaintBowl));
        recipes.Add(new("Board/table", 1280, 720, TableArt.PaintTable));
        recipes.Add(new("Board/square_xocdia", 256, 160, c => Ornaments.FramedTile(c, 26)));
        recipes.Add(new("UI/button_gold", 320, 96, c => ButtonArt.PaintWide(c, ButtonArt.GoldLook)));
        recipes.Add(new("UI/button_red", 320, 96, c => ButtonArt.PaintWide(c, ButtonArt.RedLook)));
        recipes.Add(new("UI/panel", 640, 480, DecorArt.PaintPanel));
        recipes.Add(new("UI/close", 64, 64, c => ButtonArt.PaintRound(c, ButtonArt.RedLook, ButtonArt.Cross())));
        recipes.Add(new("UI/plus", 64, 64, c => ButtonArt.PaintRound(c, ButtonArt.JadeLook, ButtonArt.Plus())));
        recipes.Add(new("UI/minus", 64, 64, c => ButtonArt.PaintRound(c, ButtonArt.RedLook, RoomArt.Minus())));
        recipes.Add(new("UI/back", 96, 96, c => ButtonArt.PaintRound(c, ButtonArt.RedLook, ButtonArt.BackArrow())));
        recipes.Add(new("UI/sound_on", 96, 96, c => ButtonArt.PaintRound(c, ButtonArt.JadeLook, ButtonArt.Speaker(muted: false))));
        recipes.Add(new("UI/sound_off", 96, 96, c => ButtonArt.PaintRound(c, ButtonArt.RedLook, ButtonArt.Speaker(muted: true))));
        recipes.Add(new("UI/music_on", 96, 96, c => ButtonArt.PaintRound(c, ButtonArt.JadeLook, ButtonArt.Notes(off: false))));
        recipes.Add(new("UI/music_off", 96, 96, c => ButtonArt.PaintRound(c, ButtonArt.RedLook, ButtonArt.Notes(off: true))));
        recipes.Add(new("UI/star_on", 96, 96, c => IconArt.PaintStar(c, IconArt.StarOn)));
        recipes.Add(new("UI/loading", 128, 128, IconArt.PaintLoading));
        recipes.Add(new("UI/coin_icon", 64, 64, c => CoinArt.Paint(c, CoinArt.Gold)));
        recipes.Add(new("UI/shop", 96, 96, IconArt.PaintShop));
        for (var rank = 1; rank <= CoinArt.Medals.Count; rank++)
        {
            var look = CoinArt.Medals[rank - 1];
            recipes.Add(new($"UI/medal_{rank}", 96, 96, c => CoinArt.Paint(c, look)));
        }
        recipes.Add(new("UI/avatar", 96, 96, IconArt.PaintAvatar));
        recipes.Add(new("UI/menu_title", 900, 220, DecorArt.PaintTitleBanner));
        recipes.Add(new("UI/lantern", 128, 192, DecorArt.PaintLantern));
        recipes.Add(new("UI/event", 128, 128, LuckyArt.PaintEnvelope));
        recipes.Add(new("UI/card_back", 240, 320, LuckyArt.PaintCardBack));
        recipes.Add(new("UI/card_face", 240, 320, LuckyArt.PaintCardFace));
        recipes.Add(new("UI/picture_frame", 256, 256, LuckyArt.PaintPictureFrame));
        recipes.Add(new("UI/seat", 264, 140, RoomArt.PaintSeat));
        recipes.Add(new("UI/friends", 104, 104, RoomArt.PaintFriends));
        recipes.Add(new("UI/tick_box", 80, 80, RoomArt.PaintTickBox));
        recipes.Add(new("UI/tick", 80, 80, RoomArt.PaintTick));
        foreach (var (name, paint) in VoiceArt.Reactions)
            recipes.Add(new(VoiceArt.Folder + name, 96, 96, paint));
        recipes.Add(new(VoiceArt.Folder + "bubble", 200, 80, VoiceArt.PaintBubble));
        recipes.Add(new(VoiceArt.Folder + "muted", 64, 64, VoiceArt.PaintMuted));
        recipes.Add(new(VoiceArt.Folder + "speak", 96, 96, c => ButtonArt.PaintRound(c, ButtonArt.RedLook, VoiceArt.SpeechMark())));
        foreach (var game in PromotedGameArt.Games)
            recipes.Add(new(PromotedGameArt.Folder + game, PromotedGameArt.Size, PromotedGameArt.Size, c => PromotedGameArt.Paint(c, game)));
        return recipes;
    }
}
