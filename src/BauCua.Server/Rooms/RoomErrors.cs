/*
 * Wording shared by the table rules, which wrap it in a refused Outcome, and by the hub filters,
 * which put it in a refused RoomReply before or instead of the rules' answer.
 */
namespace BauCua.Server;

/// <summary>The refusals a player may see, in Vietnamese, shown by the game as they stand.</summary>
internal static class RoomErrors
{
    /// <summary>
    /// Bet tests the banker's stake against the totals of all seats' bets with the new one added,
    /// so another player's bets can bring this on.
    /// </summary>
    public const string BankerShort = "Nhà cái không đủ tiền";
    public const string StakeShort = "Bạn không đủ tiền để đặt";
    /// <summary>
    /// Counted per seat and square, earlier bets included: with a limit of 100 and 80 laid, 20 more
    /// passes and 21 is refused.
    /// </summary>
    public const string OverLimit = "Vượt mức cược tối đa của bàn";
    public const string BetsClosed = "Đã hết thời gian đặt cược";
    public const string NotYetBetting = "Chưa đến lúc đặt cược";
    /// <summary>
    /// Also answers a reveal from a seat that never committed.
    /// </summary>
    public const string SealClosed = "Ván đã niêm phong, hạt giống không được nhận";
    public const string SeedMismatch = "Hạt giống không khớp cam kết";
    public const string BankerBets = "Nhà cái không đặt cược";
    public const string BankerOnly = "Chỉ nhà cái mới làm được việc này";
    /// <summary>
    /// Shake gives this too unless the number is the last round's plus one, starting at 1.
    /// </summary>
    public const string WrongRound = "Không phải ván đang chơi";
    public const string RoundInPlay = "Ván này chưa mở bát";
    /// <summary>
    /// Unpaid sittings count too, so 64 of them refuse a join even with a place free.
    /// </summary>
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
    /// <summary>
    /// Not final, unlike a rule's refusal: the same intention may be sent again.
    /// </summary>
    public const string Busy = "Máy chủ đang bận, xin thử lại";
    public const string TooChatty = "Bạn gửi nhanh quá, chờ một chút nhé";
}
