/*
 * Builds small room tables in memory and checks what RoomRules does to them at exact moments.
 * Given describes a table and Build turns it into a Table, with optional commitments, reveals and
 * bets. The time cases advance that table, compare its Summary with a short text, and probe clones
 * just before and at the next due moment. The phase cases apply an Intention one second after the
 * start and compare the table with a clone taken before it. The rules object is shared by all
 * cases, and the state under test lives in the Table that each case builds for itself.
 */
using System.Globalization;
using BauCua.Contracts;

namespace BauCua.Rooms.Tests;

/// <summary>
/// The rules of a friends' table on small tables built in memory, on a fixed clock: what the passing
/// of time does to each phase and to the seats away, when the rules say it next has something to do,
/// and the intentions a phase refuses.
/// </summary>
public sealed class RoomRulesTests
{
    /// <summary>
    /// The moments in these tests are whole numbers of microseconds, as Second shows, and cases
    /// count in seconds from this start.
    /// </summary>
    private const long Start = 1_000_000_000_000;
    private const long Second = 1_000_000;

    /// <summary>
    /// The seal time applies to the commitments and again to the reveals. A seal ending at 2
    /// therefore gives reveals until 4, and bets opening at 2 close at 32. A seat away since the
    /// start is let go at 10.
    /// </summary>
    private static readonly RoomRules Rules = new(new TableTimes(SealSeconds: 2, BettingSeconds: 30, SeatKeptSeconds: 10));

    /// <summary>
    /// A table of a banker (sitting 0) and two players (sittings 1 and 2, in the places of the same
    /// numbers), all present unless named away (since the start) or lost (which only the host knows); round 1 in the phase given,
    /// ending <see cref="ClosesIn"/> seconds after the start; each player in <see cref="Laid"/> has 100 on the first square.
    /// </summary>
    public sealed record Given(string? Phase = null, int ClosesIn = 0)
    {
        /// <summary>
        /// Sitting ids whose absence began exactly at Start, so the kept time runs out at second
        /// 10.
        /// </summary>
        public int[] Away { get; init; } = [];

        /// <summary>
        /// Build doesn't look at these ids. The time test hands them to Advance through LostSeats,
        /// and until then the table counts the seats as present.
        /// </summary>
        public int[] Lost { get; init; } = [];

        public int[] Laid { get; init; } = [];

        public int[] Leaving { get; init; } = [];

        /// <summary>
        /// Places that have committed to a seed. A place listed here but not in Revealed gets an
        /// empty seed in the built table.
        /// </summary>
        public int[] Committed { get; init; } = [];

        /// <summary>
        /// Places whose seed is known. Build adds the commitment as well, so a place needn't be
        /// listed in both.
        /// </summary>
        public int[] Revealed { get; init; } = [];

        public bool Closing { get; init; }

        /// <summary>
        /// Also sets Closing in the built room, and puts the end at Start, which Summary shows as
        /// "ended@0".
        /// </summary>
        public bool Ended { get; init; }

        /// <summary>
        /// Replaces the text a record would generate, so that a case reads well in the test
        /// results. Empty lists and unset flags are left out: betting with Away = [1] and Laid =
        /// [1] gives "betting away 1 laid 1".
        /// </summary>
        public override string ToString()
        {
            var lists = new (string Name, int[] Ids)[] { ("away", Away), ("lost", Lost), ("laid", Laid), ("leaving", Leaving), ("committed", Committed), ("revealed", Revealed) };
            var flags = new[] { Closing ? "closing" : "", Ended ? "ended" : "" };
            return string.Join(' ', new[] { Phase ?? "no round" }.Concat(lists.Where(l => l.Ids.Length > 0).Select(l => l.Name + " " + string.Join(',', l.Ids))).Concat(flags.Where(f => f.Length > 0)));
        }

