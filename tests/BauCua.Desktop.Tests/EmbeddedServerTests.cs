/*
 * Runs the house server inside the game process and checks its life from choosing an address to
 * closing. Starting or preparing it writes a loopback address into the platform's settings, and
 * requests to that address wait until the server listens or is known to have failed. Completions
 * arrive through the frame thread's queue, so a test has to pump that queue with Finish before it
 * reads a result. The server is disposed before the platform, whose log file is read only after
 * both are closed.
 */
using BauCua.Game;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;

namespace BauCua.Desktop.Tests;

public sealed class EmbeddedServerTests : IDisposable
{
    private readonly TempFolder home = new();
    private readonly FrameThread frame = new();

    public void Dispose() => home.Dispose();

    /// <summary>
    /// Pairs passed in are added after the two folder variables and override them on the same key.
    /// The home folder is shared by all starts within a test, which is how a later start finds what
    /// an earlier one left.
    /// </summary>
    private DesktopPlatform Start(params (string Key, string Value)[] environment)
    {
        var variables = new Dictionary<string, string> { ["HOME"] = home.Path, ["XDG_DATA_HOME"] = home.File("data") };
        foreach (var (key, value) in environment)
            variables[key] = value;
        return DesktopPlatform.Create(frame.Post, variables, Path.Combine(AppContext.BaseDirectory, SettingsLoader.FileName), new StringWriter());
    }

    [Fact]
    public async Task With_no_server_set_one_starts_in_the_game_and_a_request_sent_at_once_waits_for_it()
    {
        using var desktop = Start();
        using var server = EmbeddedServer.StartUnlessSet(desktop);

        // The address is already in the settings when the call returns, before the server has to
        // be listening.
        var url = desktop.Platform.Settings.Server.Url;
        Assert.Matches(@"^http://127\.0\.0\.1:\d+$", url);
        Assert.Equal(url + "/promotions/promo.txt", HouseServerUrls.PromotionFeed(desktop.Platform.Settings));
        // Sent before the server can have opened its port.
        var health = desktop.Platform.Http.GetText(url + "/health");
        var draw = desktop.Platform.Http.GetText(HouseServerUrls.LuckyDrawHost(desktop.Platform.Settings) + "/event.php?id=baucua-test");

        Finish(health);
        Finish(draw);
        Assert.Equal((200, """{"status":"ok"}"""), (health.StatusCode, health.Text));
        Assert.Contains("\"myNum\"", draw.Text);
        // The draw request needs the store, so the database file exists by now; a health check
        // alone does not create it, as the next test shows.
        Assert.True(File.Exists(home.File("data/baucua-xocdia/server/house.db")));
        Assert.True(await server!.Listening);
    }

    [Fact]
    public async Task Prepared_it_has_its_address_but_does_not_listen_and_a_request_sent_meanwhile_is_answered_once_it_starts()
    {
        using var desktop = Start();
        using var server = EmbeddedServer.PrepareUnlessSet(desktop);
        var url = desktop.Platform.Settings.Server.Url;
        var health = desktop.Platform.Http.GetText(url + "/health");

        // A refused connection proves that the port is only chosen, not yet open.
        using (var probe = new System.Net.Sockets.TcpClient())
            Assert.Throws<System.Net.Sockets.SocketException>(() => probe.Connect("127.0.0.1", new Uri(url).Port));
        // The request is held back, where a plain client would already have failed on the refused
        // connection.
        Assert.False(health.IsDone);
        server!.Start();
        Finish(health);
        Assert.Equal(200, health.StatusCode);
        Assert.True(await server.Listening);
        // Nothing asked for the store yet, so it is not opened.
        Assert.False(File.Exists(home.File("data/baucua-xocdia/server/house.db")));
    }

    [Fact]
    public async Task Closed_before_it_started_it_tells_whatever_waits_for_it_that_it_never_came()
    {
        // Disposed by hand, because the folder is checked after both have closed.
        var desktop = Start();
        var server = EmbeddedServer.PrepareUnlessSet(desktop);
        var health = desktop.Platform.Http.GetText(desktop.Platform.Settings.Server.Url + "/health");

        server!.Dispose();
        Finish(health);
        // Listening completes with false, so code awaiting it does not hang when the server was
        // never started.
        Assert.False(await server.Listening);
        Assert.Equal("the house server did not start", health.Error);
        desktop.Dispose();
        Assert.False(Directory.Exists(home.File("data/baucua-xocdia/server")));
    }

