using System.Text.RegularExpressions;

namespace BauCua.Desktop.Tests;

/// <summary>
/// Two real games at a friends' table, the banker's and a player's, each in a folder of its own,
/// their windows side by side on a display two windows wide, and what both scripts have in common:
/// the banker opening a table, the player's popup waiting for the code typed with real keys.
/// </summary>
internal sealed partial class TableGames : IDisposable
{
    public const string Popup = "Canvas/FriendsPopup/panel";

    /// <summary>Logged by the player's script once the popup waits, its code field focused.</summary>
    public const string Joining = "timing: mark joining ";

    public TableGames()
    {
        foreach (var game in (GameProcess[])[Banker, Player])
            game.StandInAds(interstitialFillRate: "0", videoReadySeconds: "1000");
    }

    public GameProcess Banker { get; } = new();

    public GameProcess Player { get; } = new();

    /// <summary>Wide enough for both windows at their design size.</summary>
    public static XvfbDisplay Display() => XvfbDisplay.StartPrivate("2560x720x24", "-noreset");

    /// <summary>The banker's script up to the table: the popup, the table opened (to the local network too, when asked), its code and addresses printed.</summary>
    public static string OpenTable(bool local) => $"""
        waitfor Canvas/btn_friends
        tap Canvas/btn_friends
        waitfor {Popup}/choose/open/btn_open
        {(local ? $"tap {Popup}/choose/open/btn_local" : "")}
        tap {Popup}/choose/open/btn_open
        waitfor {Popup}/opened/btn_enter
        wait 60
        print {Popup}/opened/code_plate/code
        print {Popup}/opened/local
        print {Popup}/opened/here
        tap {Popup}/opened/btn_enter
        waitfor Canvas/seats/seat_1

        """;

    /// <summary>The player's script up to the popup waiting for the code, which the test types.</summary>
    public static readonly string JoinTable = $"""
        waitfor Canvas/btn_friends
        tap Canvas/btn_friends
        waitfor {Popup}/choose/join/btn_join
        wait 10
        tap {Popup}/choose/join/field_code
        wait 5
        mark joining
        waitfor Canvas/seats/seat_0

        """;

    /// <summary>What the game's script printed for a path ending in <paramref name="path"/>.</summary>
    public static string Read(GameProcess game, string path) =>
        Regex.Match(game.LogText(), Regex.Escape(path) + " reads \"([^\"]*)\"").Groups[1].Value;

    /// <summary>The banker's window on the left and the player's on the right, each at its design size.</summary>
    public static void Place(XdoTool window, int processId, bool right)
    {
        window.WaitForWindowOf(processId);
        window.Place(right ? 1280 : 0, 0, 1280, 720);
    }

    /// <summary>Types the code and, a Tab on, the address into the player's popup, then clicks "Vào bàn" until seated.</summary>
    public void Join(XdoTool keys, string code, string address)
    {
        Player.WaitForLog(Joining);
        keys.MoveTo(640, 600);
        keys.Type(code);
        keys.Key("Tab");
        keys.Type(address);
        ClickUntil(Player, keys, 890, 530, "friends' table: seated at " + code);
    }

    /// <summary>Clicks until the game's log holds the line once more: a click that lands while the screen changes can be lost.</summary>
    public static void ClickUntil(GameProcess game, XdoTool clicks, int x, int y, string line)
    {
        var before = game.LogCount(line);
        for (var attempt = 0; attempt < 4; attempt++)
        {
            clicks.Click(x, y);
            if (game.LogShows(line, TimeSpan.FromSeconds(6), before + 1))
                return;
        }
        var said = game.LogText().Split('\n').Where(l => l.Contains("friends' table", StringComparison.Ordinal) || l.Contains("script", StringComparison.Ordinal));
        throw new TimeoutException($"a click at ({x}, {y}) never led to '{line}'; the game said:\n{string.Join('\n', said)}");
    }

    public void Dispose()
    {
        Banker.Dispose();
        Player.Dispose();
    }
}