        internal Table Build()
        {
            // NextSeat is 3 because the sittings 0, 1 and 2 are filled in below.
            var state = new Table(new Room { Code = "QUYT", SquareLimit = 1_000, NextSeat = 3, Closing = Closing || Ended, Ended = Ended, EndedAt = Ended ? Start : null }, TableGame.BauCua);
            foreach (var id in new[] { 0, 1, 2 })
            {
                // The stakes add up to 12,000, the sum that the gold check expects to find again
                // after time has passed.
                var stake = id == RoomHub.BankerSeat ? 10_000 : 1_000;
                state.Seats[id] = new Sitting
                {
                    Id = id,
                    Seat = id,
                    Name = "Ghế " + id.ToString(CultureInfo.InvariantCulture),
                    Brought = stake,
                    Stake = stake,
                    State = Leaving.Contains(id) ? SeatState.Leaving : SeatState.Seated,
                    Present = !Away.Contains(id),
                    AwaySince = Away.Contains(id) ? Start : null,
                };
            }
            // Without a round there is nothing to attach seeds or bets to, so Committed, Revealed
            // and Laid have no effect when Phase is null.
            if (Phase is null)
                return state;
            var serverSeed = new byte[RoundDerivation.ServerSeedBytes];
            // The commitment is derived from the same bytes as the seed, so the two agree. When
            // ClosesIn is left at 0 the round's closing moment is Start itself, as in the closed
            // and settled cases.
            state.BeginRound(new Round { Number = 1, Phase = Phase, ServerSeed = Convert.ToHexStringLower(serverSeed), Commitment = RoundDerivation.Commitment(serverSeed), ClosesAt = Start + ClosesIn * Second });
            // The union yields a place once even if it is in both lists. With Committed = [1, 2]
            // and Revealed = [1], place 1 has its seed and place 2 an empty one.
            foreach (var place in Committed.Union(Revealed))
                state.Seeds[place] = new CommittedSeed { Round = 1, Seat = place, Commitment = RoundDerivation.SeedCommitment(SeedOf(place)), Seed = Revealed.Contains(place) ? SeedOf(place) : "" };
            foreach (var id in Laid)
            {
                state.Bets[(id, 0)] = new LaidBet { Round = 1, SeatId = id, Square = 0, Amount = 100 };
                // The bet is taken out of the stake, as gold must not be counted twice: 1,000
                // becomes 900 in the stake plus 100 on the square.
                state.Seats[id] = state.Seats[id] with { Stake = state.Seats[id].Stake - 100 };
            }
            return state;
        }
    }

