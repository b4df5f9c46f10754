/*
 * Checks how announcements of open tables on the local network are written, read and listed. The
 * reading tests pass raw datagrams with a sender's address and expect either a table or a refusal
 * with its reason. The list tests feed datagrams to LocalNetworkTables by hand, and the longer one
 * also moves a clock of its own, so ageing and rate limits are tested without waiting. One valid
 * table and one sender serve throughout, and they belong together: an announced address must be
 * the sender's own.
 */
using System.Net;
using System.Text;
using BauCua.Engine;
using BauCua.Game;

namespace BauCua.Desktop.Tests;

/// <summary>The local network's announcements of open tables: what is read, what is refused, and what the list keeps.</summary>
public sealed class NearbyAnnouncementTests
{
    private static readonly IPAddress Sender = IPAddress.Parse("192.168.1.5");
    private static readonly NearbyTable Table = new("K7M3QX", "baucua", "Hùng", 3, "192.168.1.5:5090");

    /// <summary>
    /// The second value is a part of the expected reason. Rows built with Json change one field of
    /// a valid datagram, so that field alone causes the refusal: seats 0 and 10 both fall outside
    /// the range. The small nested object is valid JSON, yet is refused as "not JSON" because it
    /// nests too deep, and the last row is valid but for its 600 trailing spaces.
    /// </summary>
    public static TheoryData<string, string> Malformed => new()
    {
        // datagram → why it is refused
        { "", "not JSON" },
        { "{\"kind\":\"baucua-table\"", "not JSON" },
        { "\"K7M3QX 192.168.1.5:5090\"", "not a JSON object" },
        { "[1,2]", "not a JSON object" },
        { "{\"kind\":\"other-game\",\"v\":1}", "not a table's announcement of this version" },
        { Json(v: "2"), "not a table's announcement of this version" },
        { Json(v: "\"1\""), "not a table's announcement of this version" },
        { Json(code: "\"SOSOSO\""), "no table code" },
        { Json(code: "\"k7m3qx\""), "no table code" },
        { Json(code: "null"), "no table code" },
        { Json(game: "\"poker\""), "no game" },
        { Json(banker: "\"\""), "no banker's name" },
        { Json(banker: "\"   \""), "no banker's name" },
        { Json(banker: "\"Hùng\\nNhà cái\""), "no banker's name" },
        { Json(banker: "\"Hù\\u202Eng\""), "no banker's name" },
        { Json(banker: "\"" + new string('x', 26) + "\""), "no banker's name" },
        { Json(banker: "42"), "no banker's name" },
        { Json(seats: "0"), "seats out of range" },
        { Json(seats: "10"), "seats out of range" },
        { Json(seats: "3.5"), "seats out of range" },
        { Json(seats: "99999999999"), "seats out of range" },
        { Json(address: "\"192.168.1.5\""), "no address:port" },
        { Json(address: "\"http://192.168.1.5:5090/\""), "no address:port" },
        { Json(address: "\" 192.168.1.5:5090\""), "no address:port" },
        { Json(address: "\"192.168.1.9:5090\""), "an address other than the sender's" },
        { Json(address: "\"evil.example:5090\""), "an address other than the sender's" },
        { "{\"a\":{\"b\":{\"c\":1}}}", "not JSON" },
        { Json() + new string(' ', 600), "bytes, more than 512" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_malformed_or_oversized_announcement_is_refused_with_its_reason(string datagram, string why)
    {
        Assert.Null(NearbyAnnouncement.Read(Encoding.UTF8.GetBytes(datagram), Sender, out var problem));
        Assert.Contains(why, problem);
    }

    [Fact]
    public void What_is_written_reads_back_and_holds_only_what_the_list_shows()
    {
        var datagram = NearbyAnnouncement.Write(Table);
        Assert.Equal(Table, NearbyAnnouncement.Read(datagram, Sender, out var problem));
        Assert.Null(problem);
        Assert.Equal(Table, NearbyAnnouncement.Read(Encoding.UTF8.GetBytes(Json()), IPAddress.Parse("192.168.1.5").MapToIPv6(), out _));
        using var fields = System.Text.Json.JsonDocument.Parse(datagram);
        // Names and order are compared in full, so a field added to the announcement fails here
        // until it is listed.
        Assert.Equal(["kind", "v", "code", "game", "banker", "seats", "address"], fields.RootElement.EnumerateObject().Select(p => p.Name));
    }

    [Fact]
    public void The_list_keeps_tables_heard_newest_first_lets_quiet_ones_go_and_refuses_a_flood_with_one_log_line()
    {
        // The list's clock, in milliseconds. The lambda below reads this variable at each call, so
        // assigning to it moves time for the list.
        var now = 0L;
        var log = new MemoryLog();
        using var tables = new LocalNetworkTables(new GameSettings.NearbySection { ForgetSeconds = 4, MaxPerSecondPerSender = 3 }, log, mayAnnounce: true, () => now);
        var other = IPAddress.Parse("192.168.1.6");
        tables.Take(NearbyAnnouncement.Write(Table), Sender);
        now += 500;
        var second = new NearbyTable("ACDEFG", "xocdia", "Lan", 1, "192.168.1.6:5090");
        tables.Take(NearbyAnnouncement.Write(second), other);
        Assert.Equal([second, Table], tables.Tables);
        // Hearing the same table again unchanged must not raise the change counter, so a screen
        // watching it has nothing to redraw.
        var changes = tables.Changes;
        tables.Take(NearbyAnnouncement.Write(second), other);
        Assert.Equal(changes, tables.Changes);

        // A fourth datagram in the same second from one sender, and then a stream of junk: one line.
        tables.Take(NearbyAnnouncement.Write(second with { Seats = 2 }), other);
        tables.Take(NearbyAnnouncement.Write(second with { Seats = 3 }), other);
        for (var i = 0; i < 200; i++)
            tables.Take("junk"u8, Sender);
        Assert.Equal(2, tables.Tables.Single(t => t.Code == "ACDEFG").Seats);
        Assert.Single(log.Lines, l => l.StartsWith("nearby: refused", StringComparison.Ordinal));
        Assert.Contains("more than 3 a second", log.Lines.Single(l => l.StartsWith("nearby: refused", StringComparison.Ordinal)));
        // A minute later a refusal may be logged again, and that line also counts those passed
        // over in silence.
        now += 60_000;
        tables.Take("junk"u8, Sender);
        Assert.Contains(log.Lines, l => l.Contains("not JSON (") && l.Contains("more refused unsaid"));

        // At 4,400 ms the first table, last heard at 0, is past the 4 seconds. The second is heard
        // again just before Forget, so it stays.
        now = 4_400;
        tables.Take(NearbyAnnouncement.Write(second), other);
        tables.Forget();
        Assert.Equal([second], tables.Tables);
        tables.Announce(second);
        // The forgotten table comes back as a new arrival and goes to the front, while the one
        // announced from here stays listed.
        tables.Take(NearbyAnnouncement.Write(Table), Sender);
        Assert.Equal([Table, second], tables.Tables);
    }

    [Fact]
    public void A_table_of_a_hosted_server_is_never_announced()
    {
        var log = new MemoryLog();
        using var tables = new LocalNetworkTables(new GameSettings.NearbySection(), log, mayAnnounce: false);
        tables.Announce(Table);
        // Announcing is repeated on purpose: the explanation must be logged once, not at every
        // call.
        tables.Announce(Table);
        Assert.Single(log.Lines, l => l == "nearby: a table of a hosted server is not announced; friends join it by code");
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("nearby: announcing", StringComparison.Ordinal));
    }

    /// <summary>
    /// The arguments are raw JSON text, so strings bring their own quotes and a row can put a value
    /// of the wrong type in a field. The defaults spell out the same table as the Table field,
    /// which the read-back test relies on.
    /// </summary>
    private static string Json(string v = "1", string code = "\"K7M3QX\"", string game = "\"baucua\"", string banker = "\"Hùng\"", string seats = "3", string address = "\"192.168.1.5:5090\"") =>
        $$"""{"kind":"baucua-table","v":{{v}},"code":{{code}},"game":{{game}},"banker":{{banker}},"seats":{{seats}},"address":{{address}}}""";
}
