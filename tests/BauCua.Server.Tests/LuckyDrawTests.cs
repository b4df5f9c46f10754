/*
 * Plays the daily draw through /event.php and checks how numbers are dealt, dealt again, won,
 * counted and limited per address. Each test starts its own server, mostly through Start, whose
 * range decides the outcome: 7 to 7 forces a match, the default makes one all but impossible. Draw
 * sends one request, checks the shape of the answer and returns it as a record, so tests compare
 * whole answers by value. The server's clock begins at noon in the draw's time zone and moves only
 * when a test moves it, which makes the exact times predictable.
 */
using System.Net;
using System.Text.Json;

namespace BauCua.Server.Tests;

/// <summary>The draw's rules, on both stores; numbers from so wide a range never match by chance, so nobody wins unless a test narrows it.</summary>
public sealed class LuckyDrawTests
{
    /// <summary>
    /// Both bounds can be dealt: 7 to 7 gives only 7, and 3 to 5 gives all three numbers. They are
    /// set before the server starts.
    /// </summary>
    private static Task<TestServer> Start(StoreKind store, int lowest = 0, int highest = int.MaxValue - 1) =>
        TestServer.StartAsync(store, options => (options.LuckyDraw.LowestNumber, options.LuckyDraw.HighestNumber) = (lowest, highest));

