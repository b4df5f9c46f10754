/*
 * Builds the server inside the test's process with its own settings, clock and log recorder,
 * starts it and wraps it with an HTTP client. PostJsonAsync, PostRawAsync and GetAsync meet in
 * SendAsync, which adds the session ticket. PlayerAsync chains the social and backend logins to
 * get that ticket, and the typed helpers pass their answers through Json, which asserts the status
 * before handing out the body. RawAsync goes around the HTTP client and writes to a socket, for
 * requests whose timing or form matters.
 */
using System.Net;
using System.Net.Http.Json;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace BauCua.Server.Tests;

/// <summary>
/// A real house server on a free loopback port, with its own data folder (and PostgreSQL schema when
/// it stores there), a manual clock (noon, 23 December 2026, UTC+7) and every log line recorded.
/// Disposing it stops it and removes the folder and the schema.
/// </summary>
internal sealed class TestServer : IAsyncDisposable
{
    public static readonly DateTimeOffset Start = new(2026, 12, 23, 12, 0, 0, TimeSpan.FromHours(7));
    /// <summary>
    /// A custom zone without daylight saving rules, so local time is UTC+7 whatever zone data the
    /// machine has.
    /// </summary>
    public static readonly TimeZoneInfo Zone = TimeZoneInfo.CreateCustomTimeZone("test+7", TimeSpan.FromHours(7), "test+7", "test+7");

    /// <summary>
    /// Null when the server stores in SQLite, whose file goes with the data folder.
    /// </summary>
    private readonly Func<Task>? dropStore;

    private TestServer(WebApplication app, string folder, ManualClock clock, LogRecorder logs, Func<Task>? dropStore)
    {
        this.dropStore = dropStore;
        App = app;
        DataFolder = folder;
        Clock = clock;
        Logs = logs;
        // The server is asked to listen on port 0, so the real port is known only once it has
        // started; the constructor must run after StartAsync on the app.
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.Single();
        Http = new HttpClient { BaseAddress = new Uri(address) };
    }

    public WebApplication App { get; }

    public string DataFolder { get; }

    public ManualClock Clock { get; }

    public LogRecorder Logs { get; }

    public HttpClient Http { get; }

    public Uri BaseAddress => Http.BaseAddress!;

    public static Task<TestServer> StartAsync(Action<HouseServerOptions>? adjust = null) => StartAsync(StoreKind.Sqlite, adjust);

    /// <param name="services">Changes the server's services after its own, such as Kestrel's limits.</param>
    public static async Task<TestServer> StartAsync(StoreKind store, Action<HouseServerOptions>? adjust = null, Action<IServiceCollection>? services = null)
    {
        // Done before anything else is made, so a PostgreSQL case that is skipped here leaves no
        // folder behind.
        var (postgres, dropStore) = store == StoreKind.Postgres ? await Stores.NewPostgresSchemaAsync() : ("", null);
        var folder = Directory.CreateTempSubdirectory("baucua-server-test-").FullName;
        var clock = new ManualClock(Start, Zone);
        var logs = new LogRecorder();
        var app = HouseServer.Build(["--urls", "http://127.0.0.1:0"], options =>
        {
            options.Storage.DataFolder = folder;
            options.Storage.Postgres = postgres;
            options.Social.PasswordIterations = 10_000;
            options.Limits.LoginsPerMinute = 10_000;
            options.Limits.RetriesPerMinute = 10_000;
            options.LuckyDraw.FirstDrawsPerAddress = 10_000;
            // Runs after the settings above, so a test can override them, for example with a low
            // LoginsPerMinute to reach that limit.
            adjust?.Invoke(options);
        }, own =>
        {
            // The same instance as the Clock property, so moving that moves the time for services
            // that ask for a TimeProvider.
            own.AddSingleton<TimeProvider>(clock);
            // Both the minimum level and the filter are opened, so trace and debug lines reach the
            // recorder too.
            own.AddLogging(logging => logging.AddProvider(logs).SetMinimumLevel(LogLevel.Trace).AddFilter(_ => true));
            services?.Invoke(own);
        });
        await app.StartAsync();
        return new TestServer(app, folder, clock, logs, dropStore);
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        // The app is stopped and disposed before its folder and schema are removed, as it uses
        // them until then.
        await App.StopAsync();
        await App.DisposeAsync();
        Directory.Delete(DataFolder, recursive: true);
        if (dropStore is not null)
            await dropStore();
    }

    /// <summary>A client whose connections come from another loopback address, such as 127.0.0.2, as a second device's would.</summary>
    public HttpClient ClientFrom(string localAddress) => new(HandlerFrom(localAddress)) { BaseAddress = BaseAddress };

    /// <summary>Connections that come from the given loopback address, for an HTTP client or a WebSocket.</summary>
    public static SocketsHttpHandler HandlerFrom(string localAddress) => new()
    {
        ConnectCallback = async (context, cancel) =>
        {
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            try
            {
                // Binding before connecting fixes the source address; port 0 leaves the port to
                // the system.
                socket.Bind(new IPEndPoint(IPAddress.Parse(localAddress), 0));
                await socket.ConnectAsync(context.DnsEndPoint, cancel);
                // The stream now owns the socket and closes it; the catch covers only failures
                // before that.
                return new NetworkStream(socket, ownsSocket: true);
            }
            catch
            {
                socket.Dispose();
                throw;
            }
        },
    };

