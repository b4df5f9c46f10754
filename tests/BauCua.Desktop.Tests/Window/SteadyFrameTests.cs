/*
 * Drives the desktop host by hand, one RunFrame call at a time, and judges it by its counters:
 * frames presented, bytes of text measured, and bytes allocated on this thread. Each test builds a
 * scene through RuntimeWith, opens a window on it, runs some frames to let things settle, takes a
 * counter and compares it after more frames. Because the host draws nothing between those calls, a
 * difference belongs to the frames just run. BusyScene changes every frame, for the tests that
 * need constant drawing; the others use scenes that stay still until the test changes them.
 */
using System.Numerics;
using BauCua.Engine;
using BauCua.Game;
using BauCua.Testing;

namespace BauCua.Desktop.Tests;

/// <summary>The host in this process, in a small real window, frame by frame.</summary>
[Collection(WindowCollection.Name)]
public sealed class SteadyFrameTests
{
    private const float FrameTime = 1f / 60;

    [WindowFact]
    public void A_redrawn_frame_with_sprites_panels_Vietnamese_labels_and_sound_allocates_nothing()
    {
        var runtime = RuntimeWith(BusyScene);
        using var host = OpenSmallWindow(runtime);
        var sources = new List<AudioSource>();
        runtime.CurrentScene!.Root.GetComponentsInSubtree(sources, includeHidden: true);
        // Sounds are handed over before the warm-up, so that loading them does not fall among the
        // measured frames.
        host.LoadSoundsAhead(() => Task.FromResult<IReadOnlyList<AudioClip>>([runtime.Audio.Music!, .. sources.SelectMany(source => source.Takes)]));
        // Warm-up: in 120 frames the Ticker asks for one sound 6 times and the other at least 17
        // times, so what is allocated on first use is spent before measuring starts.
        for (var i = 0; i < 120; i++)
            host.RunFrame(FrameTime, FramePlan.Play);
        var presented = host.PresentedFrames;

        // This counter covers the calling thread alone, so the frames must run on the test's own
        // thread, and work done on others is not measured.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 300; i++)
            host.RunFrame(FrameTime, FramePlan.Play);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Shows that all 300 measured frames were really presented; a host that skipped them could
        // allocate nothing and prove nothing.
        Assert.Equal(presented + 300, host.PresentedFrames);
    }

    [WindowFact]
    public void A_still_screen_is_presented_once_and_again_only_after_a_change()
    {
        var runtime = RuntimeWith(scene => Label(Canvas(scene), "label", "Chờ đã", Vector2.Zero, TextAlign.Center));
        using var host = OpenSmallWindow(runtime);
        for (var i = 0; i < 20; i++)
            host.RunFrame(FrameTime, FramePlan.Play);
        // The first frame is presented and the 19 that follow, with nothing changed, are not.
        Assert.Equal(1, host.PresentedFrames);

        // One change must cost one more presented frame, taking the count from 1 to 2 however many
        // frames follow.
        runtime.CurrentScene!.FindPath("Canvas/label")!.GetComponent<TextLabel>()!.Text = "Xong";
        for (var i = 0; i < 20; i++)
            host.RunFrame(FrameTime, FramePlan.Play);
        Assert.Equal(2, host.PresentedFrames);
    }

    /// <summary>A long label measures every letter when laid out: drawn every frame, it must be laid out only when its text or size changes.</summary>
    [WindowFact]
    public void A_label_is_laid_out_again_only_when_its_text_or_size_changes()
    {
        var words = string.Join(' ', Enumerable.Repeat("Chúc mừng năm mới, vàng về đầy túi!", 2000));
        var runtime = RuntimeWith(scene =>
        {
            // Canvas adds a new object at each call, so the two labels stand under separate
            // canvases of the same name: one wraps its text, the other keeps it on a line.
            Label(Canvas(scene), "long", words, Vector2.Zero, TextAlign.Left).Wrap = true;
            Label(Canvas(scene), "line", words, new Vector2(0, -200), TextAlign.Center);
        });
        // RedrawEveryFrame makes the host draw the labels even when nothing changed. Without it
        // the still frames could be skipped, and an unchanged count would say nothing about the
        // layout being kept.
        using var host = DesktopHost.Open(runtime, HostOptions.From(new GameSettings()) with { Width = 480, Height = 270, Title = "host test", RedrawEveryFrame = true }, runtime.Log, new MemoryDataFolder(runtime.Log));
        var wrapped = runtime.CurrentScene!.FindPath("Canvas/long")!.GetComponent<TextLabel>()!;
        // The changes pile up in this order: the new box is tried with the new text already in
        // place, and the font size with both. The first entry changes nothing, since a label's
        // first frame must lay it out anyway.
        var changes = new (string Name, Action Change)[]
        {
            ("first frames", () => { }),
            ("new text", () => wrapped.Text = words + " Hết."),
            ("new box", () => wrapped.Box = new Vector2(300, 200)),
            ("new font size", () => wrapped.FontSize = 20),
        };
        foreach (var (name, change) in changes)
        {
            change();
            // Taken after the change and before the frame, so the measuring has to happen while
            // the frame is run.
            var before = host.TextBytesMeasured;
            host.RunFrame(FrameTime, FramePlan.Play);
            Assert.True(host.TextBytesMeasured > before, $"{name}: the label was not laid out again");
            var laidOut = host.TextBytesMeasured;
            // The counter belongs to the host, so these frames also fail the test if the unchanged
            // second label is measured again.
            for (var i = 0; i < 30; i++)
                host.RunFrame(FrameTime, FramePlan.Play);
            Assert.True(host.TextBytesMeasured == laidOut, $"{name}: {host.TextBytesMeasured - laidOut} bytes of text measured again in 30 frames that changed nothing");
        }
    }

