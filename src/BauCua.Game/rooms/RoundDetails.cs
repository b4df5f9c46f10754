/*
 * Builds the text line by line from the round as it stands now, the record kept of it earlier and
 * the verdict passed in; the verdict is only worded here, while the faces are drawn again from the
 * seeds so that both results can be compared.
 */
using System.Text;

namespace BauCua.Game;

/// <summary>A round's proof in words: what this game saw sealed, what was revealed, the faces the seeds give, and the command that checks the saved file.</summary>
public static class RoundDetails
{
    public static string Text(TableGame? game, RoundView round, SeenRound? seen, RoundFinding? verdict, string file)
    {
        var text = new StringBuilder();
        text.Append("Kết luận: ").Append(verdict is null ? "chưa kiểm chứng" : verdict.IsVerified ? "khớp, đã kiểm chứng" : "KHÔNG khớp: " + verdict.Warning).Append('\n');
        // The recorded first sight wins over the round's present value, so a commitment changed
        // later is not shown as the one seen; the round's own is used only when none was recorded.
        text.Append("Cam kết của máy chủ (thấy trước khi cược): ").Append(seen?.ServerCommitment ?? round.Commitment).Append('\n');
        text.Append("Mã của các hạt giống (thấy khi mở cược): ").Append(seen?.Digest ?? round.Digest ?? "—").Append('\n');
        if (seen?.Commitments is { Count: > 0 } commitments)
            text.Append("Cam kết của các ghế: ").AppendJoin(" · ", commitments.Select(c => "ghế " + c.Seat + " " + c.Commitment[..16] + "…")).Append('\n');
        text.Append("Hạt của máy chủ: ").Append(round.ServerSeed ?? "—").Append('\n');
        text.Append("Hạt giống: ").AppendJoin(" · ", (round.ClientSeeds ?? []).Select(s => "ghế " + s.Seat + " " + s.Seed)).Append('\n');
        // The hex test has to precede the decoding, because Convert.FromHexString throws on
        // malformed text; a round still lacking faces or seeds gets no comparison line.
        if (game is not null && round.Faces is { } faces && round.ServerSeed is { } serverSeed && RoundDerivation.IsHexSeed(serverSeed, RoundDerivation.ServerSeedBytes) && round.ClientSeeds is { } seeds)
        {
            var drawn = RoundDerivation.Faces(game, Convert.FromHexString(serverSeed), RoundDerivation.Message(round.Id, seeds));
            text.Append("Các mặt tính ra: ").Append(FaceNames.Of(game, drawn)).Append(" · bát mở ra: ").Append(FaceNames.Of(game, faces)).Append('\n');
        }
        text.Append("Kiểm lại tệp đã lưu: dotnet run --project src/BauCua.Audit -- verify ").Append(file);
        return text.ToString();
    }
}
