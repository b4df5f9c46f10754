using System.Globalization;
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
        if (record.status == LuckyEvent.OPEN)
        {
            eventBtn?.Show();
            PanelCtrl()?.updateEvenInfo(record);
            if (!record.showed)
            {
                panel?.Show();
                record.showed = true;
            }
        }
        else if (record.status == LuckyEvent.WINNER)
        {
            record.status = WinnerMessage;
            eventBtn?.Show();
            PanelCtrl()?.updateEvenErrorInfo(record);
        }
        Services.Prefs.SetString(TodayKey(), GameJson.Write(record));
    }

    public void onShowClick() => panel?.Show();

    // The device id is escaped so that an id holding "&" or "#" cannot change the request; ids of
    // plain URL characters come out unchanged.
    private static string RecordUrl() => HOST + "/event.php?id=" + Uri.EscapeDataString(getUserDeviceId());

    private static string TodayKey() => KeyPrefix + Services.System.Now.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>The record in <paramref name="json"/>; anything else is logged and leaves the day's record and the button as they are.</summary>
    private LuckyEvent? Read(string json, string what)
    {
        var record = GameJson.Read<LuckyEvent>(json, out var error);
        if (record is null || record.time is null || record.reward is null || record.status is null)
        {
            Log.Info(what + " is not a lucky draw record (" + (error ?? "a text field is null") + "): " + json);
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

    protected override void RemapReferences(CloneMap map)
    {
        panel = map.Remap(panel);
        eventBtn = map.Remap(eventBtn);
    }
}
