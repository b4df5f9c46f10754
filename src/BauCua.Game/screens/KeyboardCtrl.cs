using System.Globalization;
using BauCua.Engine;

namespace BauCua.Game;

/// <summary>
/// The keys of a screen. Every key taps the button or square a player would tap, so a key runs
/// the same handler as the tap and is swallowed, as a tap is, by a popup lying over its target.
/// </summary>
public sealed class KeyboardCtrl : Component
{
    /// <summary>1 to 6 lay the chosen chip on squares 0 to 5: the top row left to right, then the bottom row.</summary>
    private static readonly Key[] SquareKeys = [Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4, Key.Digit5, Key.Digit6];

    /// <summary>What S opens: the menu's shop, or at a table the plus button's offer of gold.</summary>
    public SceneObject? shopButton;

    public override void OnStart()
    {
        var keys = Runtime.Keys;
        if (shopButton is not null)
            keys.BindTap(Key.S, () => shopButton, this);
        if (Scene.FindPath("Canvas/board") is { } board)
        {
            for (var i = 0; i < SquareKeys.Length; i++)
            {
                var square = SquareOf(board, i);
                keys.BindTap(SquareKeys[i], () => square, this);
            }
        }
        if (Scene.FindPath("Canvas/chips") is { } chips)
        {
            keys.BindTap(Key.Left, () => ChipBeside(chips, -1), this);
            keys.BindTap(Key.Right, () => ChipBeside(chips, +1), this);
        }
        if (Scene.FindPath("bowl") is { } bowl)
        {
            keys.BindTap(Key.Space, () => bowl, this);
            keys.BindTap(Key.Enter, () => bowl, this);
        }
    }

    /// <summary>The square whose name's second word is <paramref name="index"/>, as the boards read it.</summary>
    private static SceneObject? SquareOf(SceneObject board, int index)
    {
        var word = index.ToString(CultureInfo.InvariantCulture);
        foreach (var square in board.Children)
        {
            if (square.Name.Split(' ') is [_, var second] && second == word)
                return square;
        }
        return null;
    }

    /// <summary>The chip button next to the chosen one; none past either end of the row.</summary>
    private static SceneObject? ChipBeside(SceneObject chips, int step) =>
        chips.Find("btn_" + (MoneyCtrl.current_money_choose + step));
}
