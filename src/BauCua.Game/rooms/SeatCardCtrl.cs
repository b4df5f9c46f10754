using System.Numerics;
using BauCua.Engine;

namespace BauCua.Game;

/// <summary>
/// One seat of the row along the top of a friends' table: the name, the portrait where the seat has
/// one, the stake left, a chip on whoever has laid chips this round, and a dimmed card while the
/// seat waits for a player whose connection dropped; under it, for a few seconds, a bubble with what
/// the seat said, and on it a mark while the player has muted it (a tap on the card mutes it or not).
/// </summary>
public sealed class SeatCardCtrl : Component
{
    public TextLabel? nameLabel;
    public TextLabel? tagLabel;
    public TextLabel? stakeLabel;
    public SceneObject? betMark;
    public SceneObject? portrait;
    public Image? card;
    public Template? pictureTemplate;
    public int seat;
    public SceneObject? bubble;
    public Image? voiceIcon;
    public TextLabel? voiceWords;
    public SceneObject? mutedMark;

    /// <summary>In <see cref="TableVoice.Reactions"/>' order.</summary>
    public List<Sprite?> reactionSprites = [];

    private string shownAvatar = "";
    private float bubbleUntil;

    public override void OnFrame()
    {
        if (bubble is { Shown: true } && Time.TimeSinceStart >= bubbleUntil)
            bubble.Hide();
    }

    /// <summary>What the seat says now, or null; <paramref name="until"/> is when it stops showing, on the frame clock.</summary>
    public void ShowVoice(string? voice, float until, bool muted)
    {
        mutedMark?.SetShown(muted);
        bubbleUntil = until;
        bubble?.SetShown(voice is not null);
        if (voice is null)
            return;
        var reaction = TableVoice.ReactionIndex(voice);
        if (voiceIcon is not null)
        {
            voiceIcon.Sprite = reaction >= 0 && reaction < reactionSprites.Count ? reactionSprites[reaction] : null;
            voiceIcon.Object.SetShown(reaction >= 0);
        }
        if (voiceWords is not null)
            voiceWords.Text = TableVoice.PhraseText(voice) ?? "";
    }

    /// <summary>Mutes this seat's reactions and phrases for the player, or lets them be heard again; the player's own seat is left alone.</summary>
    public void muteClick()
    {
        if (FriendsTableCtrl.session is { } session && session.MySeat != seat && session.Room?.Seats.Any(s => s.Seat == seat) == true)
            session.Voices.ToggleMute(seat);
    }

    /// <summary>Shows a seat; <paramref name="pictureOrigin"/> is the table server's address, the only one portraits are fetched from.</summary>
    public void Show(SeatView seat, bool mine, string pictureOrigin)
    {
        Object.Show();
        if (nameLabel is not null)
            nameLabel.Text = seat.Name;
        if (tagLabel is not null)
            tagLabel.Text = (seat.Seat == RoomHub.BankerSeat, mine) switch
            {
                (true, true) => "NHÀ CÁI · BẠN",
                (true, false) => "NHÀ CÁI",
                (false, true) => "BẠN",
                _ => "",
            };
        if (stakeLabel is not null)
            stakeLabel.Text = GoldText.Format(seat.Stake);
        betMark?.SetShown(seat.HasBet);
        if (card is not null)
            card.Color = seat.Connected ? Color32.White : Color32.White.WithAlpha(120);
        var avatar = PictureUrl(seat.AvatarUrl, pictureOrigin);
        if (avatar != shownAvatar)
            ShowPortrait(avatar);
    }

    public void Empty() => Object.Hide();

    /// <summary>A seat's picture as the table server names it, a path on itself or an address of its own; any other address is not fetched.</summary>
    public static string PictureUrl(string? named, string origin) => named switch
    {
        null => "",
        ['/', not '/', ..] => origin + named,
        _ when named.StartsWith(origin + "/", StringComparison.Ordinal) => named,
        _ => "",
    };

    /// <summary>The stand-in portrait stays beneath; a downloaded picture, which ends with its object, lies over it.</summary>
    private void ShowPortrait(string url)
    {
        shownAvatar = url;
        if (portrait is null)
            return;
        foreach (var old in portrait.Children)
            old.Destroy();
        if (url.Length == 0 || pictureTemplate is null)
            return;
        var picture = Runtime.Clone(pictureTemplate, portrait);
        if (picture.GetComponent<AvatarCtrl>() is { } download)
            download.urlAvartar = url;
    }

    /// <summary>The picture a seat's portrait is downloaded into.</summary>
    public static SceneObject Picture(Sprite? standIn, float size)
    {
        var picture = new SceneObject("picture");
        picture.AddComponent(new Image { Sprite = standIn, Size = new Vector2(size) });
        picture.AddComponent(new AvatarCtrl { fetchOnStart = true });
        return picture;
    }
}
