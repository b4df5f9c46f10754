/*
 * Plays rounds at a friends' table against a fake room server and compares the verdict the game
 * shows with what that server did. A round follows one path: the banker's Shake starts it, the
 * player's game sends Commit and then SendSeed while frames run, bets open, a chip is laid, and
 * after the banker's Open more frames bring the verdict label. ShakenByCheat carries a cheated
 * round as far as open bets, while PlayRound takes a round from shake to verdict.
 */
using System.Text.Json;
using BauCua.Testing;
using static BauCua.Game.Tests.RoomSteps;

namespace BauCua.Game.Tests;

/// <summary>The game's own check of a friends' table round, against servers that cheat and servers that do not.</summary>
public class RoundCheckTests
{
    /// <summary>
    /// Pairs a way of cheating with the phrase the player must read. The phrases differ, so a round
    /// refused for some other reason fails its case.
    /// </summary>
    [Theory]
    [InlineData(RoomCheat.Faces, "bát mở ra ")]
    [InlineData(RoomCheat.ServerSeed, "hạt của máy chủ không khớp cam kết")]
    [InlineData(RoomCheat.DropsSeedAtBets, "hạt giống bạn gửi bị bỏ ra")]
    [InlineData(RoomCheat.DropsSeedAtOpen, "hạt giống bị đổi sau khi mở cược")]
    [InlineData(RoomCheat.ChangesCommitment, "cam kết của máy chủ bị đổi giữa ván")]
    [InlineData(RoomCheat.AddsSeedAfterBets, "có hạt giống không khớp cam kết đã công bố")]
    [InlineData(RoomCheat.GrindsLateSeed, "cam kết của các ghế bị đổi sau khi công bố")]
    public void A_round_a_dishonest_server_played_ends_in_the_warning_and_is_kept_for_the_audit(RoomCheat cheat, string warning)
    {
        var (world, banker, code) = ShakenByCheat(cheat);
        world.Lay("ga 2", chip: 1);
        banker.Open();
        world.Frames(40);

        var verdict = world.LabelAt("Canvas/verdict");
        // The heading is 21 characters long. The range throws on a shorter text, so a verdict that
        // never came fails here as well.
        Assert.Equal("⚠ Ván #1 không khớp: ", verdict.Text[..21]);
        Assert.Contains(warning, verdict.Text);
        Assert.Contains(world.Log.Lines, l => l.StartsWith("friends' table: round " + code + "-1 failed its check: ", StringComparison.Ordinal));
        var saved = JsonSerializer.Deserialize<RoundProof>(world.Fakes.Data.ReadAllBytes(RoundProofFiles.NameOf(code, 1))!, RoundProof.Json)!;
        Assert.Equal(RoundProof.CurrentVersion, saved.Version);
        // The proof is read back from the data store and verified afresh, so what was saved must
        // itself carry the mismatch, not just the label on the screen.
        Assert.False(saved.Verify().IsVerified, "the saved round passes the audit");
    }

