/*
 * Drives the lucky draw panel in a simulated game world and reads back its labels, hash, card flip
 * and buttons. Most tests start from ShowOpenDraw, which answers the start-up request with an open
 * draw and runs one more frame so the panel is live. The flip tests then step frame by frame,
 * because the card's width, its face and the controller's status change together as frames pass.
 * Taps go through the world, and a tap runs a frame of its own, which the expected numbers
 * include.
 */
using BauCua.Engine;

namespace BauCua.Game.Tests;

public class EventPanelTests
{
    /// <summary>
    /// Ends in a space, just as Claim begins with one, because the quoted reward is placed between
    /// the two. The spaces are part of the expected label.
    /// </summary>
    private const string Rules = "Mỗi ngày bạn sẽ được bốc thăm 1 số may mắn. Nếu số bạn bốc trúng trùng với số may mắn bên dưới, bạn sẽ nhận được 1 phần quà ";
    private const string Claim = " Khi trúng thưởng, bạn vui lòng chụp lại toàn bộ màn hình này và post lên fanpage của Game để admin tiến hành trao quà cho bạn.Chúc các bạn may mắn.";
    /// <summary>
    /// The id as shown and hashed: the device's own id behind a fixed prefix.
    /// </summary>
    private const string DeviceId = "baucua-" + LuckyDrawSteps.Device;

    /// <summary>
    /// Returns a world whose panel is open and has started, so its card can be tapped at once. The
    /// settings callback is handed to the start, before the request is answered.
    /// </summary>
    private static GameWorld ShowOpenDraw(string reward = "Thẻ cào 100.000đ", Action<GameSettings>? settings = null)
    {
        var world = LuckyDrawSteps.Start(settings: settings);
        world.Answer(LuckyDrawSteps.DrawUrl, LuckyDrawSteps.Open(reward: reward));
        // The panel was shown in that frame; it starts in the next.
        world.Frame();
        return world;
    }

    [Fact]
    public void An_open_draw_fills_every_label_and_hashes_time_device_lucky_and_own_number()
    {
        var world = ShowOpenDraw();

        Assert.Equal("ID: " + DeviceId, world.Label("user_id"));
        Assert.Equal("2026-12-23 09:30:01", world.Label("time"));
        Assert.Equal("Số May Mắn: 12", world.Label("lucky_number"));
        Assert.Equal("Số người đã tham gia: 345", world.Label("players"));
        Assert.Equal("Bốc Thăm May Mắn\nThẻ cào 100.000đ", world.Label("title"));
        Assert.Equal("7", world.Label("card/face/my_number"));
        Assert.Equal("SỐ CỦA BẠN", world.Label("card/face/my_number_title"));
        Assert.Equal("", world.Label("message"));
        Assert.Equal(Rules + "\"Thẻ cào 100.000đ\"" + Claim, world.Label("rules"));
        // The hashed text is time, id, lucky number and own number joined by commas without
        // spaces, here ending in ",12,7". Changing the order or the separators changes every hash
        // shown to players.
        Assert.Equal("Hash :" + EventPanelCtr.Md5Sum("2026-12-23 09:30:01," + DeviceId + ",12,7"), world.Label("hash"));
        Assert.Equal(7, world.PanelCtrl().luckyEvent!.myNum);
    }

    [Fact]
    public void A_winner_day_leaves_the_number_and_its_title_empty_shows_the_message_and_hashes_time_and_device()
    {
        var world = LuckyDrawSteps.Start();

        world.Answer(LuckyDrawSteps.DrawUrl, LuckyDrawSteps.Winner);

        // No extra frame is run here, unlike in ShowOpenDraw: on a winner day the labels are
        // filled while the panel stays hidden.
        Assert.Equal("", world.Label("card/face/my_number"));
        Assert.Equal("", world.Label("card/face/my_number_title"));
        Assert.Equal(EventBtnCtrl.WinnerMessage, world.Label("message"));
        // Written out in full because Rules + Claim would leave two spaces where the reward is
        // missing, and this text has one.
        Assert.Equal("Mỗi ngày bạn sẽ được bốc thăm 1 số may mắn. Nếu số bạn bốc trúng trùng với số may mắn bên dưới, bạn sẽ nhận được 1 phần quà Khi trúng thưởng, bạn vui lòng chụp lại toàn bộ màn hình này và post lên fanpage của Game để admin tiến hành trao quà cho bạn.Chúc các bạn may mắn.", world.Label("rules"));
        // Without an own number the hash covers two parts only, with no trailing commas.
        Assert.Equal("Hash :" + EventPanelCtr.Md5Sum("2026-12-23 09:30:01," + DeviceId), world.Label("hash"));
        Assert.Equal("Bốc Thăm May Mắn\nThẻ cào", world.Label("title"));
    }

