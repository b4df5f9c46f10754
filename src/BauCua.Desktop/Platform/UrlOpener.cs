using System.Diagnostics;

namespace BauCua.Desktop;

/// <summary>
/// How each system is asked to open a URL. No shell is involved: the URL is one argument of the
/// opener program, so nothing in it is ever parsed as a command.
/// </summary>
internal static class UrlOpener
{
    public static ProcessStartInfo Command(HostOS os, string url)
    {
        var (program, arguments) = os switch
        {
            HostOS.Windows => ("rundll32", new[] { "url.dll,FileProtocolHandler", url }),
            HostOS.MacOS => ("open", [url]),
            _ => ("xdg-open", [url]),
        };
        var start = new ProcessStartInfo(program) { UseShellExecute = false, CreateNoWindow = true };
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        return start;
    }
}
