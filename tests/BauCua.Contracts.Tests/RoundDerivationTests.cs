namespace BauCua.Contracts.Tests;

/// <summary>
/// The expected faces were worked out apart from this code, with Python's hmac and hashlib following
/// the rule as the README writes it, so these rows catch a change of the rule itself.
/// </summary>
public class RoundDerivationTests
{
    private const string Seed = "28554ffdaccebd7ecb9f313a72e272e27fe3f2c7b1d15b1c6a7df5a361769dd8";
    private const string SeedCommitment = "1da925b0222482a416ecce3d789ad127d93bc261723aaa550a9de4aaf9bd413c";
    private const string Banker = "00112233445566778899aabbccddeeff";
    private const string Player = "0123456789abcdef0123456789abcdef";

    [Theory]
    [InlineData("KAM7QC-12", 0, 3, new[] { 3, 2, 3 }, new[] { 1, 0, 1, 0 })]
    [InlineData("KAM7QC-13", 0, 3, new[] { 2, 4, 0 }, new[] { 0, 0, 0, 1 })]
    [InlineData("KAM7QC-12", 0, 4, new[] { 3, 5, 0 }, new[] { 1, 1, 0, 0 })]
    public void Faces_follow_from_the_seed_the_round_id_and_the_seats_seeds(string roundId, int bankerSeat, int playerSeat, int[] dice, int[] coins)
    {
        var message = RoundDerivation.Message(roundId, [new SeatSeed(bankerSeat, Banker), new SeatSeed(playerSeat, Player)]);
        var seed = Convert.FromHexString(Seed);

        Assert.Equal(dice, RoundDerivation.Faces(TableGame.BauCua, seed, message));
        Assert.Equal(coins, RoundDerivation.Faces(TableGame.XocDia, seed, message));
    }

    [Fact]
    public void The_message_names_each_seat_before_its_seed()
    {
        Assert.Equal($"KAM7QC-12|0:{Banker}|3:{Player}", RoundDerivation.Message("KAM7QC-12", [new SeatSeed(0, Banker), new SeatSeed(3, Player)]));
        Assert.Equal("KAM7QC-12", RoundDerivation.Message("KAM7QC-12", []));
        Assert.Equal([4, 1, 0], RoundDerivation.Faces(TableGame.BauCua, Convert.FromHexString(Seed), "KAM7QC-12"));
    }

    [Fact]
    public void A_byte_that_would_favour_low_faces_is_skipped()
    {
        // This seed's first HMAC byte is 252 or more, so a plain modulo would have made it a face.
        const string seed = "40f269d00142fa10e9bd146ea83d5b5590131d5b6db3ad5681606652a59167ba";
        var message = RoundDerivation.Message("KAM7QC-12", [new SeatSeed(0, Banker), new SeatSeed(3, Player)]);

        Assert.Equal([5, 5, 4], RoundDerivation.Faces(TableGame.BauCua, Convert.FromHexString(seed), message));
    }

    [Fact]
    public void The_commitment_is_the_hash_of_the_seed_bytes()
    {
        Assert.Equal(SeedCommitment, RoundDerivation.Commitment(Convert.FromHexString(Seed)));
        Assert.True(RoundDerivation.IsHexSeed(RoundDerivation.NewClientSeed(), RoundDerivation.ClientSeedBytes));
        Assert.Equal(RoundDerivation.ServerSeedBytes, RoundDerivation.NewServerSeed().Length);
    }

    [Fact]
    public void Every_face_comes_up_about_equally_often()
    {
        var counts = new int[6];
        var seed = Convert.FromHexString(Seed);
        for (var round = 0; round < 6000; round++)
        {
            foreach (var face in RoundDerivation.Faces(TableGame.BauCua, seed, $"KAM7QC-{round}"))
                counts[face]++;
        }
        // 18,000 faces: 3,000 expected each; 6 standard deviations is about 300.
        Assert.All(counts, count => Assert.InRange(count, 2700, 3300));
    }
}
