namespace BauCua.Testing;

/// <summary>How a fake server cheats, for tests of the game's own check.</summary>
public enum RoomCheat
{
    None,

    /// <summary>Shows faces other than those the seeds give.</summary>
    Faces,

    /// <summary>Reveals, and draws with, a server seed other than the one it committed to.</summary>
    ServerSeed,

    /// <summary>Takes the last seat's seed, then leaves it out of those that count when bets open.</summary>
    DropsSeedAtBets,

    /// <summary>Counts the last seat's seed when bets open, then leaves it out of the draw and of the seeds revealed.</summary>
    DropsSeedAtOpen,

    /// <summary>Changes its commitment once bets are open, to a server seed it then reveals.</summary>
    ChangesCommitment,

    /// <summary>Adds a seed of a seat that sent none once bets are open.</summary>
    AddsSeedAfterBets,

    /// <summary>Lets the banker's seat commit to a new seed after the others' commitments were shown, and counts that one.</summary>
    GrindsLateSeed,

    /// <summary>A second table's rounds carry the round ids and server seeds of the first table's.</summary>
    ReusesRounds,
}
