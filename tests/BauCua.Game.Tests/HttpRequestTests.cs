/*
 * Pins down the life of one HTTP request object: it starts pending, finishes once through Complete
 * or Fail, and then exposes a status, an error and a body as either text or bytes. The last test
 * drives the same objects through the scripted client, which holds requests until it is told to
 * answer them.
 */
using System.Text;
using BauCua.Testing;

namespace BauCua.Game.Tests;

public class HttpRequestTests
{
    [Theory]
    [InlineData(200, true)]
    [InlineData(204, true)]
    [InlineData(301, false)]
    [InlineData(404, false)]
    [InlineData(500, false)]
    public void Only_a_2xx_status_succeeds_and_the_others_name_their_code(int status, bool succeeds)
    {
        var request = new HttpRequest("https://www.example.com/", HttpBody.Text);

        request.Complete(status, Encoding.UTF8.GetBytes("body"));

        Assert.True(request.IsDone);
        Assert.Equal(succeeds, request.Succeeded);
        Assert.Equal(succeeds ? null : $"HTTP status {status}", request.Error);
        // The body stays readable after a failing status such as 404, so callers have to look at
        // Succeeded and not just at Text.
        Assert.Equal("body", request.Text);
    }

    [Fact]
    public void Text_loses_its_byte_order_mark_and_bytes_keep_everything()
    {
        // The first three bytes are the UTF-8 byte order mark. The same body goes to both
        // requests, so only the chosen body kind explains the difference.
        byte[] body = [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("Xóc Đĩa")];
        var text = new HttpRequest("https://www.example.com/t", HttpBody.Text);
        var bytes = new HttpRequest("https://www.example.com/b", HttpBody.Bytes);

        text.Complete(200, body);
        bytes.Complete(200, body);

        Assert.Equal("Xóc Đĩa", text.Text);
        Assert.Null(text.Bytes);
        Assert.Equal(body, bytes.Bytes);
        Assert.Null(bytes.Text);
    }

    [Fact]
    public void A_request_finishes_only_once()
    {
        var request = new HttpRequest("https://www.example.com/", HttpBody.Bytes);
        request.Fail("refused");

        // The rejected second finish must also leave the first outcome untouched, hence the check
        // of the error afterwards.
        Assert.Throws<InvalidOperationException>(() => request.Complete(200, []));
        Assert.Equal("refused", request.Error);
    }

    [Fact]
    public void A_body_over_the_requests_own_cap_fails_it_and_a_pending_request_let_go_of_is_called_off()
    {
        var capped = new HttpRequest("https://www.example.com/avatar", HttpBody.Bytes, maxBodyBytes: 4);
        var done = new HttpRequest("https://www.example.com/done", HttpBody.Bytes);
        done.Complete(200, []);

        // Five bytes against a cap of 4 fail the request despite status 200, and no part of the
        // body is kept.
        capped.Complete(200, [1, 2, 3, 4, 5]);
        // Release cancels only what is still pending. This request is already complete, so its
        // token stays unsignalled.
        done.Release();

        Assert.True(capped.TooLarge);
        Assert.Equal("the body is larger than 4 bytes", capped.Error);
        Assert.Null(capped.Bytes);
        Assert.False(done.Cancellation.IsCancellationRequested);
        var pending = new HttpRequest("https://www.example.com/slow", HttpBody.Bytes);
        pending.Release();
        Assert.True(pending.Cancellation.IsCancellationRequested);
    }

    [Fact]
    public void The_scripted_client_answers_pending_requests_on_demand()
    {
        var http = new ScriptedHttpClient();
        http.Script("https://www.example.com/feed.json", "[]");
        http.ScriptFailure("https://www.example.com/down", "connection refused");

        var feed = http.GetText("https://www.example.com/feed.json");
        var down = http.GetText("https://www.example.com/down");
        // Nothing is scripted for this address, so answering gives it a 404 instead of leaving it
        // pending.
        var unknown = http.GetBytes("https://www.example.com/other");
        Assert.Equal(3, http.Pending.Count());

        http.AnswerPending();

        Assert.Equal(("[]", true), (feed.Text, feed.Succeeded));
        Assert.Equal("connection refused", down.Error);
        Assert.Equal(404, unknown.StatusCode);
        Assert.Empty(http.Pending);
        // Answered requests leave Pending but stay in Requests, which serves as the history.
        Assert.Equal(3, http.Requests.Count);
    }
}
