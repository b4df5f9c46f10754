/*
 * Checks the mute and the menu music, two settings kept apart under their own preference keys,
 * where 1 means silent. The mute can be switched by the speaker button or the M key on the three
 * screens, and it covers the whole game. The music belongs to the menu: it stops at a table and
 * comes back with the menu unless it was switched off. A next run is played by starting another
 * world with the saved preference already set.
 */
using BauCua.Engine;

namespace BauCua.Game.Tests;

public class SoundTests
{
    public static TheoryData<string> Scenes => [MenuCtrl.SCENE, MainCtrl.SCENE, MainXocDiaCtrl.SCENE];

    [Theory]
    [MemberData(nameof(Scenes))]
    public void The_speaker_button_and_the_M_key_each_mute_and_unmute_the_game_and_the_button_shows_it(string scene)
    {
        var world = GameWorld.Start(scene);
        var speaker = world.Component<Image>("Canvas/btn_sound");
        Assert.False(world.Runtime.Audio.Muted);
        Assert.Equal("UI/sound_on", speaker.Sprite?.Name);

        // Button and key switch the same state: after a mute by the button, M must unmute and also
        // turn the button's picture back.
        world.Tap("Canvas/btn_sound");
        Assert.True(world.Runtime.Audio.Muted);
        Assert.Equal("UI/sound_off", speaker.Sprite?.Name);
        Assert.Equal(1, world.Prefs.GetInt(AudioCtrl.MUTED_KEY));

        world.Host.PressKey(Key.M);
        Assert.False(world.Runtime.Audio.Muted);
        Assert.Equal("UI/sound_on", speaker.Sprite?.Name);
        Assert.Equal(0, world.Prefs.GetInt(AudioCtrl.MUTED_KEY));

        world.Host.PressKey(Key.M);
        Assert.True(world.Runtime.Audio.Muted);
        // One line is logged for one switch, so a press handled twice would show up as extra
        // lines.
        Assert.Equal(["sound muted True", "sound muted False", "sound muted True"], world.Log.Lines.Where(l => l.StartsWith("sound muted", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_mute_holds_at_the_next_table_and_in_the_next_run_and_M_works_while_a_popup_covers_the_button()
    {
        var world = GameWorld.Start();
        // The shop covers the speaker button, which leaves M as the way to mute here.
        world.Tap("Canvas/btn_shop");
        world.Host.PressKey(Key.M);
        Assert.True(world.Runtime.Audio.Muted);

        world.GoTo(MainCtrl.SCENE);
        Assert.True(world.Runtime.Audio.Muted);
        Assert.Equal("UI/sound_off", world.Component<Image>("Canvas/btn_sound").Sprite?.Name);

        // One M press toggles once, however many scenes have bound it in the past.
        world.GoTo(MainXocDiaCtrl.SCENE);
        world.GoTo(MenuCtrl.SCENE);
        world.Host.PressKey(Key.M);
        world.Host.PressKey(Key.M);
        // The game was muted before the two presses, which unmute it and mute it again, so 1 is
        // carried to the next run.
        var saved = world.Prefs.GetInt(AudioCtrl.MUTED_KEY);

        var nextRun = GameWorld.Start(MainXocDiaCtrl.SCENE, p => p.SetInt(AudioCtrl.MUTED_KEY, saved));
        Assert.True(nextRun.Runtime.Audio.Muted);
        Assert.Equal("UI/sound_off", nextRun.Component<Image>("Canvas/btn_sound").Sprite?.Name);
    }

    [Fact]
    public void The_menu_plays_its_music_until_a_table_opens_and_the_music_button_switches_it_off_for_this_run_and_the_next()
    {
        var world = GameWorld.Start();
        var music = world.Runtime.Resources.Load<AudioClip>(SoundBook.MusicPath);
        Assert.True(music is { Loops: true });
        // The clip is compared by identity: the menu must play the very object that the resources
        // hand out for the music path.
        Assert.Same(music, world.Runtime.Audio.Music);
        Assert.Equal("UI/music_on", world.Component<Image>("Canvas/btn_music").Sprite?.Name);
        Assert.Equal(MusicButtonCtrl.CAPTION, world.Component<TextLabel>("Canvas/music_caption").Text);

        // Both tables are visited, because each has to silence the music on entry and each return
        // to the menu has to start it again.
        foreach (var table in new[] { MainCtrl.SCENE, MainXocDiaCtrl.SCENE })
        {
            world.GoTo(table);
            Assert.Null(world.Runtime.Audio.Music);
            world.GoTo(MenuCtrl.SCENE);
            Assert.Same(music, world.Runtime.Audio.Music);
        }

        world.Tap("Canvas/btn_music");
        Assert.Null(world.Runtime.Audio.Music);
        Assert.Equal("UI/music_off", world.Component<Image>("Canvas/btn_music").Sprite?.Name);
        Assert.Equal(1, world.Prefs.GetInt(AudioCtrl.MUSIC_OFF_KEY));
        // Switched off, it stays off through a table and back, the mute apart from it.
        world.GoTo(MainCtrl.SCENE);
        world.GoTo(MenuCtrl.SCENE);
        Assert.Null(world.Runtime.Audio.Music);
        Assert.False(world.Runtime.Audio.Muted);

        // A run that starts with the music off must still be able to switch it on, so nothing may
        // depend on the music having played at the start.
        var nextRun = GameWorld.Start(MenuCtrl.SCENE, p => p.SetInt(AudioCtrl.MUSIC_OFF_KEY, 1));
        Assert.Null(nextRun.Runtime.Audio.Music);
        Assert.Equal("UI/music_off", nextRun.Component<Image>("Canvas/btn_music").Sprite?.Name);
        nextRun.Tap("Canvas/btn_music");
        Assert.Same(music, nextRun.Runtime.Audio.Music);
        Assert.Equal(0, nextRun.Prefs.GetInt(AudioCtrl.MUSIC_OFF_KEY));
        // The lines of both runs are joined. Just the two taps on the button appear: changing
        // screens or starting with the music off logs no switch.
        Assert.Equal(["music on False", "music on True"], world.Log.Lines.Concat(nextRun.Log.Lines).Where(l => l.StartsWith("music on", StringComparison.Ordinal)));
    }
}
