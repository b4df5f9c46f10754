using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace BauCua.Rooms.Bench;

/// <summary>
/// The bare hub the tables are measured against: it only sends what it is given to the group
/// named, and answers its caller, with no rules, no store and no check.
/// </summary>
public sealed class BareHub : Hub
{
    public const string Path = "/echo";

    public async Task<bool> Join(string group)
    {
        await Groups.AddToGroupAsync(Context.ConnectionId, group);
        return true;
    }

    public async Task<bool> Echo(string group, string kind, int round, string payload)
    {
        await Clients.Group(group).SendAsync("Echoed", kind, round, payload);
        return true;
    }

    /// <summary>Runs the bare hub alone in this process on the given port until it is killed.</summary>
    public static async Task RunAsync(int port)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls($"http://127.0.0.1:{port}");
        builder.Logging.ClearProviders();
        builder.Services.AddSignalR();
        var app = builder.Build();
        app.MapGet("/health", () => "ok");
        app.MapHub<BareHub>(Path);
        await app.RunAsync();
    }
}
