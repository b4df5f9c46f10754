/*
 * Tests the history of past rounds on two levels. The first tests call RoundHistory directly, to
 * fix the saved text format and the counting. The others play or restore rounds in a GameWorld,
 * then compare the strip of columns, the tally labels and the saved preference, which must agree
 * with each other. Strip and Tally turn the scene objects into short texts for that, and the last
 * test uses rectangle helpers to check the layout.
 */
using BauCua.Engine;

namespace BauCua.Game.Tests;

public class HistoryTests
{
    /// <summary>
    /// Three values a round, each from 0 to 5, written as three digits such as 035.
    /// </summary>
    private static readonly HistoryShape BauCua = new("history-baucua", 3, 6);
    /// <summary>
    /// One value a round, the number of red coins, from 0 to 4.
    /// </summary>
    private static readonly HistoryShape XocDia = new("history-xocdia", 1, 5);

    /// <summary>
    /// The last case holds 21 rounds, so its first 000 is dropped and the text starts at 111.
    /// Shorter lists come back unchanged, in the same order.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("035", "035")]
    [InlineData("012,345,550", "012,345,550")]
    [InlineData("000,111,222,333,444,555,000,111,222,333,444,555,000,111,222,333,444,555,000,111,222", "111,222,333,444,555,000,111,222,333,444,555,000,111,222,333,444,555,000,111,222")]
    public void A_saved_bau_cua_list_reads_back_as_written_keeping_the_last_twenty(string saved, string kept) =>
        Assert.Equal(kept, RoundHistory.Parse(saved, BauCua)?.ToString());

    /// <summary>
    /// A single bad round spoils the whole text: Parse returns null and does not keep the readable
    /// rounds. 036 fails because faces end at 5, and 035 with a comma before or after it fails
    /// because that leaves a round without digits.
    /// </summary>
    [Theory]
    [InlineData("036")]
    [InlineData("03")]
    [InlineData("0355")]
    [InlineData("035,")]
    [InlineData(",035")]
    [InlineData("035;124")]
    [InlineData("0a5")]
    [InlineData("0-5")]
    [InlineData(" 035")]
    public void A_bau_cua_text_with_a_wrong_length_a_stray_character_or_a_face_past_5_is_not_a_history(string saved) =>
        Assert.Null(RoundHistory.Parse(saved, BauCua));

    /// <summary>
    /// 5 is past the four coins, and 12 has two digits where a round has one.
    /// </summary>
    [Theory]
    [InlineData("0,1,2,3,4", true)]
    [InlineData("5", false)]
    [InlineData("12", false)]
    public void A_xoc_dia_round_is_one_red_count_from_0_to_4(string saved, bool readable) =>
        Assert.Equal(readable, RoundHistory.Parse(saved, XocDia) is not null);

    /// <summary>
    /// The function passed in maps each value to an index of the array. In 005,135,555 the face 5
    /// occurs 1 + 1 + 3 = 5 times. The six red counts 0,1,2,3,4,4 fall into four even and two odd
    /// ones.
    /// </summary>
    [Fact]
    public void The_tally_counts_every_value_kept_by_its_category()
    {
        var history = RoundHistory.Parse("005,135,555", BauCua)!;
        var faces = new int[6];
        history.Tally(static face => face, faces);
        Assert.Equal([2, 1, 0, 1, 0, 5], faces);

        var beads = RoundHistory.Parse("0,1,2,3,4,4", XocDia)!;
        var parity = new int[2];
        beads.Tally(static red => red % 2, parity);
        Assert.Equal([4, 2], parity);
    }

    /// <summary>The values shown in the strip's columns, left to right: the face or bead sprite of each mark, and its number.</summary>
    private static List<string> Strip(GameWorld world)
    {
        var columns = new List<string>();
        foreach (var column in world.Find("Canvas/history").Children.Where(c => c.Name.StartsWith("round_", StringComparison.Ordinal)))
        {
            // Hidden columns hold no round yet, so a new table yields an empty list.
            if (!column.ShownSelf)
                continue;
            // A bead carries its number in a child label and a face has no child, so the marks
            // read as "white3" or "nai".
            columns.Add(string.Concat(column.Children.Select(mark =>
                mark.GetComponent<Image>()!.Sprite!.Name.Replace("Board/", "").Replace("Cube", "").Replace("History/bead_", "")
                + (mark.Children.Count > 0 ? mark.Children[0].GetComponent<TextLabel>()!.Text : "") + " ")).Trim());
        }
        return columns;
    }

