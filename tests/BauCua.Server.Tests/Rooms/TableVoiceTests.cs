/*
 * Checks that a seat's reaction is heard by the whole table, that each seat is limited to a number
 * of them per window, and that phrases outside the known list are refused. The clients collect
 * what they hear in Heard, which fills as messages arrive, so the tests poll it through Eventually
 * and do not read it right after a call.
 */
using BauCua.Contracts;

namespace BauCua.Server.Tests;

/// <summary>Reactions and set phrases across a table: to every seat, from the list alone, so many a window.</summary>
public sealed class TableVoiceTests
{
    [Fact]
    public async Task A_reaction_reaches_every_seat_and_past_the_rate_the_seat_is_refused_until_the_window_ends_while_others_still_speak()
    {
        await using var server = await RoomServer.StartAsync(o =>
        {
            // Three voices in ten seconds, so that the fourth call is the first refused.
            o.Rooms.VoicesPerWindow = 3;
            o.Rooms.VoiceWindowSeconds = 10;
        });
        await using var table = await Table.OpenAsync(server, TableGame.BauCua, 1_000, 100, players: 2, playerStake: 100);
        var (speaker, other) = (table.Players[0], table.Players[1]);

        string[] said = ["cheer", "shake", "money"];
        foreach (var voice in said)
            Assert.True((await speaker.SpeakAsync(voice)).Ok);
        var refused = await speaker.SpeakAsync("laugh");
        Assert.False(refused.Ok);
        Assert.Equal(RoomErrors.TooChatty, refused.Error);
        // The other seat speaks while the first is held back, so the count belongs to a seat and
        // not to the table.
        Assert.True((await other.SpeakAsync("again")).Ok);
        // A full window after the voices, with no time passed between them, the seat may speak
        // again.
        server.Clock.Advance(TimeSpan.FromSeconds(10));
        Assert.True((await speaker.SpeakAsync("pray")).Ok);

        var place = speaker.Seat!.Seat;
        // Five voices are expected, in the order they were spoken. The refused "laugh" is missing,
        // so a refusal must not be broadcast.
        SeatVoice[] expected = [.. said.Select(v => new SeatVoice(table.Code, place, v)), new(table.Code, other.Seat!.Seat, "again"), new(table.Code, place, "pray")];
        // Everyone includes the speaker, who hears its own voice as well.
        foreach (var seat in table.Everyone)
            await Eventually(() => seat.Heard.SequenceEqual(expected), () => $"seat {seat.Seat!.Seat} heard {string.Join(", ", seat.Heard)}");
    }

    /// <summary>
    /// "CHEER" shows that the match is case-sensitive, and the second case that a phrase's text is
    /// not accepted in place of its key.
    /// </summary>
    [Theory]
    [InlineData("shout")]
    [InlineData("Lắc đi!")]
    [InlineData("CHEER")]
    [InlineData("")]
    [InlineData(null)]
    public async Task Anything_outside_the_list_is_refused_as_malformed_and_nobody_hears_it(string? voice)
    {
        await using var server = await RoomServer.StartAsync();
        await using var table = await Table.OpenAsync(server, TableGame.BauCua, 1_000, 100, players: 1, playerStake: 100);

        // Calls the hub directly so that even null can be sent and the server itself has to refuse
        // it.
        var reply = await table.Players[0].CallAsync(nameof(IRoomHub.Speak), new SpeakIntent(RoomPlayer.NewId(), voice!));

        Assert.Equal(RoomErrors.Malformed, reply.Error);
        Assert.Contains(server.Logs.Lines, line => line.Contains("rooms: refused a malformed Speak", StringComparison.Ordinal));
        // An accepted reaction serves as a marker. Had the refused one been passed on, the player
        // would have heard it first, and the single voice checked below would not be "wow".
        Assert.True((await table.Banker.SpeakAsync("wow")).Ok);
        await Eventually(() => table.Players[0].Heard.Count == 1, () => "the banker's reaction never came");
        Assert.Equal("wow", table.Players[0].Heard.Single().Voice);
    }

    [Fact]
    public async Task A_connection_with_no_seat_is_refused()
    {
        await using var server = await RoomServer.StartAsync();
        await using var stranger = await RoomPlayer.ConnectAsync(server.BaseAddress);

        Assert.Equal(RoomErrors.NotSeated, (await stranger.SpeakAsync("cheer")).Error);
    }

    private static async Task Eventually(Func<bool> holds, Func<string> what)
    {
        // Polls for about three seconds at most. The condition is read once more at the end, and
        // the message is built only then, so it describes the final state.
        for (var wait = 0; wait < 300 && !holds(); wait++)
            await Task.Delay(10);
        Assert.True(holds(), what());
    }
}
