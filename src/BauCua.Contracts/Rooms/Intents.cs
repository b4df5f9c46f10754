namespace BauCua.Contracts;

/// <param name="IntentId">As every intention's id, and more: 16 to 64 characters and unguessable (such as
/// <see cref="RoundDerivation.NewClientSeed"/>), since a repeat of it answers the seat's key again.</param>
/// <param name="Game">The game's wire name, <see cref="TableGame.Name"/>.</param>
/// <param name="Stake">The gold the banker brings from the wallet.</param>
/// <param name="SquareLimit">The most one player may lay on one square in a round.</param>
/// <param name="Name">The name to show when the server does not know the player (no valid <see cref="SessionTickets.Header"/> on the connection): typed once and kept by the game.</param>
/// <param name="Code">The table's code as the game proposes it, fresh from <see cref="TableCode.New"/>, and named by the connection
/// (<see cref="RoomHub.PathFor"/>) so that a balancer sends the table's every connection to one instance. One that another table
/// has is refused with <see cref="TableCode.Taken"/>; the game then proposes another. Null: the server picks one.</param>
public sealed record OpenTableIntent(string IntentId, string Game, int Stake, int SquareLimit, string Name, string? Code = null);

/// <param name="IntentId">16 to 64 characters and unguessable, as for <see cref="OpenTableIntent"/>.</param>
/// <param name="Code">The table's code as typed; letters may be in either case.</param>
public sealed record JoinTableIntent(string IntentId, string Code, int Stake, string Name);

/// <param name="SeatKey">The secret the seat was given when it sat down (<see cref="SeatTicket.SeatKey"/>).</param>
public sealed record ResumeIntent(string IntentId, string Code, string SeatKey);

/// <param name="Round">The round the bet is for; a bet for any other is refused.</param>
/// <param name="Square">0 to 5, in the table's order.</param>
public sealed record BetIntent(string IntentId, int Round, int Square, int Amount);

/// <param name="Commitment"><see cref="RoundDerivation.SeedCommitment"/> of the client seed the game will reveal.</param>
public sealed record CommitIntent(string IntentId, int Round, string Commitment);

/// <param name="Seed">32 lower-case hex digits from the system's cryptographic source (<see cref="RoundDerivation.NewClientSeed"/>).</param>
public sealed record SeedIntent(string IntentId, int Round, string Seed);

public sealed record RoundIntent(string IntentId, int Round);

public sealed record LeaveIntent(string IntentId);