    /// <summary>
    /// Reads the labels in child order, which is the order of the categories: six faces on one
    /// table, even then odd on the other.
    /// </summary>
    private static List<string> Tally(GameWorld world) =>
        world.Find("Canvas/history").Children.Where(c => c.Name.StartsWith("tally_", StringComparison.Ordinal))
            .Select(t => t.Find("count")!.GetComponent<TextLabel>()!.Text).ToList();

    /// <summary>
    /// Draws map to faces by index: 0 nai, 1 bau, 2 ga, 3 ca, 4 cua, 5 tom. The order within a
    /// round is kept, so 5, 4, 1 is saved as 541 and shown as "tom cua bau".
    /// </summary>
    [Fact]
    public void Each_bau_cua_round_adds_its_three_faces_on_the_right_saves_them_and_updates_the_tally()
    {
        var world = GameWorld.WithBalance(MainCtrl.SCENE, 300000);
        var table = new TableDriver(world);
        Assert.Empty(Strip(world));
        Assert.Equal(["0", "0", "0", "0", "0", "0"], Tally(world));

        table.Reveal(0, 0, 3);
        // A tap on the open bowl starts the next round; without it the next Reveal would wait for
        // a closed bowl that never comes.
        world.Tap("bowl");
        table.Reveal(5, 4, 1);

        Assert.Equal(["nai nai ca", "tom cua bau"], Strip(world));
        Assert.Equal(["2", "1", "0", "1", "1", "1"], Tally(world));
        Assert.Equal("003,541", world.Prefs.GetString("history-baucua"));
    }

    /// <summary>
    /// A drawn 1 is a red coin. Three reds are odd and give white3, none is even and gives red0,
    /// one gives white1, so the tally is one even and two odd.
    /// </summary>
    [Fact]
    public void A_xoc_dia_bead_is_red_for_chan_and_white_for_le_with_the_red_coins_counted_on_it()
    {
        var world = GameWorld.WithBalance(MainXocDiaCtrl.SCENE, 300000);
        var table = new TableDriver(world);

        foreach (var coins in new[] { new[] { 1, 1, 0, 1 }, new[] { 0, 0, 0, 0 }, new[] { 1, 0, 0, 0 } })
        {
            table.Reveal(coins);
            world.Tap("bowl");
        }

        Assert.Equal(["white3", "red0", "white1"], Strip(world));
        Assert.Equal(["1", "2"], Tally(world));
        Assert.Equal("3,0,1", world.Prefs.GetString("history-xocdia"));
    }

    /// <summary>
    /// The rounds are put into the preferences before the game starts, which stands for a restart;
    /// going to the menu and back then covers leaving the table. Neither may alter the saved text.
    /// </summary>
    [Theory]
    [InlineData(MainCtrl.SCENE, "history-baucua", "012,345", 2)]
    [InlineData(MainXocDiaCtrl.SCENE, "history-xocdia", "4,4,1", 3)]
    public void The_history_outlives_leaving_the_table_and_restarting_the_game(string scene, string key, string saved, int rounds)
    {
        var world = GameWorld.Start(scene, p => p.SetString(key, saved));
        Assert.Equal(rounds, Strip(world).Count);

        world.GoTo(MenuCtrl.SCENE);
        world.GoTo(scene);

        Assert.Equal(rounds, Strip(world).Count);
        Assert.Equal(saved, world.Prefs.GetString(key));
    }

