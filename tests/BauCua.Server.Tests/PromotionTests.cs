/*
 * Checks the promotion feed and its pictures over HTTP: content, hash and ETag, the host named in
 * picture addresses, broken or operator-owned files, and which paths are served. xUnit builds a
 * new instance for each test case, so InitializeAsync gives each case a server of its own and
 * edits to the feed file do not reach other cases. Tests that need other options start a further
 * server themselves. Those that edit the feed write to FeedPath on disk and then ask again through
 * Feed or Conditional.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text.Json;

namespace BauCua.Server.Tests;

public sealed class PromotionTests : IAsyncLifetime
{
    private TestServer server = null!;

    /// <summary>
    /// Depends on server, so it can be read only after InitializeAsync has finished.
    /// </summary>
    private string FeedPath => Path.Combine(server.DataFolder, "promotions", "promo.txt");

    public async Task InitializeAsync() => server = await TestServer.StartAsync();

    public async Task DisposeAsync() => await server.DisposeAsync();

    [Fact]
    public async Task The_default_feed_lists_this_game_and_six_others_some_with_a_picture_url()
    {
        var feed = await Feed();
        var games = feed.GetProperty("games").EnumerateArray().ToList();
        Assert.Equal("baucua", games[0].GetProperty("name").GetString());
        Assert.True(games.Count >= 7);
        // First() throws on a game without items, so this also demands at least one item per game.
        var items = games.Select(g => g.GetProperty("items").EnumerateArray().First()).ToList();
        Assert.All(items, i => Assert.StartsWith("com.example.", i.GetProperty("packageName").GetString()));
        Assert.Contains(items, i => i.GetProperty("url").GetString() == "");
        // Skip(1) leaves out this game's own entry, so the picture address has to belong to one of
        // the other games.
        Assert.Contains(items.Skip(1), i => i.GetProperty("url").GetString() != "");
        // Equal counts before and after Distinct mean that no package name occurs twice.
        Assert.Equal(items.Count, items.Select(i => i.GetProperty("packageName").GetString()).Distinct().Count());
    }

    [Fact]
    public async Task Every_picture_address_the_default_feed_names_is_served_as_png_and_the_rest_are_resource_paths()
    {
        var feed = await Feed();
        var items = feed.GetProperty("games").EnumerateArray().SelectMany(g => g.GetProperty("items").EnumerateArray()).ToList();
        // Without a url the image is a sprite the game ships, so it must stay a path, not become an address here.
        var resources = items.Where(i => i.GetProperty("url").GetString() == "").Select(i => i.GetProperty("image").GetString()!).ToList();
        Assert.NotEmpty(resources);
        Assert.All(resources, r => Assert.StartsWith("MyPromotions/Images/", r));
        // Gathers image, hotImage and url of every item, then drops empty values and the sprite
        // paths found above. What remains must be an address of this server, so a hotImage that is
        // a path passes only if it equals some item's sprite path.
        var urls = items
            .SelectMany(i => new[] { i.GetProperty("image").GetString()!, i.GetProperty("hotImage").GetString()!, i.GetProperty("url").GetString()! })
            .Where(u => u.Length > 0).Except(resources).Distinct().ToList();
        Assert.All(urls, u => Assert.StartsWith(server.BaseAddress.ToString().TrimEnd('/') + "/promotions/img/", u));
        foreach (var url in urls)
        {
            using var response = await server.Http.GetAsync(url);
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            Assert.Equal("image/png", response.Content.Headers.ContentType?.MediaType);
            // Reads the size out of the served bytes, so a wrong picture under the right content
            // type fails too.
            Assert.Equal((192, 192), SocialTests.PngSize(await response.Content.ReadAsByteArrayAsync()));
        }
    }

    [Fact]
    public async Task The_hash_is_the_files_sha256_and_the_etag_answers_304_until_the_file_changes()
    {
        using var first = await server.GetAsync("/promotions/promo.txt");
        var etag = first.Headers.ETag;
        Assert.NotNull(etag);
        var body = await TestServer.Json(first, HttpStatusCode.OK);
        // The hash covers the bytes on disk, not the response body, which carries the hash itself;
        // it is written in lower-case hex.
        Assert.Equal(Convert.ToHexStringLower(SHA256.HashData(await File.ReadAllBytesAsync(FeedPath))), body.GetProperty("hash").GetString());

        // Nothing has touched the file since the first answer, so its ETag must still match.
        Assert.Equal(HttpStatusCode.NotModified, (await Conditional(etag)).StatusCode);

        await File.WriteAllTextAsync(FeedPath, """{"games": [{"name": "new", "items": [{"packageName": "com.example.new", "url": "https://cdn.example.com/new.png"}]}]}""");
        // Moves the write time a minute ahead, so it differs from the earlier one even if both
        // writes fall within the file system's time resolution.
        File.SetLastWriteTimeUtc(FeedPath, DateTime.UtcNow.AddMinutes(1));
        // Sends the old ETag again: a 200 with a body shows that it no longer matches.
        using var changed = await Conditional(etag);
        var edited = await TestServer.Json(changed, HttpStatusCode.OK);
        Assert.NotEqual(etag, changed.Headers.ETag);
        var item = edited.GetProperty("games")[0].GetProperty("items")[0];
        Assert.Equal("https://cdn.example.com/new.png", item.GetProperty("url").GetString());
        // The edited item has no image at all; the server must still send the property, as an
        // empty string, because GetProperty throws on a missing one.
        Assert.Equal("", item.GetProperty("image").GetString());
    }

    [Fact]
    public async Task Behind_a_trusted_balancer_picture_addresses_name_the_balancers_host()
    {
        await using var behind = await TestServer.StartAsync(options => options.Limits.TrustedProxies = ["127.0.0.1"]);
        using var request = new HttpRequestMessage(HttpMethod.Get, "/promotions/promo.txt");
        request.Headers.Add("X-Forwarded-Proto", "https");
        request.Headers.Add("X-Forwarded-Host", "games.example.com");
        using var response = await behind.Http.SendAsync(request);
        var item = (await TestServer.Json(response, HttpStatusCode.OK)).GetProperty("games")[0].GetProperty("items")[0];
        Assert.Equal("https://games.example.com/promotions/img/baucua.png", item.GetProperty("image").GetString());
    }

    /// <summary>
    /// The cases are a foreign Host header alone, the same with a matching X-Forwarded-Host, and a
    /// foreign Host while PublicUrl is set. No proxy is made trusted here, so neither header may
    /// show up in an address.
    /// </summary>
    [Theory]
    [InlineData(null, "evil.example", null)]
    [InlineData(null, "evil.example", "evil.example")]
    [InlineData("https://house.example.com", "evil.example", null)]
    public async Task Picture_addresses_come_from_the_setting_or_the_listening_address_never_from_a_clients_host(string? publicUrl, string host, string? forwardedHost)
    {
        await using var own = await TestServer.StartAsync(options => options.Server.PublicUrl = publicUrl ?? "");
        using var request = new HttpRequestMessage(HttpMethod.Get, "/promotions/promo.txt");
        // Changes only the Host header; the connection still goes to the server's own address.
        request.Headers.Host = host;
        if (forwardedHost is not null)
            request.Headers.Add("X-Forwarded-Host", forwardedHost);
        using var response = await own.Http.SendAsync(request);
        var item = (await TestServer.Json(response, HttpStatusCode.OK)).GetProperty("games")[0].GetProperty("items")[0];
        Assert.Equal((publicUrl ?? own.BaseAddress.ToString().TrimEnd('/')) + "/promotions/img/baucua.png", item.GetProperty("image").GetString());
    }

    /// <summary>
    /// The broken files fail at different depths: no JSON at all, games of the wrong type, a null
    /// entry in the list, and valid JSON whose whole document is null.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("""{"games": "many"}""")]
    [InlineData("""{"games": [null]}""")]
    [InlineData("null")]
    public async Task A_broken_feed_file_is_logged_and_the_last_good_feed_stays(string broken)
    {
        // Must be read before the file is broken, since it is the answer to compare with
        // afterwards.
        var good = await Feed();
        await File.WriteAllTextAsync(FeedPath, broken);
        File.SetLastWriteTimeUtc(FeedPath, DateTime.UtcNow.AddMinutes(1));
        // Raw text is compared, so the hash in the body must also remain that of the good feed and
        // not of the broken file.
        Assert.Equal(good.GetRawText(), (await Feed()).GetRawText());
        Assert.Contains(server.Logs.Lines, l => l.Contains("promotion feed: cannot use", StringComparison.Ordinal));
    }

    [Fact]
    public async Task The_operators_own_feed_file_is_kept_over_restarts()
    {
        await File.WriteAllTextAsync(FeedPath, """{"games": []}""");
        // A second server started on the same file stands in for a restart. An empty games list
        // tells the operator's file from the default feed, which has at least seven games, so a
        // rewrite at start would show.
        await using var restarted = await TestServer.StartAsync(options => options.Promotions.FeedPath = FeedPath);
        using var response = await restarted.GetAsync("/promotions/promo.txt");
        Assert.Equal(0, (await TestServer.Json(response, HttpStatusCode.OK)).GetProperty("games").GetArrayLength());
    }

    [Fact]
    public async Task Servers_starting_together_on_shared_files_write_each_file_once_and_whole()
    {
        var shared = Directory.CreateTempSubdirectory("baucua-shared-").FullName;
        try
        {
            // Task.WhenAll lets the four starts overlap on the same empty folder, so they compete
            // to create the same files.
            var servers = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => TestServer.StartAsync(options =>
            {
                options.Promotions.FeedPath = Path.Combine(shared, "promo.txt");
                options.Promotions.PicturesFolder = Path.Combine(shared, "img");
            })));
            foreach (var each in servers)
            {
                using var response = await each.GetAsync("/promotions/promo.txt");
                Assert.True((await TestServer.Json(response, HttpStatusCode.OK)).GetProperty("games").GetArrayLength() >= 7);
                await each.DisposeAsync();
            }
            // An exact listing, so a temporary or partly written file left beside the feed fails
            // the test; the next line does the same for the pictures folder.
            Assert.Equal(["img", "promo.txt"], Directory.EnumerateFileSystemEntries(shared).Select(Path.GetFileName).Order());
            Assert.All(Directory.GetFiles(Path.Combine(shared, "img")), f => Assert.EndsWith(".png", f));
        }
        finally
        {
            Directory.Delete(shared, recursive: true);
        }
    }

    /// <summary>
    /// The paths try other file types, encoded steps out of the folder, a subfolder, a missing
    /// file, a bare extension and a suffix after .png. All must look alike to the client: 404.
    /// </summary>
    [Theory]
    [InlineData("/promotions/img/house.db")]
    [InlineData("/promotions/img/tienlen.jpg")]
    [InlineData("/promotions/img/..%2F..%2Fhouse.db")]
    [InlineData("/promotions/img/%2E%2E%2Fpromo.txt")]
    [InlineData("/promotions/img/..%2Fpromo.png")]
    [InlineData("/promotions/img/sub/tienlen.png")]
    [InlineData("/promotions/img/missing.png")]
    [InlineData("/promotions/img/.png")]
    [InlineData("/promotions/promo.txt/../img/tienlen.png.txt")]
    public async Task Only_pictures_of_the_pictures_folder_are_served(string path)
    {
        // Puts a real file with an allowed extension one level above the pictures. Without it,
        // ..%2Fpromo.png would be a 404 merely because nothing is there.
        await File.WriteAllTextAsync(Path.Combine(server.DataFolder, "promotions", "promo.png"), "secret");
        using var response = await server.GetAsync(path);
        await TestServer.Error(response, HttpStatusCode.NotFound);
    }

    private async Task<JsonElement> Feed()
    {
        using var response = await server.GetAsync("/promotions/promo.txt");
        return await TestServer.Json(response, HttpStatusCode.OK);
    }

    /// <summary>
    /// Asks for the feed with If-None-Match. The caller gets the whole response, since either a 304
    /// or a 200 with a new body may be right.
    /// </summary>
    private Task<HttpResponseMessage> Conditional(EntityTagHeaderValue? etag)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, "/promotions/promo.txt");
        request.Headers.IfNoneMatch.Add(etag!);
        return server.Http.SendAsync(request);
    }
}
