/*
 * Opens a window, draws one fixed table-like picture for a given number of frames and writes its
 * timings to standard output. Main parses the arguments, opens the window, builds a Scene and then
 * runs a loop that draws, presents and logs. The textures and the font live in the window's GL
 * context, so the Scene is made after InitWindow and disposed before CloseWindow. Two marks, one
 * after the settling frames and one after the measured frames, carry running totals, and a reader
 * gets the cost of the measured stretch by subtracting them.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace BareScene;

/// <summary>
/// The yardstick the game is measured against: the same window and font as the game, and a
/// table-like scene (a full-window background, picture squares, dice, chips, panels and Vietnamese
/// labels) drawn every frame with plain library calls, the way a first program would draw it.
/// It logs the same "timing:" lines as the game, so the benchmark reads both alike.
/// Usage: BareScene FONT FPS SETTLE_FRAMES MEASURED_FRAMES (FPS 0 draws as fast as it can).
/// </summary>
internal static class Program
{
    /// <summary>
    /// A monotonic reference point that Now measures from, so later clock adjustments don't disturb
    /// the timings.
    /// </summary>
    private static readonly long StartedAt = Stopwatch.GetTimestamp();
    /// <summary>
    /// The process's age when this class is initialised. Adding it in Now makes the logged times
    /// count from process start, runtime start-up included, and not from Main.
    /// </summary>
    private static readonly double StartedMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    /// <summary>
    /// Scene.Draw picks these by position: 0 title, 1 amount, 2 to 4 top labels, 5 to 10 square
    /// labels, 11 hint, 12 scrolling notice, 13 to 18 chip values, 19 bottom strip. Moving or
    /// inserting an entry shifts those ranges. The same array supplies the characters the font is
    /// loaded with, so text drawn from elsewhere may lack glyphs.
    /// </summary>
    private static readonly string[] Texts =
    [
        "BẦU CUA", "$300000", "Xếp hạng", "Game khác", "Fanpage", "NAI", "BẦU", "GÀ", "CÁ", "CUA", "TÔM",
        "Đặt chip rồi chạm vào bát để mở", "Chúc mừng năm mới! An khang thịnh vượng – vạn sự như ý.",
        "10K", "20K", "50K", "100K", "200K", "500K", "Quảng cáo · Bầu Cua Xóc Đĩa – chơi vui mỗi ngày",
    ];

    private static int Main(string[] args)
    {
        var font = args[0];
        var fps = int.Parse(args[1], CultureInfo.InvariantCulture);
        var settle = int.Parse(args[2], CultureInfo.InvariantCulture);
        var measured = int.Parse(args[3], CultureInfo.InvariantCulture);

        SetTraceLogLevel(TraceLogLevel.Warning);
        // The flag has to be set before InitWindow, which reads it when it creates the window.
        SetConfigFlags(ConfigFlags.ResizableWindow);
        InitWindow(1280, 720, "Bầu Cua Xóc Đĩa");
        SetTargetFPS(fps);
        var scene = new Scene(font, string.Concat(Texts));
        // With settle 60 and measured 150 the loop runs frames 1 to 210 and marks 60 and 210, a
        // difference of 150 frames. Settle must be at least 1 for a start mark to appear, and
        // closing the window early leaves out the marks not yet reached.
        for (var frame = 1; frame <= settle + measured && !WindowShouldClose(); frame++)
        {
            BeginDrawing();
            scene.Draw(frame);
            // EndDrawing swaps the buffers and, when a frame rate is set, also waits out the rest
            // of the frame. The first-frame time logged below therefore includes that wait unless
            // FPS is 0.
            EndDrawing();
            if (frame == 1)
                Console.WriteLine($"timing: scene 'bare' presented {Ms(Now)} ms after process start");
            if (frame == settle)
                Mark("start", frame);
            if (frame == settle + measured)
                Mark("end", frame);
        }
        scene.Dispose();
        CloseWindow();
        return 0;
    }

    private static double Now => StartedMs + Stopwatch.GetElapsedTime(StartedAt).TotalMilliseconds;

    /// <summary>
    /// The invariant culture keeps a point as the decimal separator on every machine, so the log
    /// parses the same way.
    /// </summary>
    private static string Ms(double value) => value.ToString("0.0", CultureInfo.InvariantCulture);

    private static void Mark(string name, int frames)
    {
        // A fresh Process object each time, because a Process keeps the values it has already read
        // until it is refreshed.
        using var self = Process.GetCurrentProcess();
        // Processor time is the total since process start over all threads, and the frame count is
        // a running total too; only the difference between two marks describes a stretch. Peak
        // memory is the highest so far, in whole kilobytes.
        Console.WriteLine($"timing: mark {name} {Ms(Now)} ms after process start, cpu {Ms(self.TotalProcessorTime.TotalMilliseconds)} ms, "
            + $"{frames} frames presented, peak memory {self.PeakWorkingSet64 / 1024} KB");
    }

    /// <summary>The textures and the font, made once, and the frame drawn from them.</summary>
    private sealed unsafe class Scene : IDisposable
    {
        private readonly Texture2D background;
        private readonly Texture2D square;
        private readonly Texture2D round;
        private readonly Texture2D large;
        private readonly Font font;

        public Scene(string fontPath, string allText)
        {
            background = Texture(GenImageGradientRadial(1280, 720, 0.2f, new Color(180, 20, 40, 255), new Color(90, 8, 20, 255)));
            square = Texture(GenImageChecked(256, 256, 32, 32, Color.Gold, Color.Maroon));
            round = Texture(GenImageGradientRadial(128, 128, 0.5f, Color.White, new Color(0, 0, 0, 0)));
            large = Texture(GenImageGradientRadial(640, 640, 0.6f, Color.RayWhite, new Color(120, 10, 20, 0)));
            var count = 0;
            // One codepoint for each character of the joined texts, so the Vietnamese letters get
            // glyphs; without a list the font loader takes only a basic default set.
            var codepoints = LoadCodepoints(allText, ref count);
            font = LoadFontEx(fontPath, 40, codepoints, count);
            // Glyphs are rasterised at 40 but drawn at 18 to 40, so smooth filtering matters for
            // the scaled-down labels.
            SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        }

        /// <summary>
        /// Later calls paint over earlier ones, so the order runs from background to panels,
        /// pictures and labels. Only the turning disc and the scrolling notice depend on the frame
        /// number.
        /// </summary>
        public void Draw(int frame)
        {
            ClearBackground(Color.Black);
            DrawTexture(background, 0, 0, Color.White);
            DrawRectangle(0, 0, 1280, 80, new Color(60, 0, 10, 200));
            DrawRectangle(0, 78, 1280, 40, new Color(60, 0, 10, 170));
            Sprite(large, 220, 340, 220, 0);
            // Turns one degree per frame about its own centre, over the still disc.
            Sprite(large, 220, 340, 230, frame % 360);
            // Two rows of three: i = 4 gives column 1, row 1, so the centre is (1035, 415). The
            // labels for entries 5 to 10 use the same 145 by 165 steps.
            for (var i = 0; i < 6; i++)
                Sprite(square, 890 + i % 3 * 145, 250 + i / 3 * 165, 130, 0);
            for (var i = 0; i < 3; i++)
                Sprite(round, 170 + i * 50, 320, 80, 0);
            for (var i = 0; i < 6; i++)
                Sprite(round, 760 + i * 88, 580, 76, 0);
            for (var i = 0; i < 3; i++)
                Sprite(round, 510 + i * 114, 45, 100, 0);
            Sprite(round, 55, 45, 70, 0);
            Sprite(round, 1180, 45, 56, 0);
            Text(Texts[0], 130, 25, 40);
            Text(Texts[1], 910, 28, 32);
            for (var i = 2; i < 5; i++)
                Text(Texts[i], 465 + (i - 2) * 114, 34, 18);
            for (var i = 5; i < 11; i++)
                Text(Texts[i], 865 + (i - 5) % 3 * 145, 290 + (i - 5) / 3 * 165, 26);
            Text(Texts[11], 34, 548, 22);
            // Moves one pixel left per frame, from x = 699 at frame 1 to -1399 at frame 2099, then
            // starts again at 700.
            Text(Texts[12], 700 - frame % 2100, 88, 22);
            for (var i = 13; i < 19; i++)
                Text(Texts[i], 740 + (i - 13) * 88, 568, 20);
            DrawRectangle(406, 676, 468, 44, new Color(240, 236, 240, 255));
            Text(Texts[19], 408, 686, 18);
        }

        public void Dispose()
        {
            UnloadFont(font);
            UnloadTexture(background);
            UnloadTexture(square);
            UnloadTexture(round);
            UnloadTexture(large);
        }

        /// <summary>
        /// Uploads the image and then frees its pixels in main memory, so the image passed in must
        /// not be used afterwards. The caller owns the returned texture, which Dispose unloads.
        /// </summary>
        private static Texture2D Texture(Image image)
        {
            var texture = LoadTextureFromImage(image);
            UnloadImage(image);
            SetTextureFilter(texture, TextureFilter.Bilinear);
            return texture;
        }

        /// <summary>
        /// The origin is half the size, so x and y name the centre and rotation turns about it: x
        /// 220 with size 220 spans 110 to 330. Text, by contrast, is placed by its top left corner.
        /// </summary>
        private static void Sprite(Texture2D texture, float x, float y, float size, float rotation) =>
            DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), new Rectangle(x, y, size, size), new Vector2(size / 2), rotation, Color.White);

        private void Text(string text, float x, float y, float size) =>
            DrawTextEx(font, text, new Vector2(x, y), size, 0, Color.White);
    }
}