    /// <summary>
    /// These cheats already show when bets open, because the seeds or commitments then differ from
    /// those of the seal. The banker's Open is therefore not called here.
    /// </summary>
    [Theory]
    [InlineData(RoomCheat.DropsSeedAtBets, "hạt giống bạn gửi bị bỏ ra")]
    [InlineData(RoomCheat.ChangesCommitment, "cam kết của máy chủ bị đổi giữa ván")]
    [InlineData(RoomCheat.GrindsLateSeed, "cam kết của các ghế bị đổi sau khi công bố")]
    public void What_bets_open_with_that_differs_from_what_was_sealed_is_told_before_the_player_bets(RoomCheat cheat, string warning)
    {
        var (world, _, code) = ShakenByCheat(cheat);

        // The phase is checked first: the notice is of use while the player can still decide not
        // to bet.
        Assert.Equal(RoundPhase.Betting, Session.Room!.Round!.Phase);
        Assert.Equal("⚠ " + warning, Session.Notice);
        Assert.Contains(world.Log.Lines, l => l.StartsWith("friends' table: round " + code + "-1 is not as it was shown: ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_table_is_checked_on_its_own_rounds_and_one_that_reuses_the_first_tables_rounds_is_caught()
    {
        var world = WithWallet(3000000);
        var first = new Friend(world.RoomServer);
        var firstCode = first.OpenTable(TableGame.BauCua, 5000000);
        world.Join(firstCode, 500000);
        PlayRound(world, first);
        Assert.Equal(RoomCtrl.VERIFIED, world.TextAt("Canvas/verdict"));
        world.Tap("Canvas/btn_back");
        world.Frames(4);
        // Leaving must clear the kept witness, since the next table has a round 1 of its own that
        // it could be mistaken for.
        Assert.False(world.Prefs.HasKey(RoundWitness.KEY));

        // An honest second table numbers its rounds from 1 again: nothing of the first table's is shown for them.
        var second = new Friend(world.RoomServer);
        var secondCode = second.OpenTable(TableGame.BauCua, 5000000);
        world.Join(secondCode, 500000);
        second.Shake();
        world.Frames(6);
        // The first table's round 1 was verified, so a verdict remembered by round number alone
        // would turn up here before this round is played.
        Assert.Null(Session.VerdictOn(1));
        // Skip(2) drops the Commit and SendSeed of the first table; what remains must be exactly
        // one new pair, in that order.
        Assert.Equal(["Commit", "SendSeed"], world.Rooms.Sent.Where(m => m is "Commit" or "SendSeed").Skip(2));
        world.Lay("bau 1", chip: 1);
        second.Open();
        world.Frames(40);
        Assert.Equal(RoomCtrl.VERIFIED, world.TextAt("Canvas/verdict"));
        Assert.Contains("friends' table: round " + secondCode + "-1 verified", world.Log.Lines);
        world.Tap("Canvas/btn_back");
        world.Frames(4);

        // A third table whose server hands it the first table's round 1 again.
        world.RoomServer.Cheat = RoomCheat.ReusesRounds;
        var third = new Friend(world.RoomServer);
        var thirdCode = third.OpenTable(TableGame.BauCua, 5000000);
        world.Join(thirdCode, 500000);
        PlayRound(world, third);
        Assert.Contains("mã ván không phải của bàn này", world.TextAt("Canvas/verdict"));
    }

    [Fact]
    public void A_game_that_crashed_mid_seal_checks_the_round_with_its_first_seed_and_the_honest_round_gets_the_tick()
    {
        var world = WithWallet(3000000);
        // The banker's seat sends no commitment, which holds the round in the sealing phase until
        // EndSeal is called. That leaves time to restart the game between commitment and seed.
        var banker = new Friend(world.RoomServer) { Seals = false };
        var code = banker.OpenTable(TableGame.BauCua, 5000000);
        world.Join(code, 1000000);
        banker.Shake();
        world.Frames(4);
        var committed = world.Rooms.Intents.OfType<CommitIntent>().Single();
        Assert.Equal(RoundPhase.Sealing, world.RoomServer.Snapshot(code).Round!.Phase);

        // The game stops here, its commitment in; the next start resumes the seat mid-seal.
        var again = world.RestartGame();
        // The restarted world lists just its own intents. It sends the commitment again, and the
        // value must be the old one: a fresh seed would not match what the server already holds.
        Assert.Equal(committed.Commitment, again.Rooms.Intents.OfType<CommitIntent>().Single().Commitment);
        world.RoomServer.EndSeal(code);
        again.Frames(4);
        // The first EndSeal closes the commitments and brings out the seed; the second closes the
        // seeds and opens the bets.
        var revealed = again.Rooms.Intents.OfType<SeedIntent>().Single();
        Assert.Equal(committed.Commitment, RoundDerivation.SeedCommitment(revealed.Seed));
        world.RoomServer.EndSeal(code);
        again.Frames(3);
        Assert.Equal(RoundPhase.Betting, world.RoomServer.Snapshot(code).Round!.Phase);

        // And once more, with bets open: it sends nothing new for the round.
        var third = again.RestartGame();
        third.Lay("cua 4", chip: 1);
        banker.Open();
        third.Frames(40);
        Assert.DoesNotContain(third.Rooms.Intents, i => i is CommitIntent or SeedIntent);
        Assert.Equal(RoomCtrl.VERIFIED, third.TextAt("Canvas/verdict"));
        // Seat 1 is the player's. The banker sealed nothing, so the round's client seeds hold this
        // one alone, the seed chosen before the first restart.
        Assert.Equal([new SeatSeed(1, revealed.Seed)], world.RoomServer.Snapshot(code).Round!.ClientSeeds);
    }

    [Fact]
    public void A_player_who_sits_down_after_the_seal_is_told_its_seed_does_not_count_and_still_checks_the_round()
    {
        var world = WithWallet(3000000);
        var banker = new Friend(world.RoomServer);
        var code = banker.OpenTable(TableGame.XocDia, 5000000);
        // The shake comes before the join here, the reverse of the other tests, so the player
        // meets a round whose seal is past.
        banker.Shake();
        world.Join(code, 500000);
        world.Frames(2);

        Assert.Equal(RoomSession.SeedNotCounted, Session.Notice);
        // With no seed of its own in the round, the game must send neither a commitment nor a
        // seed, yet it can still verify the rest at the end.
        Assert.DoesNotContain(world.Rooms.Intents, i => i is CommitIntent or SeedIntent);
        world.Lay("chan 0", chip: 1);
        banker.Open();
        world.Frames(40);
        Assert.Equal(RoomCtrl.VERIFIED, world.TextAt("Canvas/verdict"));
    }

    /// <summary>
    /// Needs a seated player and a Bầu Cua table, as it bets on one of that board's squares. Six
    /// frames carry the round through the seal to open bets, and forty more through the opening to
    /// the verdict.
    /// </summary>
    private static void PlayRound(GameWorld world, Friend banker)
    {
        banker.Shake();
        world.Frames(6);
        world.Lay("nai 0", chip: 1);
        banker.Open();
        world.Frames(40);
    }

    /// <summary>A table whose server cheats so, its first round shaken and open for bets at the player's window.</summary>
    private static (GameWorld World, Friend Banker, string Code) ShakenByCheat(RoomCheat cheat)
    {
        var world = WithWallet(3000000);
        var banker = new Friend(world.RoomServer);
        var code = banker.OpenTable(TableGame.BauCua, 5000000);
        world.Join(code, 1000000);
        // The cheat is switched on after the join and before the shake, so sitting down runs
        // honestly and the first round is the one tampered with.
        world.RoomServer.Cheat = cheat;
        banker.Shake();
        world.Frames(6);
        return (world, banker, code);
    }
}
