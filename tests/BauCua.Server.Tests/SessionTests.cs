/*
 * Checks how long a server may go on accepting a ticket from memory. Two servers share one data
 * folder, both accept the ticket, and then End makes it invalid by logout, deletion or expiry.
 * Once both clocks have moved on by the recheck time, both must refuse it. A separate test fills
 * RecentTickets far past its capacity.
 */
using System.Net;
using System.Net.Http.Headers;
using Dapper;
using Microsoft.Data.Sqlite;

namespace BauCua.Server.Tests;

/// <summary>How long a session ticket goes on working once the store no longer holds it as valid.</summary>
public sealed class SessionTests
{
    /// <summary>
    /// Given to both servers and used to advance their clocks, so the test waits exactly the time
    /// it configures.
    /// </summary>
    private const int Recheck = 5;

    public static TheoryData<string> Endings => ["logout", "deleted", "expired"];

    [Theory]
    [MemberData(nameof(Endings))]
    public async Task A_ticket_the_store_no_longer_holds_as_valid_stops_working_on_every_instance_within_the_recheck_time(string ending)
    {
        await using var first = await TestServer.StartAsync(options => options.Backend.TicketRecheckSeconds = Recheck);
        await using var second = await TestServer.StartAsync(options =>
        {
            // The shared folder gives both servers one store, while each keeps its own memory of
            // tickets and its own clock.
            options.Storage.DataFolder = first.DataFolder;
            options.Backend.TicketRecheckSeconds = Recheck;
        });
        var player = await first.PlayerAsync("Lâu Dài");
        var other = await first.PlayerAsync("Người Khác");
        // Each server has to accept the ticket once first, so that it is a ticket already in use
        // that must stop working.
        foreach (var server in new[] { first, second })
            Assert.Equal(HttpStatusCode.OK, (await server.GetAsync("/backend/statistics", player.Ticket)).StatusCode);

        await End(first, player, ending);
        foreach (var server in new[] { first, second })
            server.Clock.Advance(TimeSpan.FromSeconds(Recheck));

        foreach (var server in new[] { first, second })
        {
            await TestServer.Error(await server.GetAsync("/backend/statistics", player.Ticket), HttpStatusCode.Unauthorized);
            // The second player's ticket was not ended and must survive the recheck, which rules
            // out refusing everyone.
            Assert.Equal(HttpStatusCode.OK, (await server.GetAsync("/backend/statistics", other.Ticket)).StatusCode);
        }
    }

    [Fact]
    public void The_remembered_tickets_stay_bounded_and_keep_the_latest()
    {
        var tickets = new RecentTickets(capacity: 10);
        for (var i = 0; i < 1000; i++)
        {
            // The count is checked after each of the 1,000 additions, so going over 10 even
            // briefly fails the test.
            tickets.Remember($"t{i}", new RecentTickets.Checked(new StoredSecret { OwnerId = $"p{i}" }, i));
            Assert.True(tickets.Count <= 10, $"{tickets.Count} remembered");
        }
        Assert.Equal("p999", tickets.Find("t999")?.Stored.OwnerId);
        Assert.Null(tickets.Find("t0"));
    }

    /// <summary>
    /// Logout goes through one server's own endpoint. The other two endings change the database
    /// directly, so neither server is told and each has to find out by rechecking.
    /// </summary>
    private static async Task End(TestServer server, TestServer.Player player, string ending)
    {
        if (ending == "logout")
        {
            using var logout = new HttpRequestMessage(HttpMethod.Post, "/social/logout");
            logout.Headers.Authorization = new AuthenticationHeaderValue("Bearer", player.SignIn.Token);
            Assert.Equal(HttpStatusCode.NoContent, (await server.Http.SendAsync(logout)).StatusCode);
            return;
        }
        await using var connection = new SqliteConnection($"Data Source={Path.Combine(server.DataFolder, "house.db")};Pooling=False");
        await connection.ExecuteAsync(
            ending == "deleted" ? "DELETE FROM session_tickets WHERE owner_id = @Id" : "UPDATE session_tickets SET expires_at = 0 WHERE owner_id = @Id",
            new { player.Id });
    }
}
