using BauCua.Engine;

namespace BauCua.Game;

/// <summary>
/// A portrait (a leaderboard row's, a seat's): shows its URL's picture in place of the template's.
/// A picture downloaded earlier this run is shown at once, when it starts; any other is downloaded
/// when the leaderboard asks (<see cref="Fetch"/>), a few at a time and only once in sight, or as
/// soon as it starts where nothing paces it (<see cref="fetchOnStart"/>). Only the house server's addresses
/// are fetched, and only pictures no larger than the settings' bounds are shown.
/// </summary>
public sealed class AvatarCtrl : Component
{
    public string urlAvartar = "";

    /// <summary>Downloads as soon as it starts, for a picture no panel paces: a seat's, say.</summary>
    public bool fetchOnStart;

    public Image? m_Image;

    private Stage stage;
    private StepTask? downloadTask;

    private enum Stage
    {
        Unstarted,
        Waiting,
        Downloading,
        Done,
    }

    /// <summary>True until it has its picture or has begun to download it; the panel then calls <see cref="Fetch"/>.</summary>
    public bool IsWaiting => stage == Stage.Waiting;

    public bool IsDownloading => stage == Stage.Downloading;

    /// <summary>It shows its picture, or will have none: nothing is left for it to do.</summary>
    public bool IsDone => stage == Stage.Done;

    private static Platform Services => Platform.Current;

    public override void OnStart()
    {
        stage = Stage.Waiting;
        if (urlAvartar.Length == 0)
        {
            stage = Stage.Done;
        }
        else if (!HouseServerUrls.IsHouseAddress(Services.Settings, urlAvartar))
        {
            // Every viewer would otherwise send a request wherever a player pointed their picture.
            Log.Info("Avatar " + urlAvartar + " refused: not an address of the house server");
            stage = Stage.Done;
        }
        else if (RecentPictures.Shared.Find(urlAvartar) is { } kept)
        {
            Show(kept);
        }
        else if (fetchOnStart)
        {
            Fetch();
        }
    }

    /// <summary>Starts the download, once.</summary>
    public void Fetch()
    {
        if (!IsWaiting)
            return;
        stage = Stage.Downloading;
        downloadTask = RunTask(Download());
    }

    /// <summary>Ends a download under way, its request and all, and waits again for <see cref="Fetch"/>.</summary>
    public void CallOff()
    {
        if (!IsDownloading)
            return;
        stage = Stage.Waiting;
        downloadTask?.Stop();
        downloadTask = null;
    }

    private IEnumerator<Wait> Download()
    {
        var download = PictureDownload.Avatar(urlAvartar, Services.Settings.Pictures);
        using (var steps = download.Steps())
        {
            while (steps.MoveNext())
                yield return steps.Current;
        }
        stage = Stage.Done;
        if (download.Refusal is { } refusal)
            Log.Info("Avatar " + urlAvartar + " refused: " + refusal);
        if (download.Picture is not { } picture)
            yield break;
        RecentPictures.Shared.Keep(urlAvartar, picture, Services.Settings.Pictures.MemoryCacheBytes);
        Show(picture);
    }

    private void Show(Sprite picture)
    {
        stage = Stage.Done;
        m_Image = Object.GetComponent<Image>();
        if (m_Image is not null)
            m_Image.Sprite = picture;
    }
}
