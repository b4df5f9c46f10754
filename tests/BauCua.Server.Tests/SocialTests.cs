/*
 * Tests the social endpoints over HTTP: making an account and logging in, the rules for names and
 * passwords, the life of a token, and the pictures drawn for an id. A login with create set makes
 * the account when the name is free, and returns a token that the Me helper then sends as a bearer
 * header. Most tests check the status and body through TestServer.Json or TestServer.Error, and
 * expiry is tested by advancing the server's clock.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Http.Headers;
using System.Security.Cryptography;

namespace BauCua.Server.Tests;

/// <summary>
/// xUnit makes a new instance for each test and each row of a theory, so each runs against a server
/// of its own and names used in one are free in the next.
/// </summary>
public sealed class SocialTests : IAsyncLifetime
{
    /// <summary>
    /// Set by InitializeAsync, which xUnit awaits before the test body, so tests can use it without
    /// a null check.
    /// </summary>
    private TestServer server = null!;

    public async Task InitializeAsync() => server = await TestServer.StartAsync();

    public async Task DisposeAsync() => await server.DisposeAsync();

    [Fact]
    public async Task Creating_an_account_logs_it_in_and_me_tells_its_id_and_trimmed_name()
    {
        using var response = await server.PostJsonAsync("/social/login", new { name = "  Nguyễn Văn A ", password = "bí mật", create = true });
        var login = await TestServer.Json(response, HttpStatusCode.OK);
        Assert.Equal("Nguyễn Văn A", login.GetProperty("name").GetString());
        // 32 bytes are 256 bits, and base64 without padding writes them in 43 characters.
        Assert.True(login.GetProperty("accessToken").GetString()!.Length >= 43, "at least 256 bits of token");
        var expires = DateTimeOffset.Parse(login.GetProperty("expiresAt").GetString()!);
        // The expiry is counted from the test clock's start, so the comparison can be exact.
        Assert.Equal(TestServer.Start.AddDays(30), expires);

        var me = await TestServer.Json(await Me(login.GetProperty("accessToken").GetString()), HttpStatusCode.OK);
        Assert.Equal(login.GetProperty("id").GetString(), me.GetProperty("id").GetString());
        Assert.Equal("Nguyễn Văn A", me.GetProperty("name").GetString());
    }

    /// <summary>
    /// Case and outer spaces do not matter in a name, and create with the right password simply
    /// logs in. A wrong password and an unknown name give the same status and text, so a plain
    /// login does not reveal which names exist.
    /// </summary>
    public static TheoryData<string, string, bool, HttpStatusCode, string?> Logins => new()
    {
        // name, password, create → status, error text
        { "Lan", "đúng", false, HttpStatusCode.OK, null },
        { "lan ", "đúng", false, HttpStatusCode.OK, null },
        { "Lan", "đúng", true, HttpStatusCode.OK, null },
        { "Lan", "sai", false, HttpStatusCode.Unauthorized, "Sai tên hoặc mật khẩu" },
        { "Lan", "sai", true, HttpStatusCode.Conflict, "Tên này đã có người dùng" },
        { "Không Có", "đúng", false, HttpStatusCode.Unauthorized, "Sai tên hoặc mật khẩu" },
    };

    [Theory]
    [MemberData(nameof(Logins))]
    public async Task A_known_name_logs_in_only_with_its_password(string name, string password, bool create, HttpStatusCode status, string? error)
    {
        // The account must exist before the request. On success its id is compared, which proves
        // that the login reached this account and did not make a second one.
        var lan = await server.SignInAsync("Lan", "đúng");
        using var response = await server.PostJsonAsync("/social/login", new { name, password, create });
        if (error is null)
            Assert.Equal(lan.Id, (await TestServer.Json(response, status)).GetProperty("id").GetString());
        else
            Assert.Equal(error, await TestServer.Error(response, status));
    }

    /// <summary>
    /// The alphabet has 26 letters, one more than a name may have. The tab stands inside the name,
    /// where trimming cannot remove it.
    /// </summary>
    [Theory]
    [InlineData("", "pw")]
    [InlineData("   ", "pw")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "pw")]
    [InlineData("tab\there", "pw")]
    [InlineData("Lan", "")]
    [InlineData(null, "pw")]
    [InlineData("Lan", null)]
    public async Task A_bad_name_or_password_is_refused_and_no_account_is_made(string? name, string? password)
    {
        using var response = await server.PostJsonAsync("/social/login", new { name, password, create = true });
        await TestServer.Error(response, HttpStatusCode.BadRequest);
        // Logs in without create, using the trimmed name and a filled-in value where null was
        // sent. If the refused request had made an account after all, this could succeed.
        using var again = await server.PostJsonAsync("/social/login", new { name = name?.Trim() ?? "Lan", password = password ?? "pw", create = false });
        Assert.NotEqual(HttpStatusCode.OK, again.StatusCode);
    }

    /// <summary>
    /// The characters stand at the start, in the middle and at the end, since trimming would only
    /// deal with the edges. They include zero-width and direction marks, a tag character, a line
    /// separator, a private-use character, a variation selector and names that are blank
    /// throughout.
    /// </summary>
    [Theory]
    [InlineData("ali\u200Bce")]
    [InlineData("\u202Eecila")]
    [InlineData("alice\uFEFF")]
    [InlineData("\uFEFFalice")]
    [InlineData("al\U000E0069ce")]
    [InlineData("a\u2066b\u2069")]
    [InlineData("a\u2028b")]
    [InlineData("\uE000alice")]
    [InlineData("ali\u034Fce")]
    [InlineData("\u3164")]
    [InlineData("alice\uFE0F")]
    [InlineData("\u2800\u2800")]
    public async Task A_name_with_an_invisible_or_direction_changing_character_is_refused(string name)
    {
        using var response = await server.PostJsonAsync("/social/login", new { name, password = "pw", create = true });
        Assert.Contains("ký tự ẩn", await TestServer.Error(response, HttpStatusCode.BadRequest));
    }

    /// <summary>
    /// Names in Cyrillic, Greek, Cherokee or full-width letters that look like "Alice" count as
    /// taken, and so does a change of case. An accent or an added digit makes a different name, as
    /// Vietnamese names differ by accents alone.
    /// </summary>
    [Theory]
    [InlineData("\u0430lice", false)]
    [InlineData("\u0410lice", false)]
    [InlineData("\u0430l\u0456ce", false)]
    [InlineData("\uFF21\uFF2C\uFF29\uFF23\uFF25", false)]
    [InlineData("\u0391LICE", false)]
    [InlineData("\u13AA\u13DE\u13A5\u13DF\u13AC", false)]
    [InlineData("Al\u0131ce", false)]
    [InlineData("ALICE", false)]
    [InlineData("Alicé", true)]
    [InlineData("Alíce", true)]
    [InlineData("Alice2", true)]
    public async Task A_new_name_that_looks_like_a_taken_one_is_taken(string name, bool free)
    {
        // The taken name is registered first. The password used below is another one, so a clash
        // cannot turn into a login.
        await server.SignInAsync("Alice", "của Alice");
        using var response = await server.PostJsonAsync("/social/login", new { name, password = "kẻ khác", create = true });
        if (free)
            await TestServer.Json(response, HttpStatusCode.OK);
        else
            Assert.Equal(SocialEndpoints.NameTaken, await TestServer.Error(response, HttpStatusCode.Conflict));
    }

    [Fact]
    public async Task A_decomposed_name_is_kept_composed_and_logs_in_either_way()
    {
        // The accents are sent as separate combining marks. The reply must hold the composed
        // letters, and the composed spelling must then find the same account.
        using var made = await server.PostJsonAsync("/social/login", new { name = "Ha\u0300 Na\u0323i", password = "pw", create = true });
        Assert.Equal("Hà Nại", (await TestServer.Json(made, HttpStatusCode.OK)).GetProperty("name").GetString());
        using var again = await server.PostJsonAsync("/social/login", new { name = "Hà Nại", password = "pw", create = false });
        await TestServer.Json(again, HttpStatusCode.OK);
    }

    [Fact]
    public async Task A_password_of_128_characters_and_a_name_of_25_are_accepted()
    {
        // Each letter of this name takes three bytes in UTF-8, 75 in all, so the limit of 25
        // counts characters and not bytes.
        using var response = await server.PostJsonAsync("/social/login", new { name = new string('ạ', 25), password = new string('x', 128), create = true });
        await TestServer.Json(response, HttpStatusCode.OK);
        // The name is short and unused, so only the 129th character of the password can cause the
        // refusal.
        using var longer = await server.PostJsonAsync("/social/login", new { name = "B", password = new string('x', 129), create = true });
        await TestServer.Error(longer, HttpStatusCode.BadRequest);
    }

    [Fact]
    public async Task Logout_ends_the_token_and_leaves_the_others()
    {
        // Two logins to the same account give two tokens, and only the first is logged out.
        var first = await server.SignInAsync("Mai");
        var second = await server.SignInAsync("Mai");
        using var request = new HttpRequestMessage(HttpMethod.Post, "/social/logout");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", first.Token);
        using var logout = await server.Http.SendAsync(request);
        Assert.Equal(HttpStatusCode.NoContent, logout.StatusCode);

        await TestServer.Error(await Me(first.Token), HttpStatusCode.Unauthorized);
        await TestServer.Json(await Me(second.Token), HttpStatusCode.OK);
    }

    [Fact]
    public async Task A_token_stops_working_when_it_expires()
    {
        var signIn = await server.SignInAsync("Hoa");
        // One second before the 30 days are over the token still works. At exactly 30 days it does
        // not, so the moment of expiry is already outside its life.
        server.Clock.Advance(TimeSpan.FromDays(30) - TimeSpan.FromSeconds(1));
        await TestServer.Json(await Me(signIn.Token), HttpStatusCode.OK);
        server.Clock.Advance(TimeSpan.FromSeconds(1));
        await TestServer.Error(await Me(signIn.Token), HttpStatusCode.Unauthorized);
    }

    /// <summary>
    /// Null sends no header at all, while the empty string sends a bearer header with no token in
    /// it.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("not-a-token")]
    [InlineData("x")]
    public async Task Me_without_a_valid_token_is_401(string? token)
    {
        await server.SignInAsync("Hùng");
        await TestServer.Error(await Me(token), HttpStatusCode.Unauthorized);
    }

    [Fact]
    public async Task A_forged_token_differing_in_one_character_is_refused()
    {
        var signIn = await server.SignInAsync("Tuấn");
        // Swaps the last character for 'A', or for 'B' if it already is 'A', so the forgery always
        // differs and keeps the same length.
        var forged = signIn.Token[..^1] + (signIn.Token[^1] == 'A' ? 'B' : 'A');
        await TestServer.Error(await Me(forged), HttpStatusCode.Unauthorized);
    }

    /// <summary>
    /// Each side is brought into 16 to 512 separately: 5000 becomes 512 and -3 becomes 16. Without
    /// a query both sides are 73.
    /// </summary>
    [Theory]
    [InlineData("width=73&height=73", 73, 73)]
    [InlineData("width=200&height=100", 200, 100)]
    [InlineData("width=1&height=1", 16, 16)]
    [InlineData("width=5000&height=-3", 512, 16)]
    [InlineData("", 73, 73)]
    public async Task The_picture_is_a_png_of_the_asked_size_clamped(string query, int width, int height)
    {
        using var response = await server.GetAsync($"/social/1234567890/picture?{query}");
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("image/png", response.Content.Headers.ContentType?.MediaType);
        var png = await response.Content.ReadAsByteArrayAsync();
        // The size is read from the image itself, not from a header of the reply.
        Assert.Equal((width, height), PngSize(png));
    }

    [Fact]
    public async Task The_same_id_gives_the_same_picture_and_other_ids_other_pictures()
    {
        var pictures = new List<byte[]>();
        foreach (var id in new[] { "alice", "alice", "bob", "carol", "dave" })
            pictures.Add(await server.Http.GetByteArrayAsync($"/social/{id}/picture?width=73&height=73"));
        Assert.Equal(pictures[0], pictures[1]);
        // The first picture is skipped because it repeats the second. The four left belong to four
        // ids and must have four different hashes.
        var hashes = pictures.Skip(1).Select(p => Convert.ToHexString(SHA256.HashData(p))).ToList();
        Assert.Equal(hashes.Count, hashes.Distinct().Count());
    }

    [Fact]
    public async Task A_painted_picture_is_kept_and_one_address_may_fetch_only_so_many_a_minute()
    {
        // Needs its own server, because the limit is lowered to 3 for this test alone.
        await using var limited = await TestServer.StartAsync(options => options.Limits.PicturesPerMinute = 3);
        var pictures = new List<byte[]>();
        for (var i = 0; i < 3; i++)
            pictures.Add(await limited.Http.GetByteArrayAsync("/social/kept/picture?width=512&height=512"));
        // The fourth request is refused although its picture is already painted, so the limit
        // counts fetches and not paintings.
        using var refused = await limited.GetAsync("/social/kept/picture?width=512&height=512");

        Assert.All(pictures, p => Assert.Equal(pictures[0], p));
        await TestServer.Error(refused, HttpStatusCode.TooManyRequests);
        var cache = Microsoft.Extensions.DependencyInjection.ServiceProviderServiceExtensions.GetRequiredService<PictureCache>(limited.App.Services);
        // Equal bytes could come from painting twice. Getting the same object back shows that the
        // picture was kept.
        Assert.Same(cache.Avatar("kept", 512, 512), cache.Avatar("kept", 512, 512));
    }

    /// <summary>
    /// A number out of range is clamped, but text that is no number is refused.
    /// </summary>
    [Theory]
    [InlineData("width=abc")]
    public async Task A_size_that_is_not_a_number_is_400(string query)
    {
        using var response = await server.GetAsync($"/social/abc/picture?{query}");
        await TestServer.Error(response, HttpStatusCode.BadRequest);
    }

    private Task<HttpResponseMessage> Me(string? token)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, "/social/me");
        // Adding the header without validation lets malformed tokens reach the server, where
        // otherwise the client might reject them first.
        if (token is not null)
            request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + token);
        return server.Http.SendAsync(request);
    }

    internal static (int Width, int Height) PngSize(byte[] png)
    {
        // Only the first four bytes of the signature are checked. The signature takes 8 bytes and
        // the first chunk's length and type 8 more, so the width starts at byte 16 and the height
        // at 20, both big-endian.
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png[..4]);
        return (BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
    }
}
