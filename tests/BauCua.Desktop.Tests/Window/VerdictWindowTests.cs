using System.Diagnostics;
using System.Text;
using BauCua.Testing;

namespace BauCua.Desktop.Tests;

/// <summary>
/// The verdict on a round as the player reads it: a real game at a table whose server cheats, its
/// warning read off the screen by an OCR reader (tesseract, Vietnamese), not taken from the label.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class VerdictWindowTests : IDisposable
{
    /// <summary>The verdict's band in the window at its design size: under the seats, over the plate and the open bowl.</summary>
    private static readonly (int X, int Y, int Width, int Height) Band = (20, 182, 620, 56);

    private readonly TableGames games = new();

    [WindowFact(OwnServer = true, RealInput = true)]
    public async Task A_rigged_round_ends_in_a_warning_the_player_can_read_inside_the_window_and_chi_tiet_opens_its_proof()
    {
        await using var table = await FakeTableHost.StartAsync();
        table.Server.Cheat = RoomCheat.Faces;
        var code = table.OpenTable();
        using var display = TableGames.Display();
        var player = games.Player;
        player.Write("player.txt", TableGames.JoinTable + """
            waitfor Canvas/verdict
            wait 40
            print Canvas/verdict
            screenshot verdict.png
            tap Canvas/btn_details
            wait 10
            print Canvas/details/panel/text
            screenshot details.png

            """);
        var keys = new XdoTool(display.Name);

        var run = player.RunWith(display.Name, ["--script", "player.txt"], process =>
        {
            TableGames.Place(keys, process.Id, right: false);
            games.Join(keys, code, table.Address);
            table.Shake();
            table.OpenWhenSealed(TimeSpan.FromSeconds(20));
            player.WaitForLog("failed its check");
        });

        Assert.True(run.ExitCode == 0, run.ToString());
        var label = TableGames.Read(player, "Canvas/verdict");
        Assert.StartsWith("⚠ Ván #1 không khớp: bát mở ra ", label);
        var shot = PngPicture.Load(player.PathOf("verdict.png"));
        Assert.True(shot.Contrast(Band) >= 4.5, $"the warning's contrast is {shot.Contrast(Band):0.0}:1");
        shot.SaveBox(Band, 3, player.PathOf("band.png"));
        var read = Plain(Ocr(player.PathOf("band.png")));
        foreach (var words in new[] { "Ván #1 không khớp", "bát mở ra", "nhưng hạt giống cho ra" }.Select(Plain))
            Assert.True(read.Contains(words, StringComparison.Ordinal), $"'{words}' is not on screen; the reader saw '{read}'");
        // Every face is named, in the order the label has them.
        foreach (var face in label[label.IndexOf("ra ", StringComparison.Ordinal)..].Split([' ', ',', '·'], StringSplitOptions.RemoveEmptyEntries).Where(w => w is "nai" or "bầu" or "gà" or "cá" or "cua" or "tôm"))
            Assert.Contains(Plain(face), read, StringComparison.Ordinal);

        var details = TableGames.Read(player, "Canvas/details/panel/text");
        foreach (var part in new[] { "Cam kết của máy chủ", "Mã của các hạt giống", "Hạt của máy chủ: ", "Hạt giống: ghế 0 ", "Các mặt tính ra: ", "BauCua.Audit -- verify " })
            Assert.Contains(part, details, StringComparison.Ordinal);
    }

    public void Dispose() => games.Dispose();

    private static string Ocr(string png)
    {
        using var reader = Process.Start(new ProcessStartInfo("tesseract", [png, "-", "-l", "vie", "--psm", "6"]) { RedirectStandardOutput = true, RedirectStandardError = true })!;
        var text = reader.StandardOutput.ReadToEnd();
        reader.WaitForExit();
        return text;
    }

    /// <summary>
    /// Lower case, one space between words, and only the letters without marks: the reader may take one
    /// tone mark for another on a small letter, never drop a word, and both sides lose the same letters.
    /// </summary>
    private static string Plain(string text)
    {
        var plain = new StringBuilder();
        foreach (var c in text.ToLowerInvariant())
        {
            if (char.IsWhiteSpace(c))
                plain.Append(' ');
            else if (c < 128)
                plain.Append(c);
        }
        return string.Join(' ', plain.ToString().Split(' ', StringSplitOptions.RemoveEmptyEntries));
    }
}
