/*
 * Sets up a menu world for lucky-draw tests, plays the draw server's side and reads back what the
 * screen and the preferences hold. Start fixes the device id, language and clock, which is what
 * makes the draw address and the day's preference key predictable constants. A test then calls
 * Answer for a waiting request and inspects the outcome through the label, visibility and Stored
 * helpers.
 */
using BauCua.Engine;

namespace BauCua.Game.Tests;

/// <summary>A Vietnamese device on a day the test chooses, and a draw server the test answers for.</summary>
internal static class LuckyDrawSteps
{
    public const string Device = "0a1b2c";
    /// <summary>
    /// Built from the default device id, so a test that passes another device to Start needs its
    /// own address.
    /// </summary>
    public const string DrawUrl = PromotionSteps.Server + "/event.php?id=baucua-" + Device;
    public const string RetryUrl = DrawUrl + "&action=retry";
    public const string Panel = "Canvas/eventPanel";
    public const string Card = Panel + "/panel/card";
    public const string EventButton = "Canvas/btn_event";

    public static readonly DateTime Morning = new(2026, 12, 23, 9, 30, 0, DateTimeKind.Local);

    /// <summary>
    /// Names the same day as Morning. Start saves its record under this key whatever the clock
    /// says, so a test that passes another now must handle that day's key itself.
    /// </summary>
    public const string TodayKey = "event-2026-12-23";

    /// <summary>
    /// The reward goes in unescaped, so a quote in it would break the JSON. A non-empty extra
    /// follows the last property and must bring its own comma, as in , "x": 1.
    /// </summary>
    public static string Open(int luckyNum = 12, int myNum = 7, int players = 345, string reward = "Thẻ cào 100.000đ", string extra = "") =>
        $$"""{"luckyNum": {{luckyNum}}, "myNum": {{myNum}}, "time": "2026-12-23 09:30:01", "players": {{players}}, "reward": "{{reward}}", "status": "ok"{{extra}}}""";

    public const string Winner = """{"luckyNum": 12, "myNum": 0, "time": "2026-12-23 09:30:01", "players": 345, "reward": "Thẻ cào", "status": "winner"}""";

    /// <summary>Starts the menu on the device, with <paramref name="stored"/> as the day's saved record when given.</summary>
    public static GameWorld Start(string? stored = null, string language = "Vietnamese", DateTime? now = null, Action<GameSettings>? settings = null, string device = Device) =>
        GameWorld.Start(
            saved: p =>
            {
                // Null leaves the key absent, as on a day without a saved record.
                if (stored is not null)
                    p.SetString(TodayKey, stored);
            },
            settings: s =>
            {
                // Set before the caller's settings run, so a test can still override the address.
                s.Server.Url = PromotionSteps.Server;
                settings?.Invoke(s);
            },
            device: p =>
            {
                p.System.SystemLanguage = language;
                p.System.DeviceId = device;
                p.System.Now = now ?? Morning;
            });

    /// <summary>Answers the pending draw request with <paramref name="body"/> and runs the frame that reads it.</summary>
    public static void Answer(this GameWorld world, string url, string body, int status = 200)
    {
        // Single also checks the traffic: it throws when no request, or more than one, is waiting
        // at this address.
        var request = world.Fakes.Http.Pending.Single(r => r.Url == url);
        request.Complete(status, System.Text.Encoding.UTF8.GetBytes(body));
        world.Frame();
    }

    /// <summary>
    /// Matches on the path, so retries count as draws while feed and picture requests drop out.
    /// </summary>
    public static IEnumerable<string> DrawRequests(this GameWorld world) =>
        world.Fakes.Http.Requests.Select(r => r.Url).Where(u => u.Contains("/event.php", StringComparison.Ordinal));

    public static string Label(this GameWorld world, string name) =>
        world.Find(Panel + "/panel/" + name).GetComponent<TextLabel>()!.Text;

    public static EventPanelCtr PanelCtrl(this GameWorld world) => world.Component<EventPanelCtr>(Panel);

    public static bool PanelShown(this GameWorld world) => world.Find(Panel).ShownSelf;

    public static bool ButtonShown(this GameWorld world) => world.Find(EventButton).ShownSelf;

    public static string? Stored(this GameWorld world, string key = TodayKey) => world.Prefs.GetString(key);
}
