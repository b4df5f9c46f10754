namespace BauCua.Contracts;

/// <summary>
/// The answer to one intention, for the caller alone. A refusal has <see cref="Ok"/> false, an
/// <see cref="Error"/> in Vietnamese to show as it stands, such as "Nhà cái không đủ tiền", its
/// <see cref="Reason"/> code and whether it is <see cref="Final"/> (see <see cref="RoomErrors"/>).
/// </summary>
/// <param name="Seat">Set when the caller has just sat down (opened or joined): keep it to resume the seat.</param>
/// <param name="Returned">Gold handed back to the caller's wallet by this intention: the stake left when a seat is let go. Given once per seat; 0 otherwise.</param>
/// <param name="Room">The table as it stands after the intention, when the caller is at it.</param>
/// <param name="Reason">A refusal's code, such as "busy"; null for an intention taken.</param>
/// <param name="Final">A refusal that sending the intention again can never change; false for one to send again later, with the same id.</param>
public sealed record RoomReply(bool Ok, string? Error, SeatTicket? Seat, int Returned, RoomSnapshot? Room, string? Reason = null, bool Final = false)
{
    public static RoomReply Refused(string error) => new(false, error, null, 0, null, RoomErrors.CodeOf(error), RoomErrors.IsFinal(error));

    /// <summary>An answer worked out by the rules: taken when <paramref name="error"/> is null, else refused with it, code and finality included.</summary>
    public static RoomReply Of(string? error, SeatTicket? seat, int returned, RoomSnapshot? room) =>
        error is null ? new(true, null, seat, returned, room) : new(false, error, seat, returned, room, RoomErrors.CodeOf(error), RoomErrors.IsFinal(error));

    /// <summary>Whether the intention may be sent again with the same id: a refusal that is not final.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public bool TryAgain => !Ok && !Final;
}

/// <param name="Code">The table's code, 6 of <see cref="TableCode.Alphabet"/>.</param>
/// <param name="SeatKey">32 lower-case hex digits; the server keeps only its hash.</param>
public sealed record SeatTicket(string Code, int Seat, string SeatKey);
