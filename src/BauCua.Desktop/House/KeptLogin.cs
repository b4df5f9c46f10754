using System.Text.Json;
using BauCua.Engine;

namespace BauCua.Desktop;

/// <summary>A social login as the SDK keeps it between runs.</summary>
internal sealed record SocialLogin(string AccessToken, string Id, string Name, DateTimeOffset ExpiresAt);

/// <summary>
/// The social SDK's own file in the data folder, apart from the preference store, holding the
/// current login so that a later start finds the player still logged in. It holds a secret, so
/// only its owner may read it, from the moment it is made: on Unix by its mode, on Windows by its
/// access list (<see cref="OwnerOnlyFile"/>). Reads, writes and the removal at logout run in order on
/// a worker, never on the frame thread. A file in its place that is not a regular file, or is
/// over <paramref name="maxFileBytes"/>, reads as no login: a FIFO would otherwise stall the
/// worker, and every later save and the end of the game with it.
/// </summary>
internal sealed class KeptLogin(string folder, IDebugLog log, int maxFileBytes)
{
    public const string FileName = "social-login.json";

    private readonly Lock gate = new();
    private Task work = Task.CompletedTask;

    private string FilePath => Path.Combine(folder, FileName);

    /// <summary>Reads the kept login, if any and readable, then hands it to <paramref name="read"/> on the worker.</summary>
    public void Load(Action<SocialLogin?> read) => Queue(() => read(Read()));

    public void Save(SocialLogin login) => Queue(() =>
        AtomicFile.Write(FilePath, JsonSerializer.SerializeToUtf8Bytes(login, HouseConnection.Json), UnixFileMode.UserRead | UnixFileMode.UserWrite));

    public void Remove() => Queue(() => File.Delete(FilePath));

    /// <summary>Waits for the queued work; for tests and for the end of the game.</summary>
    public void Flush()
    {
        Task pending;
        lock (gate)
            pending = work;
        pending.Wait();
    }

    private SocialLogin? Read()
    {
        if (!File.Exists(FilePath))
            return null;
        try
        {
            var login = JsonSerializer.Deserialize<SocialLogin>(BoundedFile.Read(FilePath, maxFileBytes), HouseConnection.Json);
            if (login is { AccessToken.Length: > 0 })
                return login;
        }
        catch (JsonException)
        {
            // Reported below, like an empty record.
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"social: {FileName} cannot be read ({e.Message}); starting logged out");
            return null;
        }
        log.Warning($"social: {FileName} does not hold a login; starting logged out");
        return null;
    }

    private void Queue(Action step)
    {
        lock (gate)
        {
            work = work.ContinueWith(_ =>
            {
                try
                {
                    step();
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    log.Error($"social: cannot use {FileName}: {e.Message}");
                }
            }, TaskScheduler.Default);
        }
    }
}
