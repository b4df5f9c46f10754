using BauCua.Engine;

namespace BauCua.Game;

/// <summary>A gold amount chosen from a ladder of values with a minus and a plus button, shown with dots between thousands.</summary>
public sealed class AmountStepper : Component
{
    public int[] values = [];
    public int index;
    public TextLabel? label;

    public int Value => values.Length == 0 ? 0 : values[index];

    public void minusClick() => Choose(index - 1);

    public void plusClick() => Choose(index + 1);

    /// <summary>Chooses the value nearest <paramref name="wanted"/> from below that is at most <paramref name="most"/>, else the smallest.</summary>
    public void ChooseAtMost(int wanted, int most)
    {
        var best = 0;
        for (var i = 0; i < values.Length; i++)
        {
            if (values[i] <= Math.Min(wanted, most))
                best = i;
        }
        Choose(best);
    }

    private void Choose(int at)
    {
        index = Math.Clamp(at, 0, Math.Max(0, values.Length - 1));
        if (label is not null)
            label.Text = GoldText.Format(Value);
    }

    public override void OnStart() => Choose(index);

    protected override void ResetClonedState() => values = [.. values];
}
