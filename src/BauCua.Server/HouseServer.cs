using System.Net;
using Microsoft.AspNetCore.Http.Json;
using Microsoft.AspNetCore.HttpOverrides;

namespace BauCua.Server;

/// <summary>
/// Builds the house server: the maker's web server (promotion feed, pictures, lucky draw), the
/// social sign-in and the game backend, on Kestrel, over SQLite or PostgreSQL. The same server runs
/// standalone and inside the desktop game.
/// </summary>
public static class HouseServer
{
    public const string EnvironmentPrefix = "BAUCUASERVER_";
    public const string DefaultUrl = "http://127.0.0.1:5080";

    /// <param name="args">Command-line settings, such as --urls.</param>
    /// <param name="adjust">Changes the settings after they are read, as the embedding game does.</param>
    /// <param name="services">Replaces services, such as the <see cref="TimeProvider"/> in tests.</param>
    /// <param name="contentRoot">Where its appsettings.json lies; beside the executable unless given.</param>
    /// <exception cref="HouseServerStartException">A setting is out of range.</exception>
    public static WebApplication Build(string[] args, Action<HouseServerOptions>? adjust = null, Action<IServiceCollection>? services = null, string? contentRoot = null)
    {
        // An empty host, not even the slim one: that would read every environment variable, the
        // DOTNET_ and ASPNETCORE_ ones and a hosting startup assembly named there among them, and
        // this plain-HTTP server behind its balancer needs no HTTPS, HTTP/3 or IIS.
        contentRoot ??= AppContext.BaseDirectory;
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { Args = args, ContentRootPath = contentRoot, EnvironmentName = Environments.Production });
        builder.Configuration.AddServerSources(args, contentRoot);
        var options = ServerSettings.Options(builder.Configuration, adjust);

        if (string.IsNullOrEmpty(builder.Configuration[WebHostDefaults.ServerUrlsKey]))
            builder.WebHost.UseUrls(DefaultUrl);
        builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = options.Limits.MaxBodyBytes;
        });
        builder.Services.AddRoutingCore();
        builder.Logging.AddConfiguration(builder.Configuration.GetSection("Logging")).AddConsole();
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);

        var folders = ServerFolders.From(options);
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton(folders);
        builder.Services.AddSingleton(TimeProvider.System);
        builder.Services.AddSingleton(provider => new StoreOutage(provider.GetRequiredService<ILogger<StoreOutage>>(), provider.GetRequiredService<TimeProvider>()));
        builder.Services.AddSingleton<IHouseStore>(provider => HouseStores.Open(options, folders, provider.GetRequiredService<StoreOutage>()));
        builder.Services.AddSingleton(new PasswordHasher(options.Social.PasswordIterations));
        builder.Services.AddSingleton<Secrets>();
        builder.Services.AddSingleton<LeaderboardCache>();
        builder.Services.AddSingleton<PictureCache>();
        builder.Services.AddSingleton<PromotionFeed>();
        builder.Services.AddHostedService<Preparation>();
        builder.Services.Configure<JsonOptions>(json => Wire.Configure(json.SerializerOptions));
        builder.Services.Configure<RouteHandlerOptions>(routes => routes.ThrowOnBadRequest = false);
        builder.Services.AddHouseRateLimits();
        builder.Services.AddSecretAuthentication();
        builder.Services.AddRooms(options);
        services?.Invoke(builder.Services);

        var app = builder.Build();
        if (options.Limits.TrustedProxies.Length > 0)
        {
            app.UseTrustedProxyMark(options.Limits.TrustedProxies.Select(IPAddress.Parse).ToHashSet());
            app.UseForwardedHeaders(ForwardedFrom(options.Limits.TrustedProxies));
        }
        app.UseJsonErrors();
        app.UseRouting();
        app.UseHouseRateLimits();
        app.UseAuthentication();
        app.UseAuthorization();
        app.MapGet("/health", () => Results.Json(new { status = "ok" }, Wire.Json));
        app.MapPromotions();
        app.MapLuckyDraw();
        app.MapSocial();
        app.MapBackend();
        app.MapRooms();
        return app;
    }

    private static ForwardedHeadersOptions ForwardedFrom(string[] proxies)
    {
        var forwarded = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.All };
        forwarded.KnownIPNetworks.Clear();
        forwarded.KnownProxies.Clear();
        foreach (var proxy in proxies)
            forwarded.KnownProxies.Add(IPAddress.Parse(proxy));
        return forwarded;
    }

    /// <summary>Readies the promotion files, and the store unless it waits for its first use, before Kestrel takes the first request.</summary>
    private sealed class Preparation(IServiceProvider services, HouseServerOptions options, PromotionFeed feed, ServerFolders folders, ILogger<Preparation> log) : IHostedService
    {
        public async Task StartAsync(CancellationToken cancel)
        {
            Directory.CreateDirectory(folders.Data);
            // Asked for here and not taken as a parameter: making the store loads the database code.
            if (!options.Storage.OpenOnFirstUse)
                await services.GetRequiredService<IHouseStore>().MigrateAsync(cancel);
            feed.Prepare();
            log.LogInformation("house server: data in {Folder}; storage {Storage}", folders.Data, options.Storage.UsesPostgres ? "PostgreSQL" : folders.SqlitePath);
        }

        public Task StopAsync(CancellationToken cancel) => Task.CompletedTask;
    }
}

/// <summary>The server cannot start with the settings it was given.</summary>
public sealed class HouseServerStartException(string message) : Exception(message);
