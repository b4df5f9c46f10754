using System.Net;
using System.Text.Json;

namespace BauCua.Server.Tests;

public sealed class LuckyDrawTests : IAsyncLifetime
{
    private TestServer server = null!;

    // Numbers from so wide a range never match by chance, so no device here wins unless a test wants it.
    public async Task InitializeAsync() => server = await TestServer.StartAsync(options => options.LuckyDraw.HighestNumber = int.MaxValue - 1);

    public async Task DisposeAsync() => await server.DisposeAsync();

    [Fact]
    public async Task The_first_request_deals_a_number_and_a_repeat_returns_the_same_record()
    {
        var first = await Draw("baucua-one");
        server.Clock.Advance(TimeSpan.FromMinutes(5));
        var again = await Draw("baucua-one");

        Assert.Equal(first, again);
        Assert.Equal("2026-12-23 12:00:00", first.Time);
        Assert.Equal(1, first.Players);
        Assert.Equal("100.000 vàng", first.Reward);
        Assert.False(first.Showed);
    }

    [Fact]
    public async Task Players_counts_the_devices_dealt_a_number_that_day()
    {
        foreach (var device in new[] { "a", "b", "c", "a", "b" })
            await Draw(device);
        Assert.Equal(3, (await Draw("a")).Players);
        Assert.Equal(4, (await Draw("d")).Players);
    }

    [Fact]
    public async Task A_retry_deals_again_at_most_the_set_number_of_times_a_day()
    {
        var first = await Draw("baucua-retry");
        var times = new List<string> { first.Time };
        for (var i = 0; i < 3; i++)
        {
            server.Clock.Advance(TimeSpan.FromMinutes(1));
            times.Add((await Draw("baucua-retry", retry: true)).Time);
        }
        server.Clock.Advance(TimeSpan.FromMinutes(1));
        var spent = await Draw("baucua-retry", retry: true);

        Assert.Equal(["2026-12-23 12:00:00", "2026-12-23 12:01:00", "2026-12-23 12:02:00", "2026-12-23 12:03:00"], times);
        Assert.Equal("2026-12-23 12:03:00", spent.Time);
        Assert.Equal(spent, await Draw("baucua-retry"));
        Assert.Equal(1, spent.Players);
    }

    [Fact]
    public async Task A_retry_as_the_first_request_of_the_day_deals_the_first_number()
    {
        var record = await Draw("baucua-eager", retry: true);
        Assert.Equal(record, await Draw("baucua-eager"));
        Assert.Equal(1, record.Players);
    }

    [Fact]
    public async Task A_new_day_in_the_draw_time_zone_gives_a_new_record()
    {
        var today = await Draw("baucua-days", retry: true);
        for (var i = 0; i < 3; i++)
            await Draw("baucua-days", retry: true);
        // 23:59:59 in UTC+7 is still the same day, 00:00 the next one.
        server.Clock.Set(new DateTimeOffset(2026, 12, 23, 23, 59, 59, TimeSpan.FromHours(7)));
        Assert.Equal("2026-12-23", (await Draw("baucua-days")).Time[..10]);
        server.Clock.Advance(TimeSpan.FromSeconds(1));
        var tomorrow = await Draw("baucua-days");

        Assert.Equal("2026-12-24 00:00:00", tomorrow.Time);
        Assert.Equal(1, tomorrow.Players);
        Assert.NotEqual(today.Time, tomorrow.Time);
        Assert.NotEqual(tomorrow, await Draw("baucua-days", retry: true));
    }

    [Fact]
    public async Task The_first_device_dealt_the_lucky_number_wins_and_every_other_device_hears_winner()
    {
        await using var certain = await TestServer.StartAsync(options => (options.LuckyDraw.LowestNumber, options.LuckyDraw.HighestNumber) = (7, 7));
        var winner = await Draw("first", certain);
        Assert.Equal(("ok", 7, 7), (winner.Status, winner.LuckyNum, winner.MyNum));

        var late = await Draw("second", certain);
        Assert.Equal(("winner", 7), (late.Status, late.MyNum));
        Assert.Equal("winner", (await Draw("second", certain, retry: true)).Status);
        Assert.Equal(late, await Draw("second", certain, retry: true));
        Assert.Equal(winner with { Players = 2 }, await Draw("first", certain, retry: true));

        certain.Clock.Advance(TimeSpan.FromDays(1));
        Assert.Equal("ok", (await Draw("second", certain)).Status);
    }

    [Fact]
    public async Task With_a_winner_nobody_can_retry_for_the_lucky_number_any_more()
    {
        await using var two = await TestServer.StartAsync(options => (options.LuckyDraw.LowestNumber, options.LuckyDraw.HighestNumber) = (0, 1));
        var devices = Enumerable.Range(0, 40).Select(i => $"d{i}").ToList();
        var records = new List<LuckyEvent>();
        foreach (var device in devices)
            records.Add(await Draw(device, two));
        var winners = records.Where(r => r.MyNum == r.LuckyNum).ToList();
        Assert.Equal("ok", winners[0].Status);
        Assert.All(records.Skip(records.IndexOf(winners[0]) + 1), r => Assert.Equal("winner", r.Status));
        Assert.Single(records, r => r.Status == "ok" && r.MyNum == r.LuckyNum);
    }

    [Fact]
    public async Task Numbers_come_from_the_set_range()
    {
        await using var small = await TestServer.StartAsync(options => (options.LuckyDraw.LowestNumber, options.LuckyDraw.HighestNumber) = (3, 5));
        var seen = new HashSet<int>();
        for (var i = 0; i < 60; i++)
        {
            var record = await Draw($"r{i}", small);
            seen.Add(record.MyNum);
            Assert.InRange(record.LuckyNum, 3, 5);
        }
        Assert.Equal([3, 4, 5], seen.Order());
    }

    [Theory]
    [InlineData("id=")]
    [InlineData("")]
    [InlineData("id=has%20blank")]
    [InlineData("id=slash/inside")]
    [InlineData("id=vi%E1%BB%87t")]
    [InlineData("id=ok&action=again")]
    public async Task A_bad_request_is_400_and_nothing_is_stored(string query)
    {
        using var response = await server.GetAsync("/event.php?" + query);
        await TestServer.Error(response, HttpStatusCode.BadRequest);
        Assert.Equal(1, (await Draw("someone")).Players);
    }

    [Fact]
    public async Task An_id_of_128_characters_is_the_longest_taken()
    {
        await Draw(new string('a', 128));
        using var response = await server.GetAsync("/event.php?id=" + new string('a', 129));
        await TestServer.Error(response, HttpStatusCode.BadRequest);
        Assert.Equal(2, (await Draw("baucua-x.y_z-0")).Players);
    }

    internal sealed record LuckyEvent(int LuckyNum, int MyNum, string Time, int Players, string Reward, string Status, bool Showed);

    private Task<LuckyEvent> Draw(string id, bool retry = false) => Draw(id, server, retry);

    private static async Task<LuckyEvent> Draw(string id, TestServer on, bool retry = false)
    {
        using var response = await on.GetAsync($"/event.php?id={id}" + (retry ? "&action=retry" : ""));
        var body = await TestServer.Json(response, HttpStatusCode.OK);
        Assert.Equal(["luckyNum", "myNum", "time", "players", "reward", "status", "showed"], body.EnumerateObject().Select(p => p.Name));
        return body.Deserialize<LuckyEvent>(JsonSerializerOptions.Web)!;
    }
}
