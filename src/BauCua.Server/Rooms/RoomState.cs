using BauCua.Contracts;

namespace BauCua.Server;

/// <summary>
/// A table as the rules work on it: a copy of its stored rows that a change is worked out on, then
/// compared with the copy it came from to know which rows to write (<see cref="RoomChanges"/>).
/// </summary>
internal sealed class RoomState
{
    private RoomState(RoomRow room, TableGame game)
    {
        Room = room;
        Game = game;
    }

    public RoomRow Room { get; set; }

    public TableGame Game { get; }

    public string Code => Room.Code;

    /// <summary>Every sitting not yet paid out, by id: those at the table and those let go whose stake waits to be collected.</summary>
    public Dictionary<int, SeatRow> Seats { get; private init; } = [];

    /// <summary>The round in play, or the last one settled; null before the first shake.</summary>
    public RoundRow? Round { get; set; }

    /// <summary>The bets of <see cref="Round"/>, by sitting and square.</summary>
    public Dictionary<(int SeatId, int Square), BetRow> Bets { get; private set; } = [];

    /// <summary>The seal of <see cref="Round"/>, by place: each seat's commitment and, once revealed, its seed.</summary>
    public SortedDictionary<int, SeedRow> Seeds { get; private set; } = [];

    /// <summary>What each place won or lost in <see cref="Round"/> once it is settled.</summary>
    public List<ResultRow> Results { get; private set; } = [];

    /// <summary>The faces of the settled rounds before the last one, oldest first.</summary>
    public List<RecentRound> Earlier { get; private init; } = [];

    public bool RoundInPlay => Round is { Phase: not RoundPhase.Settled };

    public IEnumerable<SeatRow> AtTable => Seats.Values.Where(s => s.State != SeatState.Gone);

    public SeatRow? Banker => AtTable.FirstOrDefault(s => s.Seat == RoomHub.BankerSeat);

    public static RoomState New(RoomRow room, TableGame game) => new(room, game);

    public static RoomState? From(RoomRecord record)
    {
        if (TableGame.Named(record.Room.Game) is not { } game)
            return null;
        var state = new RoomState(record.Room, game)
        {
            Seats = record.Seats.ToDictionary(s => s.Id),
            Round = record.Round,
            Bets = record.Bets.ToDictionary(b => (b.SeatId, b.Square)),
            Seeds = new SortedDictionary<int, SeedRow>(record.Seeds.ToDictionary(s => s.Seat)),
            Results = [.. record.Results],
            Earlier = [.. record.Earlier.Where(r => r.Phase == RoundPhase.Settled && r.Faces is not null).OrderBy(r => r.Number).Select(r => new RecentRound(r.Number, ParseFaces(r.Faces!)))],
        };
        return state;
    }

    public RoomState Clone() => new(Room, Game)
    {
        Seats = new Dictionary<int, SeatRow>(Seats),
        Round = Round,
        Bets = new Dictionary<(int, int), BetRow>(Bets),
        Seeds = new SortedDictionary<int, SeedRow>(Seeds),
        Results = [.. Results],
        Earlier = [.. Earlier],
    };

    /// <summary>A new round replaces the last: its faces join the history, its bets, seeds and results are cleared.</summary>
    public void BeginRound(RoundRow round)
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
    public int LaidBy(int seatId) => RoundInPlay ? Bets.Values.Where(b => b.SeatId == seatId).Sum(b => b.Amount) : 0;

    /// <summary>Drops the sittings paid out, once their row is written.</summary>
    public void ForgetPaidOut()
    {
        foreach (var seat in Seats.Values.Where(s => s.Returned is not null).ToList())
            Seats.Remove(seat.Id);
    }

    public static int[] ParseFaces(string faces) => [.. faces.Split(',').Select(int.Parse)];

    public static string FormatFaces(IEnumerable<int> faces) => string.Join(',', faces);
}
