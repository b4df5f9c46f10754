/*
 * Checks what a tap on a star of the rating popup does: which stars dim, whether the store page
 * opens, and how the popup closes. Each test opens the popup from the menu, keeps a reference to
 * it, rates, then reads the opened addresses, the log and PopupCtrl.popup. Closing goes through
 * that static slot, so its content decides whether the popup is destroyed.
 */
using BauCua.Engine;

namespace BauCua.Game.Tests;

public class RatingTests
{
    private const string StorePage = "market://details?id=com.example.baucua";

    [Theory]
    [InlineData(1, false)]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(5, true)]
    public void A_star_dims_itself_and_the_stars_before_it_opens_the_store_for_four_or_five_and_closes_the_popup(int star, bool opensStore)
    {
        var world = GameWorld.Start();
        world.Tap("Canvas/btn_rating");
        var popup = PopupCtrl.popup.Value!;
        // Collected before the tap because the popup is destroyed by it. Star n sits at index n -
        // 1.
        var stars = Enumerable.Range(1, 5).Select(i => world.Component<Button>($"Canvas/RatingPanel/panel/star_{i}")).ToList();

        world.Host.Tap(stars[star - 1].Object);

        // For star 3 the expected flags are false, false, false, true, true.
        Assert.Equal(Enumerable.Range(1, 5).Select(i => i > star), stars.Select(b => b.interactable));
        Assert.Contains("ratingClick   : star_" + star, world.Log.Lines);
        Assert.Equal(opensStore ? [StorePage] : [], world.System.OpenedUrls);
        Assert.True(popup.IsDestroyed);
        Assert.True(PopupCtrl.popup.IsEmpty);
    }

    [Fact]
    public void With_an_empty_slot_a_high_rating_still_opens_the_store_and_closes_nothing()
    {
        var world = GameWorld.Start();
        world.Tap("Canvas/btn_rating");
        var popup = PopupCtrl.popup.Value!;
        // Emptying the slot by hand leaves the popup in the scene, so the star can still be tapped
        // but the close has nothing to act on.
        PopupCtrl.popup = Ref<SceneObject>.Empty;

        world.Tap("Canvas/RatingPanel/panel/star_5");

        Assert.Equal([StorePage], world.System.OpenedUrls);
        Assert.False(popup.IsDestroyed);
    }

    [Fact]
    public void A_star_named_without_a_number_is_logged_and_still_closes_the_popup()
    {
        var world = GameWorld.Start();
        world.Tap("Canvas/btn_rating");
        var popup = PopupCtrl.popup.Value!;
        var star = world.Component<RatingCtrl>("Canvas/RatingPanel/panel/star_2");
        // Found by path first and renamed afterwards, since the path depends on the name.
        star.Object.Name = "star";

        star.ratingClick();
        world.Frame();

        Assert.Contains("ratingClick: no star number in 'star'", world.Log.Lines);
        Assert.Empty(world.System.OpenedUrls);
        Assert.True(popup.IsDestroyed);
    }
}
