using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Protocol;

namespace BauCua.Server;

/// <summary>
/// The hub's JSON protocol with a log line for the messages it cannot take: a call of a method
/// the hub does not have or with arguments of the wrong shape (which SignalR answers to that
/// caller alone with an error), and text that is not a message at all (which closes the connection).
/// The protocol does not know whose message it reads, so these share one count of the refusal log.
/// </summary>
internal sealed class RefusingHubProtocol(JsonHubProtocol json, RefusalLog refusals, ILogger<RefusingHubProtocol> log) : IHubProtocol
{
    private const int MaxLoggedName = 64;

    public string Name => json.Name;

    public int Version => json.Version;

    public TransferFormat TransferFormat => json.TransferFormat;

    public bool TryParseMessage(ref ReadOnlySequence<byte> input, IInvocationBinder binder, [NotNullWhen(true)] out HubMessage? message)
    {
        try
        {
            if (!json.TryParseMessage(ref input, binder, out message))
                return false;
        }
        catch (Exception e)
        {
            if (refusals.Refused(RefusalLog.Unknown) is { } untold)
                log.LogWarning("rooms: a message that is not of the hub's protocol closed its connection ({Error}; {Count} such refusals since the last line)", e.Message, untold + 1);
            throw;
        }
        if (message is InvocationBindingFailureMessage failure && refusals.Refused(RefusalLog.Unknown) is { } unlogged)
            log.LogWarning("rooms: refused a call of {Method}: {Reason} ({Count} such refusals since the last line)", Printable(failure.Target), failure.BindingFailure.SourceException.Message, unlogged + 1);
        return true;
    }

    public void WriteMessage(HubMessage message, IBufferWriter<byte> output) => json.WriteMessage(message, output);

    public ReadOnlyMemory<byte> GetMessageBytes(HubMessage message) => json.GetMessageBytes(message);

    public bool IsVersionSupported(int version) => json.IsVersionSupported(version);

    /// <summary>A name the client chose, cut short and without control characters, fit for one log line.</summary>
    private static string Printable(string? name)
    {
        if (name is null)
            return "(none)";
        var shown = name.Length > MaxLoggedName ? name[..MaxLoggedName] + "…" : name;
        return string.Concat(shown.Select(c => char.IsControl(c) ? '?' : c));
    }
}
