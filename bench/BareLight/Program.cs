using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace BareLight;

/// <summary>
/// The lighter yardstick: what the library itself costs to start and to keep a small screen going.
/// It opens the same window, loads the same font's glyphs for its texts and presents one line of
/// text as its first frame; then it makes a dozen pictures and draws them with a dozen labels every
/// frame, the least a game screen has. It logs the same "timing:" lines as the game, the steps of
/// the start included, so the benchmark and a maintainer read both alike.
/// Usage: BareLight FONT FPS SETTLE_FRAMES MEASURED_FRAMES (FPS 0 draws as fast as it can).
/// </summary>
internal static class Program
{
    private static readonly long StartedAt = Stopwatch.GetTimestamp();
    private static readonly double StartedMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    private static readonly string[] Texts =
    [
        "Chúc mừng năm mới! An khang thịnh vượng – vạn sự như ý.", "BẦU CUA · XÓC ĐĨA", "$300000", "Xếp hạng",
        "Game khác", "Cửa hàng", "Đánh giá", "Đăng nhập", "NAI", "BẦU", "GÀ", "CÁ",
    ];

    private static int Main(string[] args)
    {
        Note("main entered");
        var font = args[0];
        var fps = int.Parse(args[1], CultureInfo.InvariantCulture);
        var settle = int.Parse(args[2], CultureInfo.InvariantCulture);
        var measured = int.Parse(args[3], CultureInfo.InvariantCulture);

        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.ResizableWindow);
        InitWindow(1280, 720, "Bầu Cua Xóc Đĩa");
        Note("window made");
        SetTargetFPS(fps);
        var letters = LoadFont(font);
        Note("font loaded");
        BeginDrawing();
        ClearBackground(Color.Black);
        DrawTextEx(letters, Texts[0], new Vector2(40, 340), 32, 0, Color.White);
        EndDrawing();
        Console.WriteLine($"timing: scene 'light' presented {Ms(Now)} ms after process start");
        var scene = new Scene(letters);
        for (var frame = 2; frame <= settle + measured && !WindowShouldClose(); frame++)
        {
            BeginDrawing();
            scene.Draw(frame);
            EndDrawing();
            if (frame == settle)
                Mark("start", frame);
            if (frame == settle + measured)
                Mark("end", frame);
        }
        // Before the window closes: its GL context holds the textures.
        scene.Dispose();
        UnloadFont(letters);
        CloseWindow();
        return 0;
    }

    private static Font LoadFont(string path)
    {
        var count = 0;
        var codepoints = LoadCodepoints(string.Concat(Texts), ref count);
        var font = LoadFontEx(path, 40, codepoints, count);
        SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    private static double Now => StartedMs + Stopwatch.GetElapsedTime(StartedAt).TotalMilliseconds;

    private static string Ms(double value) => value.ToString("0.0", CultureInfo.InvariantCulture);

    private static void Note(string moment) => Console.WriteLine($"timing: {moment} {Ms(Now)} ms after process start");

    private static void Mark(string name, int frames)
    {
        using var self = Process.GetCurrentProcess();
        Console.WriteLine($"timing: mark {name} {Ms(Now)} ms after process start, cpu {Ms(self.TotalProcessorTime.TotalMilliseconds)} ms, "
            + $"{frames} frames presented, peak memory {self.PeakWorkingSet64 / 1024} KB");
    }

    /// <summary>A dozen pictures, made after the first frame, and the frame drawn from them and the labels.</summary>
    private sealed class Scene(Font font) : IDisposable
    {
        private readonly Texture2D[] pictures =
        [
            Picture(GenImageGradientRadial(1280, 720, 0.2f, new Color(180, 20, 40, 255), new Color(90, 8, 20, 255))),
            .. Enumerable.Range(0, 11).Select(i => Picture(i % 2 == 0
                ? GenImageChecked(128, 128, 16, 16, Color.Gold, Color.Maroon)
                : GenImageGradientRadial(128, 128, 0.5f, Color.White, new Color(0, 0, 0, 0)))),
        ];

        public void Draw(int frame)
        {
            DrawTexture(pictures[0], 0, 0, Color.White);
            for (var i = 1; i < pictures.Length; i++)
                DrawTextureEx(pictures[i], new Vector2(40 + (i - 1) % 6 * 200, 200 + (i - 1) / 6 * 220), 0, 1, Color.White);
            // The first label scrolls along the bottom, as the game's notice does.
            DrawTextEx(font, Texts[0], new Vector2(700 - frame % 2100, 640), 24, 0, Color.White);
            for (var i = 1; i < Texts.Length; i++)
                DrawTextEx(font, Texts[i], new Vector2(40 + (i - 1) % 6 * 200, 40 + (i - 1) / 6 * 60), 28, 0, Color.White);
        }

        public void Dispose()
        {
            foreach (var picture in pictures)
                UnloadTexture(picture);
        }

        private static Texture2D Picture(Image image)
        {
            var texture = LoadTextureFromImage(image);
            UnloadImage(image);
            SetTextureFilter(texture, TextureFilter.Bilinear);
            return texture;
        }
    }
}
