using BauCua.Engine;

namespace BauCua.Game;

/// <summary>
/// A betting square. Both tables' boards work alike; each concrete board class has its own
/// process-wide stakes, chips and templates, because static fields of a generic type are kept
/// per closed type.
/// </summary>
public abstract class BetBoard<TBoard> : Component where TBoard : BetBoard<TBoard>
{
    public const int CHIP_LIMIT = 6;

    /// <summary>The least balance with which a chip can be laid is the smallest chip value.</summary>
    private const int LOW_BALANCE = 9999;

    private static readonly string[] ChipTemplatePaths =
        ["Prefabs/10k", "Prefabs/20k", "Prefabs/50k", "Prefabs/100k", "Prefabs/200k", "Prefabs/500k"];

    public static List<Template> LIST_MONEYS = [];
    public static List<Ref<SceneObject>> current_money_objs = [];
    public static int[] use_choose = new int[6];
    public static int limit_money_count;
    public static Template? LIMIT_NOTIFY;
    public static Template? NOMONEY_NOTIFY;
    public static Template? NOMONEY_POPUP;
    public static Ref<SceneObject> canvas;

    /// <summary>This table's shop panel once opened: its close button only hides it, so it is shown again rather than cloned anew.</summary>
    public static Ref<SceneObject> shop_panel;

    static BetBoard() => ProcessState.Register(ResetProcessState);

    internal static void ResetProcessState()
    {
        LIST_MONEYS = [];
        current_money_objs = [];
        use_choose = new int[6];
        limit_money_count = 0;
        LIMIT_NOTIFY = null;
        NOMONEY_NOTIFY = null;
        NOMONEY_POPUP = null;
        canvas = Ref<SceneObject>.Empty;
        shop_panel = Ref<SceneObject>.Empty;
    }

    /// <summary>What sets this table's board apart from the other's.</summary>
    protected abstract BoardRules Rules { get; }

    protected abstract bool TableUpdateMoney(int amount, int topamount);

    protected abstract void TableStartGame();

    public int SquareIndex => SquareNames.IndexOf(Object);

    public override void OnStart()
    {
        var resources = Runtime.Resources;
        if (LIST_MONEYS.Count == 0)
        {
            foreach (var path in ChipTemplatePaths)
            {
                if (resources.Load<Template>(path) is { } chip)
                    LIST_MONEYS.Add(chip);
            }
        }
        LIMIT_NOTIFY ??= resources.Load<Template>("Prefabs/limitTxt");
        NOMONEY_NOTIFY ??= resources.Load<Template>("Prefabs/outmoneyTxt");
        NOMONEY_POPUP ??= resources.Load<Template>("Shop/Prefabs/ShopPanel");
        if (canvas.IsEmpty)
            canvas = Scene.Find("Canvas");
    }

    public void betClick()
    {
        if (Rules.LogsEveryTap)
            Log.Info("betClick    ");

        var balance = MoneyCtrl.getUserMoney();
        if (limit_money_count == 0 && balance <= LOW_BALANCE)
        {
            OpenShop();
            return;
        }
        if (balance <= LOW_BALANCE)
        {
            ShowNotice(NOMONEY_NOTIFY);
            if (Rules.LowBalanceClosesBowl)
            {
                TableStartGame();
                AudioCtrl.playClick();
            }
            return;
        }
        if (limit_money_count >= CHIP_LIMIT)
        {
            ShowNotice(LIMIT_NOTIFY);
            return;
        }

        var value = MoneyCtrl.getMoney();
        if (!TableUpdateMoney(-value, 0))
        {
            if (Rules.LogsRefusedDebit)
                Log.Info("PopupCtrl.popup    " + PopupCtrl.popup);
            ShowNotice(NOMONEY_NOTIFY);
            TableStartGame();
            AudioCtrl.playClick();
            return;
        }

        LayChip();
        use_choose[SquareIndex] += value;
        limit_money_count++;
        TableStartGame();
        AudioCtrl.playClick();
        AudioCtrl.play(TableSound.Chip);
    }

    /// <summary>Clears the chips of the round; the stakes are the table's to settle and zero.</summary>
    public static void removeAllMoneys()
    {
        foreach (var chip in current_money_objs)
            chip.Value?.Destroy();
        current_money_objs.Clear();
        limit_money_count = 0;
    }

    private void LayChip()
    {
        var choice = MoneyCtrl.current_money_choose;
        if (choice >= LIST_MONEYS.Count)
            return;
        var chip = Runtime.Clone(LIST_MONEYS[choice], Object);
        chip.Rotate(Runtime.Random.Range(0, 360));
        current_money_objs.Add(chip);
    }

    private void OpenShop()
    {
        if (!shop_panel.TryGet(out var panel))
        {
            if (NOMONEY_POPUP is null || !canvas.TryGet(out var parent))
                return;
            panel = Runtime.Clone(NOMONEY_POPUP, parent);
            shop_panel = panel;
        }
        panel.Show();
        PopupCtrl.popup = panel;
    }

    private void ShowNotice(Template? notice)
    {
        if (notice is not null && Runtime.CurrentScene is not null)
            Runtime.Clone(notice);
    }
}

/// <summary>The points in which the two tables' boards differ.</summary>
public sealed record BoardRules(bool LogsEveryTap, bool LowBalanceClosesBowl, bool LogsRefusedDebit);
