using BauCua.Contracts;
using BauCua.Game;

namespace BauCua.Audit;

/// <summary>Both games audited: the rounds played, the exact returns worked out, and the verdicts.</summary>
internal static class FairnessAudit
{
    public sealed record Outcome(IReadOnlyList<GameResult> Games, double Z);

    public static Outcome Run(AuditOptions options)
    {
        var bauCua = new BauCuaGame();
        var xocDia = new XocDiaGame();
        var z = AuditVerdict.ZFor(bauCua.Squares.Count + xocDia.Squares.Count);
        var games = new[]
        {
            AuditVerdict.Judge(bauCua, Outcomes.Of(bauCua), RoundPlayer.Play(bauCua, options.Rounds, options.Seed, options.Workers), FaceNames.For(TableGame.BauCua), z),
            // Each game draws from streams of its own, so neither's result depends on the other's.
            AuditVerdict.Judge(xocDia, Outcomes.Of(xocDia), RoundPlayer.Play(xocDia, options.Rounds, options.Seed is { } s ? ~s : null, options.Workers), FaceNames.For(TableGame.XocDia), z),
        };
        return new Outcome(games, z);
    }
}
