using System.Globalization;
using System.Text;
using BauCua.Engine;

namespace BauCua.Game;

/// <summary>
/// The daily lucky draw on a Vietnamese-language device: asks the draw server for the day's record
/// once a day (or for a new draw when the player asks), keeps it for the rest of the day, shows the
/// event button and fills the panel, which opens by itself the first time an open draw arrives.
/// </summary>
public sealed class EventBtnCtrl : Component
{
    public const string KeyPrefix = "event-";

    public const string WinnerMessage = "Hôm nay đã có người trúng thưởng. \nChúc bạn may mắn vào ngày mai.";

    /// <summary>The draw server's base URL, with no trailing "/".</summary>
    public static string HOST = "";

    public static Ref<EventBtnCtrl> instance;

    public SceneObject? panel;
    public SceneObject? eventBtn;

    static EventBtnCtrl() => ProcessState.Register(ResetProcessState);

    internal static void ResetProcessState()
    {
        HOST = "";
        instance = Ref<EventBtnCtrl>.Empty;
    }

    private static Platform Services => Platform.Current;

    public override void OnStart()
    {
        instance = this;
        HOST = HouseServerUrls.LuckyDrawHost(Services.Settings);
        if (Services.System.SystemLanguage == "Vietnamese")
            loadEventRecord();
    }

    /// <summary>"baucua-" followed by the device's own identifier.</summary>
    public static string getUserDeviceId() => "baucua-" + Services.System.DeviceId;

    public void loadEventRecord()
    {
        var key = TodayKey();
        Log.Info("key  " + key);
        var stored = Services.Prefs.GetString(key, "");
        if (stored.Length == 0)
        {
            RunTask(GetText(RecordUrl()));
            return;
        }
        if (Read(stored, "The stored lucky draw record") is { } record)
            processEvent(record);
    }

    public void retryEventRecord() => RunTask(GetText(RecordUrl() + "&action=retry"));

    public IEnumerator<Wait> GetText(string url)
    {
        Log.Info("url  :  " + url);
        var request = Services.Http.GetText(url);
        yield return Wait.For(request);
        if (!request.Succeeded)
        {
            Log.Info("HTTP ERRORRRRRRRRRRRRR : " + request.Error);
            eventBtn?.Hide();
            yield break;
        }
        if (Read(request.Text ?? "", "The lucky draw server's answer") is { } record)
            processEvent(record);
    }

    public void processEvent(LuckyEvent record)
    {
        var open = record.status == LuckyEvent.OPEN;
        var won = record.status == LuckyEvent.WINNER;
        var opensPanel = open && !record.showed;
        if (opensPanel)
            record.showed = true;
        if (won)
            record.status = WinnerMessage;
        // Measured as it will be kept, so that no record takes a large share of the preferences.
        var kept = GameJson.Write(record);
        var limit = Services.Settings.LuckyDraw.MaxRecordBytes;
        if (Encoding.UTF8.GetByteCount(kept) is var bytes && bytes > limit)
        {
            Log.Info($"The lucky draw record is refused: kept, it would be {bytes} bytes, over the limit of {limit}");
            return;
        }
        if (open)
        {
            eventBtn?.Show();
            PanelCtrl()?.updateEvenInfo(record);
            if (opensPanel)
                panel?.Show();
        }
        else if (won)
        {
            eventBtn?.Show();
            PanelCtrl()?.updateEvenErrorInfo(record);
        }
        Services.Prefs.SetString(TodayKey(), kept);
        ForgetOldDraws();
    }

    /// <summary>A record a day is kept; those of days gone by would otherwise pile up in the preferences for ever.</summary>
    private static void ForgetOldDraws()
    {
        var prefs = Services.Prefs;
        foreach (var key in prefs.Keys.Where(k => ExpendablePreferences.IsOldDraw(k, Services.System.Now)).ToList())
            prefs.DeleteKey(key);
    }

    public void onShowClick() => panel?.Show();

    // The device id is escaped so that an id holding "&" or "#" cannot change the request; ids of
    // plain URL characters come out unchanged.
    private static string RecordUrl() => HOST + "/event.php?id=" + Uri.EscapeDataString(getUserDeviceId());

    private static string TodayKey() => KeyPrefix + Services.System.Now.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>
    /// The record in <paramref name="json"/> when it can be used; anything else is logged and leaves
    /// the day's record and the button as they are.
    /// </summary>
    private LuckyEvent? Read(string json, string what)
    {
        var record = GameJson.Read<LuckyEvent>(json, out var error);
        // JSON can set to null what a record never holds as null.
        if (record is null || record.time is null || record.reward is null || record.status is null)
        {
            Log.Info(what + " is not a lucky draw record (" + (error ?? "a text field is null") + "): " + json);
            return null;
        }
        if (record.Problem(Services.Settings.LuckyDraw, Services.System.Now) is { } problem)
        {
            Log.Info(what + " is refused: " + problem);
            return null;
        }
        return record;
    }

    private EventPanelCtr? PanelCtrl()
    {
        if (panel is null)
            return null;
        var found = new List<EventPanelCtr>(1);
        panel.GetComponentsInSubtree(found, includeHidden: true);
        return found.Count > 0 ? found[0] : null;
    }
}
