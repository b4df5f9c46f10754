using System.Text.Json;
using BauCua.Engine;
using BauCua.Game;
using Microsoft.Extensions.Configuration;

namespace BauCua.Desktop;

/// <summary>
/// Fills <see cref="GameSettings"/> from settings.json and then from BAUCUA_ environment variables
/// ("__" between section and key). Each value is applied on its own, so one that is unknown, of the
/// wrong type or out of range is logged and skipped while everything else still takes effect.
/// </summary>
internal static class SettingsLoader
{
    public const string FileName = "settings.json";
    public const string EnvironmentPrefix = "BAUCUA_";

    private static readonly (string Rule, Func<GameSettings, bool> Holds)[] Rules =
    [
        ("Game:DataFolderName is a plain folder name", s => DataFileNames.IsPlain(s.Game.DataFolderName)),
        ("Engine:FixedStep > 0", s => s.Engine.FixedStep > 0),
        ("Engine:MaxFrameTime > 0", s => s.Engine.MaxFrameTime > 0),
        ("Engine:FramesPerSecond > 0", s => s.Engine.FramesPerSecond > 0),
        ("Window:Width > 0", s => s.Window.Width > 0),
        ("Window:Height > 0", s => s.Window.Height > 0),
        ("Ads:InterstitialFillRate in 0..1", s => s.Ads.InterstitialFillRate is >= 0 and <= 1),
        ("Ads:VideoFailRate in 0..1", s => s.Ads.VideoFailRate is >= 0 and <= 1),
        ("Ads: seconds >= 0", s => s.Ads.InterstitialLoadSeconds >= 0 && s.Ads.VideoReadySeconds >= 0 && s.Ads.VideoSeconds >= 0),
        ("Http:TimeoutSeconds > 0", s => s.Http.TimeoutSeconds > 0),
        ("Http:MaxBodyBytes > 0", s => s.Http.MaxBodyBytes > 0),
        ("Log:MaxFileBytes >= 0", s => s.Log.MaxFileBytes >= 0),
    ];

    public static GameSettings Load(string path, IReadOnlyDictionary<string, string> environment, IDebugLog log)
    {
        var settings = new GameSettings();
        foreach (var (key, value) in FileValues(path, log))
            settings = Apply(settings, key, value, path, log);
        foreach (var (key, value) in Overrides(environment))
            settings = Apply(settings, key, value, "the environment", log);
        return settings;
    }

    private static List<KeyValuePair<string, string?>> FileValues(string path, IDebugLog log)
    {
        try
        {
            using var stream = File.OpenRead(path);
            var file = new ConfigurationBuilder().AddJsonStream(stream).Build();
            // Sections come back without a value; only the leaves are settings.
            return [.. file.AsEnumerable().Where(e => e.Value is not null)];
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            log.Warning($"settings: {path} is missing; using the built-in defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"settings: {path} cannot be read ({e.Message}); using the built-in defaults");
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            log.Error($"settings: {path} is not a valid settings file ({e.Message}); using the built-in defaults");
        }
        return [];
    }

    private static IEnumerable<KeyValuePair<string, string?>> Overrides(IReadOnlyDictionary<string, string> environment) =>
        from e in environment
        where e.Key.StartsWith(EnvironmentPrefix, StringComparison.OrdinalIgnoreCase)
        orderby e.Key
        select new KeyValuePair<string, string?>(e.Key[EnvironmentPrefix.Length..].Replace("__", ":", StringComparison.Ordinal), e.Value);

    /// <summary>The settings with one more value in, or the same settings if that value cannot be used.</summary>
    private static GameSettings Apply(GameSettings settings, string key, string? value, string source, IDebugLog log)
    {
        // Binding into a copy keeps a failed value from leaving anything half-changed.
        var candidate = GameJson.Read<GameSettings>(GameJson.Write(settings))!;
        try
        {
            new ConfigurationBuilder().AddInMemoryCollection([new(key, value)]).Build()
                .Bind(candidate, o => o.ErrorOnUnknownConfiguration = true);
        }
        catch (InvalidOperationException e)
        {
            log.Warning($"settings: ignoring {key} = '{value}' from {source}: {e.Message}");
            return settings;
        }
        var broken = Rules.FirstOrDefault(r => !r.Holds(candidate)).Rule;
        if (broken is null)
            return candidate;
        log.Warning($"settings: ignoring {key} = '{value}' from {source}: it breaks the rule {broken}");
        return settings;
    }
}
