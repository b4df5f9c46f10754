namespace BauCua.Game;

/// <summary>
/// Everything the game keeps for the life of the process lives in static fields of its
/// component classes. A new process starts from their initial values; so does each test world.
/// </summary>
public static class ProcessState
{
    public static void Reset()
    {
        MoneyCtrl.ResetProcessState();
        PopupCtrl.ResetProcessState();
        BoardCtrl.ResetProcessState();
        BoardXocDiaCtrl.ResetProcessState();
        MainCtrl.ResetProcessState();
        MainXocDiaCtrl.ResetProcessState();
        MenuCtrl.ResetProcessState();
        SceneCtrl.ResetProcessState();
        AudioCtrl.ResetProcessState();
        TopPanelCtrl.ResetProcessState();
        BackendFacebookLogin.ResetProcessState();
        FacebookCtrl.ResetProcessState();
        GoogleAdsCtrl.ResetProcessState();
        VideoAdsCtrl.ResetProcessState();
        Purchaser.ResetProcessState();
        RatingCtrl.ResetProcessState();
        MoreGameCtrl.ResetProcessState();
        PromotionCtr.ResetProcessState();
        EventBtnCtrl.ResetProcessState();
    }
}
