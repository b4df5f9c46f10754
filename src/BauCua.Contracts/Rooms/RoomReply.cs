namespace BauCua.Contracts;

/// <summary>
/// The answer to one intention, for the caller alone. A refusal has <see cref="Ok"/> false and an
/// <see cref="Error"/> in Vietnamese to show as it stands, such as "Nhà cái không đủ tiền".
/// </summary>
/// <param name="Seat">Set when the caller has just sat down (opened or joined): keep it to resume the seat.</param>
/// <param name="Returned">Gold handed back to the caller's wallet by this intention: the stake left when a seat is let go. Given once per seat; 0 otherwise.</param>
/// <param name="Room">The table as it stands after the intention, when the caller is at it.</param>
public sealed record RoomReply(bool Ok, string? Error, SeatTicket? Seat, int Returned, RoomSnapshot? Room)
{
    public static RoomReply Refused(string error) => new(false, error, null, 0, null);
}

/// <param name="Code">The table's code, 6 of <see cref="TableCode.Alphabet"/>.</param>
/// <param name="SeatKey">32 lower-case hex digits; the server keeps only its hash.</param>
public sealed record SeatTicket(string Code, int Seat, string SeatKey);
