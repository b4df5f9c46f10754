using BauCua.Pictures;

namespace BauCua.Game;

/// <summary>
/// The pictures of the maker's games that the feed names as resources of this app rather than by
/// address. The house server's own painter paints them, as it paints those it serves, so the
/// more-games panel looks of one piece whichever way a picture arrived.
/// </summary>
internal static class PromotedGameArt
{
    public const string Folder = "MyPromotions/Images/";

    public static readonly IReadOnlyList<string> Games = ["phom", "bida", "xito"];

    public static int Size => PromotionArt.Size;

    public static void Paint(PixelCanvas c, string game) => c.Load(PromotionArt.Paint(game).Pixels);
}
