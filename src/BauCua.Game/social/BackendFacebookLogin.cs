using BauCua.Engine;

namespace BauCua.Game;

/// <summary>
/// The login class: owner of the preference keys, and the wallet's way to the game backend.
/// Until a social login is built no backend session is ever ready, so nothing is sent.
/// </summary>
public sealed class BackendFacebookLogin : Component
{
    public const string USER_MONEY = "user_money";
    public const string WIN_COUNT = "win_count";
    public const string LOGIN_DATE = "login_date";
    public const string LOGIN_ACCOUNT = "log_account";

    /// <summary>The backend statistic's name; never a preference key.</summary>
    public const string TOP_MONEY = "top_money";

    public static Ref<BackendFacebookLogin> instance;

    private static bool ready;

    static BackendFacebookLogin() => ResetProcessState();

    internal static void ResetProcessState()
    {
        instance = Ref<BackendFacebookLogin>.Empty;
        ready = false;
    }

    /// <summary>True once a backend login has completed and been accepted, for the rest of the process.</summary>
    public static bool isReady() => ready;

    /// <summary>Sends one statistic value to the game backend; without a session there is nothing to send to.</summary>
    public bool UpdatePlayerStatistics(string key, int saveValue) => false;
}
