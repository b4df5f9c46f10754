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

        Assert.Null(await IrregularFiles.Finished(read.Task, kind));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Line.StartsWith("social: social-login.json cannot be read (", StringComparison.Ordinal));
        var login = new SocialLogin("token", "lan", "Nguyễn Thị Lan", DateTimeOffset.UnixEpoch.AddYears(60));
        kept.Save(login);
        kept.Flush();
        var again = new TaskCompletionSource<SocialLogin?>();
        new KeptLogin(folder.Path, log, IrregularFiles.TestLimit).Load(again.SetResult);
        Assert.Equal(login, await again.Task.WaitAsync(TimeSpan.FromSeconds(10)));
    }
}
