/*
 * Builds the lucky draw's panel and returns its controller, with the panel hidden. The labels are
 * made first and handed to EventPanelCtr as it is created; Card then adds the card and fills in
 * the fields that belong to it, so it has to run after the controller exists. Texts that depend on
 * a draw start empty here, and taps on the card and the three buttons go to methods of that one
 * controller.
 */
using BauCua.Engine;

namespace BauCua.Game;

/// <summary>
/// The lucky draw's panel: the draw on the left, the card with the player's number on the right,
/// the buttons below and the id and hash lines at the foot, where a screenshot keeps them.
/// </summary>
internal static class LuckyDrawPanel
{
    private const float Width = 980;
    private const float Height = 660;
    /// <summary>
    /// The text column is 500 wide around -205, from -455 to 45, and the card, 220 wide around 250,
    /// starts at 140, so the two keep apart.
    /// </summary>
    private const float TextX = -205;
    private const float TextWidth = 500;
    private const float CardX = 250;

    /// <summary>
    /// Returns the controller and not the root; a caller that needs the object to show or hide
    /// takes it from the controller's panel field.
    /// </summary>
    public static EventPanelCtr Build(SceneObject parent, ResourceLibrary resources)
    {
        var root = new SceneObject("eventPanel", parent);
        root.AddComponent<PopupLayer>();
        Ui.Backdrop(root, "backdrop");
        var panel = Ui.Picture(root, "panel", 0, 0, Width, Height, resources.Load<Sprite>("UI/panel"), Palette.Parchment);
        // The panel field is given the root, not the parchment picture, so showing or hiding it
        // takes the backdrop along.
        var ctrl = root.AddComponent(new EventPanelCtr
        {
            panel = root,
            titleLb = Text(panel, "title", 0, 256, 820, 96, 34, Palette.DeepRed),
            timeLb = Text(panel, "time", 0, 195, 600, 30, 20, Palette.Ink),
            luckyNumberLb = Text(panel, "lucky_number", TextX, 148, TextWidth, 50, 38, Palette.Red),
            playerLb = Text(panel, "players", TextX, 104, TextWidth, 34, 22, Palette.Ink),
            rewardLb = Text(panel, "rules", TextX, -30, TextWidth, 220, 19, Palette.Ink),
            messageLb = Text(panel, "message", TextX, -170, TextWidth, 64, 22, Palette.DeepRed),
            userIdLb = Text(panel, "user_id", 0, -252, 900, 24, 17, Palette.Ink),
            hashLb = Text(panel, "hash", 0, -278, 900, 24, 17, Palette.Ink),
        });
        Card(panel, resources, ctrl);
        var red = resources.Load<Sprite>("UI/button_red");
        var gold = resources.Load<Sprite>("UI/button_gold");
        Ui.Button(panel, "btn_retry", -270, -204, 230, 64, red, ctrl, static p => p.retryClick(), "Bốc lại", 28, Palette.TextOnRed);
        Ui.Button(panel, "btn_fanpage", 0, -204, 230, 64, gold, ctrl, static p => p.fanpageClick(), "Fanpage", 28, Palette.TextOnCream);
        Ui.Button(panel, "btn_back", 270, -204, 230, 64, gold, ctrl, static p => p.onBack(), "Quay lại", 28, Palette.TextOnCream);
        root.Hide();
        return ctrl;
    }

    /// <summary>The card's back is the button; its face, a child, turns with it and carries the number.</summary>
    private static void Card(SceneObject panel, ResourceLibrary resources, EventPanelCtr ctrl)
    {
        // The button has no caption; the number is written on the face, which covers the back
        // exactly at 220 by 290.
        var card = Ui.Button(panel, "card", CardX, 10, 220, 290, resources.Load<Sprite>("UI/card_back"), ctrl, static p => p.cardClick());
        var face = Ui.Picture(card, "face", 0, 0, 220, 290, resources.Load<Sprite>("UI/card_face"));
        ctrl.myNumTitleLb = Text(face, "my_number_title", 0, 95, 190, 36, 24, Palette.DeepRed);
        ctrl.myNumLb = Text(face, "my_number", 0, -10, 200, 120, 96, Palette.Red);
        // The face starts hidden, so the back is what shows and the number stays out of sight
        // until the face is shown.
        face.Hide();
        ctrl.cardBtn = card.GetComponent<Button>();
        ctrl.cardText = face;
        // Hangs on the panel and not on the card, so it keeps still when the card turns. The
        // card's lower edge is at -135, and this line sits just below it.
        Ui.Label(panel, "card_hint", "Chạm vào thẻ để xem số của bạn", CardX, -150, 400, 28, 19, Palette.Ink);
    }

    /// <summary>
    /// Makes an empty label that wraps, so a long text such as the rules or the hash breaks within
    /// its box instead of running on.
    /// </summary>
    private static TextLabel Text(SceneObject parent, string name, float x, float y, float w, float h, float fontSize, Color32 color)
    {
        var label = Ui.Label(parent, name, "", x, y, w, h, fontSize, color);
        label.Wrap = true;
        return label;
    }
}