    [Theory]
    [InlineData(-5, 0, 2147483647, "Số May Mắn: -5", "Số người đã tham gia: 2147483647", "0")]
    [InlineData(1000000, -1, 0, "Số May Mắn: 1000000", "Số người đã tham gia: 0", "-1")]
    public void Numbers_are_plain_decimal_digits_with_a_leading_minus(int lucky, int mine, int players, string luckyText, string playersText, string mineText)
    {
        // The range is widened to all ints because a number such as -5 would be refused under the
        // usual 0..99, and the labels would never be filled.
        var world = LuckyDrawSteps.Start(settings: s => (s.LuckyDraw.LowestNumber, s.LuckyDraw.HighestNumber) = (int.MinValue, int.MaxValue));

        world.Answer(LuckyDrawSteps.DrawUrl, LuckyDrawSteps.Open(luckyNum: lucky, myNum: mine, players: players));

        Assert.Equal(luckyText, world.Label("lucky_number"));
        Assert.Equal(playersText, world.Label("players"));
        Assert.Equal(mineText, world.Label("card/face/my_number"));
    }

    [Fact]
    public void A_reward_holding_quotation_marks_sits_unchanged_between_the_two_marks()
    {
        // The C# escapes leave a backslash before each quotation mark, which the JSON needs. Once
        // parsed, the reward holds plain quotation marks.
        var world = ShowOpenDraw(reward: "Gấu \\\"Bông\\\" 1m");

        Assert.Equal(Rules + "\"Gấu \"Bông\" 1m\"" + Claim, world.Label("rules"));
    }

