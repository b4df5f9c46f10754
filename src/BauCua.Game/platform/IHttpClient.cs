namespace BauCua.Game;

/// <summary>
/// Web GETs. The returned request finishes later, on the frame thread, so a stepwise task can
/// wait for it with <c>Wait.For(request)</c> and read it without locks.
/// </summary>
public interface IHttpClient
{
    /// <summary>Fetches a body that is read as UTF-8 text into <see cref="HttpRequest.Text"/>.</summary>
    HttpRequest GetText(string url);

    /// <summary>Fetches a body that is kept as bytes in <see cref="HttpRequest.Bytes"/>.</summary>
    /// <param name="maxBodyBytes">A cap of the request's own on the body (<see cref="HttpRequest.MaxBodyBytes"/>); null for the client's alone.</param>
    HttpRequest GetBytes(string url, int? maxBodyBytes = null);
}
