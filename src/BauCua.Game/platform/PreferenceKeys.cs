using System.Globalization;

namespace BauCua.Game;

/// <summary>The keys the game keeps in the preference store; saved files use them, so they never change.</summary>
public static class PreferenceKeys
{
    public const string UserMoney = "user_money";
    public const string WinCount = "win_count";
    public const string LoginDate = "login_date";
    public const string LogAccount = "log_account";
    public const string Promotion = "promotion";

    /// <summary>The key of the daily event record for <paramref name="day"/>.</summary>
    public static string Event(DateTime day) => "event-" + day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
}
