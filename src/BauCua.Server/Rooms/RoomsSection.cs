using BauCua.Contracts;

namespace BauCua.Server;

public sealed partial class HouseServerOptions
{
    /// <summary>The friends' tables: their timing, the bounds on the gold at them, and what one client may send.</summary>
    public sealed class RoomsSection
    {
        /// <summary>
        /// How long each step of a round's seal may last: the seats' seed commitments, then their reveals.
        /// Each step ends sooner once every seat it waits for has answered.
        /// </summary>
        public int SealSeconds { get; set; } = 2;

        /// <summary>How long bets stay open once the round is sealed.</summary>
        public int BettingSeconds { get; set; } = 30;

        /// <summary>How long a seat whose connection was lost is kept, its bets laid, for the player to come back.</summary>
        public int SeatKeptSeconds { get; set; } = 60;

        /// <summary>
        /// The most gold one seat may bring. Nine of them must fit a 32-bit amount, so that whatever
        /// the rounds move between the seats of a table, no stake can pass the limit and be cut short.
        /// </summary>
        public int MaxStake { get; set; } = 200_000_000;

        /// <summary>
        /// The highest per-square limit a banker may set. Eight players at that limit on one square,
        /// paid at the best odds plus the stake (11), must fit a 32-bit amount.
        /// </summary>
        public int MaxSquareLimit { get; set; } = 20_000_000;

        /// <summary>The largest message a client may send the hub; a larger one closes its connection.</summary>
        public int MaxMessageBytes { get; set; } = 4096;

        /// <summary>Calls one connection may make per second; past it a call is refused.</summary>
        public int CallsPerSecondPerConnection { get; set; } = 20;

        /// <summary>Calls all connections from one client address may make per second together.</summary>
        public int CallsPerSecondPerAddress { get; set; } = 200;

        /// <summary>Unknown table codes or seat keys one address may send in a window before it is refused for the rest of it.</summary>
        public int WrongCodesPerWindow { get; set; } = 10;

        public int WrongCodeWindowMinutes { get; set; } = 10;

        /// <summary>How many addresses are counted for wrong codes at once; while that many are, guesses from any other are refused.</summary>
        public int WrongCodeAddresses { get; set; } = 10_000;

        /// <summary>Connections one client address may hold to the hub at once; past it a new one is answered 429.</summary>
        public int ConnectionsPerAddress { get; set; } = 50;

        /// <summary>Tables not ended that may have been opened from one client address.</summary>
        public int OpenTablesPerAddress { get; set; } = 20;

        /// <summary>Tables not ended that one signed-in player may have opened.</summary>
        public int OpenTablesPerAccount { get; set; } = 5;

        /// <summary>How long the rows of an ended table, the answers to intentions and the results of rounds are kept.</summary>
        public int KeepEndedDays { get; set; } = 30;

        /// <summary>The hub logs at most one refusal per address in this long, with the count of those it did not log.</summary>
        public int RefusalLogSeconds { get; set; } = 60;

        /// <summary>A Redis server (a StackExchange.Redis configuration string) through which several instances reach each other's connections; empty for one instance.</summary>
        public string Redis { get; set; } = "";

        /// <summary>The port of the listener on the local network that only the tables are reachable on; 0 for any free port.</summary>
        public int LocalNetworkPort { get; set; } = 5090;

        /// <summary>Reactions and set phrases one seat may send in <see cref="VoiceWindowSeconds"/>; past that they are refused.</summary>
        public int VoicesPerWindow { get; set; } = 5;

        public int VoiceWindowSeconds { get; set; } = 10;

        /// <summary>How often this server writes in the store that it is alive; one not heard for three beats has lost its connections.</summary>
        public int HeartbeatSeconds { get; set; } = 5;

        /// <summary>What tells this instance from the others across its restarts; empty for the machine's name and the data folder.</summary>
        public string InstanceName { get; set; } = "";

        public IEnumerable<string> Problems()
        {
            (bool Holds, string Rule)[] rules =
            [
                (SealSeconds is >= 1 and <= 30, "Rooms:SealSeconds in 1..30"),
                (BettingSeconds is >= 3 and <= 600, "Rooms:BettingSeconds in 3..600"),
                (SeatKeptSeconds is >= 5 and <= 3600, "Rooms:SeatKeptSeconds in 5..3600"),
                (MaxStake >= 1 && (long)MaxStake * (RoomHub.MaxPlayers + 1) <= int.MaxValue, "Rooms:MaxStake in 1..238609294 (nine stakes fit 32 bits)"),
                (MaxSquareLimit >= 1 && (long)MaxSquareLimit * RoomHub.MaxPlayers * 11 <= int.MaxValue, "Rooms:MaxSquareLimit in 1..24403223 (eight players at 11 to 1 fit 32 bits)"),
                (MaxMessageBytes is >= 512 and <= 65_536, "Rooms:MaxMessageBytes in 512..65536"),
                (CallsPerSecondPerConnection >= 1, "Rooms:CallsPerSecondPerConnection >= 1"),
                (CallsPerSecondPerAddress >= 1, "Rooms:CallsPerSecondPerAddress >= 1"),
                (WrongCodesPerWindow >= 1, "Rooms:WrongCodesPerWindow >= 1"),
                (WrongCodeWindowMinutes is >= 1 and <= 1440, "Rooms:WrongCodeWindowMinutes in 1..1440"),
                (WrongCodeAddresses is >= 1 and <= 10_000_000, "Rooms:WrongCodeAddresses in 1..10000000"),
                (RefusalLogSeconds is >= 1 and <= 3600, "Rooms:RefusalLogSeconds in 1..3600"),
                (ConnectionsPerAddress >= 1, "Rooms:ConnectionsPerAddress >= 1"),
                (OpenTablesPerAddress >= 1, "Rooms:OpenTablesPerAddress >= 1"),
                (OpenTablesPerAccount >= 1, "Rooms:OpenTablesPerAccount >= 1"),
                (KeepEndedDays is >= 1 and <= 3650, "Rooms:KeepEndedDays in 1..3650"),
                (LocalNetworkPort is >= 0 and <= 65_535, "Rooms:LocalNetworkPort in 0..65535"),
                (VoicesPerWindow is >= 1 and <= 100, "Rooms:VoicesPerWindow in 1..100"),
                (VoiceWindowSeconds is >= 1 and <= 3600, "Rooms:VoiceWindowSeconds in 1..3600"),
                (HeartbeatSeconds is >= 1 and <= 60, "Rooms:HeartbeatSeconds in 1..60"),
            ];
            return rules.Where(r => !r.Holds).Select(r => r.Rule);
        }
    }
}
