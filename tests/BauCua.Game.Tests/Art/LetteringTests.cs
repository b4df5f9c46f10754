/*
 * Gathers the labels of a scene, the overlay and the templates, and checks each text against
 * Lettering.Covers. Sample names and the shop prices are checked the same way.
 */
using BauCua.Engine;

namespace BauCua.Game.Tests.Art;

/// <summary>The host's font holds only <see cref="Lettering"/>; a text with any other character would show a gap.</summary>
public sealed class LetteringTests
{
    /// <summary>
    /// Templates are loaded by path, not found by walking the scene, so a new one is checked only
    /// once its path is added here.
    /// </summary>
    private static readonly string[] TemplatePaths =
    [
        "Prefabs/limitTxt", "Prefabs/outmoneyTxt", "Prefabs/wingold_lb", "Rating/Prefabs/RatingPanel",
        "Shop/Prefabs/ShopPanel", "Prefabs/Popup_NoMoney", "MyPromotions/Prefabs/MoreGame",
    ];

    [Theory]
    [InlineData(MenuCtrl.SCENE)]
    [InlineData(MainCtrl.SCENE)]
    [InlineData(MainXocDiaCtrl.SCENE)]
    public void Every_text_of_a_scene_and_of_the_templates_is_in_the_font(string scene)
    {
        var world = GameWorld.WithBalance(scene, 300000);
        var labels = new List<TextLabel>();
        // Hidden labels count too, since their text can appear later in play.
        world.Scene.Root.GetComponentsInSubtree(labels, includeHidden: true);
        world.Runtime.Overlay.Root.GetComponentsInSubtree(labels, includeHidden: true);
        foreach (var path in TemplatePaths)
            world.Runtime.Resources.Load<Template>(path)!.Prototype.GetComponentsInSubtree(labels, includeHidden: true);

        // Assert.All passes on an empty list, so a walk that found nothing has to fail here.
        Assert.NotEmpty(labels);
        Assert.All(labels, label => Assert.True(Lettering.Covers(label.Text), $"'{label.Text}' has a character outside the font"));
    }

    [Theory]
    [InlineData("Nguyễn Thị Ánh Tuyết – Đặng Hữu Phước", true)]
    [InlineData("ĂÂĐÊÔƠƯ ăâđêôơư ỲỴỶỸ ỳỵỷỹ 22.000 ₫ “…”", true)]
    [InlineData("Zoë Ångström", true)]
    [InlineData("Ωμέγα", false)]
    [InlineData("😀", false)]
    public void Vietnamese_and_English_names_are_covered_and_other_scripts_are_not(string text, bool covered) =>
        Assert.Equal(covered, Lettering.Covers(text));

    /// <summary>
    /// Prices come from the settings, so they are checked at their source, whether or not a label
    /// shows them.
    /// </summary>
    [Fact]
    public void The_prices_in_the_settings_are_in_the_font() =>
        Assert.All(new GameSettings().Store.Prices.Values, price => Assert.True(Lettering.Covers(price), price));
}
