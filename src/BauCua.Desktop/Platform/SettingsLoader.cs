/*
 * Builds the settings the game starts with, trying a quick route before a careful one. Load reads
 * the file once and hands its bytes, with the environment's overrides, to SettingsDocument; if
 * that reading succeeds and satisfies Rules, it is the result. Otherwise the same bytes are
 * flattened into key and value pairs, and Apply folds these one at a time into fresh defaults, the
 * file's first and the environment's after. Both routes share Rules, so a value out of range is
 * turned away whichever one meets it.
 */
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
    /// <summary>
    /// Matched without regard to case, then cut off by its length, so "baucua_Sound__Volume" also
    /// sets Sound:Volume.
    /// </summary>
    public const string EnvironmentPrefix = "BAUCUA_";

    /// <summary>
    /// An int, so products of it must stay below 2^31: the largest used here, 1024 * MiB, is
    /// 1073741824.
    /// </summary>
    private const int MiB = 1024 * 1024;

    /// <summary>Far more than any settings file needs; the limit cannot itself be a setting.</summary>
    private const int MaxFileBytes = MiB;

    /// <summary>
    /// Conditions on the settings as a whole, not on the value just changed. The built-in defaults
    /// must therefore satisfy them all: a default that broke one would make Apply refuse unrelated
    /// values too, until some value happened to mend it. The text of a rule is what the log shows
    /// when a value breaks it.
    /// </summary>
    private static readonly (string Rule, Func<GameSettings, bool> Holds)[] Rules =
    [
        ("Game:DataFolderName is a plain folder name", s => DataFileNames.IsPlain(s.Game.DataFolderName)),
        ("Social:GraphEndpoint is empty or ends with /", s => s.Social.GraphEndpoint.Length == 0 || s.Social.GraphEndpoint.EndsWith('/')),
        Within("Engine:FixedStep", s => s.Engine.FixedStep, SettingRanges.FixedStep),
        Within("Engine:MaxFrameTime", s => s.Engine.MaxFrameTime, new(0.001, 1)),
        Within("Engine:FramesPerSecond", s => s.Engine.FramesPerSecond, SettingRanges.FramesPerSecond),
        Within("Window:Width", s => s.Window.Width, new(64, 16384)),
        Within("Window:Height", s => s.Window.Height, new(64, 16384)),
        Within("Ads:InterstitialFillRate", s => s.Ads.InterstitialFillRate, new(0, 1)),
        Within("Ads:VideoFailRate", s => s.Ads.VideoFailRate, new(0, 1)),
        Within("Ads:InterstitialLoadSeconds", s => s.Ads.InterstitialLoadSeconds, new(0, 86400)),
        Within("Ads:VideoReadySeconds", s => s.Ads.VideoReadySeconds, new(0, 86400)),
        Within("Ads:VideoSeconds", s => s.Ads.VideoSeconds, new(0, 86400)),
        // A bowl that moves no distance a step never closes, and the bet laid on it is never settled.
        Within("Tables:BowlSpeed", s => s.Tables.BowlSpeed, new(0.01, 15)),
        Within("Tables:ShakeSpeed", s => s.Tables.ShakeSpeed, new(0, 1000)),
        Within("Tables:ShakeAmount", s => s.Tables.ShakeAmount, new(0, 15)),
        Within("Screens:NoticeStepFrames", s => s.Screens.NoticeStepFrames, new(1, 600)),
        Within("Sound:Volume", s => s.Sound.Volume, new(0, 1)),
        Within("Sound:MusicVolume", s => s.Sound.MusicVolume, new(0, 1)),
        Within("Leaderboard:MaxRows", s => s.Leaderboard.MaxRows, new(0, 10000)),
        Within("Leaderboard:RowsPerFrame", s => s.Leaderboard.RowsPerFrame, new(1, 10000)),
        Within("Leaderboard:AvatarDownloadsAtOnce", s => s.Leaderboard.AvatarDownloadsAtOnce, new(1, 100)),
        Within("Pictures:MemoryCacheBytes", s => s.Pictures.MemoryCacheBytes, new(0, 1024 * MiB)),
        Within("Pictures:AvatarMaxSide", s => s.Pictures.AvatarMaxSide, new(1, 4096)),
        Within("Pictures:AvatarMaxBytes", s => s.Pictures.AvatarMaxBytes, new(1, 256 * MiB)),
        Within("Pictures:PromotionMaxSide", s => s.Pictures.PromotionMaxSide, new(1, 4096)),
        Within("Pictures:PromotionMaxBytes", s => s.Pictures.PromotionMaxBytes, new(1, 256 * MiB)),
        Within("Pictures:PromotionDownloadsAtOnce", s => s.Pictures.PromotionDownloadsAtOnce, new(1, 100)),
        Within("Http:TimeoutSeconds", s => s.Http.TimeoutSeconds, new(0.001, 3600)),
        Within("Http:MaxBodyBytes", s => s.Http.MaxBodyBytes, new(1, 256 * MiB)),
        Within("Http:MaxRedirects", s => s.Http.MaxRedirects, new(0, 20)),
        Within("Rooms:MaxMessageBytes", s => s.Rooms.MaxMessageBytes, new(4096, 16 * MiB)),
        Within("Rooms:ReconnectSeconds", s => s.Rooms.ReconnectSeconds, new(0, 86400)),
        Within("Nearby:Port", s => s.Nearby.Port, new(1, 65535)),
        Within("Nearby:AnnounceSeconds", s => s.Nearby.AnnounceSeconds, new(0.05, 60)),
        ("Nearby:ForgetSeconds is more than Nearby:AnnounceSeconds and at most 600", s => s.Nearby.ForgetSeconds > s.Nearby.AnnounceSeconds && s.Nearby.ForgetSeconds <= 600),
        Within("Nearby:MaxPerSecondPerSender", s => s.Nearby.MaxPerSecondPerSender, new(1, 1000)),
        Within("Files:MaxPreferencesBytes", s => s.Files.MaxPreferencesBytes, new(1024, 256 * MiB)),
        Within("Files:MaxScriptBytes", s => s.Files.MaxScriptBytes, new(1024, 256 * MiB)),
        Within("Files:MaxDataFileBytes", s => s.Files.MaxDataFileBytes, new(1024, 256 * MiB)),
        Within("Social:MaxPlayerIdLength", s => s.Social.MaxPlayerIdLength, new(1, MiB)),
        Within("Social:MaxNameLength", s => s.Social.MaxNameLength, new(1, 10000)),
        Within("Promotion:MaxFeedBytes", s => s.Promotion.MaxFeedBytes, new(0, 256 * MiB)),
        ("LuckyDraw:LowestNumber is at most LuckyDraw:HighestNumber", s => s.LuckyDraw.LowestNumber <= s.LuckyDraw.HighestNumber),
        Within("LuckyDraw:MaxTextLength", s => s.LuckyDraw.MaxTextLength, new(0, MiB)),
        Within("LuckyDraw:MaxRecordBytes", s => s.LuckyDraw.MaxRecordBytes, new(0, 256 * MiB)),
        Within("Log:MaxFileBytes", s => s.Log.MaxFileBytes, new(0, int.MaxValue)),
        Within("Log:MaxLineBytes", s => s.Log.MaxLineBytes, new(256, 256 * MiB)),
    ];

    public static GameSettings Load(string path, IReadOnlyDictionary<string, string> environment, IDebugLog log)
    {
        // Read once for both routes, so a missing or unreadable file is logged a single time. Null
        // is not a failure here: the quick route then starts from an empty object and still takes
        // the overrides.
        var file = ReadFile(path, log);
        // The query is lazy and may be walked twice, by the quick route and by the loop below; the
        // list runs it once.
        var overrides = Overrides(environment).ToList();
        // Nearly always every value can be used, and one pass costs a fraction of going value by value.
        if (SettingsDocument.TryRead(file, overrides) is { } read && Rules.All(r => r.Holds(read)))
            return read;
        // Starts over from the defaults, since the quick route gives either a complete result or
        // nothing to build on.
        var settings = new GameSettings();
        foreach (var (key, value) in FileValues(file, path, log))
            settings = Apply(settings, key, value, path, log);
        // Has to follow the file's loop: the last value applied to a key wins, which is how the
        // environment overrides the file.
        foreach (var (key, value) in overrides)
            settings = Apply(settings, key, value, "the environment", log);
        return settings;
    }

    /// <summary>The file's bytes, or null (logged) when there is none that can be read.</summary>
    private static byte[]? ReadFile(string path, IDebugLog log)
    {
        try
        {
            return BoundedFile.Read(path, MaxFileBytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            // Both exceptions derive from IOException, so this catch must stay ahead of the next
            // one, or a merely missing file would be logged as an error.
            log.Warning($"settings: {path} is missing; using the built-in defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"settings: {path} cannot be read ({e.Message}); using the built-in defaults");
        }
        return null;
    }

    /// <summary>
    /// Flattens the JSON into colon-separated keys: {"Sound":{"Volume":0.5}} gives Sound without a
    /// value and Sound:Volume with "0.5", and only the second is kept.
    /// </summary>
    private static List<KeyValuePair<string, string?>> FileValues(byte[]? bytes, string path, IDebugLog log)
    {
        // ReadFile has already logged why there are no bytes, so nothing is added here.
        if (bytes is null)
            return [];
        try
        {
            using var stream = new MemoryStream(bytes);
            var file = new ConfigurationBuilder().AddJsonStream(stream).Build();
            // Sections come back without a value; only the leaves are settings.
            return [.. file.AsEnumerable().Where(e => e.Value is not null)];
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            // Broken syntax cannot be pinned to one value, so the whole file is dropped; the
            // environment's values are still applied afterwards.
            log.Error($"settings: {path} is not a valid settings file ({e.Message}); using the built-in defaults");
        }
        return [];
    }

    /// <summary>
    /// BAUCUA_Sound__Volume=0.5 becomes the key Sound:Volume with the value "0.5"; a single
    /// underscore stays part of the name. Sorting keeps the order of application independent of the
    /// dictionary's own.
    /// </summary>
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
            // Binds a configuration of just this key, so the rest of the copy keeps its values. A
            // key that matches no setting would be passed over silently without the option; with
            // it, that throws InvalidOperationException, as text that cannot be converted does.
            new ConfigurationBuilder().AddInMemoryCollection([new(key, value)]).Build()
                .Bind(candidate, o => o.ErrorOnUnknownConfiguration = true);
        }
        catch (InvalidOperationException e)
        {
            log.Warning($"settings: ignoring {key} = '{value}' from {source}: {e.Message}");
            return settings;
        }
        // When no rule is broken, FirstOrDefault yields a default tuple whose Rule is null, hence
        // the null test. A Sound:Volume of 1.5 binds well but is caught here. A rule that ties two
        // keys, such as LuckyDraw:LowestNumber and HighestNumber, is judged with the other key as
        // it stands at this moment.
        var broken = Rules.FirstOrDefault(r => !r.Holds(candidate)).Rule;
        if (broken is null)
            return candidate;
        log.Warning($"settings: ignoring {key} = '{value}' from {source}: it breaks the rule {broken}");
        return settings;
    }

    /// <summary>
    /// The key serves only as text for the log and is not checked against the selector, so the two
    /// must be kept in step by hand. Whole-number settings widen to double, which holds every int
    /// exactly, so limits up to int.MaxValue compare without rounding.
    /// </summary>
    private static (string Rule, Func<GameSettings, bool> Holds) Within(string key, Func<GameSettings, double> value, NumberRange range) =>
        ($"{key} in {range}", s => range.Holds(value(s)));
}
