using BauCua.Engine;

namespace BauCua.Game;

/// <summary>
/// The table's voice: under each seat a bubble for what it says and a mark when the player muted it;
/// in the middle of the table the speech button, which opens a row of reactions and the set phrases.
/// </summary>
internal static class RoomVoicePanel
{
    private const float ReactionSize = 50;

    /// <summary>The bubble and the muted mark of one seat's card, which a tap mutes or lets be heard again.</summary>
    public static void SeatParts(SceneObject card, ResourceLibrary resources, SeatCardCtrl ctrl)
    {
        var bubble = Ui.Picture(card, "bubble", 0, -28, 128, 50, resources.Load<Sprite>(VoiceArt.Folder + "bubble"));
        ctrl.voiceIcon = Ui.Picture(bubble, "icon", 0, -4, 38, 38, null).GetComponent<Image>();
        ctrl.voiceWords = Ui.Label(bubble, "words", "", 0, -4, 122, 36, 16, Palette.Ink);
        ctrl.bubble = bubble;
        ctrl.reactionSprites = [.. TableVoice.Reactions.Select(name => resources.Load<Sprite>(VoiceArt.Folder + name))];
        ctrl.mutedMark = Ui.Picture(card, "muted", -56, 26, 24, 24, resources.Load<Sprite>(VoiceArt.Folder + "muted"));
        card.AddComponent<Button>().Bind(ctrl, static c => c.muteClick());
        bubble.Hide();
        ctrl.mutedMark.Hide();
    }

    /// <summary>The speech button and the panel it opens, closed at first.</summary>
    public static void Build(SceneObject canvas, ResourceLibrary resources, RoomCtrl room)
    {
        Ui.Button(canvas, "btn_voice", 40, -160, 64, 64, resources.Load<Sprite>(VoiceArt.Folder + "speak"), room, static r => r.voiceClick());
        var panel = Ui.Picture(canvas, "voices", 10, 36, 350, 270, resources.Load<Sprite>("UI/seat"), Palette.Lacquer.WithAlpha(235));
        room.voicePanel = panel;
        // Its gaps swallow taps, so nothing beneath (the verdict's "Chi tiết") is pressed through it.
        panel.AddComponent<TapArea>().Size = new System.Numerics.Vector2(350, 270);
        for (var i = 0; i < TableVoice.Reactions.Count; i++)
        {
            var name = TableVoice.Reactions[i];
            Ui.Button(panel, "react_" + name, (i - 2.5f) * (ReactionSize + 6), 92, ReactionSize, ReactionSize, resources.Load<Sprite>(VoiceArt.Folder + name), room, r => r.Say(name));
        }
        var gold = resources.Load<Sprite>("UI/button_gold");
        for (var i = 0; i < TableVoice.Phrases.Count; i++)
        {
            var (name, text) = TableVoice.Phrases[i];
            var last = i == TableVoice.Phrases.Count - 1 && i % 2 == 0;
            var x = last ? 0 : (i % 2 == 0 ? -80 : 80);
            Ui.Button(panel, "say_" + name, x, 28 - i / 2 * 54, 156, 46, gold, room, r => r.Say(name), text, 19, Palette.Ink);
        }
        panel.Hide();
    }
}
