using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;
using BauCua.Contracts;
using BauCua.Game;

namespace BauCua.Desktop;

/// <summary>
/// One table's announcement on the local network: a small JSON object in one UDP datagram,
/// <c>{"kind":"baucua-table","v":1,"code":…,"game":…,"banker":…,"seats":…,"address":…}</c>, and nothing else.
/// What is read is checked as hostile: its size, its form, every field, and an address that must be
/// the sender's own, so that no one can send players to a machine other than the one announcing.
/// </summary>
internal static class NearbyAnnouncement
{
    public const int MaxBytes = 512;
    public const string Kind = "baucua-table";
    public const int Version = 1;

    private static readonly JsonDocumentOptions Reading = new() { MaxDepth = 2 };

    public static byte[] Write(NearbyTable table)
    {
        var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("kind", Kind);
            json.WriteNumber("v", Version);
            json.WriteString("code", table.Code);
            json.WriteString("game", table.Game);
            json.WriteString("banker", table.Banker);
            json.WriteNumber("seats", table.Seats);
            json.WriteString("address", table.Address);
            json.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>The table a datagram from <paramref name="sender"/> announces; null with the reason when it is refused.</summary>
    public static NearbyTable? Read(ReadOnlySpan<byte> datagram, IPAddress sender, out string? problem)
    {
        problem = Problem(datagram, sender, out var table);
        return problem is null ? table : null;
    }

    private static string? Problem(ReadOnlySpan<byte> datagram, IPAddress sender, out NearbyTable? table)
    {
        table = null;
        if (datagram.Length > MaxBytes)
            return $"{datagram.Length} bytes, more than {MaxBytes}";
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(datagram.ToArray(), Reading);
        }
        catch (JsonException)
        {
            return "not JSON";
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                return "not a JSON object";
            if (Text(root, "kind") != Kind || Number(root, "v") != Version)
                return "not a table's announcement of this version";
            var code = Text(root, "code");
            if (TableCode.Normalise(code) != code || code is null)
                return "no table code";
            var game = Text(root, "game");
            if (TableGame.Named(game) is null)
                return "no game";
            if (Banker(Text(root, "banker")) is not { } banker)
                return "no banker's name";
            if (Number(root, "seats") is not { } seats || seats < 1 || seats > RoomHub.MaxPlayers + 1)
                return "seats out of range";
            var address = Text(root, "address");
            if (address is null || RoomAddress.Normalise(address) != address)
                return "no address:port";
            if (!FromSender(address, sender))
                return "an address other than the sender's";
            table = new NearbyTable(code, game!, banker, seats, address);
            return null;
        }
    }

    /// <summary>A name to show: trimmed, as long as a typed one may be, and no control or format characters to play tricks with the line.</summary>
    private static string? Banker(string? name)
    {
        var trimmed = name?.Trim();
        if (trimmed is not { Length: > 0 } || new StringInfo(trimmed).LengthInTextElements > PlayerName.MaxLength)
            return null;
        foreach (var rune in trimmed.EnumerateRunes())
        {
            if (Rune.GetUnicodeCategory(rune) is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator)
                return null;
        }
        return trimmed;
    }

    private static bool FromSender(string address, IPAddress sender)
    {
        var host = address[..address.LastIndexOf(':')];
        var from = sender.IsIPv4MappedToIPv6 ? sender.MapToIPv4() : sender;
        return IPAddress.TryParse(host.Trim('[', ']'), out var named) && named.Equals(from);
    }

    private static string? Text(JsonElement root, string name) =>
        root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;

    private static int? Number(JsonElement root, string name) =>
        root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number) ? number : null;
}
