/*
 * A loopback server offers good, oversized, missing and hanging answers, and two clients with
 * different deadlines fetch them. The clients post each outcome to a FrameThread; Finish takes it
 * off, checks that the request is still pending, and runs it. From then on the request's
 * properties hold the result. The tests pin down those properties, and also what is logged:
 * nothing on success or when called off, one debug line on failure.
 */
using System.Text;
using BauCua.Engine;
using BauCua.Game;

namespace BauCua.Desktop.Tests;

public sealed class HttpClientTests : IDisposable
{
    /// <summary>
    /// The zero byte and 0xFF would not survive being treated as UTF-8 text, so a detour through a
    /// string would show.
    /// </summary>
    private static readonly byte[] Picture = [0x89, 0x50, 0x4E, 0x47, 0x00, 0xFF];

    /// <summary>
    /// Sizes are chosen around the client's cap of 100 bytes: 1000 is over it and 80 under. The
    /// flag says whether the length is announced, so the limits are tried on a declared length and
    /// on a body that has to be counted. Null never answers.
    /// </summary>
    private readonly LoopbackServer server = new(path => path switch
    {
        "/feed.json" => (200, Encoding.UTF8.GetBytes("""{"title":"Khuyến mãi"}"""), true),
        "/banner.png" => (200, Picture, false),
        "/large" => (200, new byte[1000], true),
        "/large-unannounced" => (200, new byte[1000], false),
        "/medium" => (200, new byte[80], true),
        "/medium-unannounced" => (200, new byte[80], false),
        "/hang" => null,
        _ => (404, Encoding.UTF8.GetBytes("not here"), true),
    });

    private readonly FrameThread frame = new();
    private readonly MemoryLog log = new();
    private readonly DesktopHttpClient http;

    // Only the request that is meant to time out gets a short deadline, so a busy machine fails no other.
    private readonly DesktopHttpClient impatient;

    public HttpClientTests()
    {
        http = Client(timeoutSeconds: 60);
        impatient = Client(timeoutSeconds: 0.3);
    }

    public void Dispose()
    {
        http.Dispose();
        impatient.Dispose();
        server.Dispose();
    }

    /// <summary>
    /// The cap of 100 bytes applies to both clients; they differ only in their deadline.
    /// </summary>
    private DesktopHttpClient Client(double timeoutSeconds) =>
        new(new GameSettings.HttpSection { TimeoutSeconds = timeoutSeconds, MaxBodyBytes = 100 }, frame.Post, log);

    /// <summary>Lets the request's outcome arrive, checking that it only lands when the frame thread runs it.</summary>
    private HttpRequest Finish(HttpRequest request)
    {
        // Next hands over the posted action without running it, which leaves room to check that
        // the request has not changed yet.
        var arrived = frame.Next();
        Assert.False(request.IsDone);
        arrived();
        Assert.True(request.IsDone);
        return request;
    }

    [Fact]
    public void Text_arrives_decoded_and_flips_done_only_on_the_frame_thread()
    {
        var request = http.GetText(server.Url("/feed.json"));
        Assert.False(request.IsDone);

        Finish(request);

        Assert.True(request.Succeeded);
        Assert.Equal(200, request.StatusCode);
        Assert.Equal("""{"title":"Khuyến mãi"}""", request.Text);
        Assert.Null(request.Error);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Bytes_arrive_as_sent()
    {
        var request = Finish(http.GetBytes(server.Url("/banner.png")));

        Assert.True(request.Succeeded);
        Assert.Equal(Picture, request.Bytes);
    }

    [Fact]
    public void An_error_status_fails_with_its_code()
    {
        var request = Finish(http.GetText(server.Url("/missing")));

        Assert.False(request.Succeeded);
        // An error status is still an HTTP answer, so its code is kept, unlike the failures below
        // that report 0.
        Assert.Equal(404, request.StatusCode);
        Assert.Contains("404", request.Error, StringComparison.Ordinal);
        var line = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Debug, line.Level);
        Assert.Contains(request.Url, line.Line, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("refused")]
    [InlineData("/hang")]
    [InlineData("/large")]
    [InlineData("/large-unannounced")]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/file")]
    [InlineData("not a url")]
    public void A_request_that_gets_no_usable_answer_fails_cleanly_and_leaves_its_caller_to_log_it(string where)
    {
        // The list pattern matches strings starting with a slash, which are paths on the test's
        // server. The remaining values go to the client unchanged, including schemes it does not
        // fetch and text that is no address.
        var url = where switch
        {
            "refused" => LoopbackServer.RefusingUrl(),
            ['/', ..] => server.Url(where),
            _ => where,
        };

        var request = Finish((where == "/hang" ? impatient : http).GetBytes(url));

        Assert.False(request.Succeeded);
        // Even the oversized bodies report 0 although the server sent a 200, because no usable
        // answer came of them.
        Assert.Equal(0, request.StatusCode);
        Assert.False(string.IsNullOrEmpty(request.Error));
        Assert.Null(request.Bytes);
        // The caller logs what failed in its own words; the client's own line is for debugging only.
        var line = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Debug, line.Level);
        Assert.Contains(url, line.Line, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("/medium")]
    [InlineData("/medium-unannounced")]
    public void A_body_over_the_requests_own_cap_below_the_clients_fails_as_too_large(string path)
    {
        // The body has 80 bytes, so 79 is the largest cap that refuses it, while the client's own
        // 100 would let it through.
        var request = Finish(http.GetBytes(server.Url(path), maxBodyBytes: 79));

        Assert.True(request.TooLarge);
        Assert.Equal("the body is larger than 79 bytes", request.Error);
        Assert.Null(request.Bytes);
        // A body exactly as long as the cap is accepted.
        Assert.True(Finish(http.GetBytes(server.Url(path), maxBodyBytes: 80)).Succeeded);
        // A request can tighten the client's cap but not loosen it: 1000 bytes are within 5000,
        // yet over 100.
        Assert.True(Finish(http.GetBytes(server.Url("/large"), maxBodyBytes: 5000)).TooLarge);
    }

    [Fact]
    public void A_request_let_go_of_while_it_waits_hangs_up_at_once_and_logs_nothing()
    {
        var request = http.GetBytes(server.Url("/hang"));
        // Waits until the server holds the request, so that the release below interrupts a live
        // connection and not one still being opened.
        Assert.True(SpinWait.SpinUntil(() => server.Asked.Contains("/hang"), TimeSpan.FromSeconds(10)));

        request.Release();

        // Even a released request ends through the frame thread like any other.
        Finish(request);
        Assert.Equal("called off by its owner", request.Error);
        // The client's deadline is 60 seconds, so a hang-up seen within 10 comes from the release
        // and not from a timeout.
        Assert.True(SpinWait.SpinUntil(() => server.HungUp.Contains("/hang"), TimeSpan.FromSeconds(10)));
        Assert.Empty(log.Entries);
    }
}
