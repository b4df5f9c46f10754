/*
 * Drives the file replacement with a fake rename that fails a set number of times and a fake wait
 * that only records its length, so no file is touched and no time passes.
 */
namespace BauCua.Desktop.Tests;

/// <summary>Renaming a new file over an old one that another program holds open, as Windows refuses for a moment.</summary>
public sealed class FileReplacementTests
{
    /// <summary>
    /// Eight tries have seven waits between them, 1580 ms in all, before the error reaches the
    /// caller. Without retrying, the first refusal is thrown at once.
    /// </summary>
    [Theory]
    [InlineData(true, 2, 3, "10,20")]
    [InlineData(true, 100, 8, "10,20,50,100,200,400,800")]
    [InlineData(false, 1, 1, "")]
    [InlineData(true, 0, 1, "")]
    public void A_refused_rename_is_tried_again_for_a_while_where_the_system_refuses_it_for_open_files(bool retry, int refusals, int tries, string waits)
    {
        var (made, waited) = (0, new List<int>());
        void Move(string from, string to)
        {
            Assert.Equal(("new.tmp", "old"), (from, to));
            if (++made <= refusals)
                throw new UnauthorizedAccessException("Access to the path 'old' is denied.");
        }

        var replace = () => FileReplacement.Over("new.tmp", "old", retry, Move, wait => waited.Add((int)wait.TotalMilliseconds));

        // With 2 refusals the third try succeeds; with 100 all eight fail.
        if (refusals >= tries)
            Assert.Throws<UnauthorizedAccessException>(replace);
        else
            replace();
        Assert.Equal(tries, made);
        Assert.Equal(waits, string.Join(',', waited));
    }
}
