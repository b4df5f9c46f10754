using System.Text.Json;
using BauCua.Contracts;

namespace BauCua.Audit;

/// <summary>
/// <c>verify ROUND.json</c>: checks one saved round of a friends' table, the way the game checked it
/// at the open, so a player need not take the game's word for it either.
/// </summary>
internal static class RoundCheckCommand
{
    public const string Name = "verify";

    /// <summary>A saved round is a few hundred bytes; anything much larger is not one.</summary>
    private const long MaxFileBytes = 64 * 1024;

    /// <returns>0 when the round checks, 1 when it does not, 2 when the file cannot be read as a round.</returns>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors)
    {
        if (args.Count != 1)
        {
            errors.WriteLine("Usage: BauCua.Audit verify ROUND.json");
            return 2;
        }
        RoundProof? proof;
        try
        {
            var file = new FileInfo(args[0]);
            if (file.Exists && file.Length > MaxFileBytes)
                throw new InvalidDataException($"larger than {MaxFileBytes} bytes");
            proof = JsonSerializer.Deserialize<RoundProof>(File.ReadAllBytes(file.FullName), RoundProof.Json);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException)
        {
            errors.WriteLine($"cannot read the round '{args[0]}': {e.Message}");
            return 2;
        }
        if (proof is null)
        {
            errors.WriteLine($"cannot read the round '{args[0]}': it holds no round");
            return 2;
        }
        var verdict = proof.Verify();
        output.WriteLine($"{proof.Game} round {proof.RoundId}: {Describe(verdict)}");
        return verdict.IsVerified ? 0 : verdict.Check == RoundCheck.Failed ? 1 : 2;
    }

    private static string Describe(RoundVerdict verdict) => verdict.Check switch
    {
        RoundCheck.Verified => $"verified, faces {string.Join(" ", verdict.Faces)}: {verdict.Reason}",
        RoundCheck.Failed => $"NOT verified: {verdict.Reason}",
        _ => $"cannot be checked: {verdict.Reason}",
    };
}
