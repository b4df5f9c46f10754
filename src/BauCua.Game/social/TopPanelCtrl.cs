using BauCua.Engine;

namespace BauCua.Game;

/// <summary>
/// A table's leaderboard panel. Shown, it marks itself open and asks for a list when it has
/// none; each frame it takes a list the login class left in the hand-off slot and builds its rows:
/// ranks 1 to 3 in their own designs, the rest in plain rows 123 units apart. It shows the first
/// rows only (a setting), built a number a frame, and downloads their portraits a few at a time,
/// each once it is in sight in the scrolling list, so no answer can make it build or fetch without end.
/// </summary>
public sealed class TopPanelCtrl : Component
{
    public const float ROW_SPACING = 123;
    public const string SEPARATOR = "==========================================================";

    /// <summary>While set, the tables ignore taps on the bowl.</summary>
    public static bool hasPopup;

    /// <summary>A fetched list waiting for a shown panel; it outlives scenes.</summary>
    public static IReadOnlyList<LeaderboardEntry>? DelegateLeaderboard;

    public IReadOnlyList<LeaderboardEntry>? Leaderboard;
    public SceneObject? contents;
    public Template? itemTemplate1;
    public Template? itemTemplate2;
    public Template? itemTemplate3;
    public Template? itemTemplate;
    public Template? downloadTemplate;

    private List<AvatarCtrl> avatars = [];

    /// <summary>Calls off the list asked for at this opening, if it has not come yet.</summary>
    private CancellationTokenSource? asking;
    private int rowsToBuild;
    private int rowsBuilt;
    private float nextRowY;

    static TopPanelCtrl() => ProcessState.Register(ResetProcessState);

    internal static void ResetProcessState()
    {
        hasPopup = false;
        DelegateLeaderboard = null;
    }

    public override void OnEnabled()
    {
        if (Leaderboard is { Count: > 0 })
        {
            showTopData();
        }
        else
        {
            Log.Info("OnEnable TOP PANELLLLLLLLLLLL");
            asking?.Cancel();
            asking = new CancellationTokenSource();
            BackendFacebookLogin.instance.Value?.getLeaderBoard(asking.Token);
        }
        hasPopup = true;
    }

    public override void OnFrame()
    {
        if (DelegateLeaderboard is { } waiting)
        {
            Leaderboard = waiting;
            DelegateLeaderboard = null;
            showTopData();
        }
        else
        {
            BuildRows();
        }
        FetchAvatarsInSight();
    }

    /// <summary>
    /// Leaving the table with the panel open would otherwise leave the flag set, and the next
    /// table would ignore every tap on its bowl until some close button cleared it.
    /// </summary>
    public override void OnDestroyed()
    {
        hasPopup = false;
        Close();
    }

    /// <summary>
    /// The panel is closing: the list asked for is called off, and so are the portraits on their
    /// way, which go back to waiting, so a later opening fetches them again once in sight.
    /// </summary>
    public void Close()
    {
        asking?.Cancel();
        asking = null;
        foreach (var avatar in avatars)
            avatar.CallOff();
    }

    /// <summary>Starts building the rows of <see cref="Leaderboard"/>: the first frame's share now, the rest in the frames after.</summary>
    public void showTopData()
    {
        if (Leaderboard is null || contents is null || itemTemplate is null)
            return;
        // Each set replaces the last, so rows and their downloads do not pile up at the same places.
        foreach (var old in contents.Children)
            old.Destroy();
        avatars.Clear();
        rowsToBuild = Math.Min(Leaderboard.Count, Platform.Current.Settings.Leaderboard.MaxRows);
        rowsBuilt = 0;
        nextRowY = itemTemplate.Prototype.LocalPosition.Y;
        BuildRows();
    }

    private void BuildRows()
    {
        if (rowsBuilt >= rowsToBuild || Leaderboard is null || contents is null || itemTemplate is null)
            return;
        var anchor = itemTemplate.Prototype.LocalPosition;
        var perFrame = Platform.Current.Settings.Leaderboard.RowsPerFrame;
        for (var built = 0; rowsBuilt < rowsToBuild && built < perFrame; built++)
        {
            var k = rowsBuilt++;
            var entry = Leaderboard[k];
            var row = NewRow(k, anchor);
            if (row is null)
                continue;
            var labels = new List<TextLabel>();
            row.GetComponentsInSubtree(labels, includeHidden: false);
            SetText(labels, 0, entry.DisplayName.Length > 0 ? entry.DisplayName : entry.PlayerId);
            SetText(labels, 1, entry.Value.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (k >= 3)
                SetText(labels, 2, (entry.Position + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (entry.AvatarUrl.Length > 0)
                PlaceAvatar(row, entry.AvatarUrl);
            Log.Info("Player entry:   " + entry.PlayerId);
            Log.Info("Display:   " + entry.DisplayName);
            Log.Info("Value:   " + entry.Value);
            Log.Info(SEPARATOR);
        }
    }

    /// <summary>Up to the setting's number of downloads at once, the waiting portraits that are in the list's sight, or a row away from it.</summary>
    private void FetchAvatarsInSight()
    {
        if (avatars.Count == 0 || contents?.Parent?.GetComponent<RectMask>() is not { } mask)
            return;
        var atOnce = Platform.Current.Settings.Leaderboard.AvatarDownloadsAtOnce;
        var downloading = 0;
        for (var i = avatars.Count - 1; i >= 0; i--)
        {
            // One with its picture, or with none to come, needs no look again: a list whose portraits are all in costs its frames nothing.
            if (avatars[i].IsDone || avatars[i].IsDestroyed)
                avatars.RemoveAt(i);
            else if (avatars[i].IsDownloading)
                downloading++;
        }
        var middle = mask.Object.Position.Y;
        var reach = mask.Size.Y * mask.Object.Scale.Y / 2 + ROW_SPACING;
        for (var i = 0; i < avatars.Count && downloading < atOnce; i++)
        {
            var avatar = avatars[i];
            if (!avatar.IsWaiting || MathF.Abs(avatar.Object.Position.Y - middle) > reach)
                continue;
            avatar.Fetch();
            downloading++;
        }
    }

    private SceneObject? NewRow(int k, System.Numerics.Vector3 anchor)
    {
        var template = k switch
        {
            0 => itemTemplate1,
            1 => itemTemplate2,
            2 => itemTemplate3,
            _ => itemTemplate,
        };
        if (template is null)
            return null;
        var row = Runtime.Clone(template, contents!);
        if (k >= 3)
        {
            if (k > 3)
                nextRowY -= ROW_SPACING;
            row.LocalPosition = anchor with { Y = nextRowY };
            row.LocalRotation = 0;
        }
        return row;
    }

    private void PlaceAvatar(SceneObject row, string url)
    {
        Log.Info("Avartar:   " + url);
        var images = new List<Image>();
        row.GetComponentsInSubtree(images, includeHidden: false);
        if (downloadTemplate is null || images.Count < 2)
            return;
        var picture = Runtime.Clone(downloadTemplate, images[1].Object);
        if (picture.GetComponent<AvatarCtrl>() is not { } avatar)
            return;
        avatar.urlAvartar = url;
        avatars.Add(avatar);
    }

    private static void SetText(List<TextLabel> labels, int index, string text)
    {
        if (index < labels.Count)
            labels[index].Text = text;
    }

    protected override void ResetClonedState()
    {
        avatars = [];
        asking = null;
    }
}