    /// <summary>
    /// One bad character or value discards the whole saved list, but the table stays playable. The
    /// next round then replaces the unreadable text, so "222" or "4" is all that is stored.
    /// </summary>
    [Theory]
    [InlineData(MainCtrl.SCENE, "history-baucua", "01x,345")]
    [InlineData(MainXocDiaCtrl.SCENE, "history-xocdia", "9")]
    public void A_stored_text_that_cannot_be_read_gives_an_empty_history_and_a_log_line(string scene, string key, string saved)
    {
        var world = GameWorld.Start(scene, p => p.SetString(key, saved));
        var table = new TableDriver(world);

        Assert.Empty(Strip(world));
        Assert.Contains($"history: the saved \"{key}\" cannot be read; starting an empty one", world.Log.Lines);

        table.Reveal(scene == MainCtrl.SCENE ? [2, 2, 2] : [1, 1, 1, 1]);
        Assert.Single(Strip(world));
        Assert.Equal(scene == MainCtrl.SCENE ? "222" : "4", world.Prefs.GetString(key));
    }

    [Fact]
    public void The_twenty_first_round_pushes_the_oldest_off_the_left_end()
    {
        // The oldest round is the only 555, so its loss is easy to see: the count for face 5 drops
        // to 0. The 19 rounds of 000 that remain give 57 for face 0.
        var saved = string.Join(",", Enumerable.Range(0, 20).Select(i => i == 0 ? "555" : "000"));
        var world = GameWorld.Start(MainCtrl.SCENE, p => p.SetString("history-baucua", saved));
        var table = new TableDriver(world);

        table.Reveal(1, 2, 3);

        var strip = Strip(world);
        Assert.Equal(20, strip.Count);
        Assert.Equal("nai nai nai", strip[0]);
        Assert.Equal("bau ga ca", strip[^1]);
        Assert.Equal(["57", "1", "1", "1", "0", "0"], Tally(world));
    }

    [Theory]
    [InlineData(MainCtrl.SCENE)]
    [InlineData(MainXocDiaCtrl.SCENE)]
    public void The_history_band_covers_nothing_else_on_the_table_even_the_lowered_chip(string scene)
    {
        var world = GameWorld.WithBalance(scene, 300000);
        var band = world.Find("Canvas/history");
        var bandRect = RectOf(band, band.GetComponent<Image>()!.Size);

        var others = new List<SceneObject>();
        Collect(world.Find("Canvas"), band, others);

        Assert.NotEmpty(others);
        Assert.All(others, o => Assert.False(Overlaps(bandRect, RectOf(o, SizeOf(o))), $"the history band covers '{o.Name}'"));
    }

    /// <summary>
    /// Gathers what is visible below obj, leaving out the band with its own children. A hidden
    /// object ends the walk for its whole branch, and objects without a graphic or a label are
    /// passed through but not collected.
    /// </summary>
    private static void Collect(SceneObject obj, SceneObject skip, List<SceneObject> into)
    {
        if (ReferenceEquals(obj, skip) || !obj.Shown)
            return;
        if (obj.GetComponent<Graphic>() is not null || obj.GetComponent<TextLabel>() is not null)
            into.Add(obj);
        foreach (var child in obj.Children)
            Collect(child, skip, into);
    }

    /// <summary>
    /// Relies on Collect having let through only objects with one of these two components; anything
    /// else would fail here on null.
    /// </summary>
    private static System.Numerics.Vector2 SizeOf(SceneObject obj) =>
        obj.GetComponent<Graphic>()?.Size ?? obj.GetComponent<TextLabel>()!.Box;

    /// <summary>
    /// Treats the position as the centre of the object, so half the size goes to each side.
    /// </summary>
    private static (float Left, float Right, float Bottom, float Top) RectOf(SceneObject obj, System.Numerics.Vector2 size) =>
        (obj.Position.X - size.X / 2, obj.Position.X + size.X / 2, obj.Position.Y - size.Y / 2, obj.Position.Y + size.Y / 2);

    /// <summary>
    /// The comparisons are strict, so rectangles that merely share an edge do not overlap: a right
    /// edge at 10 and a left edge at 10 pass.
    /// </summary>
    private static bool Overlaps((float Left, float Right, float Bottom, float Top) a, (float Left, float Right, float Bottom, float Top) b) =>
        a.Left < b.Right && b.Left < a.Right && a.Bottom < b.Top && b.Bottom < a.Top;
}