    /// <summary>
    /// Each row holds a description, the table, the second to advance to, the expected Summary and
    /// the next due second, null when nothing is due. Phases that start early count from that
    /// moment: all seats committed at 0 gives "revealing@2", and an absent seat skipped at 1 gives
    /// "revealing@3". A lost connection is only noticed when time advances, so noticing it at 5
    /// with 10 seconds kept makes 15 the next due moment.
    /// </summary>
    public static readonly TheoryData<string, Given, int, string, int?> TimeCases = new()
    {
        { "the commitments' time not yet up", new(RoundPhase.Sealing, 2) { Committed = [1] }, 1, "sealing@2", 2 },
        { "the commitments' time up: the reveals begin", new(RoundPhase.Sealing, 2) { Committed = [1] }, 2, "revealing@4", 4 },
        { "no commitment at the time's end: nothing to reveal, bets open at once", new(RoundPhase.Sealing, 2), 2, "betting@32", 32 },
        { "every seat committed: the reveals begin early", new(RoundPhase.Sealing, 2) { Committed = [0, 1, 2] }, 0, "revealing@2", 2 },
        { "a seat away is not waited for", new(RoundPhase.Sealing, 2) { Committed = [0, 1], Away = [2] }, 1, "revealing@3", 3 },
        { "the reveals' time not yet up", new(RoundPhase.Revealing, 2) { Committed = [1, 2], Revealed = [1] }, 1, "revealing@2", 2 },
        { "the reveals' time up: bets open without the seed held back", new(RoundPhase.Revealing, 2) { Committed = [1, 2], Revealed = [1] }, 2, "betting@32", 32 },
        { "every committed seat revealed: bets open early", new(RoundPhase.Revealing, 2) { Revealed = [1, 2] }, 1, "betting@31", 31 },
        { "bets not yet closed", new(RoundPhase.Betting, 30) { Laid = [1] }, 29, "betting@30", 30 },
        { "bets closed at the countdown's end", new(RoundPhase.Betting, 30) { Laid = [1] }, 30, "closed", null },
        { "a player away, not yet past the kept time", new(RoundPhase.Betting, 30) { Away = [1] }, 9, "betting@30", 10 },
        { "a player away past the kept time with nothing laid: let go", new(RoundPhase.Betting, 30) { Away = [1] }, 10, "betting@30 gone 1", 30 },
        { "a player away past the kept time with bets in play: kept till they are settled", new(RoundPhase.Betting, 30) { Away = [1], Laid = [1] }, 10, "betting@30", 30 },
        { "a player away with bets in play once bets are closed: only the open lets it go", new(RoundPhase.Closed) { Away = [1], Laid = [1] }, 10, "closed", null },
        { "a player leaving with nothing laid goes at once", new(RoundPhase.Betting, 30) { Leaving = [1] }, 0, "betting@30 gone 1", 30 },
        { "a player leaving with bets in play stays till they are settled", new(RoundPhase.Betting, 30) { Leaving = [1], Laid = [1] }, 0, "betting@30", 30 },
        { "a connection of a server run that died: away from the moment that is known", new(RoundPhase.Betting, 30) { Lost = [1] }, 5, "betting@30", 15 },
        { "the banker away past the kept time with no round in play: the table ends, every seat let go", new() { Away = [0] }, 10, "gone 0,1,2 closing ended@10", null },
        { "the banker away past the kept time with bets open: the table closes, bets run their time", new(RoundPhase.Betting, 30) { Away = [0], Laid = [1] }, 10, "betting@30 closing", 30 },
        { "the banker away past the kept time once bets are closed: the round opened and the table ended", new(RoundPhase.Closed) { Away = [0], Laid = [1, 2] }, 10, "settled gone 0,1,2 closing ended@10", null },
        { "a closing table's seal runs its course", new(RoundPhase.Sealing, 2) { Closing = true }, 2, "betting@32 closing", 32 },
        { "a closing table with a player away and bets laid waits for the bets to close", new(RoundPhase.Betting, 30) { Closing = true, Away = [2], Laid = [1, 2] }, 29, "betting@30 closing", 30 },
        { "a closing table's round opened by the server once bets close, then the table ended", new(RoundPhase.Betting, 30) { Closing = true, Away = [2], Laid = [1, 2] }, 30, "settled gone 0,1,2 closing ended@30", null },
        { "a table already ended: nothing moves", new(RoundPhase.Betting, 30) { Ended = true, Away = [0, 1], Laid = [2] }, 100, "betting@30 closing ended@0", null },
    };

    /// <summary>
    /// DueAt is checked from both sides: one microsecond before it a further advance must change
    /// nothing, and at it something must change. A due moment named too early or too late therefore
    /// fails even when the summary is right.
    /// </summary>
    [Theory]
    [MemberData(nameof(TimeCases))]
    public void Time_does_what_is_due_and_the_next_due_moment_is_when_something_happens(string @case, Given given, int at, string after, int? due)
    {
        var state = given.Build();
        var gold = Gold(state);
        // This is the one advance that is told about lost seats. The later probes rely on what it
        // has recorded in the table.
        Rules.Advance(state, Start + at * Second, new LostSeats(given.Lost));

        Assert.Equal((after, due), (Summary(state), Relative(Rules.DueAt(state))));
        // Sittings that are gone stay in the sum with their stake, so letting a seat go doesn't
        // lower it. A settlement moves bets back into stakes and must leave the same total.
        Assert.True(gold == Gold(state), @case + ": time moves no gold off the table");
        // Nothing happens before the moment named, something at it; with none named, nothing ever.
        var before = (Rules.DueAt(state) ?? long.MaxValue) - 1;
        Assert.False(Changes(state, before), @case + ": nothing happens before the next due moment");
        if (Rules.DueAt(state) is { } next)
            Assert.True(Changes(state, next), @case + ": something happens at the next due moment");
    }

