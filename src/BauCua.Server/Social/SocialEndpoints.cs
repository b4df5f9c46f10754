using System.Globalization;
using System.Security.Claims;

namespace BauCua.Server;

/// <summary>The sign-in that stands in for the social network: accounts, access tokens, "/me" and pictures.</summary>
internal static class SocialEndpoints
{
    public const string WrongLogin = "Sai tên hoặc mật khẩu";
    public const string NameTaken = "Tên này đã có người dùng";

    public static void MapSocial(this WebApplication app)
    {
        var social = app.MapGroup("/social");
        social.MapPost("/login", Login).LimitedPerAddress(RatePolicy.Logins);
        social.MapPost("/logout", Logout).RequireAuthorization(SecretAuthentication.AccessToken);
        social.MapGet("/me", Me).RequireAuthorization(SecretAuthentication.AccessToken);
        social.MapGet("/{id}/picture", Picture).LimitedPerAddress(RatePolicy.Pictures);
    }

    private sealed record LoginBody(string? Name, string? Password, bool Create);

    private sealed record LoginAnswer(string AccessToken, string Id, string Name, string ExpiresAt);

    private static async Task<IResult> Login(HttpRequest request, IHouseStore store, PasswordHasher hasher, Secrets secrets, HouseServerOptions options, TimeProvider clock)
    {
        var (body, refusal) = await JsonBody.ReadAsync<LoginBody>(request);
        if (refusal is not null)
            return refusal;
        var name = TextRules.CleanName(body!.Name);
        if (name is null)
            return Wire.Error(StatusCodes.Status400BadRequest, $"Tên phải có từ 1 đến {TextRules.MaxNameLength} ký tự, không có ký tự ẩn hay ký tự điều khiển");
        if (!TextRules.IsPassword(body.Password))
            return Wire.Error(StatusCodes.Status400BadRequest, $"Mật khẩu phải có từ 1 đến {TextRules.MaxPasswordLength} ký tự");
        var password = body.Password!;
        var key = NameKey.Of(name);

        var account = await FindAsync(store, body.Name!.Trim(), name, key);
        if (account is null && body.Create)
        {
            var created = new Account { Id = Secrets.NewId(upperCase: false), Name = name, NameKey = key, PasswordHash = hasher.Hash(password) };
            // Another request may take the name in between; then this one is a login like any other.
            account = await store.AddAccountAsync(created, clock.Micros()) ? created : await store.FindAccountAsync(key);
        }
        if (account is null)
        {
            hasher.VerifyDecoy(password);
            return Wire.Error(StatusCodes.Status401Unauthorized, WrongLogin);
        }
        if (!hasher.Verify(password, account.PasswordHash))
            return Wire.Error(body.Create ? StatusCodes.Status409Conflict : StatusCodes.Status401Unauthorized, body.Create ? NameTaken : WrongLogin);

        var (token, expiresAt) = await secrets.IssueAsync(SecretKind.AccessToken, account.Id, TimeSpan.FromDays(options.Social.TokenLifetimeDays));
        return Results.Json(new LoginAnswer(token.Text, account.Id, account.Name, expiresAt.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture)), Wire.Json);
    }

    /// <summary>
    /// The account of the name: first by the keys accounts were made with before names were keyed by
    /// their look (the name in lower case, as typed or composed, then the look by the small table of
    /// Cyrillic and Greek letters), so each such account keeps its own name, then by the look, which
    /// also finds the account a look-alike name would copy, new or, by the look kept beside its older
    /// key, old.
    /// </summary>
    private static async Task<Account?> FindAsync(IHouseStore store, string typed, string name, string key)
    {
        foreach (var candidate in new[] { typed.ToLowerInvariant(), name.ToLowerInvariant(), NameKey.BeforeConfusables(name), key }.Distinct(StringComparer.Ordinal))
        {
            if (await store.FindAccountAsync(candidate) is { } account)
                return account;
        }
        return await store.FindAccountByLookAsync(key);
    }

    /// <summary>Ends the access token and the backend sessions of its player; the account's other access tokens stay.</summary>
    private static async Task<IResult> Logout(HttpRequest request, ClaimsPrincipal user, IHouseStore store)
    {
        // Signed in by that very token, so it is there to be ended.
        await store.DeleteSecretAsync(SecretKind.AccessToken, BearerSecret.FromText(Credentials.Bearer(request)!));
        await store.DeleteTicketsOfAccountAsync(user.Owner());
        return Results.NoContent();
    }

    private sealed record MeAnswer(string Id, string Name);

    private static async Task<IResult> Me(ClaimsPrincipal user, IHouseStore store) =>
        await store.AccountByIdAsync(user.Owner()) is { } account
            ? Results.Json(new MeAnswer(account.Id, account.Name), Wire.Json)
            : Wire.Error(StatusCodes.Status401Unauthorized, SecretAuthentication.NoToken);

    private static IResult Picture(HttpResponse response, PictureCache pictures, string id, int? width, int? height)
    {
        if (!TextRules.IsPlainId(id))
            return Wire.Error(StatusCodes.Status404NotFound, "no such picture");
        var png = pictures.Avatar(id, Clamp(width), Clamp(height));
        // The same id and size always paint the same picture, so anyone may keep it.
        response.Headers.CacheControl = "public, max-age=86400";
        return Results.Bytes(png, "image/png");

        static int Clamp(int? size) => Math.Clamp(size ?? AvatarPainter.DefaultSize, AvatarPainter.MinSize, AvatarPainter.MaxSize);
    }
}
