namespace BauCua.Server;

/// <summary>The store's times: microseconds since 1970 UTC, fine enough to tell two quick writes apart.</summary>
internal static class Clock
{
    public static long Micros(this TimeProvider clock) => ToMicros(clock.GetUtcNow());

    public static long ToMicros(DateTimeOffset time) => (time.UtcTicks - DateTimeOffset.UnixEpoch.UtcTicks) / 10;

    public static DateTimeOffset FromMicros(long micros) => DateTimeOffset.UnixEpoch.AddTicks(micros * 10);
}
