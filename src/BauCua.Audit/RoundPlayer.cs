using BauCua.Engine;
using BauCua.Game;

namespace BauCua.Audit;

/// <summary>
/// Plays rounds of a game headless, on every core: each round draws its faces with the tables'
/// draw and the engine's random source and is counted under the outcome it drew (see
/// <see cref="Outcomes"/> for how the rounds are then paid). The rounds are cut into fixed
/// chunks, each with a random source of its own, so no two workers share one and a seeded run
/// gives the same counts on any number of cores.
/// </summary>
internal static class RoundPlayer
{
    /// <summary>The smallest chip: each round stakes it on every square.</summary>
    public const int Stake = 10000;

    public const int ChunkRounds = 1 << 20;

    /// <summary>How many of the rounds drew each outcome, by outcome index.</summary>
    public static long[] Play<TGame>(TGame game, long rounds, long? seed, int workers) where TGame : struct, IAuditedGame
    {
        var outcomes = 1;
        for (var i = 0; i < game.Pieces; i++)
            outcomes *= game.Faces;
        var total = new long[outcomes];
        var chunks = (rounds + ChunkRounds - 1) / ChunkRounds;
        Parallel.For(
            0L,
            chunks,
            new ParallelOptions { MaxDegreeOfParallelism = workers },
            () => new long[outcomes],
            (chunk, _, counts) =>
            {
                var random = seed is { } s ? new RandomSource(unchecked(s * 0x1_0000_0000L + chunk)) : new RandomSource();
                PlayChunk(game, random, Math.Min(ChunkRounds, rounds - chunk * ChunkRounds), counts);
                return counts;
            },
            counts =>
            {
                lock (total)
                {
                    for (var i = 0; i < outcomes; i++)
                        total[i] += counts[i];
                }
            });
        return total;
    }

    private static void PlayChunk<TGame>(TGame game, RandomSource random, long rounds, long[] counts) where TGame : struct, IAuditedGame
    {
        Span<int> faces = stackalloc int[game.Pieces];
        var faceCount = game.Faces;
        for (var round = 0L; round < rounds; round++)
        {
            FaceDraw.Draw(random, faces, faceCount);
            counts[Outcomes.IndexOf(faces, faceCount)]++;
        }
    }
}
