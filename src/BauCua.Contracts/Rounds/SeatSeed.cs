namespace BauCua.Contracts;

/// <summary>The client seed a seat sent for a round (32 lower-case hex digits); seat 0 is the banker's.</summary>
public sealed record SeatSeed(int Seat, string Seed);

/// <summary>The commitment a seat sent for its client seed: <see cref="RoundDerivation.SeedCommitment"/>.</summary>
public sealed record SeatCommitment(int Seat, string Commitment);
