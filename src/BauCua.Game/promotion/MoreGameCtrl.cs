using System.Numerics;
using BauCua.Engine;

namespace BauCua.Game;

/// <summary>
/// The more-games panel: the first two promoted apps on the featured buttons, the others in a grid
/// three to a row. It fills itself once, when it starts, from the state the feed left here.
/// </summary>
public sealed class MoreGameCtrl : Component
{
    /// <summary>Apart from each other in both directions, in the container's units.</summary>
    public const float GridStep = 160;

    public const int GridColumns = 3;

    /// <summary>The feed text in use; null until one is stored or received.</summary>
    public static string? promotionData;

    /// <summary>Package name to its picture.</summary>
    public static readonly Dictionary<string, Sprite> promotionGame = new(StringComparer.Ordinal);

    /// <summary>The apps to promote, in feed order. A panel reads it and leaves it as it is, so every panel shows the same apps.</summary>
    public static readonly List<PromotionItem> promotionList = [];

    public SceneObject? container;
    public SceneObject? hotButton;
    public SceneObject? hotButton2;
    public Template? PROMOTION_ITEM_TEMPLATE;

    static MoreGameCtrl() => ProcessState.Register(ResetProcessState);

    internal static void ResetProcessState()
    {
        promotionData = null;
        promotionGame.Clear();
        promotionList.Clear();
    }

    /// <summary>The first two apps go on the featured buttons.</summary>
    private const int Featured = 2;

    public override void OnStart()
    {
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
            var place = new Vector3(origin.X + i % GridColumns * GridStep, origin.Y - i / GridColumns * GridStep, origin.Z);
            var button = Runtime.Clone(PROMOTION_ITEM_TEMPLATE, container);
            button.Name = item.packageName ?? "";
            button.LocalPosition = place;
            button.LocalRotation = 0;
            SetPicture(button, picture);
            i++;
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
        var item = promotionList[index];
        SetPicture(button, PictureOf(item));
        button.Name = item.packageName ?? "";
    }

    private static Sprite? PictureOf(PromotionItem item) =>
        item.packageName is { } package ? promotionGame.GetValueOrDefault(package) : null;

    private static void SetPicture(SceneObject button, Sprite? picture)
    {
        if (button.GetComponent<Image>() is { } image)
            image.Sprite = picture;
    }
}
