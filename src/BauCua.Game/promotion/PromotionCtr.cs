using System.Text;
using BauCua.Engine;

namespace BauCua.Game;

/// <summary>
/// Fetches the promotion feed at every start, keeps the last copy so the list is ready at once next
/// time, picks the apps to promote and gives each its picture: a resource sprite, or a download
/// kept in the data folder. Pictures are downloaded a few at a time, no larger than the panel draws
/// them, kept in a file only once they decode, read back from it off the frame thread, and taken
/// from memory when this run has them already. Also opens the more-games panel from the scene
/// that carries it.
/// </summary>
public sealed class PromotionCtr : Component
{
    public const string PromotionKey = "promotion";

    /// <summary>This component's own panel, apart from the shared popup slot.</summary>
    public static Ref<SceneObject> popup;

    public Template? moreTemplate;
    public SceneObject? canvas;

    /// <summary>Addresses being read from their files or downloaded.</summary>
    private HashSet<string> fetching = new(StringComparer.Ordinal);

    /// <summary>Downloads and kept files' decodings under way, which share one limit.</summary>
    private int downloading;
    private Func<bool>? mayDownload;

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
        // A feed that would leave the panel empty is more likely a server's fault than the maker's wish.
        if (games is not null && Apps(games).Count == 0)
            (games, problem) = (null, "it promotes no app: no game but this one has a listing");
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

    /// <summary>The first listing of every game but this one, in feed order.</summary>
    private static List<PromotionItem> Apps(List<PromotionGame> games)
    {
        var apps = new List<PromotionItem>();
        foreach (var game in games)
        {
            if (game is null || game.name == "baucua")
                continue;
            if (game.items is [{ } first, ..])
                apps.Add(first);
        }
        return apps;
    }

    private void Promote(List<PromotionGame> games)
    {
        MoreGameCtrl.promotionGame.Clear();
        MoreGameCtrl.promotionList.Clear();
        MoreGameCtrl.promotionList.AddRange(Apps(games));
        foreach (var item in MoreGameCtrl.promotionList)
            LoadPicture(item);
        MoreGameCtrl.Changed();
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

    /// <summary>
    /// The picture of <paramref name="url"/> when this run already has it; otherwise null, and it is
    /// read from its cache file off the frame thread or else downloaded, and registered when it
    /// comes. An address already on its way is not asked for twice.
    /// </summary>
    public Sprite? getCachedTexture(string url)
    {
        if (RecentPictures.Shared.Find(url) is { } kept)
            return kept;
        if (!fetching.Add(url))
            return null;
        var fileName = GetInt64HashCode(url);
        if (Services.Data.Exists(fileName))
        {
            Log.Info("TRYING FROM CACHE " + "file://" + CachePath(fileName));
            RunTask(ReadCached(url, fileName));
        }
        else
        {
            StartDownload(url, fileName);
        }
        return null;
    }

    /// <summary>
    /// Reads and decodes a kept file in one of the slots downloads take: sixty kept files decoded
    /// at once at a start cost what sixty downloads would. A file that fails is deleted, so that
    /// none that does not decode is read again at a later start, and the picture is downloaded anew.
    /// </summary>
    private IEnumerator<Wait> ReadCached(string url, string fileName)
    {
        while (!MayStart())
            yield return Wait.Until(mayDownload ??= MayStart);
        downloading++;
        var data = Services.Data;
        var reading = PictureDownload.DecodeLater(fileName, () => data.ReadAllBytes(fileName), Services.Settings.Pictures.PromotionMaxSide);
        try
        {
            yield return Wait.For(reading);
        }
        finally
        {
            downloading--;
        }
        if (reading.Result is { Picture: { } picture })
        {
            fetching.Remove(url);
            Arrived(url, picture);
            yield break;
        }
        Log.Info("Cached picture " + CachePath(fileName) + " does not decode (" + reading.Result?.Error + "); downloading it again");
        data.Delete(fileName);
        StartDownload(url, fileName);
    }

    private void StartDownload(string url, string fileName)
    {
        Log.Info("DownloadImage " + url + " path " + CachePath(fileName));
        RunTask(DownloadImage(url, fileName));
    }

    /// <summary>
    /// Downloads one picture, a few at a time, and once it decodes keeps it in the cache file
    /// <paramref name="fileName"/> and registers it under its app: a file is only ever a picture
    /// the game can show.
    /// </summary>
    public IEnumerator<Wait> DownloadImage(string url, string fileName)
    {
        while (!MayStart())
            yield return Wait.Until(mayDownload ??= MayStart);
        downloading++;
        var download = PictureDownload.Promotion(url, Services.Settings.Pictures);
        try
        {
            using var steps = download.Steps();
            while (steps.MoveNext())
                yield return steps.Current;
        }
        finally
        {
            downloading--;
            fetching.Remove(url);
        }
        if (download.Failure is { } failure)
            Log.Info(failure);
        else if (download.Refusal is { } refusal)
            Log.Info("Downloaded picture " + url + " refused: " + refusal);
        if (download is not { Picture: { } picture, Body: { } body })
            yield break;
        Services.Data.WriteAllBytes(fileName, body);
        Log.Info("Writing Success");
        Arrived(url, picture);
    }

    /// <summary>A slot is free for one more download or kept file's decoding.</summary>
    private bool MayStart() => downloading < Services.Settings.Pictures.PromotionDownloadsAtOnce;

    private static void Arrived(string url, Sprite picture)
    {
        RecentPictures.Shared.Keep(url, picture, Services.Settings.Pictures.MemoryCacheBytes);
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

    private static void Register(string? packageName, Sprite picture)
    {
        // A feed may write null where a name belongs; such an app has no key to show a picture under.
        if (packageName is not null)
        {
            MoreGameCtrl.promotionGame[packageName] = picture;
            MoreGameCtrl.Changed();
        }
    }

    protected override void ResetClonedState()
    {
        fetching = new(StringComparer.Ordinal);
        downloading = 0;
        mayDownload = null;
    }
}
