namespace BauCua.Server;

/// <summary>
/// Where the server's settings come from, and nothing else: its own settings file beside it, its
/// own environment prefix and its command line, each overriding the one before. Environment
/// variables of other programs (Section__Key, DOTNET_, ASPNETCORE_) never reach it, not even
/// inside the game, whose own variables are BAUCUA_.
/// </summary>
internal static class ServerSettings
{
    public const string FileName = "appsettings.json";

    /// <param name="folder">The folder of the settings file.</param>
    public static IConfigurationBuilder AddServerSources(this IConfigurationBuilder configuration, string[] args, string folder) =>
        configuration
            .AddJsonFile(Path.Combine(folder, FileName), optional: true, reloadOnChange: false)
            .AddEnvironmentVariables(HouseServer.EnvironmentPrefix)
            .AddCommandLine(args);

    /// <summary>The settings, changed by <paramref name="adjust"/>, once every value is in range.</summary>
    /// <exception cref="HouseServerStartException">A setting is out of range.</exception>
    public static HouseServerOptions Options(IConfiguration configuration, Action<HouseServerOptions>? adjust = null)
    {
        var options = configuration.Get<HouseServerOptions>() ?? new HouseServerOptions();
        adjust?.Invoke(options);
        var problems = options.Problems().ToList();
        if (problems.Count > 0)
            throw new HouseServerStartException($"house server: settings out of range: {string.Join("; ", problems)}");
        return options;
    }
}
