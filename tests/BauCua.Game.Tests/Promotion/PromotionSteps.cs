using System.Text.Json;
using System.Text.RegularExpressions;
using BauCua.Engine;
using BauCua.Testing;

namespace BauCua.Game.Tests;

/// <summary>A house server that answers the feed and its pictures, and the steps of a start of the menu against it.</summary>
internal static class PromotionSteps
{
    public const string Server = "http://house.test";
    public const string FeedUrl = Server + "/promotions/promo.txt";
    public const string MoreGamesButton = "Canvas/btn_moregame";

    public static string PictureUrl(string package) => Server + "/promotions/img/" + package + ".png";

    /// <summary>A feed with one entry per game; each listing's picture at <see cref="PictureUrl"/>.</summary>
    public static string Feed(params (string Game, string[] Packages)[] games) =>
        JsonSerializer.Serialize(new
        {
            hash = "0f",
            games = games.Select(g => new
            {
                name = g.Game,
                items = g.Packages.Select(p => new { packageName = p, image = "", hotImage = "", url = PictureUrl(p) }),
            }),
        });

    /// <summary>A feed of one game per package, named after it.</summary>
    public static string FeedOf(params string[] packages) => Feed([.. packages.Select(p => (p, new[] { p }))]);

    public static GameWorld Start(Action<TestPlatform>? device = null, Action<GameSettings>? settings = null) =>
        GameWorld.Start(settings: s =>
        {
            s.Server.Url = Server;
            settings?.Invoke(s);
        }, device: device);

    /// <summary>Serves <paramref name="feed"/> and a picture for every package but <paramref name="without"/>, and runs frames until nothing waits.</summary>
    public static void Serve(this GameWorld world, string feed, params string[] without)
    {
        var http = world.Fakes.Http;
        http.Script(FeedUrl, feed);
        foreach (var package in Packages(feed).Except(without))
            http.Script(PictureUrl(package), FakePictureDecoder.Picture(8, 8));
        world.AnswerAll();
    }

    /// <summary>Answers what is pending from the script until no new request comes: pictures are decoded in the frame after their answer, and the next few asked for then.</summary>
    public static void AnswerAll(this GameWorld world)
    {
        for (var i = 0; i < 20 && world.Fakes.Http.Pending.Any(); i++)
        {
            world.Fakes.Http.AnswerPending();
            world.Frames(3);
        }
    }

    /// <summary>A later start of the game on the same device: its preferences and files carried over.</summary>
    public static GameWorld Restart(this GameWorld world, Action<TestPlatform>? device = null)
    {
        var prefs = world.Prefs.Strings.ToList();
        var files = world.Fakes.Data.Files.ToList();
        var system = world.System;
        return Start(p =>
        {
            foreach (var (key, value) in prefs)
                p.Prefs.SetString(key, value);
            foreach (var (name, data) in files)
                p.Data.WriteAllBytes(name, data);
            p.System.DeviceId = system.DeviceId;
            p.System.SystemLanguage = system.SystemLanguage;
            p.System.Now = system.Now;
            device?.Invoke(p);
        });
    }

    public static string CacheName(string package) => PromotionCtr.GetInt64HashCode(PictureUrl(package));

    public static IEnumerable<string> PictureRequests(this GameWorld world) =>
        world.Fakes.Http.Requests.Where(r => r.Url != FeedUrl).Select(r => r.Url);

    /// <summary>The promoted packages, in order, and which have a picture.</summary>
    public static string[] Promoted => [.. MoreGameCtrl.promotionList.Select(i => i.packageName)];

    public static SceneObject OpenPanel(this GameWorld world)
    {
        world.Tap(MoreGamesButton);
        world.Frame();
        return world.Find("Canvas/MoreGame");
    }

    // Read loosely, since a test's feed may be broken on purpose.
    private static IEnumerable<string> Packages(string feed) =>
        Regex.Matches(feed, "\"packageName\":\\s*\"([^\"]*)\"").Select(m => m.Groups[1].Value);
}
