/*
 * Checks which environment variables reach the server's settings and that the command line wins
 * over them. Each test sets a variable through Set, builds a server with SettingsOf without
 * running it, and compares the resulting text. The variables are shared by the whole process, so
 * every change is held in a using that puts the former value back.
 */
using System.Text.Json;
using Microsoft.Extensions.DependencyInjection;

namespace BauCua.Server.Tests;

/// <summary>Environment variables are the whole process's: these tests run alone, after the others.</summary>
[CollectionDefinition(nameof(ProcessEnvironment), DisableParallelization = true)]
public sealed class ProcessEnvironment;

[Collection(nameof(ProcessEnvironment))]
public sealed class SettingsTests
{
    [Theory]
    [InlineData("Limits__LoginsPerMinute", "0")]
    [InlineData("LuckyDraw__Reward", "a reward of someone else's")]
    [InlineData("DOTNET_Limits__LoginsPerMinute", "0")]
    [InlineData("ASPNETCORE_Backend__TicketLifetimeHours", "0")]
    [InlineData("ASPNETCORE_URLS", "http://0.0.0.0:1")]
    public void Variables_without_the_servers_prefix_change_nothing(string variable, string value)
    {
        // Read before the variable is set, so that the comparison needs no list of the default
        // values.
        var own = SettingsOf([]);
        using (Set(variable, value))
            Assert.Equal(own, SettingsOf([]));
    }

    [Fact]
    public void The_servers_prefix_sets_a_value_and_its_command_line_overrides_it()
    {
        using var set = Set(HouseServer.EnvironmentPrefix + "LuckyDraw__Reward", "5 vàng");
        Assert.Contains("\"Reward\":\"5 vàng\"", SettingsOf([]), StringComparison.Ordinal);
        // The variable is still set to 5 here, so finding 7 shows the order of precedence.
        Assert.Contains("\"Reward\":\"7 vàng\"", SettingsOf(["--LuckyDraw:Reward=7 vàng"]), StringComparison.Ordinal);
    }

    /// <summary>The server's settings as read, and the address it would listen on.</summary>
    private static string SettingsOf(string[] args)
    {
        var app = HouseServer.Build(args);
        var options = app.Services.GetRequiredService<HouseServerOptions>();
        return JsonSerializer.Serialize(options, new JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping })
            + " " + app.Configuration["urls"];
    }

    private static Restored Set(string variable, string value)
    {
        // Null when the variable was not set; handing null back on disposal removes the variable
        // again.
        var before = Environment.GetEnvironmentVariable(variable);
        Environment.SetEnvironmentVariable(variable, value);
        return new Restored(variable, before);
    }

    private sealed class Restored(string variable, string? before) : IDisposable
    {
        public void Dispose() => Environment.SetEnvironmentVariable(variable, before);
    }
}