    /// <summary>
    /// Lower case here, whereas Md5.HexUpper gives upper case: "abc" has the same digits in both.
    /// </summary>
    [Theory]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("2026-12-23 09:30:01,baucua-0a1b2c", "57613089b4d06213c2c71c8eab5ba8e8")]
    public void The_hash_is_the_lower_case_md5_of_the_texts_utf8(string text, string hash)
    {
        Assert.Equal(hash, EventPanelCtr.Md5Sum(text));
    }

    /// <summary>
    /// At 60 frames a second a step is (1/60) / 0.1 = 1/6 of the width, so six steps close the card
    /// and six open it. One frame does both the last closing and the first opening step, which
    /// makes eleven frames.
    /// </summary>
    [Fact]
    public void At_60_frames_a_second_the_face_shows_in_the_sixth_frame_and_the_card_rests_in_the_eleventh()
    {
        var world = ShowOpenDraw();
        var card = world.Find(LuckyDrawSteps.Card);
        var face = world.Find(LuckyDrawSteps.Card + "/face");
        var ctrl = world.PanelCtrl();
        // Emptied so that the count of numeric log lines below covers the flip alone.
        world.ClearLog();
        var frames = new List<(float X, bool Face, int Status)>();

        world.Tap(LuckyDrawSteps.Card);
        // The tap has already run the first frame, so this entry holds 5/6 and not 1.
        frames.Add((card.LocalScale.X, face.ShownSelf, ctrl.status));
        for (var i = 1; i < 12; i++)
        {
            world.Frame();
            frames.Add((card.LocalScale.X, face.ShownSelf, ctrl.status));
        }

        for (var i = 0; i < 5; i++)
        {
            // Runs 5/6, 4/6, 3/6, 2/6, 1/6 for the five frames in which the face is still hidden.
            Assert.Equal(1 - (i + 1) / 6f, frames[i].X, 1e-5f);
            Assert.Equal((false, EventPanelCtr.FLIPING_CLOSE), (frames[i].Face, frames[i].Status));
        }
        // The narrowing dips just below zero and the widening adds its first step in the same frame.
        Assert.Equal((true, EventPanelCtr.FLIPING_OPEN), (frames[5].Face, frames[5].Status));
        // The overshoot below zero is carried into the opening, so the width may fall a hair short
        // of 1/6 but must not exceed it.
        Assert.InRange(frames[5].X, 1 / 6f - 1e-5f, 1 / 6f);
        Assert.Equal(EventPanelCtr.FLIPING_OPEN, frames[9].Status);
        // The width must be exactly 1 at rest, without a tolerance, so rounding left over from the
        // steps may not remain. The next frame has to be identical.
        Assert.Equal((1f, true, EventPanelCtr.IDEL), frames[10]);
        Assert.Equal(frames[10], frames[11]);
        Assert.Equal(1f, card.LocalScale.Y);
        // Six log lines parse as a number, as many as there are closing steps; the opening adds
        // none.
        Assert.Equal(6, world.Log.Lines.Count(l => float.TryParse(l, System.Globalization.CultureInfo.InvariantCulture, out _)));
        Assert.False(card.GetComponent<Button>()!.interactable);
    }

    [Fact]
    public void Each_half_of_the_flip_takes_a_tenth_of_a_second_at_any_frame_rate()
    {
        var world = ShowOpenDraw();
        var ctrl = world.PanelCtrl();

        world.Tap(LuckyDrawSteps.Card);
        var frames = 1;
        // The limit of 100 ends the loop if the card never comes to rest, and the range check
        // below then fails.
        while (ctrl.status != EventPanelCtr.IDEL && frames < 100)
        {
            world.Host.Frame(1 / 240f);
            frames++;
        }

        // At 1/240 s a step is 1/24, so two halves would take 48 frames. The tap's own frame is a
        // longer one, worth four steps, which brings the count to about 44.
        Assert.InRange(frames, 40, 50);
    }

    [Fact]
    public void A_tap_while_narrowing_keeps_narrowing_and_a_turned_card_takes_no_tap()
    {
        var world = ShowOpenDraw();
        var ctrl = world.PanelCtrl();
        var card = world.Find(LuckyDrawSteps.Card);
        world.Tap(LuckyDrawSteps.Card);
        world.Frame();

        world.Tap(LuckyDrawSteps.Card);
        Assert.Equal(EventPanelCtr.FLIPING_CLOSE, ctrl.status);
        // Tap, frame and second tap make three steps of 1/6, so 1 - 3/6 = 0.5. A tap that
        // restarted or reversed the flip would give another width.
        Assert.Equal(0.5f, card.LocalScale.X, 1e-5f);

        Assert.True(world.Host.RunUntil(() => ctrl.status == EventPanelCtr.IDEL, 30));
        world.Tap(LuckyDrawSteps.Card);
        Assert.Equal(EventPanelCtr.IDEL, ctrl.status);
        Assert.Equal(1f, card.LocalScale.X);
    }

    [Fact]
    public void A_new_record_covers_a_turned_card_again()
    {
        var world = ShowOpenDraw();
        var ctrl = world.PanelCtrl();
        world.Tap(LuckyDrawSteps.Card);
        Assert.True(world.Host.RunUntil(() => ctrl.status == EventPanelCtr.IDEL, 30));

        // Hands the record straight to the panel, past the request and the store, so only the
        // panel's own reset is tested.
        ctrl.updateEvenInfo(GameJson.Read<LuckyEvent>(LuckyDrawSteps.Open(myNum: 9))!);
        world.Frame();

        Assert.False(world.Find(LuckyDrawSteps.Card + "/face").ShownSelf);
        Assert.True(world.Find(LuckyDrawSteps.Card).GetComponent<Button>()!.interactable);
        Assert.Equal("9", world.Label("card/face/my_number"));
    }

    [Fact]
    public void A_new_draw_with_an_interstitial_ready_shows_it_and_asks_for_a_retry_and_without_one_does_nothing()
    {
        var world = ShowOpenDraw(settings: s =>
        {
            // A fill rate of 1 makes sure an ad arrives, and the half second of loading leaves
            // time for a tap before it is ready.
            s.Ads.InterstitialFillRate = 1;
            s.Ads.InterstitialLoadSeconds = 0.5f;
        });

        // The ad is not loaded yet, so the tap must send nothing: the only request is still the
        // one from the start.
        world.Tap(LuckyDrawSteps.Panel + "/panel/btn_retry");
        Assert.Equal([LuckyDrawSteps.DrawUrl], world.DrawRequests());

        Assert.True(world.Host.RunUntil(() => GoogleAdsCtrl.interstitial?.IsLoaded() == true, 120));
        world.Tap(LuckyDrawSteps.Panel + "/panel/btn_retry");
        Assert.True(world.Runtime.Overlay.Root.FindChild("interstitial")?.Shown);
        Assert.Equal([LuckyDrawSteps.DrawUrl, LuckyDrawSteps.RetryUrl], world.DrawRequests());
        Assert.Equal(300000, MoneyCtrl.getUserMoney());
    }

    [Fact]
    public void The_fan_page_button_opens_the_web_page_even_with_the_facebook_app_installed_and_back_hides_the_panel()
    {
        var world = ShowOpenDraw();
        // With the app installed a link could go to it instead; the button must still open the web
        // address.
        world.System.Packages.Add(SceneCtrl.FacebookPackage);

        world.Tap(LuckyDrawSteps.Panel + "/panel/btn_fanpage");
        world.Tap(LuckyDrawSteps.Panel + "/panel/btn_back");

        Assert.Equal(["https://www.example.com/baucua-fanpage"], world.System.OpenedUrls);
        Assert.False(world.PanelShown());
        // Going back only hides the panel. Its labels keep their values, and the event button
        // shows it again.
        Assert.Equal("7", world.Label("card/face/my_number"));
        world.Tap(LuckyDrawSteps.EventButton);
        Assert.True(world.PanelShown());
    }

    [Fact]
    public void The_open_panel_lies_over_every_button_of_the_menu_whenever_they_were_made()
    {
        var world = ShowOpenDraw();
        var buttons = world.Find("Canvas").Children.Where(c => c.Shown && c.GetComponent<Button>() is not null).ToList();
        // Without this, an empty list would let the loop below pass without checking anything.
        Assert.NotEmpty(buttons);

        var panel = world.Find(LuckyDrawSteps.Panel);
        // Hits the screen at each button's centre and expects something inside the panel there,
        // since a button drawn above it would take the tap instead.
        foreach (var button in buttons)
            Assert.True(world.Runtime.HitTest(world.Runtime.ScreenCenterOf(button))?.IsBelow(panel), button.Name + " is not covered");
    }
}
