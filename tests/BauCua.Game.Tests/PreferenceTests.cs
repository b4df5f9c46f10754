/*
 * Checks that a preference key holds one value of one kind, so that writing the other kind makes
 * the earlier one read as its default.
 */
namespace BauCua.Game.Tests;

public class PreferenceTests
{
    [Fact]
    public void A_key_holds_one_kind_of_value_at_a_time()
    {
        var prefs = new MemoryPreferenceStore();

        prefs.SetInt("promotion", 3);
        prefs.SetString("promotion", "sale");

        Assert.Equal("sale", prefs.GetString("promotion"));
        // The -1 is the caller's default; a 3 here would mean the int had survived the string
        // write.
        Assert.Equal(-1, prefs.GetInt("promotion", -1));
        Assert.True(prefs.HasKey("promotion"));

        prefs.SetInt("promotion", 4);
        Assert.Equal("fallback", prefs.GetString("promotion", "fallback"));

        prefs.DeleteKey("promotion");
        Assert.False(prefs.HasKey("promotion"));
        Assert.Null(prefs.GetString("promotion"));
        Assert.Equal(0, prefs.GetInt("promotion"));
    }
}
