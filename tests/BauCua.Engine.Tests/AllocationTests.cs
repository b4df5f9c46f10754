/*
 * Runs a scene with fixed steps, rotation, a waiting task, buttons and labels, and checks that
 * 2000 frames, each with its draw list built, allocate nothing on this thread. One DrawList is
 * reused throughout.
 */
using System.Numerics;

namespace BauCua.Engine.Tests;

public class AllocationTests
{
    [Fact]
    public void A_steady_frame_with_motion_tasks_and_a_draw_list_allocates_nothing()
    {
        var world = TestWorld.With(("table", s =>
        {
            var bowl = s.Add("bowl");
            bowl.AddComponent(new SpriteRenderer { Size = new Vector2(6, 6), Sprite = new Sprite("bowl", 2, 2, new byte[16]) });
            bowl.AddComponent<Mover>();
            var canvas = s.Add("Canvas");
            canvas.AddComponent<Canvas>();
            for (var i = 0; i < 6; i++)
            {
                var square = TestWorld.Panel(canvas, $"square {i}", new Vector2(-500 + i * 150, -200), new Vector2(140, 140));
                square.AddComponent<Button>();
                new SceneObject("label", square).AddComponent(new TextLabel { Text = $"CHẴN x{i}" });
            }
            canvas.AddComponent<Poller>();
        }
        ));
        var drawList = new DrawList();
        // The first frames start the components and the first build fills the list, so such
        // one-time costs stay out of the measure.
        world.Host.Frames(200);
        world.Runtime.BuildDrawList(drawList);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 2000; i++)
        {
            world.Host.Frame();
            world.Runtime.BuildDrawList(drawList);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The bowl, six squares and six labels make 13 items, so the zero was not reached by
        // drawing nothing.
        Assert.True(drawList.Count >= 13);
    }

    private sealed class Mover : Component
    {
        public override void OnFixedStep() => Object.MoveLeft(0.01f);

        public override void OnFrame() => Object.Rotate(-5);
    }

    private sealed class Poller : Component
    {
        public override void OnStart() => RunTask(Poll());

        /// <summary>
        /// One iterator, made in OnStart, loops for good; starting a task anew for each wait would
        /// allocate.
        /// </summary>
        private static IEnumerator<Wait> Poll()
        {
            while (true)
                yield return Wait.Seconds(0.25f);
        }
    }
}
