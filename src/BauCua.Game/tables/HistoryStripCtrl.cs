using System.Globalization;
using BauCua.Engine;

namespace BauCua.Game;

/// <summary>How a table's strip shows a value: the tally category it counts under, and whether its number is written on it.</summary>
/// <param name="Category">Bầu Cua counts each face; Xóc Đĩa counts chẵn (0) and lẻ (1).</param>
/// <param name="ValueColours">The colour of the number written on a mark, by category; null writes none (Xóc Đĩa writes the red-coin count on its bead).</param>
public sealed record HistoryLook(Func<int, int> Category, int CategoryCount, Color32[]? ValueColours = null)
{
    public bool WritesValue => ValueColours is not null;
}

/// <summary>
/// The strip of the last rounds beside the board, the newest on the right, and the tally of what
/// it holds. Each column shows one round: a mark per value, painted by the value's category.
/// </summary>
public sealed class HistoryStripCtrl : Component
{
    /// <summary>One column per kept round, oldest on the left; each holds a mark per value.</summary>
    public List<SceneObject> columns = [];

    /// <summary>The picture of a mark, by category.</summary>
    public List<Sprite?> markSprites = [];

    /// <summary>The count beside each category's picture.</summary>
    public List<TextLabel> tallyLabels = [];

    public HistoryLook? look;

    public void Show(RoundHistory history)
    {
        if (look is null)
            return;
        for (var c = 0; c < columns.Count; c++)
        {
            var column = columns[c];
            if (c >= history.Count)
            {
                column.Hide();
                continue;
            }
            var round = history[c];
            for (var m = 0; m < round.Length && m < column.Children.Count; m++)
                ShowMark(column.Children[m], round[m]);
            column.Show();
        }
        Span<int> counts = stackalloc int[look.CategoryCount];
        history.Tally(look.Category, counts);
        for (var i = 0; i < tallyLabels.Count && i < counts.Length; i++)
            tallyLabels[i].Text = counts[i].ToString(CultureInfo.InvariantCulture);
    }

    private void ShowMark(SceneObject mark, int value)
    {
        var category = look!.Category(value);
        if (mark.GetComponent<Graphic>() is { } graphic && category < markSprites.Count)
            graphic.Sprite = markSprites[category];
        if (look.ValueColours is { } colours && mark.Children.Count > 0 && mark.Children[0].GetComponent<TextLabel>() is { } label)
        {
            label.Text = value.ToString(CultureInfo.InvariantCulture);
            label.Color = colours[category];
        }
    }

    protected override void ResetClonedState() => markSprites = [.. markSprites];
}
