namespace BauCua.Contracts;

/// <summary>
/// Every refusal a table server gives, in Vietnamese to show as it stands, with the code a client
/// acts on and whether it is final: a final refusal is answered the same however often the
/// intention is sent again, while any other (a busy store, a limit, a connection that has not
/// taken its seat up yet) may be sent again later with the same id.
/// </summary>
public static class RoomErrors
{
    public const string BankerShort = "Nhà cái không đủ tiền";
    public const string StakeShort = "Bạn không đủ tiền để đặt";
    public const string OverLimit = "Vượt mức cược tối đa của bàn";
    public const string BetsClosed = "Đã hết thời gian đặt cược";
    public const string NotYetBetting = "Chưa đến lúc đặt cược";
    public const string SealClosed = "Ván đã niêm phong, hạt giống không được nhận";
    public const string SeedMismatch = "Hạt giống không khớp cam kết";
    public const string BankerBets = "Nhà cái không đặt cược";
    public const string BankerOnly = "Chỉ nhà cái mới làm được việc này";
    public const string WrongRound = "Không phải ván đang chơi";
    public const string RoundInPlay = "Ván này chưa mở bát";
    public const string Full = "Bàn đã đủ người";
    public const string NoTable = "Mã bàn không đúng hoặc bàn đã đóng";
    public const string NoSeat = "Không tìm thấy chỗ ngồi của bạn";
    public const string NotSeated = "Bạn chưa ngồi vào bàn";
    public const string AlreadySeated = "Bạn đang ngồi ở một bàn rồi";
    public const string SeatElsewhere = "Chỗ ngồi của bạn đang mở ở máy khác";
    public const string Leaving = "Bạn đã rời bàn";
    public const string Closing = "Bàn sắp đóng";
    public const string BadStake = "Số tiền mang vào không hợp lệ";
    public const string BadLimit = "Mức cược tối đa không hợp lệ";
    public const string BadName = "Tên phải có từ 1 đến 25 ký tự, không có ký tự ẩn";
    public const string BankerName = "Tên này dễ nhầm với nhà cái, xin chọn tên khác";
    public const string Malformed = "Yêu cầu không hợp lệ";
    public const string TooMany = "Bạn thao tác quá nhanh, xin thử lại sau ít phút";
    public const string TooManyWrongCodes = "Bạn nhập sai mã quá nhiều lần, xin thử lại sau";
    public const string TablesOfAddress = "Đã có quá nhiều bàn mở từ địa chỉ mạng của bạn, xin thử lại khi bớt bàn";
    public const string TablesOfAccount = "Tài khoản của bạn đang mở quá nhiều bàn, xin thử lại khi bớt bàn";
    public const string Connections = "Có quá nhiều kết nối từ địa chỉ mạng của bạn, xin thử lại sau";
    public const string Busy = "Máy chủ đang bận, xin thử lại";
    public const string TooChatty = "Bạn gửi nhanh quá, chờ một chút nhé";

    /// <summary>The code of a refusal whose text this side does not know, taken as not final so that nothing is given up on it.</summary>
    public const string UnknownCode = "unknown";

    private static readonly Dictionary<string, (string Code, bool Final)> Known = new(StringComparer.Ordinal)
    {
        [BankerShort] = ("banker-short", true),
        [StakeShort] = ("stake-short", true),
        [OverLimit] = ("over-limit", true),
        [BetsClosed] = ("bets-closed", true),
        [NotYetBetting] = ("not-yet-betting", true),
        [SealClosed] = ("seal-closed", true),
        [SeedMismatch] = ("seed-mismatch", true),
        [BankerBets] = ("banker-bets", true),
        [BankerOnly] = ("banker-only", true),
        [WrongRound] = ("wrong-round", true),
        [RoundInPlay] = ("round-in-play", true),
        [Full] = ("full", true),
        [NoTable] = ("no-table", true),
        [NoSeat] = ("no-seat", true),
        [Leaving] = ("leaving", true),
        [Closing] = ("closing", true),
        [BadStake] = ("bad-stake", true),
        [BadLimit] = ("bad-limit", true),
        [BadName] = ("bad-name", true),
        [BankerName] = ("banker-name", true),
        [Malformed] = ("malformed", true),
        // The code the game proposed is another table's: it proposes another, under a new id.
        [TableCode.Taken] = ("code-taken", true),
        // The connection has not taken its seat up (yet), or another holds it: a resume first, then again.
        [NotSeated] = ("not-seated", false),
        [SeatElsewhere] = ("seat-elsewhere", false),
        [AlreadySeated] = ("already-seated", false),
        [TooMany] = ("too-many", false),
        [TooManyWrongCodes] = ("too-many-wrong-codes", false),
        // Checked only once an opening's id is known to be new, so nothing was applied; a voice is not sent again.
        [TablesOfAddress] = ("tables-of-address", true),
        [TablesOfAccount] = ("tables-of-account", true),
        [TooChatty] = ("too-chatty", true),
        [Connections] = ("connections", false),
        [Busy] = ("busy", false),
    };

    /// <summary>Every refusal's text, as the server and a test's fake server give them.</summary>
    public static IEnumerable<string> All => Known.Keys;

    public static string CodeOf(string error) => Known.TryGetValue(error, out var known) ? known.Code : UnknownCode;

    public static bool IsFinal(string error) => Known.TryGetValue(error, out var known) && known.Final;
}
