namespace BauCua.Game;

/// <summary>
/// The line a banker copies for a friend, "CODE address:port" (or the code alone, where the code is
/// enough), and the same line read back when it is pasted into "Vào bàn".
/// </summary>
public static class TableInvitation
{
    public static string Format(string code, string? address) => address is null ? code : code + " " + address;

    /// <summary>The code and address of a pasted line of the form "CODE address:port"; null for anything else, which pastes as plain text.</summary>
    public static (string Code, string Address)? Parse(string? pasted)
    {
        var words = (pasted ?? "").Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return words.Length == 2 && TableCode.Normalise(words[0]) is { } code && RoomAddress.Normalise(words[1]) is { } address
            ? (code, address)
            : null;
    }
}
