using static BauCua.Desktop.Tests.TableGames;

namespace BauCua.Desktop.Tests;

/// <summary>
/// A friends' table across a home network with no server of its own: two network namespaces the
/// test makes, the banker's game opening its embedded server's tables to the network, the other
/// game joining by address and code, and nothing else of that server reachable there.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class LocalNetworkTableTests : IDisposable
{
    private const string Local = "Máy khác trong mạng nội bộ: ";

    private readonly TableGames games = new();

    [WindowFact(OwnServer = true, RealInput = true)]
    public void A_game_on_another_machine_joins_by_address_and_code_and_the_sign_in_is_not_reachable_at_that_address()
    {
        // Said plainly rather than passed over: nothing else can stand in for this test.
        if (NetworkNamespaces.Unavailable() is { } reason)
            Assert.Fail("the local-network test cannot run here: " + reason);
        using var network = NetworkNamespaces.Make();
        using var display = Display();
        var (banker, player) = (games.Banker, games.Player);
        banker.StartThrough.AddRange(NetworkNamespaces.Inside(network.First));
        player.StartThrough.AddRange(NetworkNamespaces.Inside(network.Second));
        banker.Write("banker.txt", OpenTable(local: true) + "wait 10\nprint Canvas/seats/seat_1/name\nmark seated\nwait 120\n");
        player.Write("player.txt", JoinTable + "wait 10\nprint Canvas/seats/seat_0/name\n");
        var bankerWindow = new XdoTool(display.Name);
        var playerKeys = new XdoTool(display.Name);
        GameRun? playerRun = null;
        string? signIn = null, health = null, hub = null, address = null;

        var bankerRun = banker.RunWith(display.Name, ["--script", "banker.txt"], bankerProcess =>
        {
            Place(bankerWindow, bankerProcess.Id, right: false);
            banker.WaitForLog("/opened/here reads ");
            var code = Read(banker, "code_plate/code");
            address = Read(banker, "opened/local")[Local.Length..];
            playerRun = player.RunWith(display.Name, ["--script", "player.txt"], playerProcess =>
            {
                Place(playerKeys, playerProcess.Id, right: true);
                games.Join(playerKeys, code, address);
                banker.WaitForLog("timing: mark seated ");
                // What the rest of the banker's server says to the other machine, at the tables' address.
                signIn = FirstLine(network.Second, address, "POST /social/login", """{"name":"Lan","password":"mật khẩu","create":true}""");
                health = FirstLine(network.Second, address, "GET /health", null);
                hub = FirstLine(network.Second, address, "POST " + Contracts.RoomHub.Path + "/negotiate?negotiateVersion=1", null);
            });
        });

        Assert.True(playerRun is { ExitCode: 0 }, playerRun?.ToString());
        Assert.True(bankerRun.ExitCode == 0, bankerRun.ToString());
        Assert.StartsWith(network.FirstAddress + ":", address);
        Assert.Contains("Canvas/seats/seat_1/name reads \"Người chơi", bankerRun.Output);
        Assert.Contains("Canvas/seats/seat_0/name reads \"Người chơi", playerRun!.Output);
        Assert.StartsWith("HTTP/1.1 404", signIn);
        Assert.StartsWith("HTTP/1.1 404", health);
        Assert.StartsWith("HTTP/1.1 200", hub);
    }

    /// <summary>The status line of one request sent from inside <paramref name="space"/> to <paramref name="address"/>.</summary>
    private static string FirstLine(string space, string address, string request, string? json)
    {
        var colon = address.LastIndexOf(':');
        var body = json ?? "";
        var message = $"{request} HTTP/1.1\r\nHost: {address}\r\nContent-Type: application/json\r\nContent-Length: {System.Text.Encoding.UTF8.GetByteCount(body)}\r\nConnection: close\r\n\r\n{body}";
        var script = $"exec 3<>/dev/tcp/{address[..colon]}/{address[(colon + 1)..]} && printf '%s' \"$0\" >&3 && head -n 1 <&3";
        return NetworkNamespaces.Run(space, script, message).Trim();
    }

    public void Dispose() => games.Dispose();
}
