using BauCua.Contracts;
using Microsoft.AspNetCore.SignalR;

namespace BauCua.Server;

/// <summary>
/// The form of every intention, checked once for every hub method before it runs: its id, and the
/// fields whose form alone tells they cannot be meant (an unknown game, a square off the board, a
/// seed that is no hex). A malformed one is refused to its caller alone, with a line a window per
/// address, and the method never sees it.
/// </summary>
internal sealed class IntentForms(RefusalLog refusals, ILogger<TableHub> log) : IHubFilter
{
    public static bool IsWellFormed(object? intent) => intent switch
    {
        OpenTableIntent i => SeatKeys.IsSittingId(i.IntentId) && TableGame.Named(i.Game) is not null && (i.Code is null || TableCode.Normalise(i.Code) == i.Code),
        JoinTableIntent i => SeatKeys.IsSittingId(i.IntentId),
        ResumeIntent i => SeatKeys.IsIntentId(i.IntentId) && SeatKeys.LooksLikeKey(i.SeatKey),
        BetIntent i => SeatKeys.IsIntentId(i.IntentId) && i.Square is >= 0 and < TableGame.Squares && i.Amount >= 1,
        CommitIntent i => SeatKeys.IsIntentId(i.IntentId) && RoundDerivation.IsHexSeed(i.Commitment, RoundDerivation.ServerSeedBytes),
        SeedIntent i => SeatKeys.IsIntentId(i.IntentId) && RoundDerivation.IsHexSeed(i.Seed, RoundDerivation.ClientSeedBytes),
        RoundIntent i => SeatKeys.IsIntentId(i.IntentId),
        LeaveIntent i => SeatKeys.IsIntentId(i.IntentId),
        SpeakIntent i => SeatKeys.IsIntentId(i.IntentId) && TableVoice.IsKnown(i.Voice),
        _ => false,
    };

    public ValueTask<object?> InvokeMethodAsync(HubInvocationContext invocation, Func<HubInvocationContext, ValueTask<object?>> next) =>
        invocation.HubMethodArguments is [var intent] && IsWellFormed(intent)
            ? next(invocation)
            : ValueTask.FromResult<object?>(Refuse(invocation.Context, invocation.HubMethodName));

    /// <summary>Refuses an intention out of form, for this filter and for the hub's checks that need the connection.</summary>
    public RoomReply Refuse(HubCallerContext context, string method)
    {
        var address = RoomGuard.Address(context);
        if (refusals.Refused(address) is { } untold)
            log.LogWarning("rooms: refused a malformed {Method} from {Address} (connection {Connection}; {Count} refused from it since its last line)", method, address, context.ConnectionId, untold + 1);
        return RoomReply.Refused(RoomErrors.Malformed);
    }
}
