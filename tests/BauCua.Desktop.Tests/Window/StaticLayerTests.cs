using System.Numerics;
using BauCua.Engine;
using BauCua.Game;
using BauCua.Testing;

namespace BauCua.Desktop.Tests;

/// <summary>
/// The picture drawn over the kept layer, which holds what stayed put, and presented only where it
/// changed, against the same frame drawn and presented whole (<c>--redraw</c> draws every frame
/// whole): they must match pixel for pixel.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class StaticLayerTests(XvfbDisplay display) : IDisposable
{
    private const float FrameTime = 1f / 60;

    /// <summary>Frames after which the kept head has taken in everything that stopped moving.</summary>
    private const int Settled = 40;

    private readonly GameProcess game = new();

    [WindowFact]
    public void The_menu_and_both_tables_with_the_notice_scrolling_look_the_same_over_the_layer_as_drawn_whole()
    {
        game.StandInAds(interstitialFillRate: "0", videoReadySeconds: "1000");
        game.Write("shots.txt", """
            wait 90
            screenshot DIR/menu.png
            tap Canvas/btn_baucua
            wait 60
            screenshot DIR/baucua.png
            back
            wait 30
            tap Canvas/btn_xocdia
            wait 60
            screenshot DIR/xocdia.png
            """);
        foreach (var (folder, flags) in new[] { ("layer", Array.Empty<string>()), ("whole", ["--redraw"]) })
        {
            game.Write(folder + ".txt", File.ReadAllText(game.PathOf("shots.txt")).Replace("DIR", folder, StringComparison.Ordinal));
            var run = game.Run(display.Name, [.. flags, "--script", folder + ".txt", "--seed", "7"]);
            Assert.True(run.ExitCode == 0, run.ToString());
        }
        foreach (var screen in new[] { "menu", "baucua", "xocdia" })
            AssertSamePixels(game.PathOf($"whole/{screen}.png"), game.PathOf($"layer/{screen}.png"));
    }

    /// <summary>
    /// In a letterboxed window, with a clip in the kept head, the notice and a chip moving apart: a
    /// head that stops moving joins the layer, a label's new text or a dimmed button in it shows at
    /// once, and so do a cursor that appears, the chip passing over the notice and a jump across the window.
    /// </summary>
    [WindowFact]
    public void A_change_in_the_kept_head_shows_as_it_does_in_a_frame_drawn_whole()
    {
        var cases = new (string Name, Action<Scene> Change)[]
        {
            ("settled", _ => { }),
            ("new text", scene => scene.FindPath("Canvas/title")!.GetComponent<TextLabel>()!.Text = "Ván mới"),
            ("dimmed button", scene => scene.FindPath("Canvas/button")!.GetComponent<Button>()!.interactable = false),
            ("cursor shown", scene => scene.FindPath("Canvas/cursor")!.Show()),
            ("chip over the notice", scene => scene.FindPath("Canvas/chip")!.LocalPosition = new Vector3(-100, -290, 0)),
            ("chip jumped", scene => scene.FindPath("Canvas/chip")!.LocalPosition = new Vector3(500, 300, 0)),
        };
        byte[]? settled = null;
        foreach (var (name, change) in cases)
        {
            var whole = Shot(change, redraw: true);
            Assert.True(whole.AsSpan().SequenceEqual(Shot(change, redraw: false)), $"{name}: the window over the layer differs from the window drawn whole");
            if (settled is null)
                settled = whole;
            else
                Assert.False(whole.AsSpan().SequenceEqual(settled), $"{name}: the change shows nowhere");
        }
    }

    /// <summary>
    /// A first start draws its first frame with the letters its scene was made with and those the
    /// frame adds, and the rest come after it. Small text drawn from that atlas may differ in a few
    /// pixels' last bit (its smaller copies lack the neighbours), so once the rest is in, the next
    /// frame draws all again, the kept layer too, and shows what the whole font shows from the start;
    /// after it, frames in which nothing changed are not presented, as ever.
    /// </summary>
    [WindowFact]
    public void Once_the_last_letters_are_in_the_window_shows_what_the_whole_font_shows()
    {
        var lettersFirst = FontMaking.Start(null, new MemoryLog(), shownFirst: Task.FromResult<IEnumerable<string>>(["Chơi"]));

        Assert.True(StillShot(null).AsSpan().SequenceEqual(StillShot(lettersFirst)), "the window differs from the one drawn with the whole font");
    }

    /// <summary>What the window shows of small text kept in the layer, a frame after the font is whole; the frames after that, with nothing changed, are not presented.</summary>
    private byte[] StillShot(FontMaking? font)
    {
        var runtime = new GameRuntime(new MemoryLog(), new RuntimeOptions { RandomSeed = 1, RethrowComponentErrors = true });
        runtime.Scenes.Register("still", scene =>
        {
            var canvas = scene.Add("Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent(new Image { Size = new Vector2(1280, 720), Color = Color32.FromHex(0x203040) });
            // Enough to paint that the layer keeps it.
            Add(canvas, "panel", Vector2.Zero).AddComponent(new Image { Size = new Vector2(1280, 400), Color = Color32.FromHex(0x102030, 160) });
            Label(Add(canvas, "title", new Vector2(0, 100)), "Bầu Cua – Xóc Đĩa");
            Label(Add(canvas, "button", Vector2.Zero), "Chơi");
            // Drawn over the kept head in each of the three frames, so that each is presented.
            var chip = Add(canvas, "chip", new Vector2(-500, -250));
            chip.AddComponent(new Image { Size = new Vector2(90, 90), Color = Color32.White });
            chip.AddComponent(new Mover { Frames = 3 });
        });
        runtime.Open("still");
        var options = HostOptions.From(new GameSettings()) with { Width = 480, Height = 300, Title = "font test" };
        using var host = DesktopHost.Open(runtime, options, runtime.Log, new MemoryDataFolder(runtime.Log), fontMaking: font);
        // The second frame keeps the text in the layer, long before the last letters are made.
        host.RunFrame(FrameTime, FramePlan.Play);
        host.RunFrame(FrameTime, FramePlan.Play);
        font?.Whole().Wait();
        host.RunFrame(FrameTime, FramePlan.Play);
        // The window's focus arriving late may present one of them once more, but not all.
        var shown = host.PresentedFrames;
        for (var i = 0; i < 3; i++)
            host.RunFrame(FrameTime, FramePlan.Play);
        Assert.True(host.PresentedFrames - shown < 3, "nothing changes, yet every frame is presented");
        return XClient.WindowPixels(display.Name);
    }

    /// <summary>Runs the scene past <see cref="Settled"/> frames, changes it, and returns what the window shows after the next frame.</summary>
    private byte[] Shot(Action<Scene> change, bool redraw)
    {
        var runtime = new GameRuntime(new MemoryLog(), new RuntimeOptions { RandomSeed = 1, RethrowComponentErrors = true });
        runtime.Scenes.Register("test", Build);
        runtime.Open("test");
        var options = HostOptions.From(new GameSettings()) with { Width = 480, Height = 300, Title = "layer test", RedrawEveryFrame = redraw };
        using var host = DesktopHost.Open(runtime, options, runtime.Log, new MemoryDataFolder(runtime.Log));
        for (var i = 0; i < Settled; i++)
            host.RunFrame(FrameTime, FramePlan.Play);
        change(runtime.CurrentScene!);
        host.RunFrame(FrameTime, FramePlan.Play);
        // What was presented, not the back buffer that a screenshot reads: a frame may present only the part that changed.
        return XClient.WindowPixels(display.Name);
    }

    /// <summary>
    /// A background, a half-clear panel, a clipped picture, a title and a button, with a banner
    /// among them that stops after a few frames, and after them a notice and a turning chip that
    /// never stop, far apart, and a hidden cursor.
    /// </summary>
    private static void Build(Scene scene)
    {
        var stripes = new Sprite("stripes", 4, 4, Enumerable.Range(0, 16)
            .SelectMany(i => i % 4 < 2 ? new byte[] { 200, 60, 40, 255 } : new byte[] { 30, 90, 160, 255 })
            .ToArray());
        var canvas = scene.Add("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent(new Image { Sprite = stripes, Size = new Vector2(1280, 720) });
        Add(canvas, "panel", new Vector2(0, 100)).AddComponent(new Image { Size = new Vector2(1280, 400), Color = Color32.FromHex(0x102030, 160) });
        var window = Add(canvas, "window", new Vector2(-300, -150));
        window.AddComponent<RectMask>().Size = new Vector2(300, 200);
        Add(window, "clipped", new Vector2(60, 40)).AddComponent(new Image { Sprite = stripes, Size = new Vector2(400, 300), Color = Color32.FromHex(0xFFFFFF, 200) });
        var banner = Add(canvas, "banner", new Vector2(200, 250));
        banner.AddComponent(new Image { Size = new Vector2(500, 80), Color = Color32.FromHex(0x40C080, 220) });
        banner.AddComponent(new Mover { Frames = 5 });
        Label(Add(canvas, "title", new Vector2(0, 150)), "Bầu Cua – Xóc Đĩa");
        var button = Add(canvas, "button", new Vector2(250, -150));
        button.AddComponent(new Image { Size = new Vector2(280, 90), Color = Color32.FromHex(0xC8A040) });
        button.AddComponent<Button>();
        Label(button, "Chơi");
        var notice = Add(canvas, "notice", new Vector2(0, -300));
        notice.AddComponent(new Mover { Frames = int.MaxValue });
        Label(notice, "Chúc mừng năm mới!");
        var chip = Add(canvas, "chip", new Vector2(-500, 250));
        chip.AddComponent(new Image { Sprite = stripes, Size = new Vector2(90, 90), Color = Color32.FromHex(0xFFFFFF, 230) });
        chip.AddComponent(new Mover { Frames = int.MaxValue, Step = -2, Turn = 5 });
        var cursor = Add(canvas, "cursor", new Vector2(300, 0));
        cursor.AddComponent(new Image { Size = new Vector2(4, 50), Color = Color32.White });
        cursor.Hide();
    }

    private static SceneObject Add(SceneObject parent, string name, Vector2 position) =>
        new(name, parent) { LocalPosition = new Vector3(position, 0) };

    private static void Label(SceneObject obj, string text) =>
        obj.AddComponent(new TextLabel { Text = text, FontSize = 40, Box = new Vector2(700, 60), Color = Color32.White, Shadow = true });

    private static void AssertSamePixels(string expectedFile, string actualFile)
    {
        var (expected, actual) = (PngPicture.Load(expectedFile), PngPicture.Load(actualFile));
        Assert.Equal((expected.Width, expected.Height), (actual.Width, actual.Height));
        Assert.True(expected.SamePixels(actual), $"{Path.GetFileName(actualFile)} differs from {Path.GetFileName(expectedFile)}");
    }

    public void Dispose() => game.Dispose();

    /// <summary>Moves its object a little every frame for so many frames, and turns it.</summary>
    private sealed class Mover : Component
    {
        public int Frames;
        public float Step = 3;
        public float Turn;

        public override void OnFrame()
        {
            if (Frames-- <= 0)
                return;
            Object.MoveLeft(Step);
            Object.Rotate(Turn);
        }
    }
}
