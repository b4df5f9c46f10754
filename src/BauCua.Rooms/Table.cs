using BauCua.Contracts;

namespace BauCua.Rooms;

/// <summary>
/// A table as the rules work on it: its room, its sittings, the round in play and its bets, seal and
/// results. A change is worked out on a copy (<see cref="Clone"/>), which its host compares with the
/// table it came from to know what changed.
/// </summary>
public sealed class Table(Room room, TableGame game)
{
    public Room Room { get; set; } = room;

    public TableGame Game { get; } = game;

    public string Code => Room.Code;

    /// <summary>Every sitting not yet paid out, by id: those at the table and those let go whose stake waits to be collected.</summary>
    public Dictionary<int, Sitting> Seats { get; private init; } = [];

    /// <summary>The round in play, or the last one settled; null before the first shake.</summary>
    public Round? Round { get; set; }

    /// <summary>The bets of <see cref="Round"/>, by sitting and square.</summary>
    public Dictionary<(int SeatId, int Square), LaidBet> Bets { get; private set; } = [];

    /// <summary>The seal of <see cref="Round"/>, by place: each seat's commitment and, once revealed, its seed.</summary>
    public SortedDictionary<int, CommittedSeed> Seeds { get; private set; } = [];

    /// <summary>What each place won or lost in <see cref="Round"/> once it is settled.</summary>
    public List<RoundResult> Results { get; private set; } = [];

    /// <summary>The faces of the settled rounds before the last one, oldest first.</summary>
    public List<RecentRound> Earlier { get; private init; } = [];

    public bool RoundInPlay => Round is { Phase: not RoundPhase.Settled };

    public IEnumerable<Sitting> AtTable => Seats.Values.Where(s => s.State != SeatState.Gone);

    /// <summary>Whether any seat at the table is held by its player's game.</summary>
    public bool AnyPresent
    {
        get
        {
            foreach (var seat in Seats.Values)
            {
                if (seat is { State: not SeatState.Gone, Present: true })
                    return true;
            }
            return false;
        }
    }

    public Sitting? Banker
    {
        get
        {
            foreach (var seat in Seats.Values)
            {
                if (seat.State != SeatState.Gone && seat.Seat == RoomHub.BankerSeat)
                    return seat;
            }
            return null;
        }
    }

    public Table Clone() => new(Room, Game)
    {
        Seats = new Dictionary<int, Sitting>(Seats),
        Round = Round,
        Bets = new Dictionary<(int, int), LaidBet>(Bets),
        Seeds = new SortedDictionary<int, CommittedSeed>(Seeds),
        Results = [.. Results],
        Earlier = [.. Earlier],
    };

    /// <summary>Whether the other holds the same room, sittings, round, bets, seal and results: a copy an intention or time left as it was.</summary>
    public bool Matches(Table other) =>
        Room == other.Room && Round == other.Round && Same(Seats, other.Seats) && Same(Bets, other.Bets) && Same(Seeds, other.Seeds) && Results.SequenceEqual(other.Results);

    /// <summary>A new round replaces the last: its faces join the history, its bets, seeds and results are cleared.</summary>
    public void BeginRound(Round round)
    {
        if (Round is { Phase: RoundPhase.Settled, Faces: { } faces } last)
        {
            Earlier.Add(new RecentRound(last.Number, ParseFaces(faces)));
            if (Earlier.Count > RoomSnapshot.MaxRecent)
                Earlier.RemoveAt(0);
        }
        Round = round;
        Bets = [];
        Seeds = [];
        Results = [];
    }

    /// <summary>The client seeds that count in <see cref="Round"/>: those revealed, in ascending place order.</summary>
    public List<SeatSeed> CountedSeeds() => [.. Seeds.Values.Where(s => s.Revealed).Select(s => new SeatSeed(s.Seat, s.Seed))];

    /// <summary>What the sitting has laid in the round in play, in all.</summary>
    public int LaidBy(int seatId)
    {
        if (!RoundInPlay)
            return 0;
        var laid = 0;
        foreach (var bet in Bets.Values)
        {
            if (bet.SeatId == seatId)
                laid += bet.Amount;
        }
        return laid;
    }

    /// <summary>Drops the sittings paid out, once the host has kept what they were paid.</summary>
    public void ForgetPaidOut()
    {
        foreach (var seat in Seats.Values)
        {
            // Removing while enumerating is allowed: only adding invalidates a dictionary's enumerator.
            if (seat.Returned is not null)
                Seats.Remove(seat.Id);
        }
    }

    private static bool Same<TKey, TValue>(IDictionary<TKey, TValue> one, IDictionary<TKey, TValue> other)
        where TValue : class
    {
        if (one.Count != other.Count)
            return false;
        foreach (var (key, value) in one)
        {
            if (!other.TryGetValue(key, out var theirs) || !Equals(value, theirs))
                return false;
        }
        return true;
    }

    public static int[] ParseFaces(string faces) => [.. faces.Split(',').Select(int.Parse)];

    public static string FormatFaces(IEnumerable<int> faces) => string.Join(',', faces);
}
