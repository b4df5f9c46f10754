/*
 * Plays the lucky draw's daily record from request to stored preference, against a faked server,
 * clock and device. A test starts a world through LuckyDrawSteps, answers the pending request,
 * then reads the button, the panel, its labels, the log and the record kept under the day's
 * "event-" key. Later starts are played by handing one world's stored record to a new one, or by
 * Restart. Where a record already exists, retryEventRecord has to be called first, since a start
 * with a stored record sends no request to answer.
 */
namespace BauCua.Game.Tests;

public class EventRecordTests
{
    /// <summary>
    /// The lower-case "vietnamese" is here because the language name is compared with its case:
    /// only "Vietnamese", as the device reports it in the test of forgotten records, switches the
    /// draw on.
    /// </summary>
    [Theory]
    [InlineData("English")]
    [InlineData("Unknown")]
    [InlineData("vietnamese")]
    public void On_a_device_in_another_language_nothing_is_asked_or_stored_but_the_instance_is_set(string language)
    {
        var world = LuckyDrawSteps.Start(language: language);

        Assert.Empty(world.DrawRequests());
        Assert.DoesNotContain(world.Prefs.Strings.Keys, k => k.StartsWith("event-", StringComparison.Ordinal));
        // Other code can reach the component through the static instance even when the draw is
        // off, so it must point at this world's component and not at one left from an earlier
        // world.
        Assert.Same(world.Component<EventBtnCtrl>("Canvas"), EventBtnCtrl.instance.Value);
        Assert.False(world.ButtonShown());
        Assert.False(world.PanelShown());
    }

    [Fact]
    public void The_first_start_of_a_day_asks_once_shows_the_button_opens_the_filled_panel_and_stores_it_as_shown()
    {
        var world = LuckyDrawSteps.Start();
        // Contains looks for a whole log line, so the double spaces here and around the colon
        // below are part of what is checked.
        Assert.Contains("key  " + LuckyDrawSteps.TodayKey, world.Log.Lines);
        Assert.Contains("url  :  " + LuckyDrawSteps.DrawUrl, world.Log.Lines);

        world.Answer(LuckyDrawSteps.DrawUrl, LuckyDrawSteps.Open());

        Assert.True(world.ButtonShown());
        Assert.True(world.PanelShown());
        Assert.Equal("Số May Mắn: 12", world.Label("lucky_number"));
        // Compared as text, which pins the field order, the lack of spaces and the Vietnamese
        // letters being written unescaped. "showed" is true because the panel has opened by the
        // time the record is read back.
        Assert.Equal(
            """{"luckyNum":12,"myNum":7,"time":"2026-12-23 09:30:01","players":345,"reward":"Thẻ cào 100.000đ","status":"ok","showed":true}""",
            world.Stored());
        // Answering and showing the record must not send a second request.
        Assert.Equal([LuckyDrawSteps.DrawUrl], world.DrawRequests());
    }

