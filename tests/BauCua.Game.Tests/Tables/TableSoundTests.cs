/*
 * Runs tables without a display, frame by frame, and reads the audio sources to check when each
 * sound starts and which recording it uses. The single-player tests open a scene with
 * GameWorld.WithBalance, then act through TableDriver or call AudioCtrl directly. The tests at a
 * friend's table start from WithWallet and let a Friend act on the same room server, so sounds
 * there follow from what the room reports. Play counts add up over the life of a world, so an
 * expected count depends on the steps before it and those steps can't be reordered freely.
 */
using BauCua.Engine;
using static BauCua.Game.Tests.RoomSteps;

namespace BauCua.Game.Tests;

/// <summary>When a table sounds, and which of its sounds: heard through the sources the frame loop plays.</summary>
public class TableSoundTests
{
    /// <summary>
    /// The second value is matched inside the clip names, so "dice" expects takes named with
    /// "/dice_250ms_".
    /// </summary>
    public static TheoryData<string, string> Tables => new()
    {
        { MainCtrl.SCENE, "dice" },
        { MainXocDiaCtrl.SCENE, "coins" },
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void The_shake_rattles_from_its_first_frame_the_lift_sounds_as_the_bowl_opens_and_chips_clack_and_are_swept(string scene, string shaken)
    {
        var world = GameWorld.WithBalance(scene, 300000);
        var table = new TableDriver(world);
        var rattle = world.Component<AudioSource>("Canvas/audio_rattle");
        Assert.All(rattle.Takes, take => Assert.Contains("/" + shaken + "_250ms_", take.Name, StringComparison.Ordinal));
        // Assert.All passes on an empty array, so this count is what shows that the takes were
        // loaded.
        Assert.Equal(SoundBook.Takes, rattle.Takes.Length);

        // The count is read before each frame, so the loop ends just after the frame that leaves
        // the closing state, with nothing run in between.
        while (table.BowlState == BowlState.Closing)
        {
            Assert.Equal(0, rattle.PlayCount);
            world.Frame();
        }
        // The sound and the motion start together, the plate moving from rest as the sound was made for, and the sound lasts as long as the shake.
        Assert.Equal(1, rattle.PlayCount);
        // The disk is already one frame into its shake when the state is first seen, hence the
        // offset after one frame time and not zero.
        Assert.Equal(ShakeMotion.Offset(0.2f, 50f, HeadlessHost.DefaultFrameTime), world.Find("disk").Position.X, 0.001f);
        var frames = 0;
        while (table.BowlState == BowlState.Shaking)
        {
            world.Frame();
            frames++;
        }
        // The take may not be shorter than the counted frames and may outlast them by at most a
        // tenth of a second.
        Assert.InRange(rattle.Takes[rattle.LastTake].Seconds, frames * HeadlessHost.DefaultFrameTime, frames * HeadlessHost.DefaultFrameTime + 0.1f);
        Assert.Equal(1, rattle.PlayCount);

        // The two games name their squares differently, and each name here is one that wins with
        // the all-zero draws below.
        var board = table.BoardPath + (scene == MainCtrl.SCENE ? "nai 0" : "chan 0");
        world.Tap(board);
        world.Tap(board);
        Assert.Equal(2, table.PlayCount("chip"));
        Assert.Equal(2, table.PlayCount("click"));
        Assert.Equal(0, table.PlayCount("lift"));
        // The draws must be preset before the tap that opens the bowl: three for the dice, four
        // for the coins.
        world.Runtime.Random.Preset(scene == MainCtrl.SCENE ? [0, 0, 0] : [0, 0, 0, 0]);
        world.Tap("bowl");
        Assert.Equal(1, table.PlayCount("lift"));
        table.WaitFor(BowlState.Open);
        Assert.Equal(1, table.PlayCount("sweep"));
        Assert.Equal(1, table.PlayCount("win"));
        Assert.Equal(1, table.PlayCount("coins"));

        // A round with nothing laid has no chips to sweep and no coins.
        world.Tap("bowl");
        // The tap above leaves the open bowl and starts the next round. Reveal waits for that
        // round's bowl to close before it presets the draws, so the whole shake is played again.
        table.Reveal(scene == MainCtrl.SCENE ? [0, 0, 0] : [0, 0, 0, 0]);
        Assert.Equal(1, table.PlayCount("sweep"));
        Assert.Equal(1, table.PlayCount("coins"));
        // A round without bets still ends on the losing sound, while sweep and coins keep the
        // single play of the first round.
        Assert.Equal(1, table.PlayCount("lose"));
        Assert.Equal(2, rattle.PlayCount);
    }

    [Fact]
    public void A_larger_win_pours_a_longer_take_of_coins()
    {
        var world = GameWorld.WithBalance(MainCtrl.SCENE, 300000);
        var coins = world.Component<AudioSource>("Canvas/audio_coins");
        var poured = new List<float>();
        foreach (var returned in (long[])[5_000, 60_000, 3_000_000, 80_000_000])
        {
            AudioCtrl.playCoins(returned);
            // No frame runs between the call and this read, so the take has to be chosen as soon
            // as playCoins is called.
            poured.Add(coins.Takes[coins.LastTake].Seconds);
        }
        // This check accepts equal neighbours. The next one demands a strict rise and prints the
        // four lengths when it fails.
        Assert.Equal(poured.Order(), poured);
        Assert.True(poured[0] < poured[1] && poured[1] < poured[2] && poured[2] < poured[3], string.Join(", ", poured));
    }

    [Fact]
    public void A_sound_played_again_and_again_never_repeats_its_last_take_pitch_and_level()
    {
        var world = GameWorld.WithBalance(MainCtrl.SCENE, 300000);
        var chip = world.Component<AudioSource>("Canvas/audio_chip");
        var heard = new List<AudioRequest>();
        for (var i = 0; i < 30; i++)
        {
            AudioCtrl.play(TableSound.Chip);
            // The last pending request is the one the call just queued, since no frame runs inside
            // the loop.
            heard.Add(world.Runtime.Audio.Pending[^1]);
        }
        for (var i = 1; i < heard.Count; i++)
        {
            Assert.NotSame(heard[i - 1].Clip, heard[i].Clip);
            // The pair differs when either pitch or gain does, so one of them may stay the same
            // between neighbours.
            Assert.NotEqual((heard[i - 1].Pitch, heard[i - 1].Gain), (heard[i].Pitch, heard[i].Gain));
        }
        // Thirty plays must reach every take, so a choice that merely swaps between two of several
        // takes fails here.
        Assert.Equal(chip.Takes.Length, heard.Select(h => h.Clip).Distinct().Count());
        Assert.All(heard, h => Assert.InRange(h.Pitch, 0.93f, 1.07f));
    }

    [Fact]
    public void At_a_friends_table_the_shake_rattles_in_the_players_window_and_the_bankers_and_chimes_mark_a_new_seat_and_bets_closing()
    {
        var world = WithWallet(3000000);
        var banker = new Friend(world.RoomServer);
        var code = banker.OpenTable(TableGame.XocDia, 5000000);
        world.Join(code, 1000000);
        var rattle = world.Component<AudioSource>("Canvas/audio_rattle");
        // The friends' table uses the 500 ms takes, unlike the 250 ms ones of the single-player
        // tables.
        Assert.All(rattle.Takes, take => Assert.Contains("/coins_500ms_", take.Name, StringComparison.Ordinal));
        world.Frames(3);
        // The player's own arrival rings no seat chime. It takes the next friend's arrival to ring
        // it.
        Assert.Equal(0, PlayCount(world, "seatchime"));

        new Friend(world.RoomServer).Join(code, 500000, "Tuấn");
        world.Frames(2);
        Assert.Equal(1, PlayCount(world, "seatchime"));

        banker.Shake();
        // The shake comes from the banker through the room, so the player's window gets up to 200
        // frames to start the rattle.
        Assert.True(world.Host.RunUntil(() => rattle.PlayCount == 1, 200));
        world.Lay("chan 0", chip: 1);
        Assert.Equal(1, PlayCount(world, "chip"));
        Assert.Equal(0, PlayCount(world, "closedchime"));
        banker.Open();
        world.Frames(40);
        Assert.Equal(1, PlayCount(world, "closedchime"));
        Assert.Equal(1, PlayCount(world, "lift"));
        Assert.Equal(1, PlayCount(world, "sweep"));
        // The draws are not preset here, so the expected coins are worked out from the settled
        // round: one play for a net gain, none for a loss or an even result.
        var won = world.RoomServer.Snapshot(code).Round!.Results!.Single(r => r.Seat == Session.MySeat).Net > 0;
        Assert.Equal(won ? 1 : 0, PlayCount(world, "coins"));

        // The banker's own window hears its shake too.
        var bankerWindow = WithWallet(9000000);
        // This second world has a room server of its own, and here the window under test holds the
        // banker's seat.
        var bankerCode = bankerWindow.OpenTable(2000000);
        bankerWindow.Tap("Canvas/FriendsPopup/panel/opened/btn_enter");
        bankerWindow.Frames(3);
        new Friend(bankerWindow.RoomServer).Join(bankerCode, 500000);
        bankerWindow.Frames(2);
        bankerWindow.Tap("Canvas/btn_shake");
        var own = bankerWindow.Component<AudioSource>("Canvas/audio_rattle");
        Assert.True(bankerWindow.Host.RunUntil(() => own.PlayCount == 1, 200));
        Assert.All(own.Takes, take => Assert.Contains("/dice_500ms_", take.Name, StringComparison.Ordinal));
    }

    [Fact]
    public void Each_reaction_heard_at_the_table_has_a_voice_of_its_own_a_phrase_or_a_muted_seat_none()
    {
        // Assert.Equal on sequences compares order too, so a new enum member must be added to
        // TableVoice.Reactions at the same position, in lower case.
        Assert.Equal(TableVoice.Reactions, Enum.GetValues<ReactionSound>().Select(kind => kind.ToString().ToLowerInvariant()));
        var world = WithWallet(3000000);
        var banker = new Friend(world.RoomServer);
        world.Join(banker.OpenTable(TableGame.BauCua, 5000000), 1000000);
        world.Frames(3);
        var reaction = world.Component<AudioSource>("Canvas/audio_reaction");
        var voices = new List<AudioClip>();
        foreach (var name in TableVoice.Reactions)
        {
            banker.Speak(name);
            world.Frame();
            // One frame per reaction makes the last take the voice of the name just spoken.
            voices.Add(reaction.Takes[reaction.LastTake]);
        }
        Assert.Equal(TableVoice.Reactions.Count, voices.Distinct().Count());
        Assert.Equal(TableVoice.Reactions.Count, reaction.PlayCount);

        banker.Speak("open");
        world.Frame();
        // Tapping seat 0 mutes the banker. The unchanged count below then covers both the phrase
        // "open" and the reaction spoken after the mute.
        world.Tap("Canvas/seats/seat_0");
        banker.Speak("cheer");
        world.Frames(2);
        Assert.Equal(TableVoice.Reactions.Count, reaction.PlayCount);
    }

    private static int PlayCount(GameWorld world, string sound) => world.Component<AudioSource>("Canvas/audio_" + sound).PlayCount;
}
