using System.Text.RegularExpressions;

namespace BauCua.Desktop.Tests;

/// <summary>
/// A friends' table across a home network with no server of its own: two network namespaces the
/// test makes, the banker's game opening its embedded server's tables to the network, the other
/// game joining by address and code, and nothing else of that server reachable there.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed partial class LocalNetworkTableTests : IDisposable
{
    private const string Popup = "Canvas/FriendsPopup/panel";

    private readonly GameProcess banker = new();
    private readonly GameProcess player = new();

    [WindowFact(OwnServer = true, RealInput = true)]
    public void A_game_on_another_machine_joins_by_address_and_code_and_the_sign_in_is_not_reachable_at_that_address()
    {
        // Said plainly rather than passed over: this test cannot stand in for itself.
        if (NetworkNamespaces.Unavailable() is { } reason)
            Assert.Fail("the local-network test cannot run here: " + reason);
        using var network = NetworkNamespaces.Make();
        using var display = XvfbDisplay.StartPrivate("2560x720x24", "-noreset");
        foreach (var game in (GameProcess[])[banker, player])
            game.StandInAds(interstitialFillRate: "0", videoReadySeconds: "1000");
        banker.StartThrough.AddRange(NetworkNamespaces.Inside(network.First));
        player.StartThrough.AddRange(NetworkNamespaces.Inside(network.Second));
        banker.Write("banker.txt", $"""
            waitfor Canvas/btn_friends
            tap Canvas/btn_friends
            waitfor {Popup}/choose/open/btn_open
            tap {Popup}/choose/open/btn_local
            tap {Popup}/choose/open/btn_open
            waitfor {Popup}/opened/btn_enter
            wait 60
            print {Popup}/opened/code_plate/code
            print {Popup}/opened/local
            tap {Popup}/opened/btn_enter
            waitfor Canvas/seats/seat_1
            wait 10
            print Canvas/seats/seat_1/name
            mark seated
            wait 120
            """);
        player.Write("player.txt", $"""
            waitfor Canvas/btn_friends
            tap Canvas/btn_friends
            waitfor {Popup}/choose/join/btn_join
            wait 10
            tap {Popup}/choose/join/field_code
            wait 5
            mark joining
            waitfor Canvas/seats/seat_0
            wait 10
            print Canvas/seats/seat_0/name
            print Canvas/code
            """);
        var bankerKeys = new XdoTool(display.Name);
        var playerKeys = new XdoTool(display.Name);
        GameRun? playerRun = null;
        string? signIn = null, health = null, hub = null, address = null;

        var bankerRun = banker.RunWith(display.Name, ["--script", "banker.txt"], bankerProcess =>
        {
            bankerKeys.WaitForWindowOf(bankerProcess.Id);
            bankerKeys.Place(0, 0, 1280, 720);
            banker.WaitForLog("/opened/local reads ");
            var code = Read(banker, "code_plate/code");
            address = Read(banker, "opened/local")["Máy khác trong mạng nội bộ: ".Length..];
            playerRun = player.RunWith(display.Name, ["--script", "player.txt"], playerProcess =>
            {
                playerKeys.WaitForWindowOf(playerProcess.Id);
                playerKeys.Place(1280, 0, 1280, 720);
                player.WaitForLog("timing: mark joining ");
                playerKeys.MoveTo(640, 600);
                playerKeys.Type(code);
                playerKeys.Key("Tab");
                playerKeys.Type(address);
                for (var attempt = 0; attempt < 4 && !player.LogShows("friends' table: seated at " + code, TimeSpan.FromSeconds(6)); attempt++)
                    playerKeys.Click(890, 530);
                banker.WaitForLog("timing: mark seated ");
                // What the rest of the banker's server says to the other machine, over the tables' address.
                signIn = FirstLine(network.Second, address, "POST /social/login", """{"name":"Lan","password":"mật khẩu","create":true}""");
                health = FirstLine(network.Second, address, "GET /health", null);
                hub = FirstLine(network.Second, address, "POST " + Contracts.RoomHub.Path + "/negotiate?negotiateVersion=1", null);
            });
        });

        Assert.True(playerRun is { ExitCode: 0 }, playerRun?.ToString());
        Assert.True(bankerRun.ExitCode == 0, bankerRun.ToString());
        Assert.StartsWith(network.FirstAddress + ":", address);
        Assert.Matches(@"^10\.213\.\d+\.1:\d+$", address);
        Assert.Contains("Canvas/seats/seat_1/name reads \"Người chơi", bankerRun.Output);
        Assert.Contains("Canvas/seats/seat_0/name reads \"Người chơi", playerRun!.Output);
        Assert.StartsWith("HTTP/1.1 404", signIn);
        Assert.StartsWith("HTTP/1.1 404", health);
        Assert.StartsWith("HTTP/1.1 200", hub);
    }

    /// <summary>The status line of one request sent from inside <paramref name="space"/> to <paramref name="address"/>.</summary>
    private static string FirstLine(string space, string address, string request, string? json)
    {
        var (host, port) = (address[..address.LastIndexOf(':')], address[(address.LastIndexOf(':') + 1)..]);
        var body = json ?? "";
        var bytes = System.Text.Encoding.UTF8.GetByteCount(body);
        var script = $"exec 3<>/dev/tcp/{host}/{port} && printf '%s' \"$0\" >&3 && head -n 1 <&3";
        var message = $"{request} HTTP/1.1\r\nHost: {address}\r\nContent-Type: application/json\r\nContent-Length: {bytes}\r\nConnection: close\r\n\r\n{body}";
        return NetworkNamespaces.Run(space, script, message).Trim();
    }

    private static string Read(GameProcess game, string path) =>
        Regex.Match(game.LogText(), Regex.Escape(path) + " reads \"([^\"]*)\"").Groups[1].Value;

    public void Dispose()
    {
        banker.Dispose();
        player.Dispose();
    }
}
