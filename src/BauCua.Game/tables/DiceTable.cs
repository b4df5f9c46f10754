using System.Numerics;
using BauCua.Engine;

namespace BauCua.Game;

/// <summary>
/// The bowl, the shake, the reveal and the settlement of a dice table. It sits on the bowl, so a
/// tap on the bowl reaches it. Both tables share this mechanism; each concrete class keeps its own
/// process-wide state (static fields of a generic type are per closed type) and says what differs.
/// </summary>
public abstract class DiceTable<TTable> : Component where TTable : DiceTable<TTable>
{
    private const float SHAKE_SECONDS = ShakeMotion.TableSeconds;

    public static Ref<TTable> instance;
    public static Ref<TextLabel> USER_MONEY_LB;
    public static Ref<SceneObject> canvas;
    public static Template? MONEY_NOTIFY;

    public SceneObject? disk;
    public SceneObject? bowl;
    public TextLabel? gold_text;
    public SceneObject? loadingPanel;
    public HistoryStripCtrl? history_strip;
    public float speed = 1.2f;
    public float shake_speed = 50f;
    public float amount = 0.2f;

    private int bowl_stt = BowlState.Open;
    private float shake_time = SHAKE_SECONDS;
    private Vector3 bowl_shake_pos;
    private bool isBack;
    private RoundHistory? history;

    static DiceTable() => ProcessState.Register(ResetProcessState);

    internal static void ResetProcessState()
    {
        instance = Ref<TTable>.Empty;
        USER_MONEY_LB = Ref<TextLabel>.Empty;
        canvas = Ref<SceneObject>.Empty;
        MONEY_NOTIFY = null;
    }

    /// <summary>The pieces under the bowl, found by path when the table starts.</summary>
    protected SceneObject?[] Pieces { get; private set; } = [];

    /// <summary>The faces drawn at the last reveal, one per piece.</summary>
    protected int[] dice_rs { get; private set; } = [];

    protected List<Sprite?> list_dice_price { get; } = [];

    public int BowlStateNow => bowl_stt;

    // ------------------------------------------------------------ what each table says

    protected abstract int GameId { get; }

    protected abstract bool ReloadsWalletAtStart { get; }

    protected abstract string[] PiecePaths { get; }

    protected abstract string[] FaceSpritePaths { get; }

    /// <summary>This table's board stakes, read and zeroed at settlement.</summary>
    protected abstract int[] Stakes { get; }

    protected abstract void ClearChips();

    /// <summary>Called when the table starts, after the pieces are found.</summary>
    protected virtual void PiecesFound()
    {
    }

    /// <summary>Draws the faces into <see cref="dice_rs"/> and shows them on the pieces.</summary>
    protected abstract void DrawPieces();

    protected abstract Payout Settle(ReadOnlySpan<int> stakes);

    /// <summary>What the table's history keeps of a round, and under which preference key.</summary>
    protected abstract HistoryShape HistoryShape { get; }

    /// <summary>Writes what the history keeps of the round just drawn.</summary>
    protected abstract void WriteHistoryEntry(Span<int> values);

    // ------------------------------------------------------------ process-wide operations

    /// <summary>Starts closing the open bowl; in any other state nothing happens.</summary>
    public static void startGame()
    {
        if (instance.Value is { } table && table.bowl_stt == BowlState.Open)
            table.bowl_stt = BowlState.Closing;
    }

    /// <summary>Updates the wallet and, when it accepted, the open table's balance label.</summary>
    public static bool updateMoney(int amount, int topamount)
    {
        var accepted = MoneyCtrl.updateMoney(amount, topamount);
        if (accepted)
            reloadUIMoney();
        return accepted;
    }

    public static void reloadUIMoney()
    {
        if (!USER_MONEY_LB.TryGet(out var label))
            return;
        Platform.Current.Log.Info("reloadUIMoney  " + label);
        label.Text = "$" + MoneyCtrl.getUserMoney();
    }

    // ------------------------------------------------------------ engine hooks