    [Fact]
    public void A_later_start_takes_the_port_of_the_last_one_while_it_is_free_and_another_when_it_is_not()
    {
        string first;
        using (var desktop = Start())
        using (EmbeddedServer.StartUnlessSet(desktop))
            first = desktop.Platform.Settings.Server.Url;

        // The first server is closed and its port free again. The same home still holds the port
        // file, so the same address is expected.
        using (var desktop = Start())
        using (EmbeddedServer.StartUnlessSet(desktop))
            Assert.Equal(first, desktop.Platform.Settings.Server.Url);

        // Occupies the remembered port, so the third start has to choose another.
        var taken = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, new Uri(first).Port);
        taken.Start();
        string other;
        try
        {
            using var desktop = Start();
            using var server = EmbeddedServer.StartUnlessSet(desktop);
            other = desktop.Platform.Settings.Server.Url;
        }
        finally
        {
            taken.Stop();
        }
        Assert.NotEqual(first, other);
        // The file now holds the new port as bare digits, so the next start would try that one
        // first.
        Assert.Equal(new Uri(other).Port.ToString(System.Globalization.CultureInfo.InvariantCulture), File.ReadAllText(home.File("data/baucua-xocdia/" + EmbeddedServer.PortFileName)));
    }

    [Fact]
    public void With_a_server_set_none_starts_and_the_address_stays()
    {
        using var desktop = Start(("BAUCUA_Server__Url", "http://127.0.0.1:9"));
        // Null means that no server was made, so callers must allow for it; the address from the
        // environment is left as it was.
        Assert.Null(EmbeddedServer.StartUnlessSet(desktop));
        Assert.Equal("http://127.0.0.1:9", desktop.Platform.Settings.Server.Url);
        Assert.False(Directory.Exists(home.File("data/baucua-xocdia/server")));
    }

    [Fact]
    public async Task A_server_that_cannot_start_is_logged_and_its_requests_fail_soon()
    {
        var desktop = Start();
        // A file where the server's folder should be: it cannot make its store.
        File.WriteAllText(Path.Combine(desktop.Platform.Data.Path, EmbeddedServer.FolderName), "in the way");
        // The call returns a server even though it cannot run. The failure shows through
        // Listening, the requests' error and the log.
        var server = EmbeddedServer.StartUnlessSet(desktop);

        var request = desktop.Platform.Http.GetText(desktop.Platform.Settings.Server.Url + "/health");
        Finish(request);

        Assert.False(request.Succeeded);
        Assert.Equal("the house server did not start", request.Error);
        Assert.False(await server!.Listening);
        server.Dispose();
        desktop.Dispose();
        // Read only once the platform is disposed and has closed its log.
        var log = File.ReadAllText(home.File("data/baucua-xocdia/" + FileDebugLog.FileName));
        Assert.Contains("E house server: cannot start on " + desktop.Platform.Settings.Server.Url, log);
    }

    [Fact]
    public async Task A_server_that_fails_to_stop_or_to_close_at_the_end_of_the_game_is_logged_and_the_game_ends_cleanly()
    {
        var desktop = Start();
        var server = EmbeddedServer.StartUnlessSet(desktop, services => services.AddHostedService<FailsToStop>());
        // Waiting until the server listens makes sure the added service has started, so closing
        // will also try to stop it.
        Assert.True(await server!.Listening);

        server.Dispose();
        desktop.Dispose();

        var log = File.ReadAllText(home.File("data/baucua-xocdia/" + FileDebugLog.FileName));
        Assert.Contains("E house server: stopping failed (InvalidOperationException: the disk went away)", log);
        Assert.Contains("E house server: closing failed (InvalidOperationException: the store would not close)", log);
    }

    /// <summary>
    /// Starts normally, then throws at two separate stages: when the host stops its services and
    /// when the container disposes them. The different messages let the test tell that the second
    /// stage is still reached after the first has failed.
    /// </summary>
    private sealed class FailsToStop : IHostedService, IAsyncDisposable
    {
        public Task StartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        public Task StopAsync(CancellationToken cancellationToken) => throw new InvalidOperationException("the disk went away");

        public ValueTask DisposeAsync() => throw new InvalidOperationException("the store would not close");
    }

    /// <summary>
    /// Runs posted actions on the test's own thread until the request is done. Next blocks for the
    /// coming action and returns it, and the second pair of parentheses runs it. An action may
    /// belong to another request, so a later Finish can find its own already done.
    /// </summary>
    private void Finish(HttpRequest request)
    {
        while (!request.IsDone)
            frame.Next()();
    }
}
