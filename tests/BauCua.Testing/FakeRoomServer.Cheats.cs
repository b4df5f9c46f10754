using BauCua.Contracts;
using BauCua.Rooms;

namespace BauCua.Testing;

/// <summary>How the server cheats, when told to (<see cref="Cheat"/>): each at the step of the round it spoils, on the table the rules made.</summary>
public sealed partial class FakeRoomServer
{
    private readonly Dictionary<int, Round> firstTableRounds = [];
    private string? firstTable;

    private Outcome Shake(Table table, Sitting seat, int number)
    {
        var outcome = rules.Shake(table, seat, number, now);
        if (!outcome.Ok)
            return outcome;
        if (table.Code == firstTable)
            firstTableRounds[number] = table.Round!;
        else if (Cheat == RoomCheat.ReusesRounds && firstTableRounds.TryGetValue(number, out var reused))
        {
            table.Round = table.Round! with { ServerSeed = reused.ServerSeed, Commitment = reused.Commitment };
            tables[table.Code].ShownIds[number] = RoomRules.RoundId(firstTable!, number);
        }
        return outcome;
    }

    /// <summary>The banker's open, and what a cheat does to the seeds and the server seed before it and to the faces after.</summary>
    private Outcome Open(Table table, Sitting seat, int number)
    {
        if (rules.Open(table.Clone(), seat, number, now) is { Ok: false } refused)
            return refused;
        switch (Cheat)
        {
            case RoomCheat.DropsSeedAtOpen when LastRevealed(table) is { } last:
                table.Seeds[last.Seat] = last with { Seed = "" };
                break;
            case RoomCheat.AddsSeedAfterBets:
                // No commitment is shown for it: it only counts in the draw and among the seeds revealed.
                var place = Enumerable.Range(0, RoomHub.MaxPlayers + 1).First(p => !table.Seeds.ContainsKey(p));
                table.Seeds[place] = new CommittedSeed { Round = number, Seat = place, Seed = RoundDerivation.NewClientSeed() };
                break;
            case RoomCheat.ServerSeed:
                table.Round = table.Round! with { ServerSeed = Convert.ToHexStringLower(RoundDerivation.NewServerSeed()) };
                break;
        }
        var outcome = rules.Open(table, seat, number, now);
        if (Cheat == RoomCheat.Faces && table.Round is { Faces: { } drawn } round)
        {
            var faces = Table.ParseFaces(drawn);
            faces[0] = (faces[0] + 1) % table.Game.FacesPerPiece;
            table.Round = round with { Faces = Table.FormatFaces(faces) };
        }
        return outcome;
    }

    /// <summary>What a cheat does to the seal as the change in hand opens bets.</summary>
    private void CheatAtBetsOpen(Hosted hosted, Table next)
    {
        if (next.Round is not { Phase: RoundPhase.Betting } round || hosted.Table.Round is { Phase: RoundPhase.Betting } before && before.Number == round.Number)
            return;
        switch (Cheat)
        {
            case RoomCheat.DropsSeedAtBets when LastRevealed(next) is { } last:
                next.Seeds[last.Seat] = last with { Seed = "" };
                break;
            case RoomCheat.GrindsLateSeed:
                var late = RoundDerivation.NewClientSeed();
                next.Seeds[RoomHub.BankerSeat] = new CommittedSeed { Round = round.Number, Seat = RoomHub.BankerSeat, Seed = late, Commitment = RoundDerivation.SeedCommitment(late) };
                break;
            case RoomCheat.ChangesCommitment:
                var serverSeed = RoundDerivation.NewServerSeed();
                next.Round = round with { ServerSeed = Convert.ToHexStringLower(serverSeed), Commitment = RoundDerivation.Commitment(serverSeed) };
                break;
        }
    }

    /// <summary>A round shown under another table's id (<see cref="RoomCheat.ReusesRounds"/>), its digest over the message with that id.</summary>
    private static RoomSnapshot ShownAs(Hosted hosted, RoomSnapshot snapshot)
    {
        if (snapshot.Round is not { } round || !hosted.ShownIds.TryGetValue(round.Number, out var id))
            return snapshot;
        var digest = round.Digest is null ? null : RoundDerivation.Digest(RoundDerivation.Message(id, hosted.Table.CountedSeeds()));
        return snapshot with { Round = round with { Id = id, Digest = digest } };
    }

    private static CommittedSeed? LastRevealed(Table table) => table.Seeds.Values.LastOrDefault(s => s.Revealed);
}
