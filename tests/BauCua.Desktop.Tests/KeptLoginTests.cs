/*
 * Checks that KeptLogin stores a social login in a folder and gives it back to a later instance,
 * using real files in a temporary folder. Loading reports through a callback, which the tests turn
 * into a task, and saving is followed by a flush before anything reads the file. One test starts
 * from files that cannot be read. The other races a watcher task against repeated saves and looks
 * at Unix file modes.
 */
using System.Runtime.Versioning;
using BauCua.Engine;

namespace BauCua.Desktop.Tests;

public sealed class KeptLoginTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly MemoryLog log = new();

    public void Dispose() => folder.Dispose();

    [Theory]
    [MemberData(nameof(IrregularFiles.Unreadable), MemberType = typeof(IrregularFiles))]
    public async Task A_kept_login_file_that_cannot_be_read_starts_logged_out_and_the_next_login_is_kept(string kind, Action<string> plant)
    {
        plant(folder.File(KeptLogin.FileName));
        var kept = new KeptLogin(folder.Path, log, IrregularFiles.TestLimit);
        var read = new TaskCompletionSource<SocialLogin?>();

        kept.Load(read.SetResult);

        // The callback has to come with null even for a file that cannot be read; the wait goes
        // through a helper that is told which kind was planted.
        Assert.Null(await IrregularFiles.Finished(read.Task, kind));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Line.StartsWith("social: social-login.json cannot be read (", StringComparison.Ordinal));
        var login = new SocialLogin("token", "lan", "Nguyễn Thị Lan", DateTimeOffset.UnixEpoch.AddYears(60));
        kept.Save(login);
        kept.Flush();
        var again = new TaskCompletionSource<SocialLogin?>();
        // A second instance has nothing in memory from the first, so an equal login can only have
        // come from the folder.
        new KeptLogin(folder.Path, log, IrregularFiles.TestLimit).Load(again.SetResult);
        Assert.Equal(login, await again.Task.WaitAsync(TimeSpan.FromSeconds(10)));
    }

    /// <summary>
    /// Unix file modes do not exist on Windows, where setting one throws, so the test is marked as
    /// unsupported there.
    /// </summary>
    [Fact]
    [UnsupportedOSPlatform("windows")]
    public async Task The_secret_is_never_in_a_file_that_others_may_read_not_even_while_it_is_written()
    {
        // A temporary file left by a killed write, readable by all, must lend its mode to no later one.
        var leftover = folder.File(KeptLogin.FileName + AtomicFile.TempSuffix);
        File.WriteAllText(leftover, "{}");
        File.SetUnixFileMode(leftover, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        var kept = new KeptLogin(folder.Path, log, IrregularFiles.TestLimit);
        var exposed = 0;
        using var done = new CancellationTokenSource();
        // Watches every file of the folder while the login is written over and over.
        var watcher = Task.Run(() =>
        {
            while (!done.IsCancellationRequested)
            {
                foreach (var file in Directory.GetFiles(folder.Path))
                {
                    try
                    {
                        // Counts a file only if group or others may read it and it already holds
                        // the secret, so the planted leftover, which holds just {}, does not
                        // count.
                        if ((File.GetUnixFileMode(file) & (UnixFileMode.GroupRead | UnixFileMode.OtherRead)) != 0 && File.ReadAllText(file).Contains("secret-token", StringComparison.Ordinal))
                            Interlocked.Increment(ref exposed);
                    }
                    catch (IOException)
                    {
                        // Renamed or removed meanwhile.
                    }
                }
            }
        });

        // Stops at the first exposure, otherwise after 200 saves, which give the watcher many
        // chances to catch a short-lived file.
        for (var i = 0; i < 200 && Volatile.Read(ref exposed) == 0; i++)
        {
            kept.Save(new SocialLogin("secret-token", "lan", "Lan " + i, DateTimeOffset.UnixEpoch.AddYears(60)));
            kept.Flush();
        }
        await done.CancelAsync();
        // Awaiting the watcher brings out any exception it died of and makes the plain read of the
        // counter below final.
        await watcher;

        Assert.Equal(0, exposed);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(folder.File(KeptLogin.FileName)));
        Assert.Empty(log.Entries);
    }
}
