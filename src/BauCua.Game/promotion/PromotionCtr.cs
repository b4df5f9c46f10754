using System.Text;
using BauCua.Engine;

namespace BauCua.Game;

/// <summary>
/// Fetches the promotion feed at every start, keeps the last copy so the list is ready at once next
/// time, picks the apps to promote and gives each its picture: a resource sprite, or a download
/// kept in the data folder. Also opens the more-games panel from the scene that carries it.
/// </summary>
public sealed class PromotionCtr : Component
{
    public const string PromotionKey = "promotion";

    /// <summary>This component's own panel, apart from the shared popup slot.</summary>
    public static Ref<SceneObject> popup;

    public Template? moreTemplate;
    public SceneObject? canvas;

    static PromotionCtr() => ProcessState.Register(ResetProcessState);

    internal static void ResetProcessState() => popup = Ref<SceneObject>.Empty;

    private static Platform Services => Platform.Current;

    public override void OnStart()
    {
        Log.Info("Load HTTPPPPPPPPPPPPPPPPPPPPPPPPPPPPP");
        MoreGameCtrl.promotionData = Services.Prefs.GetString(PromotionKey);
        if (!string.IsNullOrEmpty(MoreGameCtrl.promotionData))
            loadPromotionData();
        RunTask(GetText());
    }

    public IEnumerator<Wait> GetText()
    {
        var request = Services.Http.GetText(HouseServerUrls.PromotionFeed(Services.Settings));
        yield return Wait.For(request);
        if (!request.Succeeded)
        {
            Log.Info("HTTP ERRORRRRRRRRRRRRR : " + request.Error);
            yield break;
        }
        var body = request.Text ?? "";
        Log.Info("HTTP data " + body);
        if (MoreGameCtrl.promotionData == body)
            yield break;
        // Parsed before it is kept: a broken or oversized answer must not replace a feed that works.
        if (Usable(body) is not { } feed)
            yield break;
        MoreGameCtrl.promotionData = body;
        Services.Prefs.SetString(PromotionKey, body);
        Promote(feed);
    }

    public void loadPromotionData()
    {
        var games = ReadFeed(MoreGameCtrl.promotionData ?? "", out var error);
        if (games is null)
            Log.Info("Promotion feed is not readable, no app is promoted: " + error);
        Promote(games ?? []);
    }

    /// <summary>The games of a fetched feed if it can replace the one in use; otherwise null, and why is logged.</summary>
    private List<PromotionGame>? Usable(string body)
    {
        var limit = Services.Settings.Promotion.MaxFeedBytes;
        var bytes = Encoding.UTF8.GetByteCount(body);
        List<PromotionGame>? games = null;
        string? problem;
        if (bytes > limit)
            problem = $"it is {bytes} bytes, over the limit of {limit}";
        else
            games = ReadFeed(body, out problem);
        if (games is null)
            Log.Info("Promotion feed refused, the previous one stays: " + problem);
        return games;
    }

    /// <summary>The feed's games, or null with what is wrong: no JSON, or no list of games.</summary>
    private static List<PromotionGame>? ReadFeed(string text, out string? error)
    {
        var games = GameJson.Read<PromotionData>(text, out error)?.games;
        if (error is null && games is null)
            error = "it has no list of games";
        return games;
    }

    private void Promote(List<PromotionGame> games)
    {
        MoreGameCtrl.promotionGame.Clear();
        MoreGameCtrl.promotionList.Clear();
        foreach (var game in games)
        {
            if (game is null || game.name == "baucua")
                continue;
            if (game.items is [{ } first, ..])
                MoreGameCtrl.promotionList.Add(first);
        }
        foreach (var item in MoreGameCtrl.promotionList)
            LoadPicture(item);
    }

    private void LoadPicture(PromotionItem item)
    {
        if (!string.IsNullOrEmpty(item.url))
        {
            Log.Info("URLLLLLLLLLLLLLLLLLLLLLLLLL  " + item.url);
            if (getCachedTexture(item.url) is { } picture)
                Register(item.packageName, picture);
        }
        else if (!string.IsNullOrEmpty(item.image) && Runtime.Resources.Load<Sprite>(item.image) is { } sprite)
        {
            Register(item.packageName, sprite);
        }
    }

    /// <summary>The cached picture of <paramref name="url"/>; when there is none, starts its download and returns null.</summary>
    public Sprite? getCachedTexture(string url)
    {
        var fileName = GetInt64HashCode(url);
        var path = CachePath(fileName);
        if (Services.Data.Exists(fileName))
        {
            Log.Info("TRYING FROM CACHE " + "file://" + path);
            if (Decode(fileName, out var error) is { } picture)
                return picture;
            // A damaged file would otherwise hide this app's picture on every later start.
            Log.Info("Cached picture " + path + " does not decode (" + error + "); downloading it again");
        }
        Log.Info("DownloadImage " + url + " path " + path);
        RunTask(DownloadImage(url, fileName));
        return null;
    }

    /// <summary>Downloads one picture into the cache file <paramref name="fileName"/> and registers it under its app.</summary>
    public IEnumerator<Wait> DownloadImage(string url, string fileName)
    {
        var request = Services.Http.GetBytes(url);
        yield return Wait.For(request);
        if (!request.Succeeded)
        {
            Log.Info(request.Error ?? "");
            yield break;
        }
        if (request.Bytes is not { Length: > 0 } body)
            yield break;
        Services.Data.WriteAllBytes(fileName, body);
        Log.Info("Writing Success");
        if (Decode(fileName, out var error) is not { } picture)
        {
            Log.Info("Downloaded picture " + url + " does not decode: " + error);
            yield break;
        }
        if (getGamePackage(url) is { } package)
            Register(package, picture);
    }

    /// <summary>The package of the first promoted app whose picture is at <paramref name="url"/>.</summary>
    public static string? getGamePackage(string url)
    {
        foreach (var item in MoreGameCtrl.promotionList)
        {
            if (!string.IsNullOrEmpty(item.url) && item.url == url)
                return item.packageName;
        }
        return null;
    }

    /// <summary>The cache file name of a picture's web address: its MD5 in 32 upper-case hex digits.</summary>
    public static string GetInt64HashCode(string text) => Md5.HexUpper(text);

    public void MoreGameClick()
    {
        if (MoreGameCtrl.promotionData is null || !popup.IsEmpty || moreTemplate is null || canvas is null)
            return;
        popup = Runtime.Clone(moreTemplate, canvas);
    }

    public void closeBtnClick() => popup.Value?.Destroy();

    private static string CachePath(string fileName) => Services.Data.Path + "/" + fileName;

    private static Sprite? Decode(string fileName, out string? error)
    {
        var bytes = Services.Data.ReadAllBytes(fileName);
        if (bytes is null)
        {
            error = "the file cannot be read";
            return null;
        }
        return Services.Pictures.Decode(fileName, bytes, out error);
    }

    private static void Register(string? packageName, Sprite picture)
    {
        // A feed may write null where a name belongs; such an app has no key to show a picture under.
        if (packageName is not null)
            MoreGameCtrl.promotionGame[packageName] = picture;
    }

    protected override void RemapReferences(CloneMap map) => canvas = map.Remap(canvas);
}
