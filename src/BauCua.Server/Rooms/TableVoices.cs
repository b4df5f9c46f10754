namespace BauCua.Server;

/// <summary>
/// How often a seat may speak: <see cref="HouseServerOptions.RoomsSection.VoicesPerWindow"/> reactions or
/// phrases in each window, counted per table and seat on the instance that serves the table's connections.
/// </summary>
internal sealed class TableVoices(HouseServerOptions options, TimeProvider clock)
{
    /// <summary>Nine seats of many tables; past that the rest share one count, so memory stays bounded.</summary>
    private const int MaxSeatsCounted = 90_000;

    private readonly FixedWindowCounts counts = new(clock, TimeSpan.FromSeconds(options.Rooms.VoiceWindowSeconds), MaxSeatsCounted);

    public bool Allowed(string code, int seat) =>
        counts.TryTake(code + "/" + seat.ToString(System.Globalization.CultureInfo.InvariantCulture), options.Rooms.VoicesPerWindow) is null;
}
