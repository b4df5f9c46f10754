/*
 * Checks how notices, the loading icon and sounds behave from frame to frame. Each test starts a
 * world, steps it with Frame or Frames and reads positions, rotation or counters in between.
 * Passing a frame time to Host.Frame separates what depends on elapsed time, such as a notice's
 * lifetime, from what advances by a fixed amount per frame.
 */
using System.Numerics;
using BauCua.Engine;

namespace BauCua.Game.Tests;

public class FeedbackTests
{
    /// <summary>
    /// The lifetime has to be passed, not just reached. Eight frames of 0.125 make exactly 1, so
    /// the notice goes in the ninth; four of 0.25 make 1, so it goes in the fifth. With a lifetime
    /// of 0 the first frame is already past it.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.125f, 9)]
    [InlineData(1f, 0.25f, 5)]
    [InlineData(0f, 0.016f, 1)]
    public void A_floating_notice_rises_each_frame_and_is_gone_in_the_first_frame_past_its_lifetime(float lifeTime, float frameTime, int framesToGo)
    {
        var world = GameWorld.Start();
        var notice = new SceneObject("notice", world.Find("Canvas"));
        notice.AddComponent(new FloatNotifyCtrl { life_time = lifeTime, speed = 2 });
        var startY = notice.Position.Y;

        var frames = 0;
        // The limit of 100 frames makes a notice that stays forever fail the count below instead
        // of hanging the run.
        while (!notice.IsDestroyed && frames < 100)
        {
            world.Host.Frame(frameTime);
            frames++;
        }

        Assert.Equal(framesToGo, frames);
        // The rise is the speed per frame, whatever the frame time, and the last frame still
        // counts: 9 frames at speed 2 give 18 units.
        Assert.Equal(startY + 2 * framesToGo, notice.Position.Y, 3);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_scrolling_notice_moves_a_unit_a_frame_in_steps_and_starts_over_past_minus_1400(int stepFrames)
    {
        var world = GameWorld.Start(settings: s => s.Screens.NoticeStepFrames = stepFrames);
        var notice = world.Find("Canvas/notice_band/notice");
        var start = notice.GetComponent<NotifyCtrl>()!.rootPosition;
        // Up to the frame of a step, from which the next one is counted.
        for (var before = notice.Position.X; notice.Position.X == before;)
            world.Frame();
        var x = notice.Position.X;

        world.Frames(stepFrames - 1);
        Assert.Equal(x, notice.Position.X, 3);
        world.Frame();
        // The notice covers stepFrames units at once and stands still in between, which averages
        // one unit a frame. With a step of 3 it moves 3 units here and 30 more in the next 30
        // frames, 33 in all.
        Assert.Equal(x - stepFrames, notice.Position.X, 3);
        world.Frames(stepFrames * 10);
        Assert.Equal(x - stepFrames * 11, notice.Position.X, 3);

        var frames = 0;
        // The notice moves left, so the first increase in position is the jump back to its start.
        // Counting began on a step frame, so the jump must also fall on a multiple of stepFrames.
        for (var last = notice.Position.X; notice.Position.X <= last && frames < 5000; frames++)
        {
            last = notice.Position.X;
            world.Frame();
        }
        Assert.Equal(start.X, notice.Position.X, 3);
        Assert.Equal(0, frames % stepFrames);
        Assert.Contains("  gameObject.transform.position.x   " + start.X, world.Log.Lines);
    }

    [Fact]
    public void Frames_between_the_notice_steps_change_nothing_on_screen()
    {
        var world = GameWorld.Start(settings: s => s.Screens.NoticeStepFrames = 2);
        world.Frames(10);
        var changes = world.Runtime.ChangeCount;

        world.Frames(20);

        // With a step of 2, 20 frames hold 10 steps. A count of exactly 10 changes means the
        // frames between them add none.
        Assert.Equal(changes + 10, world.Runtime.ChangeCount);
    }

    [Fact]
    public void A_notice_starting_just_right_of_the_turning_point_stands_still()
    {
        var world = GameWorld.Start();
        // One step from -1399.5 would lead past -1400, where the notice starts over at its root
        // position. That is the place it already stands on, so it does not appear to move.
        var notice = new SceneObject("still", world.Find("Canvas")) { LocalPosition = new Vector3(-1399.5f, 0, 0) };
        notice.AddComponent<NotifyCtrl>();

        world.Frames(5);

        Assert.Equal(-1399.5f, notice.Position.X, 3);
    }

    [Fact]
    public void The_loading_icon_turns_five_degrees_a_frame_whatever_the_frame_time()
    {
        var world = GameWorld.Start();
        var panel = world.Find("Canvas/loadingPanel");
        var icon = world.Find("Canvas/loadingPanel/icon");
        panel.Show();
        world.Frame();
        var before = icon.LocalRotation;

        world.Host.Frame(0.1f);
        // Two frames of very different length still turn the icon by 5 degrees each, 10 in all.
        world.Host.Frame(0.001f);

        Assert.Equal(before - 10, icon.LocalRotation, 3);
    }

    [Fact]
    public void Each_sound_is_found_again_in_a_new_scene_and_playing_again_restarts_it()
    {
        var world = GameWorld.WithBalance(MainCtrl.SCENE, 300000);
        var menuClick = AudioCtrl.CLICK_SOURCE.Value;
        Assert.Same(world.Component<AudioSource>("Canvas/audio_click"), menuClick);

        AudioCtrl.playWin();
        AudioCtrl.playWin();
        // A second play while the first may still be running has to count as a new one, so the
        // counter reads 2.
        Assert.Equal(2, world.Component<AudioSource>("Canvas/audio_win").PlayCount);

        world.GoTo(MenuCtrl.SCENE);
        // The source belongs to a scene, so the lookup has to give the new scene's component and
        // not the one kept from before.
        Assert.NotSame(menuClick, AudioCtrl.CLICK_SOURCE.Value);
        Assert.NotNull(AudioCtrl.CLICK_SOURCE.Value);
    }
}