    /// <summary>
    /// Sends <paramref name="head"/> as it stands, then each part of <paramref name="body"/> after a pause
    /// of its own, and reads the answer until the server closes the connection; returns its status.
    /// </summary>
    public async Task<int> RawAsync(string head, params (TimeSpan Pause, string Text)[] body)
    {
        using var client = new TcpClient();
        await client.ConnectAsync(BaseAddress.Host, BaseAddress.Port);
        var stream = client.GetStream();
        // Nothing is added to the head, so the caller must write its line ends and the blank line
        // that closes it.
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
        try
        {
            foreach (var (pause, text) in body)
            {
                await Task.Delay(pause);
                await stream.WriteAsync(Encoding.UTF8.GetBytes(text));
            }
        }
        catch (IOException)
        {
            // The server gave up on the body and closed; its answer is read below.
        }
        using var reader = new StreamReader(stream, Encoding.ASCII);
        // Only the status line is read, for at most ten seconds: "HTTP/1.1 408 Request Timeout"
        // gives 408. A connection closed without an answer makes this method throw.
        var status = await reader.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(10));
        return int.Parse(status!.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture);
    }

    public Task<HttpResponseMessage> PostJsonAsync(string path, object body, string? ticket = null) =>
        SendAsync(HttpMethod.Post, path, JsonContent.Create(body), ticket);

    public Task<HttpResponseMessage> PostRawAsync(string path, string body, string contentType = "application/json", string? ticket = null) =>
        SendAsync(HttpMethod.Post, path, new StringContent(body, Encoding.UTF8, contentType), ticket);

    public Task<HttpResponseMessage> GetAsync(string path, string? ticket = null) => SendAsync(HttpMethod.Get, path, null, ticket);

    /// <summary>
    /// The default password is the same for each name, so a test can sign a name in again without
    /// giving one.
    /// </summary>
    public async Task<SignIn> SignInAsync(string name, string password = "mật khẩu", bool create = true)
    {
        using var response = await PostJsonAsync("/social/login", new { name, password, create });
        var body = await Json(response, System.Net.HttpStatusCode.OK);
        return new SignIn(body.GetProperty("accessToken").GetString()!, body.GetProperty("id").GetString()!);
    }

    /// <summary>Signs a new name in and logs it in to the backend.</summary>
    public async Task<Player> PlayerAsync(string name)
    {
        var signIn = await SignInAsync(name);
        using var response = await PostJsonAsync("/backend/login-with-social", new { accessToken = signIn.Token, createAccount = true });
        var body = await Json(response, System.Net.HttpStatusCode.OK);
        // Keeps the social sign-in beside the session ticket, so a test can log in again with the
        // same access token.
        return new Player(body.GetProperty("playerId").GetString()!, body.GetProperty("sessionTicket").GetString()!, signIn);
    }

    public async Task WriteAsync(Player player, params (string Name, int Value)[] statistics)
    {
        // The tuples are projected to objects with named properties because the serializer skips
        // fields by default, and a tuple has only fields.
        using var response = await PostJsonAsync("/backend/statistics", new { statistics = statistics.Select(s => new { name = s.Name, value = s.Value }) }, player.Ticket);
        // The body is not needed; this call is here to assert the status.
        await Json(response, System.Net.HttpStatusCode.OK);
    }

    public async Task<List<(string Name, int Value)>> StatisticsAsync(Player player)
    {
        using var response = await GetAsync("/backend/statistics", player.Ticket);
        var body = await Json(response, System.Net.HttpStatusCode.OK);
        return [.. body.GetProperty("statistics").EnumerateArray().Select(s => (s.GetProperty("name").GetString()!, s.GetProperty("value").GetInt32()))];
    }

    /// <summary>
    /// The query is appended as it stands, so it comes without a question mark and already escaped.
    /// </summary>
    public async Task<List<Entry>> LeaderboardAsync(Player player, string query)
    {
        using var response = await GetAsync("/backend/leaderboard?" + query, player.Ticket);
        var body = await Json(response, System.Net.HttpStatusCode.OK);
        // The web options match names without regard to case, so "playerId" fills PlayerId.
        return [.. body.GetProperty("entries").EnumerateArray().Select(e => e.Deserialize<Entry>(JsonSerializerOptions.Web)!)];
    }

    public static async Task<JsonElement> Json(HttpResponseMessage response, System.Net.HttpStatusCode expected)
    {
        // Read before the assertion, so a wrong status is reported together with the server's own
        // text.
        var text = await response.Content.ReadAsStringAsync();
        Assert.True(response.StatusCode == expected, $"{(int)response.StatusCode} {text}");
        // The clone does not depend on the parsed document, so it can outlive it. A body that is
        // not JSON, even an empty one, throws here although the status was right.
        return JsonDocument.Parse(text).RootElement.Clone();
    }

    /// <summary>Asserts the answer is the given error status with an {"error": text} body, and returns the text.</summary>
    public static async Task<string> Error(HttpResponseMessage response, System.Net.HttpStatusCode expected)
    {
        var body = await Json(response, expected);
        // Checked first, so a bare string or array fails as a clear assertion and not inside
        // GetProperty.
        Assert.Equal(JsonValueKind.Object, body.ValueKind);
        var error = body.GetProperty("error").GetString();
        Assert.False(string.IsNullOrWhiteSpace(error));
        return error!;
    }

    private async Task<HttpResponseMessage> SendAsync(HttpMethod method, string path, HttpContent? content, string? ticket)
    {
        using var request = new HttpRequestMessage(method, path) { Content = content };
        // Without a ticket the header is left out altogether, as for a caller who has not logged
        // in.
        if (ticket is not null)
            request.Headers.Add("X-Session-Ticket", ticket);
        // Awaited here and not returned as a task, because the request and its content are
        // disposed when the method ends.
        return await Http.SendAsync(request);
    }

    public sealed record SignIn(string Token, string Id);

    public sealed record Player(string Id, string Ticket, SignIn SignIn);

    public sealed record Entry(int Position, string PlayerId, string DisplayName, int Value, string AvatarUrl);
}
