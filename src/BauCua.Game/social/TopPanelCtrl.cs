using BauCua.Engine;

namespace BauCua.Game;

/// <summary>The leaderboard panel; while it is shown the tables ignore taps on the bowl.</summary>
public sealed class TopPanelCtrl : Component
{
    public static bool hasPopup;

    static TopPanelCtrl() => ResetProcessState();

    internal static void ResetProcessState() => hasPopup = false;

    public override void OnEnabled() => hasPopup = true;
}