    [WindowFact(RealInput = true)]
    public void A_hidden_window_is_not_drawn_and_is_drawn_again_when_it_comes_back()
    {
        var runtime = RuntimeWith(BusyScene);
        using var host = OpenSmallWindow(runtime);
        // The window belongs to the test's own process, so the tool finds it by this process's id,
        // on the display named by DISPLAY, which must be set.
        var x = new XdoTool(Environment.GetEnvironmentVariable("DISPLAY")!);
        for (var i = 0; i < 20; i++)
            host.RunFrame(FrameTime, FramePlan.Play);

        x.SetShown(Environment.ProcessId, shown: false);
        // These frames give the host time to learn that its window is hidden; some may still be
        // presented, so the count is taken only after them.
        for (var i = 0; i < 20; i++)
            host.RunFrame(FrameTime, FramePlan.Play);
        var whileHidden = host.PresentedFrames;
        for (var i = 0; i < 30; i++)
            host.RunFrame(FrameTime, FramePlan.Play);
        // The spinning scene would have had something new to present in each of the 30 frames, so
        // an equal count means that hiding stopped the drawing.
        Assert.Equal(whileHidden, host.PresentedFrames);

        x.SetShown(Environment.ProcessId, shown: true);
        for (var i = 0; i < 20; i++)
            host.RunFrame(FrameTime, FramePlan.Play);
        // At least 11 of the 20 frames must be presented, which leaves up to 9 for the window to
        // come back.
        Assert.True(host.PresentedFrames > whileHidden + 10, $"{host.PresentedFrames - whileHidden} frames after coming back");
    }

    [WindowFact]
    public void A_sprite_drawn_or_uploaded_ahead_lets_go_of_its_pixels_and_makes_them_again_the_same()
    {
        // Weak references let the test watch the pixel arrays without keeping them alive itself.
        var made = new List<WeakReference<byte[]>>();
        var (drawn, ahead) = (Remakeable(made), Remakeable(made));
        var runtime = RuntimeWith(scene => new SceneObject("picture", Canvas(scene)).AddComponent(new Image { Sprite = drawn, Size = new Vector2(64, 64) }));
        using var host = OpenSmallWindow(runtime);
        host.RunFrame(FrameTime, FramePlan.Play);
        // One sprite has been drawn by now and the other has not, so the two ways to upload are
        // both covered, as is a sprite passed in after it was drawn.
        var uploaded = host.UploadAhead(Task.FromResult<IReadOnlyList<Sprite>>([drawn, ahead]));
        for (var i = 0; i < 10; i++)
            host.RunFrame(FrameTime, FramePlan.Play);

        Assert.True(uploaded.IsCompletedSuccessfully);
        GC.Collect();
        // Two arrays for two sprites: each made its pixels once, and the second upload request did
        // not make them again. This must be checked before Pixels is read below, which calls the
        // makers once more.
        Assert.Equal(2, made.Count);
        Assert.All(made, pixels => Assert.False(pixels.TryGetTarget(out _), "the sprite still holds the pixels it uploaded"));
        Assert.Equal(Stripes(), drawn.Pixels);
        Assert.Equal(Stripes(), ahead.Pixels);
    }

    /// <summary>
    /// The sprite gets a function instead of an array, so it can drop its pixels and ask for them
    /// again; each call records the array it hands out.
    /// </summary>
    private static Sprite Remakeable(List<WeakReference<byte[]>> made) => new("stripes", 4, 4, () =>
    {
        var rgba = Stripes();
        made.Add(new(rgba));
        return rgba;
    });

    /// <summary>
    /// Sixteen RGBA pixels in a new array at each call. Even pixels are all 255 and odd ones count
    /// up by fours: pixel 1 is 16, 20, 24, 28, and the last byte is 63 * 4 = 252, still within a
    /// byte.
    /// </summary>
    private static byte[] Stripes() => [.. Enumerable.Range(0, 64).Select(i => (byte)(i % 8 < 4 ? 255 : i * 4))];

