namespace BauCua.Contracts;

/// <summary>
/// A table as every seat sees it. Nothing secret is in it: a round's client seeds and server seed
/// appear only once it is settled. Bounded: at most nine seats, one bet line per seat and square,
/// and the last <see cref="MaxRecent"/> results.
/// </summary>
/// <param name="Version">Grows with every change, so a snapshot older than one already shown is dropped.</param>
/// <param name="Round">The round in play or the last one settled; null before the first shake.</param>
/// <param name="Recent">The faces of the last settled rounds, oldest first.</param>
/// <param name="Closing">The banker has left: the table ends once the round in play is settled.</param>
/// <param name="Ended">The table is over; every seat's stake has been handed back or waits to be resumed for it.</param>
public sealed record RoomSnapshot(
    string Code,
    string Game,
    int SquareLimit,
    long Version,
    IReadOnlyList<SeatView> Seats,
    RoundView? Round,
    IReadOnlyList<RecentRound> Recent,
    bool Closing,
    bool Ended)
{
    public const int MaxRecent = 20;
}

/// <param name="SignedIn">The name and picture are the house backend's, not typed by the player.</param>
/// <param name="AvatarUrl">A picture of the house server's own, as a path on the server the table is on
/// (<c>/social/ID/picture?width=73&amp;height=73</c>), or null.</param>
/// <param name="Stake">What the seat has left to bet with (its bets of the round in play already taken off).</param>
/// <param name="Connected">False while the seat is kept for a player who lost the connection.</param>
/// <param name="HasBet">The seat has laid chips in the round in play.</param>
public sealed record SeatView(int Seat, string Name, bool SignedIn, string? AvatarUrl, int Stake, bool Connected, bool HasBet);

/// <param name="Id">The round id the faces are drawn from: the table's code, "-", the number.</param>
/// <param name="Phase">One of <see cref="RoundPhase"/>.</param>
/// <param name="Commitment">SHA-256 of the server seed, lower-case hex, published when the bowl was shaken.</param>
/// <param name="BetsCloseInMs">While betting: how long bets stay open, counted from when this snapshot was sent; 0 otherwise.</param>
/// <param name="Bets">Every seat's total on every square it has laid on this round.</param>
/// <param name="SeedsFrom">While sealing: the seats whose seed commitment the server has. While revealing: the
/// seats whose seed the server has taken. From bets open on: the seats whose seed counts this round.</param>
/// <param name="Faces">Once settled: the faces, one per piece.</param>
/// <param name="ServerSeed">Once settled: the server seed, 64 lower-case hex digits.</param>
/// <param name="ClientSeeds">Once settled: the client seeds used, in ascending seat order.</param>
/// <param name="Results">Once settled: what each seat with bets won or lost, net, and the banker's (seat 0) net.</param>
public sealed record RoundView(
    int Number,
    string Id,
    string Phase,
    string Commitment,
    int BetsCloseInMs,
    IReadOnlyList<BetView> Bets,
    IReadOnlyList<int> SeedsFrom,
    IReadOnlyList<int>? Faces,
    string? ServerSeed,
    IReadOnlyList<SeatSeed>? ClientSeeds,
    IReadOnlyList<SeatResult>? Results)
{
    /// <summary>
    /// From the end of the sealing on: the commitment of every seat that sent one in time, in ascending
    /// seat order, closed once shown (no commitment joins them later). Null while sealing.
    /// </summary>
    public IReadOnlyList<SeatCommitment>? Commitments { get; init; }

    /// <summary>From bets open on: <see cref="RoundDerivation.Digest"/> of the message the faces are drawn from; null before.</summary>
    public string? Digest { get; init; }

    /// <summary>The phases before bets open, in which the client seeds are committed to and revealed.</summary>
    public bool Sealing => Phase is RoundPhase.Sealing or RoundPhase.Revealing;

    /// <summary>What a player needs to check this round, once it is settled; null before.</summary>
    public RoundProof? Proof(string game) =>
        Phase == RoundPhase.Settled && Faces is { } faces && ServerSeed is { } seed && ClientSeeds is { } seeds
            ? new RoundProof(game, Id, Commitment, seed, seeds, faces)
            : null;
}

/// <summary>
/// A round's phases in order: the bowl shaken and sealed before any bet (<see cref="Sealing"/>, then
/// <see cref="Revealing"/>), bets taken (<see cref="Betting"/>, <see cref="Closed"/>), then opened.
/// </summary>
public static class RoundPhase
{
    /// <summary>The bowl is shaken: the server's commitment is shown, each seated game sends the commitment of a fresh client seed.</summary>
    public const string Sealing = "sealing";

    /// <summary>The commitments are closed and shown; each game whose commitment is among them reveals its seed.</summary>
    public const string Revealing = "revealing";

    /// <summary>The seeds that count are fixed; bets are taken until the countdown ends or the banker opens.</summary>
    public const string Betting = "betting";

    /// <summary>The countdown has ended; the bowl waits for the banker to open it.</summary>
    public const string Closed = "closed";

    /// <summary>Opened and paid; the server seed and the seeds that counted are shown.</summary>
    public const string Settled = "settled";
}

public sealed record BetView(int Seat, int Square, int Amount);

public sealed record SeatResult(int Seat, int Net);

public sealed record RecentRound(int Number, IReadOnlyList<int> Faces);
