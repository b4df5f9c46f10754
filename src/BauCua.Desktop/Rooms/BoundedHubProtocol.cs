using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Protocol;

namespace BauCua.Desktop;

/// <summary>
/// The hub's JSON protocol with a ceiling on each message from the server: one larger than
/// <paramref name="maxMessageBytes"/>, or a run of bytes that long with no message's end in it, ends
/// the connection instead of being gathered into memory. Everything else is the JSON protocol's.
/// </summary>
internal sealed class BoundedHubProtocol(IHubProtocol json, int maxMessageBytes) : IHubProtocol
{
    /// <summary>What ends each message of the JSON protocol.</summary>
    private const byte RecordSeparator = 0x1e;

    public string Name => json.Name;

    public int Version => json.Version;

    public TransferFormat TransferFormat => json.TransferFormat;

    public bool TryParseMessage(ref ReadOnlySequence<byte> input, IInvocationBinder binder, [NotNullWhen(true)] out HubMessage? message)
    {
        var end = input.PositionOf(RecordSeparator);
        var length = end is { } at ? input.Slice(0, at).Length : input.Length;
        if (length > maxMessageBytes)
            throw new InvalidDataException($"a message from the table server is larger than {maxMessageBytes} bytes");
        return json.TryParseMessage(ref input, binder, out message);
    }

    public void WriteMessage(HubMessage message, IBufferWriter<byte> output) => json.WriteMessage(message, output);

    public ReadOnlyMemory<byte> GetMessageBytes(HubMessage message) => json.GetMessageBytes(message);

    public bool IsVersionSupported(int version) => json.IsVersionSupported(version);
}
