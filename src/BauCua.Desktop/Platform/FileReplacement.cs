namespace BauCua.Desktop;

/// <summary>
/// Renames a file over another. Windows refuses that while another program (a virus scanner, a
/// backup, a search indexer) holds the old file open without letting it go; such a hold lasts
/// moments, so there the rename is tried again for a while before the failure is passed on.
/// Unix renames over open files, so it is never held up.
/// </summary>
internal static class FileReplacement
{
    /// <summary>The waits between tries, about one and a half seconds in all.</summary>
    internal static readonly TimeSpan[] Waits = [.. new[] { 10, 20, 50, 100, 200, 400, 800 }.Select(ms => TimeSpan.FromMilliseconds(ms))];

    /// <summary>Throws what the last try threw.</summary>
    public static void Over(string source, string target) =>
        Over(source, target, retry: OperatingSystem.IsWindows(), static (from, to) => File.Move(from, to, overwrite: true), Thread.Sleep);

    /// <param name="move">The rename itself, and <paramref name="wait"/> the pause between tries: the system's behaviour, which tests stand in for.</param>
    internal static void Over(string source, string target, bool retry, Action<string, string> move, Action<TimeSpan> wait)
    {
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                move(source, target);
                return;
            }
            catch (Exception e) when (retry && attempt < Waits.Length && e is IOException or UnauthorizedAccessException)
            {
                wait(Waits[attempt]);
            }
        }
    }
}