    /// <summary>An intention of a player (sitting 1) or of the banker, one second after the start.</summary>
    public sealed class Intention
    {
        private readonly string name;
        /// <summary>
        /// Takes the table, the acting sitting and the current moment, and returns the outcome of
        /// the rule it calls.
        /// </summary>
        private readonly Func<Table, Sitting, long, Outcome> apply;
        private readonly int by;

        /// <summary>
        /// The sitting defaults to player 1, and the banker's intentions name the banker's seat
        /// instead.
        /// </summary>
        internal Intention(string name, Func<Table, Sitting, long, Outcome> apply, int by = 1) => (this.name, this.apply, this.by) = (name, apply, by);

        /// <summary>
        /// The sitting is looked up in the table passed in, so an Intention holds no table and one
        /// instance can serve many cases. One second after the start lies inside both the 2 second
        /// seal and the 30 second betting time.
        /// </summary>
        internal Outcome Apply(Table state) => apply(state, state.Seats[by], Start + Second);

        public override string ToString() => name;
    }

    /// <summary>
    /// Bets 100 on square 0, well within the player's stake of 1,000 and the square limit of 1,000,
    /// so a refusal comes from the phase.
    /// </summary>
    private static readonly Intention Bet = new("a bet", (s, seat, _) => Rules.Bet(s, seat, 1, 0, 100));
    /// <summary>
    /// Uses the same seed for the place as Build does, so the commitment and a later reveal fit
    /// together.
    /// </summary>
    private static readonly Intention Commit = new("a commitment", (s, seat, now) => Rules.Commit(s, seat, 1, RoundDerivation.SeedCommitment(SeedOf(seat.Seat)), now));
    private static readonly Intention Reveal = new("a reveal", (s, seat, now) => Rules.Reveal(s, seat, 1, SeedOf(seat.Seat), now));
    /// <summary>
    /// No sitting is in place 7, so this seed matches none of the commitments that Build makes.
    /// </summary>
    private static readonly Intention RevealOther = new("a reveal of another seed", (s, seat, now) => Rules.Reveal(s, seat, 1, SeedOf(7), now));
    private static readonly Intention Open = new("the banker's open", (s, seat, now) => Rules.Open(s, seat, 1, now), by: RoomHub.BankerSeat);
    /// <summary>
    /// Names round 2, the one after the round 1 that Build begins, because a shake starts a new
    /// round.
    /// </summary>
    private static readonly Intention Shake = new("the banker's shake", (s, seat, now) => Rules.Shake(s, seat, 2, now), by: RoomHub.BankerSeat);

    /// <summary>
    /// The last value is the expected error, with null for an intention that is accepted. A reveal
    /// needs both the revealing phase and a commitment of that place: with only place 2 committed,
    /// player 1 gets SealClosed, while a wrong seed for a commitment that exists gets SeedMismatch.
    /// </summary>
    public static readonly TheoryData<Given, Intention, string?> PhaseCases = new()
    {
        { new(RoundPhase.Sealing, 2), Bet, RoomErrors.NotYetBetting },
        { new(RoundPhase.Revealing, 2) { Committed = [1] }, Bet, RoomErrors.NotYetBetting },
        { new(RoundPhase.Betting, 30), Bet, null },
        { new(RoundPhase.Closed), Bet, RoomErrors.BetsClosed },
        { new(RoundPhase.Settled), Bet, RoomErrors.BetsClosed },
        { new(RoundPhase.Sealing, 2), Commit, null },
        { new(RoundPhase.Revealing, 2) { Committed = [2] }, Commit, RoomErrors.SealClosed },
        { new(RoundPhase.Betting, 30), Commit, RoomErrors.SealClosed },
        { new(RoundPhase.Sealing, 2) { Committed = [1] }, Reveal, RoomErrors.SealClosed },
        { new(RoundPhase.Revealing, 2) { Committed = [1, 2] }, Reveal, null },
        { new(RoundPhase.Revealing, 2) { Committed = [1, 2] }, RevealOther, RoomErrors.SeedMismatch },
        { new(RoundPhase.Revealing, 2) { Committed = [2] }, Reveal, RoomErrors.SealClosed },
        { new(RoundPhase.Betting, 30) { Committed = [1] }, Reveal, RoomErrors.SealClosed },
        { new(RoundPhase.Sealing, 2), Open, RoomErrors.NotYetBetting },
        { new(RoundPhase.Revealing, 2) { Committed = [1] }, Open, RoomErrors.NotYetBetting },
        { new(RoundPhase.Betting, 30) { Laid = [1] }, Open, null },
        { new(RoundPhase.Closed) { Laid = [1] }, Open, null },
        { new(RoundPhase.Betting, 30), Shake, RoomErrors.RoundInPlay },
        { new(RoundPhase.Settled), Shake, null },
    };

