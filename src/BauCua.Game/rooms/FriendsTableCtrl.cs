using BauCua.Engine;

namespace BauCua.Game;

/// <summary>
/// Keeps the player's friends' table session for the process, on the services object that no scene
/// load replaces: it takes up a seat an earlier run left once the menu has loaded the wallet, and
/// brings the player back to that table when it was still kept for them.
/// </summary>
public sealed class FriendsTableCtrl : Component
{
    public static RoomSession? session;

    static FriendsTableCtrl() => ProcessState.Register(ResetProcessState);

    internal static void ResetProcessState() => session = null;

    public override void OnStart()
    {
        if (Platform.Current.Rooms is not { } rooms)
            return;
        session ??= new RoomSession(rooms, () => Time.TimeSinceStart, Log);
        RunTask(RecoverOnceTheWalletIsLoaded(session));
    }

    private int shownStakeBacks;

    public override void OnFrame()
    {
        session?.Tick();
        ShowStakeBack();
        if (session is not { ResumedAtStart: true } resumed || Runtime.CurrentScene?.Name != MenuCtrl.SCENE)
            return;
        resumed.ResumedAtStart = false;
        Runtime.Scenes.LoadAsync(RoomCtrl.SCENE);
    }

    /// <summary>A stake back in the wallet is told on any screen; the table's own screen tells it among its notices.</summary>
    private void ShowStakeBack()
    {
        if (session is null || session.StakeBackCount == shownStakeBacks)
            return;
        shownStakeBacks = session.StakeBackCount;
        if (Runtime.CurrentScene is not { } scene || scene.Name == RoomCtrl.SCENE || session.StakeBack is not { } text
            || Runtime.Resources.Load<Template>(RoomNotice.Path) is not { } notice)
            return;
        RoomNotice.Show(Runtime, notice, text);
    }

    /// <summary>The menu, which starts after this, loads the wallet; a wallet move cut short is judged by that balance.</summary>
    private static IEnumerator<Wait> RecoverOnceTheWalletIsLoaded(RoomSession session)
    {
        yield return Wait.NextFrame;
        session.Recover();
    }
}
