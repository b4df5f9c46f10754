namespace BauCua.Rooms;

/// <summary>How long the steps of a table last, in seconds: each step of a round's seal, the bets, and a seat kept for a player away.</summary>
public sealed record TableTimes(int SealSeconds, int BettingSeconds, int SeatKeptSeconds);
