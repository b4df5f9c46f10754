using System.Globalization;
using BauCua.Engine;

namespace BauCua.Game;

/// <summary>
/// The lucky draw panel: the day's lucky number, the players, the reward and its rules, the draw's
/// time, the device id and a hash line that ties a screenshot to both; the player's own number
/// under a card that flips over on a tap.
/// </summary>
public sealed class EventPanelCtr : Component
{
    public const int IDEL = 0;
    public const int FLIPING_CLOSE = 1;
    public const int FLIPING_OPEN = 2;

    /// <summary>How fast the card's width changes, in full widths per second.</summary>
    public const float FlipSpeed = 10;

    public const string RulesOpening = "Mỗi ngày bạn sẽ được bốc thăm 1 số may mắn. Nếu số bạn bốc trúng trùng với số may mắn bên dưới, bạn sẽ nhận được 1 phần quà ";

    public const string RulesClosing = " Khi trúng thưởng, bạn vui lòng chụp lại toàn bộ màn hình này và post lên fanpage của Game để admin tiến hành trao quà cho bạn.Chúc các bạn may mắn.";

    public SceneObject? panel;
    public TextLabel? userIdLb;
    public TextLabel? timeLb;
    public TextLabel? luckyNumberLb;
    public TextLabel? playerLb;
    public TextLabel? titleLb;
    public TextLabel? rewardLb;
    public TextLabel? myNumTitleLb;
    public TextLabel? myNumLb;
    public TextLabel? messageLb;
    public TextLabel? hashLb;
    public Button? cardBtn;
    public SceneObject? cardText;

    public LuckyEvent? luckyEvent;
    public int status = IDEL;

    public override void OnStart() => SetText(userIdLb, "ID: " + EventBtnCtrl.getUserDeviceId());

    public override void OnFrame()
    {
        if (status == IDEL || cardBtn is null)
            return;
        var card = cardBtn.Object;
        var x = card.LocalScale.X;
        if (status == FLIPING_CLOSE)
        {
            x -= FlipSpeed * Time.FrameTime;
            Log.Info(x.ToString(CultureInfo.InvariantCulture));
            if (x <= 0)
            {
                status = FLIPING_OPEN;
                cardBtn.interactable = false;
                cardText?.Show();
            }
        }
        if (status == FLIPING_OPEN)
        {
            x += FlipSpeed * Time.FrameTime;
            if (x >= 1)
            {
                x = 1;
                status = IDEL;
            }
        }
        card.LocalScale = card.LocalScale with { X = x };
    }

    /// <summary>Fills the panel for an open draw.</summary>
    public void updateEvenInfo(LuckyEvent record)
    {
        Fill(record);
        SetText(myNumLb, Number(record.myNum));
        SetText(messageLb, "");
        SetText(myNumTitleLb, "SỐ CỦA BẠN");
        SetText(rewardLb, RulesOpening + "\"" + record.reward + "\"" + RulesClosing);
        SetText(hashLb, "Hash :" + Md5Sum(string.Join(",", record.time, EventBtnCtrl.getUserDeviceId(), Number(record.luckyNum), Number(record.myNum))));
    }

    /// <summary>Fills the panel when somebody has already won today; the message stands where the player's number would.</summary>
    public void updateEvenErrorInfo(LuckyEvent record)
    {
        Fill(record);
        SetText(myNumLb, "");
        SetText(messageLb, record.status);
        SetText(myNumTitleLb, "");
        SetText(rewardLb, RulesOpening + RulesClosing.TrimStart());
        SetText(hashLb, "Hash :" + Md5Sum(record.time + "," + EventBtnCtrl.getUserDeviceId()));
    }

    public void cardClick() => status = FLIPING_CLOSE;

    /// <summary>Covers the card again; its width and the flip state stay as they are.</summary>
    public void resetCardBtn()
    {
        if (cardBtn is not null)
            cardBtn.interactable = true;
        cardText?.Hide();
    }

    /// <summary>A new draw, paid for with an interstitial; without one ready, nothing happens.</summary>
    public void retryClick()
    {
        if (GoogleAdsCtrl.ShowInterstitial())
            EventBtnCtrl.instance.Value?.retryEventRecord();
    }

    public void fanpageClick() => Platform.Current.System.OpenUrl(Platform.Current.Settings.FanPage.WebUrl);

    public void onBack() => panel?.Hide();

    /// <summary>The MD5 of the text's UTF-8 bytes in 32 lower-case hex digits.</summary>
    public static string Md5Sum(string text) => Md5.HexLower(text).PadLeft(32, '0');

    private void Fill(LuckyEvent record)
    {
        if (cardBtn is { interactable: false })
            resetCardBtn();
        luckyEvent = record;
        SetText(timeLb, record.time);
        SetText(luckyNumberLb, "Số May Mắn: " + Number(record.luckyNum));
        SetText(playerLb, "Số người đã tham gia: " + Number(record.players));
        SetText(titleLb, "Bốc Thăm May Mắn\n" + record.reward);
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static void SetText(TextLabel? label, string text)
    {
        if (label is not null)
            label.Text = text;
    }
}
