using System.Globalization;
using BauCua.Engine;

namespace BauCua.Game;

/// <summary>
/// A betting square's name: its picture's word, a blank and its index ("nai 0"). Scripts and taps
/// find squares by it, and a square reads its index back from it, for the tables' boards and the
/// friends' table's alike.
/// </summary>
internal static class SquareNames
{
    public static string Of(string word, int index) => word + " " + index.ToString(CultureInfo.InvariantCulture);

    /// <summary>The index a square was named with: the second blank-separated word of its name.</summary>
    public static int IndexOf(SceneObject square) => int.Parse(square.Name.Split(' ')[1], CultureInfo.InvariantCulture);
}