    [Fact]
    public void Keeping_the_days_record_forgets_those_of_days_before_yesterday_and_nothing_else()
    {
        // Starts the world directly because several keys have to be in the preferences before the
        // first frame, on a Vietnamese device with the fixed morning as its time.
        var world = GameWorld.Start(
            saved: p =>
            {
                // With 2026-12-23 as today, the first two are older than yesterday, the third is
                // yesterday, the fourth has the prefix but no date, and the last only begins with
                // the same letters.
                foreach (var key in new[] { "event-2025-01-01", "event-2026-12-21", "event-2026-12-22", "event-junk", "eventful" })
                    p.SetString(key, "{}");
            },
            settings: s => s.Server.Url = PromotionSteps.Server,
            device: p => (p.System.SystemLanguage, p.System.DeviceId, p.System.Now) = ("Vietnamese", LuckyDrawSteps.Device, LuckyDrawSteps.Morning));

        world.Answer(LuckyDrawSteps.DrawUrl, LuckyDrawSteps.Open());

        // Yesterday's record stays and "event-junk" goes along with the old days, while "eventful"
        // lacks the dash and is left alone. Ordinal order puts the dash before "f", which makes
        // the expected sequence fixed.
        Assert.Equal(["event-2026-12-22", LuckyDrawSteps.TodayKey, "eventful"], world.Prefs.Strings.Keys.Where(k => k.StartsWith("event", StringComparison.Ordinal)).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_later_start_the_same_day_uses_the_stored_record_shows_the_button_and_fills_the_panel_without_opening_it()
    {
        var first = LuckyDrawSteps.Start();
        first.Answer(LuckyDrawSteps.DrawUrl, LuckyDrawSteps.Open(myNum: 42));

        // The record handed over already says "showed", which is why the panel stays shut.
        // Fourteen hours after the morning is still the same day, so the same key is found.
        var world = LuckyDrawSteps.Start(stored: first.Stored(), now: LuckyDrawSteps.Morning.AddHours(14));

        Assert.Empty(world.DrawRequests());
        Assert.True(world.ButtonShown());
        Assert.False(world.PanelShown());
        // Read before the tap: the panel is filled at the start, not when it opens.
        Assert.Equal("42", world.Label("card/face/my_number"));
        world.Tap(LuckyDrawSteps.EventButton);
        Assert.True(world.PanelShown());
    }

    [Fact]
    public void A_winner_answer_shows_the_button_and_the_message_in_a_panel_that_stays_shut_and_is_stored_with_the_message()
    {
        var world = LuckyDrawSteps.Start();

        // The answer's status is replaced by the message for the player, and that message is what
        // ends up in the stored record's status field.
        world.Answer(LuckyDrawSteps.DrawUrl, LuckyDrawSteps.Winner);

        Assert.True(world.ButtonShown());
        Assert.False(world.PanelShown());
        Assert.Equal("Hôm nay đã có người trúng thưởng. \nChúc bạn may mắn vào ngày mai.", world.Label("message"));
        Assert.Equal("Hôm nay đã có người trúng thưởng. \nChúc bạn may mắn vào ngày mai.", GameJson.Read<LuckyEvent>(world.Stored()!)!.status);

        // The stored message is neither "ok" nor "winner": later that day nothing is shown or filled.
        var later = LuckyDrawSteps.Start(stored: world.Stored());
        Assert.False(later.ButtonShown());
        Assert.Equal("", later.Label("message"));
        Assert.Equal(world.Stored(), later.Stored());
        Assert.Empty(later.DrawRequests());
    }

    /// <summary>
    /// "OK" in capitals counts as another status, since the comparison with "ok" is exact.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("OK")]
    [InlineData("closed")]
    public void An_answer_with_any_other_status_is_stored_and_shows_nothing(string status)
    {
        var world = LuckyDrawSteps.Start();

        // The quotes are part of the search text, so only the complete value "ok" is swapped and
        // no letters inside another field.
        world.Answer(LuckyDrawSteps.DrawUrl, LuckyDrawSteps.Open().Replace("\"ok\"", "\"" + status + "\"", StringComparison.Ordinal));

        Assert.False(world.ButtonShown());
        Assert.False(world.PanelShown());
        Assert.Equal("", world.Label("lucky_number"));
        // The record is kept although nothing is shown.
        Assert.Equal(status, GameJson.Read<LuckyEvent>(world.Stored()!)!.status);
    }

    [Fact]
    public void The_draw_is_asked_for_once_a_local_day_and_an_answer_after_midnight_is_kept_under_the_new_day()
    {
        // Ten seconds before midnight. The request goes out on the 23rd, and the 20 seconds added
        // below bring the clock to 00:00:10 on the 24th before the answer arrives.
        var evening = new DateTime(2026, 12, 23, 23, 59, 50, DateTimeKind.Local);
        var world = LuckyDrawSteps.Start(now: evening);
        world.System.Advance(TimeSpan.FromSeconds(20));

        world.Answer(LuckyDrawSteps.DrawUrl, LuckyDrawSteps.Open());

        // The key comes from the clock when the answer is kept, not when it was asked for. The
        // record's own time still says the 23rd, and one day back is accepted.
        Assert.Null(world.Stored("event-2026-12-23"));
        Assert.NotNull(world.Stored("event-2026-12-24"));

        // Restart carries the preferences over, so the record kept under the 24th is found and no
        // request is sent.
        var sameDay = world.Restart(p => p.System.Now = new DateTime(2026, 12, 24, 8, 0, 0, DateTimeKind.Local));
        Assert.Empty(sameDay.DrawRequests());
        Assert.True(sameDay.ButtonShown());
        // One second into the 25th there is no record under the new key, so the draw is asked for
        // again.
        var dayAfter = world.Restart(p => p.System.Now = new DateTime(2026, 12, 25, 0, 0, 1, DateTimeKind.Local));
        Assert.Equal([LuckyDrawSteps.DrawUrl], dayAfter.DrawRequests());
        Assert.Contains("key  event-2026-12-25", dayAfter.Log.Lines);
    }

    [Fact]
    public void A_failed_request_is_logged_hides_the_button_stores_nothing_and_is_asked_again_at_the_next_start()
    {
        // Begins with a record already shown, so the button is visible and its disappearance after
        // the failure can be seen.
        var world = LuckyDrawSteps.Start(stored: LuckyDrawSteps.Open(extra: ", \"showed\": true"));
        Assert.True(world.ButtonShown());
        world.Component<EventBtnCtrl>("Canvas").retryEventRecord();

        // Single also checks that exactly one retry is waiting; none or two would throw here.
        world.Fakes.Http.Pending.Single(r => r.Url == LuckyDrawSteps.RetryUrl).Fail("connection refused");
        world.Frame();

        Assert.Contains("HTTP ERRORRRRRRRRRRRRR : connection refused", world.Log.Lines);
        Assert.False(world.ButtonShown());

        var fresh = LuckyDrawSteps.Start();
        // The body is well-formed JSON, but the status 429 alone makes it a failure, logged by its
        // number.
        fresh.Answer(LuckyDrawSteps.DrawUrl, "{\"error\": \"busy\"}", 429);
        Assert.Contains("HTTP ERRORRRRRRRRRRRRR : HTTP status 429", fresh.Log.Lines);
        Assert.Null(fresh.Stored());
        // With nothing stored for the day, the next start asks again.
        Assert.Equal([LuckyDrawSteps.DrawUrl], fresh.Restart().DrawRequests());
    }

    /// <summary>
    /// The first two ids hold only characters that a URL query leaves as they are. Unescaped, the
    /// third would add an action parameter of its own and its # would cut off the rest, and the
    /// fourth would put a space in the address.
    /// </summary>
    [Theory]
    [InlineData("0a1b2c", "baucua-0a1b2c")]
    [InlineData("AZaz09-._~", "baucua-AZaz09-._~")]
    [InlineData("a&action=retry#x", "baucua-a%26action%3Dretry%23x")]
    [InlineData("b c/d?e", "baucua-b%20c%2Fd%3Fe")]
    public void The_device_id_goes_into_the_request_escaped_so_plain_ids_are_unchanged_and_others_cannot_change_it(string device, string id)
    {
        var world = LuckyDrawSteps.Start(device: device);
        world.Component<EventBtnCtrl>("Canvas").retryEventRecord();

        // The first request comes from the start and the second from the retry, so both ways of
        // asking must escape the id.
        Assert.Equal(
            [PromotionSteps.Server + "/event.php?id=" + id, PromotionSteps.Server + "/event.php?id=" + id + "&action=retry"],
            world.DrawRequests());
        // The id itself stays unescaped; escaping belongs to building the address only.
        Assert.Equal("baucua-" + device, EventBtnCtrl.getUserDeviceId());
    }

    /// <summary>
    /// When this host is not set, the draw goes to the general server address, as in the other
    /// tests. A slash left at the end would double the one before event.php.
    /// </summary>
    [Fact]
    public void The_draw_goes_to_a_host_set_on_its_own_without_its_trailing_slash()
    {
        var world = LuckyDrawSteps.Start(settings: s => s.LuckyDraw.BaseUrl = "https://draw.test/");

        Assert.Equal(["https://draw.test/event.php?id=baucua-" + LuckyDrawSteps.Device], world.DrawRequests());
        Assert.Equal("https://draw.test", EventBtnCtrl.HOST);
    }

    /// <summary>
    /// The first three are valid JSON but not an object. The next three are objects with a field
    /// that does not fit: text for a number, a number beyond an int's 2147483647, and a null time.
    /// The last two cannot be parsed, one for want of its closing brace.
    /// </summary>
    [Theory]
    [InlineData("[1, 2]")]
    [InlineData("\"ok\"")]
    [InlineData("null")]
    [InlineData("{\"luckyNum\": \"twelve\"}")]
    [InlineData("{\"luckyNum\": 99999999999}")]
    [InlineData("{\"time\": null}")]
    [InlineData("{\"status\": \"ok\"")]
    [InlineData("<html>busy</html>")]
    public void Something_that_is_not_a_record_is_logged_and_leaves_the_days_record_and_the_button_as_they_were(string junk)
    {
        var world = LuckyDrawSteps.Start(stored: LuckyDrawSteps.Open(extra: ", \"showed\": true"));
        var stored = world.Stored();
        world.Component<EventBtnCtrl>("Canvas").retryEventRecord();

        world.Answer(LuckyDrawSteps.RetryUrl, junk);

        // The line starts with a fixed text and ends with the answer itself; the reader's own
        // error text in between is left unchecked.
        Assert.Contains(world.Log.Lines, l => l.StartsWith("The lucky draw server's answer is not a lucky draw record (", StringComparison.Ordinal) && l.EndsWith(junk, StringComparison.Ordinal));
        Assert.True(world.ButtonShown());
        Assert.Equal(stored, world.Stored());

        // The same text is now met as the stored record. It is neither deleted nor overwritten,
        // and it still counts as the day's record, so no request goes out.
        var corrupt = LuckyDrawSteps.Start(stored: junk);
        Assert.Contains(corrupt.Log.Lines, l => l.StartsWith("The stored lucky draw record is not a lucky draw record (", StringComparison.Ordinal));
        Assert.Equal(junk, corrupt.Stored());
        Assert.False(corrupt.ButtonShown());
        Assert.Empty(corrupt.DrawRequests());
    }

    /// <summary>
    /// Each row pairs the start of the expected complaint with a record that breaks one bound. 7 *
    /// 1024 * 1024 gives the 7340032 characters named in the message, and "2026-12-23 " with 990
    /// nines makes 11 + 990 = 1001. The date two days back is refused, while a day back passes
    /// elsewhere in these tests.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { "its lucky number 100 is outside the draw's range 0..99", LuckyDrawSteps.Open(luckyNum: 100) },
        { "its lucky number -1 is outside", LuckyDrawSteps.Open(luckyNum: -1) },
        { "its number 2147483647 is outside", LuckyDrawSteps.Open(myNum: int.MaxValue) },
        { "its number of players -1 is below 0", LuckyDrawSteps.Open(players: -1) },
        { "its reward is 257 characters long, over the limit of 256", LuckyDrawSteps.Open(reward: new string('x', 257)) },
        { "its reward is 7340032 characters long", LuckyDrawSteps.Open(reward: new string('x', 7 * 1024 * 1024)) },
        { "its status is 300 characters long", LuckyDrawSteps.Open().Replace("\"ok\"", "\"" + new string('s', 300) + "\"", StringComparison.Ordinal) },
        { "its time '2026-12-21 09:30:01' is not of today", LuckyDrawSteps.Open().Replace("2026-12-23", "2026-12-21", StringComparison.Ordinal) },
        { "its time '2027-12-23 09:30:01' is not of today", LuckyDrawSteps.Open().Replace("2026-12-23", "2027-12-23", StringComparison.Ordinal) },
        { "its time 'hôm nay' does not start with a date", LuckyDrawSteps.Open().Replace("2026-12-23 09:30:01", "hôm nay", StringComparison.Ordinal) },
        { "its time is 1001 characters long", LuckyDrawSteps.Open().Replace("09:30:01", new string('9', 990), StringComparison.Ordinal) },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_record_out_of_bounds_is_refused_with_a_log_line_and_leaves_the_days_record_the_panel_and_the_button_as_they_were(string problem, string record)
    {
        // A good record, already shown, is in place first, so that there is something visible for
        // the refused one to leave untouched.
        var world = LuckyDrawSteps.Start(stored: LuckyDrawSteps.Open(extra: ", \"showed\": true"));
        var stored = world.Stored();
        world.Component<EventBtnCtrl>("Canvas").retryEventRecord();

        world.Answer(LuckyDrawSteps.RetryUrl, record);

        Assert.Contains(world.Log.Lines, l => l.StartsWith("The lucky draw server's answer is refused: " + problem, StringComparison.Ordinal));
        Assert.Equal(stored, world.Stored());
        Assert.True(world.ButtonShown());
        Assert.False(world.PanelShown());
        // These labels still come from the good record, which shows that a record is checked
        // before any of it reaches the panel.
        Assert.Equal("Số May Mắn: 12", world.Label("lucky_number"));
        Assert.Equal("Bốc Thăm May Mắn\nThẻ cào 100.000đ", world.Label("title"));

        // The same bounds apply to a record read from the preferences, with only the beginning of
        // the log line differing. Nothing good stands behind it this time, so button and title
        // stay empty.
        var keptBefore = LuckyDrawSteps.Start(stored: record);
        Assert.Contains(keptBefore.Log.Lines, l => l.StartsWith("The stored lucky draw record is refused: " + problem, StringComparison.Ordinal));
        Assert.False(keptBefore.ButtonShown());
        Assert.Equal("", keptBefore.Label("title"));
    }

    [Fact]
    public void A_record_at_the_bounds_is_kept_and_one_that_would_be_kept_in_too_many_bytes_is_refused()
    {
        // The clock is a day ahead of the time in the record, which makes the date a bound as
        // well, next to 0 and 99 for the numbers, 0 players and 256 characters of reward.
        var world = LuckyDrawSteps.Start(now: LuckyDrawSteps.Morning.AddDays(1));
        var atBounds = LuckyDrawSteps.Open(luckyNum: 0, myNum: 99, players: 0, reward: new string('x', 256));

        world.Answer(LuckyDrawSteps.DrawUrl, atBounds);

        Assert.Equal(99, GameJson.Read<LuckyEvent>(world.Stored("event-2026-12-24")!)!.myNum);
        // The limit applies to the record as it would be stored, which for this one is well over
        // 100 characters. The check below matches only the first digit of the size, so it does not
        // depend on the exact count.
        var small = LuckyDrawSteps.Start(settings: s => s.LuckyDraw.MaxRecordBytes = 100);
        small.Answer(LuckyDrawSteps.DrawUrl, LuckyDrawSteps.Open());
        Assert.Contains(small.Log.Lines, l => l.StartsWith("The lucky draw record is refused: kept, it would be 1", StringComparison.Ordinal) && l.EndsWith(" bytes, over the limit of 100", StringComparison.Ordinal));
        Assert.Null(small.Stored());
        Assert.False(small.PanelShown());
    }

    [Fact]
    public void A_new_draw_replaces_the_days_record_and_opens_the_panel_again_for_an_open_draw()
    {
        // Already shown, so the panel is shut at the start and its opening later can only come
        // from the new draw.
        var world = LuckyDrawSteps.Start(stored: LuckyDrawSteps.Open(myNum: 3, extra: ", \"showed\": true"));
        Assert.False(world.PanelShown());

        world.Component<EventBtnCtrl>("Canvas").retryEventRecord();
        world.Answer(LuckyDrawSteps.RetryUrl, LuckyDrawSteps.Open(myNum: 88));

        Assert.True(world.PanelShown());
        Assert.Equal("88", world.Label("card/face/my_number"));
        Assert.Equal(88, GameJson.Read<LuckyEvent>(world.Stored()!)!.myNum);
        // The new record replaces the old one together with its flag, so the panel opens once more
        // and the flag is then set again. Being shown belongs to a draw, not to the day.
        Assert.True(GameJson.Read<LuckyEvent>(world.Stored()!)!.showed);
    }
}
