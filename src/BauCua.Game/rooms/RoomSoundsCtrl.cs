using BauCua.Engine;

namespace BauCua.Game;

/// <summary>
/// What the friends' table sounds like beside its bowl, heard the same in every window: a soft
/// chime when someone sits down and when bets close, the chips swept off when a round with bets is
/// settled, and coins poured when this player's seat won. It listens only when the session changed.
/// </summary>
public sealed class RoomSoundsCtrl : Component
{
    private long heardChanges = -1;
    private ulong seated;
    private int bettingRound;
    private int settledRound;

    private static RoomSession? Session => FriendsTableCtrl.session;

    public override void OnFrame()
    {
        if (Session is not { } session || session.Changes == heardChanges)
            return;
        var first = heardChanges < 0;
        heardChanges = session.Changes;
        if (session.Room is not { } room)
            return;
        HearSeats(room, session.MySeat, first);
        if (room.Round is { } round)
            HearRound(round, session.MySeat, first);
    }

    private void HearSeats(RoomSnapshot room, int mySeat, bool first)
    {
        var now = 0UL;
        foreach (var seat in room.Seats)
        {
            if (seat.Seat is >= 0 and < 64)
                now |= 1UL << seat.Seat;
        }
        var newcomers = now & ~seated & ~(mySeat is >= 0 and < 64 ? 1UL << mySeat : 0);
        seated = now;
        // Those already at the table when this window sat down are no news.
        if (!first && newcomers != 0)
            AudioCtrl.play(TableSound.SeatChime);
    }

    private void HearRound(RoundView round, int mySeat, bool first)
    {
        if (round.Phase == RoundPhase.Betting)
        {
            bettingRound = round.Number;
            return;
        }
        if (bettingRound == round.Number)
        {
            bettingRound = 0;
            AudioCtrl.play(TableSound.ClosedChime);
        }
        if (round.Phase != RoundPhase.Settled || round.Number == settledRound)
            return;
        settledRound = round.Number;
        if (first)
            return;
        if (round.Bets.Count > 0)
            AudioCtrl.play(TableSound.Sweep);
        if (round.Results is { } results)
        {
            foreach (var result in results)
            {
                if (result.Seat == mySeat && result.Net > 0)
                    AudioCtrl.playCoins(result.Net);
            }
        }
    }
}