    [SkippableTheory]
    [MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task The_first_request_deals_a_number_and_a_repeat_returns_the_same_record(StoreKind store)
    {
        await using var server = await Start(store);
        var first = await Draw(server, "baucua-one");
        // Without this step a second deal would carry the same time as the first; now it would
        // read 12:05:00.
        server.Clock.Advance(TimeSpan.FromMinutes(5));
        var again = await Draw(server, "baucua-one");

        Assert.Equal(first, again);
        Assert.Equal("2026-12-23 12:00:00", first.Time);
        Assert.Equal(1, first.Players);
        Assert.Equal("100.000 vàng", first.Reward);
        Assert.False(first.Showed);
    }

    [SkippableTheory]
    [MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task Players_counts_the_devices_dealt_a_number_that_day(StoreKind store)
    {
        await using var server = await Start(store);
        // Five requests from three devices: the repeats of a and b must not raise the count.
        foreach (var device in new[] { "a", "b", "c", "a", "b" })
            await Draw(server, device);
        Assert.Equal(3, (await Draw(server, "a")).Players);
        // A new device is already counted in its own first answer, hence 4 and not 3.
        Assert.Equal(4, (await Draw(server, "d")).Players);
    }

    [SkippableTheory]
    [MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task A_retry_deals_again_at_most_the_set_number_of_times_a_day(StoreKind store)
    {
        await using var server = await Start(store);
        // The time in a record tells which request dealt it: the first at 12:00, then three
        // retries a minute apart, each dealing anew.
        var times = new List<string> { (await Draw(server, "baucua-retry")).Time };
        for (var i = 0; i < 3; i++)
        {
            server.Clock.Advance(TimeSpan.FromMinutes(1));
            times.Add((await Draw(server, "baucua-retry", retry: true)).Time);
        }
        server.Clock.Advance(TimeSpan.FromMinutes(1));
        // The fourth retry is over the limit. It is no error, but returns the record of the third,
        // still stamped 12:03.
        var spent = await Draw(server, "baucua-retry", retry: true);

        Assert.Equal(["2026-12-23 12:00:00", "2026-12-23 12:01:00", "2026-12-23 12:02:00", "2026-12-23 12:03:00"], times);
        Assert.Equal("2026-12-23 12:03:00", spent.Time);
        Assert.Equal(spent, await Draw(server, "baucua-retry"));
        // Four deals to one device count as one player.
        Assert.Equal(1, spent.Players);
    }

    [SkippableTheory]
    [MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task A_retry_as_the_first_request_of_the_day_deals_the_first_number(StoreKind store)
    {
        await using var server = await Start(store);
        // There is no record to replace yet, so the retry acts as a plain first request, and the
        // plain request after it finds the same record.
        var record = await Draw(server, "baucua-eager", retry: true);
        Assert.Equal(record, await Draw(server, "baucua-eager"));
        Assert.Equal(1, record.Players);
    }

    [SkippableTheory]
    [MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task A_new_day_in_the_draw_time_zone_gives_a_new_record(StoreKind store)
    {
        await using var server = await Start(store);
        var today = await Draw(server, "baucua-days", retry: true);
        // Uses up the day's three retries, so the retry at the end succeeds only if the allowance
        // starts over with the new day.
        for (var i = 0; i < 3; i++)
            await Draw(server, "baucua-days", retry: true);
        // 23:59:59 in UTC+7 is still the same day, 00:00 the next one.
        server.Clock.Set(new DateTimeOffset(2026, 12, 23, 23, 59, 59, TimeSpan.FromHours(7)));
        Assert.Equal("2026-12-23", (await Draw(server, "baucua-days")).Time[..10]);
        // Crosses midnight in UTC+7, when it is only 17:00 in UTC; a day counted in UTC would not
        // change here.
        server.Clock.Advance(TimeSpan.FromSeconds(1));
        var tomorrow = await Draw(server, "baucua-days");

        Assert.Equal("2026-12-24 00:00:00", tomorrow.Time);
        Assert.Equal(1, tomorrow.Players);
        Assert.NotEqual(today.Time, tomorrow.Time);
        // The clock has not moved since the last draw, so the times are equal and the difference
        // must come from the number. The wide range makes the same number twice practically
        // impossible.
        Assert.NotEqual(tomorrow, await Draw(server, "baucua-days", retry: true));
    }

    [SkippableTheory]
    [MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task The_first_device_dealt_the_lucky_number_wins_and_every_other_device_hears_winner(StoreKind store)
    {
        // With only 7 to deal, both devices match the lucky number, so what separates them is who
        // came first.
        await using var server = await Start(store, 7, 7);
        var winner = await Draw(server, "first");
        Assert.Equal(("ok", 7, 7), (winner.Status, winner.LuckyNum, winner.MyNum));

        var late = await Draw(server, "second");
        Assert.Equal(("winner", 7), (late.Status, late.MyNum));
        // Once the day is won a retry deals nothing new: the late device keeps its answer, and the
        // winner keeps its record with only the player count raised to 2.
        Assert.Equal(late, await Draw(server, "second", retry: true));
        Assert.Equal(winner with { Players = 2 }, await Draw(server, "first", retry: true));

        // A win closes only its own day; the device that came late can win the next one.
        server.Clock.Advance(TimeSpan.FromDays(1));
        Assert.Equal("ok", (await Draw(server, "second")).Status);
    }

    [SkippableTheory]
    [MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task Of_many_devices_racing_only_the_first_match_wins(StoreKind store)
    {
        // Each number has two possible values, so about half of the 40 devices match, and many of
        // them compete for the one win.
        await using var server = await Start(store, 0, 1);
        var records = await Task.WhenAll(Enumerable.Range(0, 40).Select(i => Draw(server, $"d{i}")));
        // Answers of the first round depend on timing, since a device may be served before the
        // winner or before the others are counted. The second round reads the settled state, in
        // which exactly one status is "ok" and all see 40 players.
        var repeats = await Task.WhenAll(Enumerable.Range(0, 40).Select(i => Draw(server, $"d{i}")));

        var winner = Assert.Single(repeats, r => r.Status == "ok");
        Assert.Equal(winner.LuckyNum, winner.MyNum);
        Assert.All(repeats.Where(r => r != winner), r => Assert.Equal("winner", r.Status));
        Assert.All(repeats, r => Assert.Equal(40, r.Players));
        // A status may change after a device's first answer, but the number it was dealt may not.
        Assert.Equal(records.Select(r => r.MyNum), repeats.Select(r => r.MyNum));
    }

    [SkippableTheory]
    [MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task First_draws_are_a_few_a_day_per_address_whatever_device_ids_it_makes_up(StoreKind store)
    {
        // ClientFrom gives the script an address of its own, so the later draw by "honest" does
        // not count against its limit of 3.
        await using var server = await TestServer.StartAsync(store, options => options.LuckyDraw.FirstDrawsPerAddress = 3);
        using var script = server.ClientFrom("127.0.0.20");
        // Half of the requests ask for a retry, to show that a first draw counts as one under
        // either form. All eight run at once, so the limit must also hold when requests overlap.
        var tries = await Task.WhenAll(Enumerable.Range(0, 8).Select(i => script.GetAsync($"/event.php?id=made-up-{i}" + (i % 2 == 0 ? "&action=retry" : ""))));

        Assert.Equal(3, tries.Count(t => t.StatusCode == HttpStatusCode.OK));
        var refused = tries.First(t => t.StatusCode != HttpStatusCode.OK);
        await TestServer.Error(refused, HttpStatusCode.TooManyRequests);
        // It is noon on the server's clock, so 12 hours is the time left until the draw's next
        // day.
        Assert.Equal(TimeSpan.FromHours(12), refused.Headers.RetryAfter?.Delta);
        // Which three get through is left to the race, so a served one is looked up here. Asking
        // again for its record is no first draw and works although the limit is spent.
        var dealt = tries.Select((t, i) => (t, i)).First(d => d.t.StatusCode == HttpStatusCode.OK).i;
        Assert.Equal(HttpStatusCode.OK, (await script.GetAsync($"/event.php?id=made-up-{dealt}")).StatusCode);
        // Minus one for "honest" itself: the five refused ids left no record behind.
        Assert.Equal(3, (await Draw(server, "honest")).Players - 1);

        server.Clock.Advance(TimeSpan.FromHours(12));
        Assert.Equal(HttpStatusCode.OK, (await script.GetAsync("/event.php?id=made-up-tomorrow")).StatusCode);
    }

    [SkippableTheory]
    [MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task The_operator_command_tells_the_days_winner_as_its_panel_shows_it(StoreKind store)
    {
        await using var server = await Start(store, 7, 7);
        await Draw(server, "baucua-first");
        server.Clock.Advance(TimeSpan.FromMinutes(3));
        await Draw(server, "baucua-late");
        // Reads the settings the running server really uses, so that the command, which takes its
        // own from the arguments, opens the same store.
        var storage = Microsoft.Extensions.DependencyInjection.ServiceProviderServiceExtensions.GetRequiredService<HouseServerOptions>(server.App.Services).Storage;
        string[] settings = [$"--Storage:DataFolder={storage.DataFolder}", $"--Storage:Postgres={storage.Postgres}", "--LuckyDraw:TimeZone=Asia/Ho_Chi_Minh"];

        // The late device also had a 7, but the command names the first one with its deal time. A
        // day without a draw still exits with 0; only a day not written as year-month-day gives 2.
        Assert.Equal((0, "2026-12-23: lucky number 7, 2 players; winner baucua-first, number 7, dealt 2026-12-23 12:00:00"), await DrawsAsync(["--day", "2026-12-23", .. settings]));
        Assert.Equal((0, "2026-12-24: no draw"), await DrawsAsync(["--day", "2026-12-24", .. settings]));
        Assert.Equal(2, (await DrawsAsync(["--day", "23/12/2026", .. settings])).Code);
    }

    private static async Task<(int Code, string Output)> DrawsAsync(string[] args)
    {
        // Catches what the command prints and discards its other writer; the trim drops the final
        // line break.
        using var output = new StringWriter();
        var code = await DrawsCommand.RunAsync(args, output, TextWriter.Null);
        return (code, output.ToString().Trim());
    }

    [SkippableTheory]
    [MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task One_device_asking_many_times_at_once_is_dealt_once(StoreKind store)
    {
        await using var server = await Start(store);
        var records = await Task.WhenAll(Enumerable.Range(0, 24).Select(_ => Draw(server, "baucua-eager")));
        // Records compare by value, so one distinct answer means that all 24 requests got the same
        // number and time.
        Assert.Single(records.Distinct());
        Assert.Equal(1, records[0].Players);
    }

    [Fact]
    public async Task Numbers_come_from_the_set_range()
    {
        await using var server = await Start(StoreKind.Sqlite, 3, 5);
        var seen = new HashSet<int>();
        // If the three numbers are equally likely, 60 draws miss one of them less than once in ten
        // billion runs. Dealing goes on after a win, so the range stays visible to the end.
        for (var i = 0; i < 60; i++)
        {
            var record = await Draw(server, $"r{i}");
            seen.Add(record.MyNum);
            Assert.InRange(record.LuckyNum, 3, 5);
        }
        Assert.Equal([3, 4, 5], seen.Order());
    }

    /// <summary>
    /// Covers a missing or empty id, characters that are not taken (blank, slash, a non-ASCII
    /// letter), and a good id with an unknown action.
    /// </summary>
    [Theory]
    [InlineData("id=")]
    [InlineData("")]
    [InlineData("id=has%20blank")]
    [InlineData("id=slash/inside")]
    [InlineData("id=vi%E1%BB%87t")]
    [InlineData("id=ok&action=again")]
    public async Task A_bad_request_is_400_and_nothing_is_stored(string query)
    {
        await using var server = await Start(StoreKind.Sqlite);
        using var response = await server.GetAsync("/event.php?" + query);
        await TestServer.Error(response, HttpStatusCode.BadRequest);
        // A count of 1 means that the new device is the day's first, so the refused request was
        // not recorded.
        Assert.Equal(1, (await Draw(server, "someone")).Players);
    }

    [Fact]
    public async Task An_id_of_128_characters_is_the_longest_taken()
    {
        await using var server = await Start(StoreKind.Sqlite);
        await Draw(server, new string('a', 128));
        using var response = await server.GetAsync("/event.php?id=" + new string('a', 129));
        await TestServer.Error(response, HttpStatusCode.BadRequest);
        // Dot, underscore and hyphen are allowed in an id. The 2 stands for this device and the
        // one with 128 characters; the one with 129 left nothing.
        Assert.Equal(2, (await Draw(server, "baucua-x.y_z-0")).Players);
    }

    /// <summary>
    /// The web JSON defaults match these properties to the camelCase fields, and being a record
    /// gives the value equality that the tests compare by.
    /// </summary>
    internal sealed record LuckyEvent(int LuckyNum, int MyNum, string Time, int Players, string Reward, string Status, bool Showed);

    private static async Task<LuckyEvent> Draw(TestServer on, string id, bool retry = false)
    {
        // The id goes into the query unescaped, so pass only characters that may stand there as
        // they are.
        using var response = await on.GetAsync($"/event.php?id={id}" + (retry ? "&action=retry" : ""));
        var body = await TestServer.Json(response, HttpStatusCode.OK);
        // Deserializing would quietly fill a missing field with its default, so the names and
        // their order are checked first. Adding, renaming or moving a field in the answer fails
        // each test that draws through here.
        Assert.Equal(["luckyNum", "myNum", "time", "players", "reward", "status", "showed"], body.EnumerateObject().Select(p => p.Name));
        return body.Deserialize<LuckyEvent>(JsonSerializerOptions.Web)!;
    }
}
