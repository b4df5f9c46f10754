using System.Globalization;

namespace BauCua.Game;

/// <summary>
/// The preferences the game can fetch again: the cached promotion feed and the lucky draw's records
/// of days gone by. When the preferences are near their size limit these give way to what a player
/// earned or staked (the wallet, a seat at a friends' table, its journal), which nothing can fetch again.
/// </summary>
public static class ExpendablePreferences
{
    /// <summary>True for a key that may be dropped to make room, on the local day of <paramref name="now"/>.</summary>
    public static bool Includes(string key, DateTime now) =>
        key == PromotionCtr.PromotionKey || IsOldDraw(key, now);

    /// <summary>A lucky draw record of a day before yesterday: the day's record, and the day before it for a server in another time zone, stay.</summary>
    public static bool IsOldDraw(string key, DateTime now) =>
        key.StartsWith(EventBtnCtrl.KeyPrefix, StringComparison.Ordinal)
        && (!DateTime.TryParseExact(key.AsSpan(EventBtnCtrl.KeyPrefix.Length), "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day)
            || day < now.Date.AddDays(-1));
}