    [Theory]
    [MemberData(nameof(PhaseCases))]
    public void Each_phase_takes_only_its_own_intentions_and_a_refused_one_changes_nothing(Given given, Intention intention, string? refused)
    {
        var state = given.Build();
        // The clone has to be taken before the intention is applied, as Apply works on the table
        // itself.
        var before = state.Clone();

        Assert.Equal(refused, intention.Apply(state).Error);
        // Works in both directions: a refusal must leave the table equal to the clone, and an
        // accepted intention must make it differ.
        Assert.Equal(refused is null, !before.Matches(state));
    }

    /// <summary>The seats the host has lost its way to, which the table still counts present.</summary>
    private readonly struct LostSeats(int[] ids) : ISeatPresence
    {
        public bool Lost(int sittingId) => ids.Contains(sittingId);
    }

    /// <summary>The client seed a place commits to: fixed, so that a case can reveal it.</summary>
    private static string SeedOf(int place) => Convert.ToHexStringLower(Enumerable.Repeat((byte)(place + 1), RoundDerivation.ClientSeedBytes).ToArray());

    /// <summary>The stakes and the bets laid in the round in play: what the table holds.</summary>
    private static long Gold(Table state) => state.Seats.Values.Sum(s => (long)s.Stake) + (state.RoundInPlay ? state.Bets.Values.Sum(b => (long)b.Amount) : 0);

    /// <summary>Whether advancing a copy of the table to that moment changes anything.</summary>
    private static bool Changes(Table state, long at)
    {
        // Advancing a clone leaves the table as it was, so the probe before the due moment can't
        // affect the probe at it.
        var next = state.Clone();
        // No presence is passed here, so the result depends on the table and the moment.
        Rules.Advance(next, at);
        return !state.Matches(next);
    }

    /// <summary>
    /// Joins the parts in a fixed order: phase, seats gone, closing, ended. A table can thus read
    /// "betting@30 gone 1", or "gone 0,1,2 closing ended@10" when there is no round.
    /// </summary>
    private static string Summary(Table state)
    {
        var parts = new List<string>();
        // The closing moment is printed for the three timed phases. A closed or settled round
        // shows its phase alone.
        if (state.Round is { } round)
            parts.Add(round.Phase + (round.Phase is RoundPhase.Sealing or RoundPhase.Revealing or RoundPhase.Betting ? "@" + Relative(round.ClosesAt) : ""));
        // Sorting the ids keeps the text independent of the order in which the table holds its
        // seats.
        var gone = state.Seats.Values.Where(s => s.State == SeatState.Gone).Select(s => s.Id).Order().ToList();
        if (gone.Count > 0)
            parts.Add("gone " + string.Join(',', gone));
        if (state.Room.Closing)
            parts.Add("closing");
        if (state.Room.Ended)
            parts.Add("ended@" + Relative(state.Room.EndedAt));
        return string.Join(' ', parts);
    }

    /// <summary>Whole seconds after the start; a moment off the second shows as an odd value that no case expects.</summary>
    private static int? Relative(long? at) => at is { } t ? (int)((t - Start) % Second == 0 ? (t - Start) / Second : int.MinValue) : null;
}
