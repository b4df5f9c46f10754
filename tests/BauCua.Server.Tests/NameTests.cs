/*
 * Tables of inline cases pin three text rules: TextRules.CleanName gives the name to keep or null
 * to refuse it, NameKey.Of gives names that look alike one key, and TableNames.PassesForBanker
 * finds names that read as the banker. Each case is a plain call on strings, with no server or
 * shared state. A case can therefore be added without touching the rest.
 */
namespace BauCua.Server.Tests;

/// <summary>The server's rules for the names players give themselves, sign-in and table alike.</summary>
public sealed class NameTests
{
    /// <summary>
    /// A null second value means the name is refused. Kept names come back trimmed, and "Ha"
    /// followed by U+0300 comes back as "Hà".
    /// </summary>
    [Theory]
    [InlineData("Hà Nội", "Hà Nội")]
    [InlineData("  Đỗ Mười ", "Đỗ Mười")]
    [InlineData("A B", "A B")]
    [InlineData("🎲 Bé", "🎲 Bé")]
    [InlineData("Ha\u0300", "Hà")]
    [InlineData("a\u034Fb", null)]
    [InlineData("\u115F", null)]
    [InlineData("Lan\u1160", null)]
    [InlineData("\u17B4Lan", null)]
    [InlineData("\u3164", null)]
    [InlineData("\u3164\u3164\u3164", null)]
    [InlineData("Lan\uFE0F", null)]
    [InlineData("\uFFA0", null)]
    [InlineData("so\u00ADft", null)]
    [InlineData("x\U000E0100", null)]
    [InlineData("\U0001D173", null)]
    [InlineData("\u2800", null)]
    [InlineData("Lan\u2800Anh", null)]
    [InlineData("\u0301\u0301", null)]
    [InlineData(" \u0300 ", null)]
    [InlineData("\u3000", null)]
    public void A_name_is_refused_when_any_of_it_would_be_drawn_as_nothing_or_all_of_it_would(string typed, string? kept) =>
        Assert.Equal(kept, TextRules.CleanName(typed));

    /// <summary>
    /// Case and script are ignored but Vietnamese marks count: "Kirn" matches "Kim" because r and n
    /// together look like m, while "Lân" and "Lan" stay two names.
    /// </summary>
    [Theory]
    [InlineData("Alice", "\u0410lice", true)]
    [InlineData("Alice", "\u0430l\u0456ce", true)]
    [InlineData("Alice", "\u13AA\u13DE\u13A5\u13DF\u13AC", true)]
    [InlineData("Alice", "\u0391LICE", true)]
    [InlineData("Alice", "\uFF21\uFF2C\uFF29\uFF23\uFF25", true)]
    [InlineData("Tom", "T\u0585m", true)]
    [InlineData("hung", "\u0570\u057Dng", true)]
    [InlineData("Bill", "BiII", true)]
    [InlineData("Kim", "Kirn", true)]
    [InlineData("Minh", "MINH", true)]
    [InlineData("Nhà cái", "NHÀ CÁI", true)]
    [InlineData("Alice", "Alicé", false)]
    [InlineData("Hà", "Ha", false)]
    [InlineData("Lan", "Lân", false)]
    [InlineData("Alice", "Alice2", false)]
    public void Names_drawn_alike_in_any_script_or_case_have_one_key(string one, string other, bool same) =>
        Assert.Equal(same, NameKey.Of(one) == NameKey.Of(other));

    /// <summary>
    /// Both words are needed, with their own tone marks: "Nhã Cải" has the same base letters and is
    /// let through.
    /// </summary>
    [Theory]
    [InlineData("Nhà cái", true)]
    [InlineData("nhà cái", true)]
    [InlineData("NHÀ  CÁI", true)]
    [InlineData("Nhà cá\u0456", true)]
    [InlineData("Nh\u0430\u0300 c\u0430\u0301i", true)]
    [InlineData("Tâm (nhà cái)", true)]
    [InlineData("Nhà", false)]
    [InlineData("Cái Bè", false)]
    [InlineData("Nhã Cải", false)]
    public void A_name_that_reads_as_the_banker_is_found_in_any_look_alike_letters(string name, bool passes) =>
        Assert.Equal(passes, TableNames.PassesForBanker(name));
}
