using System.Numerics;
using BauCua.Engine;

namespace BauCua.Game;

/// <summary>
/// The more-games panel: the first two promoted apps on the featured buttons, the others in a
/// scrolling grid three to a row. It fills itself from the state the feed left here when it
/// starts, and again whenever that state changes while it is open: an app whose picture arrives
/// then takes its place in the grid at once.
/// </summary>
public sealed class MoreGameCtrl : Component
{
    /// <summary>Apart from each other in both directions, in the container's units.</summary>
    public const float GridStep = 160;

    public const int GridColumns = 3;

    /// <summary>The feed text in use; null until one is stored or received.</summary>
    public static string? promotionData;

    /// <summary>Package name to its picture. Changed through <see cref="Changed"/>'s callers only, so open panels see each change.</summary>
    public static readonly Dictionary<string, Sprite> promotionGame = new(StringComparer.Ordinal);

    /// <summary>The apps to promote, in feed order. A panel reads it and leaves it as it is, so every panel shows the same apps.</summary>
    public static readonly List<PromotionItem> promotionList = [];

    /// <summary>Counts the changes of the list and the pictures, so a panel knows in a frame whether it shows them as they are.</summary>
    private static int changes;

    public SceneObject? container;
    public SceneObject? hotButton;
    public SceneObject? hotButton2;
    public Template? PROMOTION_ITEM_TEMPLATE;

    /// <summary>The grid's buttons, in their places' order.</summary>
    private List<SceneObject> placed = [];
    private int shown = -1;

    static MoreGameCtrl() => ProcessState.Register(ResetProcessState);

    internal static void ResetProcessState()
    {
        promotionData = null;
        promotionGame.Clear();
        promotionList.Clear();
        changes++;
    }

    /// <summary>Tells the open panels that the list or a picture changed.</summary>
    public static void Changed() => changes++;

    /// <summary>The first two apps go on the featured buttons.</summary>
    private const int Featured = 2;

    public override void OnStart() => Fill();

    public override void OnFrame()
    {
        if (shown != changes)
            Fill();
    }

    private void Fill()
    {
        shown = changes;
        Feature(hotButton, 0);
        Feature(hotButton2, 1);
        if (PROMOTION_ITEM_TEMPLATE is null || container is null)
            return;
        var origin = PROMOTION_ITEM_TEMPLATE.Prototype.LocalPosition;
        var i = 0;
        for (var listed = Featured; listed < promotionList.Count; listed++)
        {
            var item = promotionList[listed];
            if (PictureOf(item) is not { } picture)
                continue;
            if (i == placed.Count)
                placed.Add(Runtime.Clone(PROMOTION_ITEM_TEMPLATE, container));
            var button = placed[i];
            button.Name = item.packageName ?? "";
            button.LocalPosition = new Vector3(origin.X + i % GridColumns * GridStep, origin.Y - i / GridColumns * GridStep, origin.Z);
            button.LocalRotation = 0;
            SetPicture(button, picture);
            i++;
        }
        // A new feed with fewer apps leaves buttons over.
        for (var extra = placed.Count - 1; extra >= i; extra--)
        {
            placed[extra].Destroy();
            placed.RemoveAt(extra);
        }
    }

    /// <summary>Puts the list's app at <paramref name="index"/> on a featured button.</summary>
    private static void Feature(SceneObject? button, int index)
    {
        if (button is null)
            return;
        // A list too short has no app for it to stand for; a nameless button would open no store page.
        if (index >= promotionList.Count)
        {
            button.Hide();
            return;
        }
        button.Show();
        var item = promotionList[index];
        SetPicture(button, PictureOf(item));
        button.Name = item.packageName ?? "";
    }

    private static Sprite? PictureOf(PromotionItem item) =>
        item.packageName is { } package ? promotionGame.GetValueOrDefault(package) : null;

    private static void SetPicture(SceneObject button, Sprite? picture)
    {
        if (button.GetComponent<Image>() is { } image && image.Sprite != picture)
            image.Sprite = picture;
    }

    protected override void ResetClonedState()
    {
        placed = [];
        shown = -1;
    }
}
