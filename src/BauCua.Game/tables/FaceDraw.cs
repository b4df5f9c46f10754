using BauCua.Engine;

namespace BauCua.Game;

/// <summary>
/// The draw of a reveal: one uniform face per piece, piece by piece. The tables reveal with it
/// and the fairness audit plays its rounds with it, so the audit measures the game's own draw.
/// </summary>
public static class FaceDraw
{
    public static void Draw(RandomSource random, Span<int> faces, int faceCount)
    {
        for (var i = 0; i < faces.Length; i++)
            faces[i] = random.Range(0, faceCount);
    }
}