    /// <summary>
    /// Opens the scene before returning, so callers can use CurrentScene at once. The fixed seed
    /// keeps random choices the same from run to run.
    /// </summary>
    private static GameRuntime RuntimeWith(Action<Scene> build)
    {
        var runtime = new GameRuntime(new MemoryLog(), new RuntimeOptions { RandomSeed = 1, RethrowComponentErrors = true });
        runtime.Scenes.Register("test", build);
        runtime.Open("test");
        return runtime;
    }

    private static DesktopHost OpenSmallWindow(GameRuntime runtime) =>
        DesktopHost.Open(runtime, HostOptions.From(new GameSettings()) with { Width = 480, Height = 270, Title = "host test" }, runtime.Log, new MemoryDataFolder(runtime.Log));

    private static void BusyScene(Scene scene)
    {
        // A square is opaque when its row and column add up to an even number, as at i = 9 (1 +
        // 1), and otherwise has alpha 160, so drawing it needs blending.
        var checker = new Sprite("checker", 8, 8, Enumerable.Range(0, 64)
            .SelectMany(i => (i / 8 + i % 8) % 2 == 0 ? new byte[] { 230, 200, 40, 255 } : new byte[] { 40, 90, 200, 160 })
            .ToArray());
        for (var i = 0; i < 3; i++)
        {
            var die = scene.Add($"die {i}");
            // The three dice stand at x = -3, 0 and 3.
            die.LocalPosition = new Vector3(-3 + i * 3, 1, 0);
            die.AddComponent(new SpriteRenderer { Sprite = checker, Size = new Vector2(2, 2) });
            die.AddComponent<Spinner>();
        }
        var canvas = Canvas(scene);
        canvas.AddComponent(new Image { Size = new Vector2(1280, 720), Color = Color32.FromHex(0x1B5E20) });
        // The negative scale mirrors the chip, and with it the label it carries, while the Spinner
        // turns both.
        var chip = new SceneObject("chip", canvas) { LocalPosition = new Vector3(0, -200, 0), LocalScale = new Vector2(-1, 1) };
        chip.AddComponent(new Image { Sprite = checker, Size = new Vector2(120, 120) });
        chip.AddComponent<Spinner>();
        var panel = new SceneObject("panel", canvas) { LocalPosition = new Vector3(-400, 200, 0) };
        panel.AddComponent(new Image { Size = new Vector2(300, 80), Color = Color32.FromHex(0x8B0000, 200) });
        panel.AddComponent<Button>();
        Label(canvas, "left", "Bầu Cua – Xóc Đĩa", new Vector2(-200, 100), TextAlign.Left).Shadow = true;
        Label(canvas, "right", "Đặt cược: 1.000 ₫", new Vector2(200, 0), TextAlign.Right);
        Label(chip, "on chip", "Chẵn", Vector2.Zero, TextAlign.Center);
        // The clips are silent, being arrays of zeros: 2205 samples at 22050 a second last a tenth
        // of a second.
        var speaker = canvas.AddComponent(new AudioSource { Clip = new AudioClip("tick", 22050, new short[2205]) });
        // Takes chosen at a pitch and level of their own, and music kept going, as at the tables and in the menu.
        var chips = canvas.AddComponent(new AudioSource { Takes = [new AudioClip("clack", 32000, new short[320]), new AudioClip("clock", 32000, new short[320])], PitchSpread = 0.06f, GainSpread = 0.3f });
        scene.Runtime.Audio.Music = new AudioClip("music", 22050, new short[22050]) { Loops = true };
        canvas.AddComponent(new Ticker { Speaker = speaker, Chips = chips });
    }

    private static SceneObject Canvas(Scene scene)
    {
        var canvas = scene.Add("Canvas");
        canvas.AddComponent<Canvas>();
        return canvas;
    }

    /// <summary>
    /// Returns the label, not its object, so that a caller can go on to set Wrap or Shadow.
    /// </summary>
    private static TextLabel Label(SceneObject parent, string name, string text, Vector2 position, TextAlign align) =>
        new SceneObject(name, parent) { LocalPosition = new Vector3(position, 0) }
            .AddComponent(new TextLabel { Text = text, Align = align, FontSize = 36, Box = new Vector2(420, 60), Color = Color32.White });

    private sealed class Spinner : Component
    {
        /// <summary>
        /// Turning at every frame leaves no two frames alike, which the tests that count presented
        /// frames rely on.
        /// </summary>
        public override void OnFrame() => Object.Rotate(3);
    }

    /// <summary>Asks for a sound now and then, so the sound path runs in the measured frames too.</summary>
    private sealed class Ticker : Component
    {
        public AudioSource? Speaker;
        public AudioSource? Chips;

        public override void OnFrame()
        {
            // Over 300 frames this comes to 15 plays here and 42 or 43 below, and both fall on the
            // same frame at multiples of 140.
            if (Time.FrameCount % 20 == 0)
                Speaker?.Play();
            if (Time.FrameCount % 7 == 0)
                Chips?.Play();
        }
    }
}