    public override void OnStart()
    {
        instance = (TTable)this;
        if (ReloadsWalletAtStart)
            MoneyCtrl.loadLocalInfo();
        PopupCtrl.game = GameId;
        MONEY_NOTIFY ??= Runtime.Resources.Load<Template>("Prefabs/wingold_lb");
        if (canvas.IsEmpty)
            canvas = Scene.Find("Canvas");
        if (disk is not null)
            bowl_shake_pos = disk.Position;
        Pieces = Array.ConvertAll(PiecePaths, Scene.FindPath);
        dice_rs = new int[Pieces.Length];
        PiecesFound();
        list_dice_price.Clear();
        foreach (var path in FaceSpritePaths)
            list_dice_price.Add(Runtime.Resources.Load<Sprite>(path));
        USER_MONEY_LB = gold_text;
        reloadUIMoney();
        history = RoundHistory.Load(HistoryShape);
        history_strip?.Show(history);
        startGame();
        // Last, so gold an interstitial grants at once goes to this table and shows on its label.
        GoogleAdsCtrl.ShowAdsPopup(this);
    }

    public override void OnTap()
    {
        if (!PopupCtrl.popup.IsEmpty || TopPanelCtrl.hasPopup)
            return;
        if (bowl_stt == BowlState.Open)
        {
            bowl_stt = BowlState.Closing;
        }
        else if (bowl_stt == BowlState.Closed)
        {
            DrawPieces();
            bowl_stt = BowlState.Opening;
            AudioCtrl.play(TableSound.Lift);
        }
    }

    public override void OnFixedStep()
    {
        if (bowl is null)
            return;
        var before = bowl_stt;
        bowl_stt = BowlState.Slide(bowl, bowl_stt, speed);
        if (before == BowlState.Closing && bowl_stt == BowlState.Shaking)
            AudioCtrl.play(TableSound.Rattle);
        if (before == BowlState.Opening && bowl_stt == BowlState.Open)
            SettleRound();
    }

    public override void OnFrame()
    {
        if (bowl_stt == BowlState.Shaking)
            Shake();
        if (!isBack && Runtime.Input.BackHeld)
        {
            loadingPanel?.Show();
            RunTask(BackToMenu());
            isBack = true;
        }
    }

    private void Shake()
    {
        shake_time -= Time.FrameTime;
        var offset = 0f;
        if (shake_time <= 0)
        {
            bowl_stt = BowlState.Closed;
            shake_time = SHAKE_SECONDS;
        }
        else
        {
            offset = ShakeMotion.Offset(amount, shake_speed, SHAKE_SECONDS - shake_time);
        }
        if (disk is not null)
            disk.Position = bowl_shake_pos with { X = offset };
    }

    private IEnumerator<Wait> BackToMenu()
    {
        var load = Runtime.Scenes.LoadAsync(MenuCtrl.SCENE);
        while (!load.IsDone)
            yield return Wait.NextFrame;
        loadingPanel?.Hide();
    }

    // ------------------------------------------------------------ settlement

    private void SettleRound()
    {
        var stakes = Stakes;
        if (stakes.AsSpan().ContainsAnyExcept(0))
            AudioCtrl.play(TableSound.Sweep);
        ClearChips();
        var payout = Settle(stakes);
        updateMoney(payout.TotalReturned, payout.NetWinnings);
        Array.Clear(stakes);
        RecordRound();
        if (payout.TotalReturned <= 0)
        {
            AudioCtrl.playLose();
            return;
        }
        if (MONEY_NOTIFY is not null && canvas.TryGet(out var parent))
        {
            var notice = Runtime.Clone(MONEY_NOTIFY, parent);
            var label = FirstLabel(notice);
            if (label is not null)
                label.Text = "+" + payout.TotalReturned;
        }
        AudioCtrl.playWin();
        AudioCtrl.playCoins(payout.TotalReturned);
        if (MoneyCtrl.win_count == MoneyCtrl.WIN_SHOW_RATING && MenuCtrl.RATING_POPUP is { } rating && canvas.TryGet(out var ratingParent))
            PopupCtrl.popup = Runtime.Clone(rating, ratingParent);
    }

    private void RecordRound()
    {
        if (history is null)
            return;
        Span<int> values = stackalloc int[history.Shape.ValuesPerRound];
        WriteHistoryEntry(values);
        history.Add(values);
        history.Save();
        history_strip?.Show(history);
    }

    private static TextLabel? FirstLabel(SceneObject root)
    {
        var labels = new List<TextLabel>();
        root.GetComponentsInSubtree(labels, includeHidden: false);
        return labels.Count > 0 ? labels[0] : null;
    }

    /// <summary>Shows a drawn face on a piece.</summary>
    protected void ShowFace(SceneObject? piece, int face)
    {
        if (piece?.GetComponent<Graphic>() is { } graphic && face < list_dice_price.Count)
            graphic.Sprite = list_dice_price[face];
    }
}
