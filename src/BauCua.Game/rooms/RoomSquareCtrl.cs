using BauCua.Engine;

namespace BauCua.Game;

/// <summary>A square of a friends' table: a tap lays the chosen chip there; it shows what everyone laid on it, and the player's own part.</summary>
public sealed class RoomSquareCtrl : Component
{
    public TextLabel? totalLabel;
    public TextLabel? mineLabel;
    public Image? chip;
    public List<Sprite?> chipSprites = [];

    public int SquareIndex => SquareNames.IndexOf(Object);

    public void betClick() => RoomCtrl.instance.Value?.Bet(SquareIndex);

    public void Show(int total, int mine)
    {
        if (totalLabel is not null)
        {
            totalLabel.Text = "Tổng " + GoldText.Format(total);
            totalLabel.Object.Parent?.SetShown(total > 0);
        }
        if (mineLabel is not null)
        {
            mineLabel.Text = "Bạn " + GoldText.Format(mine);
            mineLabel.Object.Parent?.SetShown(mine > 0);
        }
        if (chip is null)
            return;
        chip.Object.SetShown(mine > 0);
        // The largest chip the player's part holds, so a glance tells a big bet from a small one.
        var best = 0;
        for (var i = 0; i < MoneyCtrl.ChipCount && i < chipSprites.Count; i++)
        {
            if (MoneyCtrl.ChipValue(i) <= mine)
                best = i;
        }
        if (best < chipSprites.Count)
            chip.Sprite = chipSprites[best];
    }

    protected override void ResetClonedState() => chipSprites = [.. chipSprites];
}
