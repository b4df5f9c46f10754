using System.Security.Claims;
using System.Text.Encodings.Web;
using Microsoft.AspNetCore.Authentication;
using Microsoft.Extensions.Options;

namespace BauCua.Server;

/// <summary>
/// Sign-in as the framework's authentication: a session ticket names a backend player, an access
/// token a social account, each checked against the store by <see cref="Secrets"/>. A route group
/// that requires a policy is protected for every endpoint put in it, so a new endpoint cannot forget
/// the check; a refused request gets the same 401 and body it always has.
/// </summary>
internal static class SecretAuthentication
{
    /// <summary>The backend's session ticket, in <see cref="BauCua.Contracts.SessionTickets.Header"/>.</summary>
    public const string SessionTicket = "SessionTicket";

    /// <summary>The social sign-in's access token, as a bearer token.</summary>
    public const string AccessToken = "AccessToken";

    /// <summary>
    /// Anyone may sit at a friends' table; a session ticket on the connection, when valid, signs the
    /// connection in, and a seat it takes then shows the player's stored name and picture.
    /// </summary>
    public const string SeatTicket = "SeatTicket";

    public const string NoTicket = "the session ticket is missing, unknown or expired";

    public const string NoToken = "the access token is missing, unknown or expired";

    public static IServiceCollection AddSecretAuthentication(this IServiceCollection services)
    {
        services.AddAuthentication()
            .AddScheme<AuthenticationSchemeOptions, SessionTicketHandler>(SessionTicket, null)
            .AddScheme<AuthenticationSchemeOptions, AccessTokenHandler>(AccessToken, null);
        services.AddAuthorizationBuilder()
            .AddPolicy(SessionTicket, policy => policy.AddAuthenticationSchemes(SessionTicket).RequireAuthenticatedUser())
            .AddPolicy(AccessToken, policy => policy.AddAuthenticationSchemes(AccessToken).RequireAuthenticatedUser())
            .AddPolicy(SeatTicket, policy => policy.AddAuthenticationSchemes(SessionTicket).RequireAssertion(static _ => true));
        return services;
    }

    /// <summary>The player or account the request was signed in as; only on a route that requires its policy.</summary>
    public static string Owner(this ClaimsPrincipal user) =>
        user.FindFirstValue(ClaimTypes.NameIdentifier) ?? throw new InvalidOperationException("the route does not require sign-in");

    private sealed class SessionTicketHandler(IOptionsMonitor<AuthenticationSchemeOptions> options, ILoggerFactory logs, UrlEncoder encoder, Secrets secrets)
        : SecretHandler(options, logs, encoder, secrets, SecretKind.SessionTicket, NoTicket)
    {
        protected override string? Presented(HttpRequest request) => Credentials.Ticket(request);
    }

    private sealed class AccessTokenHandler(IOptionsMonitor<AuthenticationSchemeOptions> options, ILoggerFactory logs, UrlEncoder encoder, Secrets secrets)
        : SecretHandler(options, logs, encoder, secrets, SecretKind.AccessToken, NoToken)
    {
        protected override string? Presented(HttpRequest request) => Credentials.Bearer(request);
    }

    private abstract class SecretHandler(IOptionsMonitor<AuthenticationSchemeOptions> options, ILoggerFactory logs, UrlEncoder encoder, Secrets secrets, SecretKind kind, string refusal)
        : AuthenticationHandler<AuthenticationSchemeOptions>(options, logs, encoder)
    {
        protected abstract string? Presented(HttpRequest request);

        // A store out of reach throws on through, to be answered 503 like any request that needs it.
        protected override async Task<AuthenticateResult> HandleAuthenticateAsync()
        {
            if (await secrets.OwnerAsync(kind, Presented(Request)) is not { } owner)
                return AuthenticateResult.NoResult();
            var identity = new ClaimsIdentity([new Claim(ClaimTypes.NameIdentifier, owner)], Scheme.Name);
            return AuthenticateResult.Success(new AuthenticationTicket(new ClaimsPrincipal(identity), Scheme.Name));
        }

        protected override Task HandleChallengeAsync(AuthenticationProperties properties) =>
            Wire.WriteErrorAsync(Context, StatusCodes.Status401Unauthorized, refusal);
    }
}
