using System.Security.Cryptography;
using System.Text;
using BauCua.Pictures;

namespace BauCua.Server;

/// <summary>
/// A player's picture painted from the id alone: a mirrored five-by-five pattern in a colour pair
/// both taken from the id's hash, so one id always looks the same and two ids rarely alike.
/// </summary>
internal static class AvatarPainter
{
    public const int DefaultSize = 73;
    public const int MinSize = 16;
    public const int MaxSize = 512;
    private const int Cells = 5;

    public static byte[] Paint(string id, int width, int height)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(id));
        var hue = hash[0] * 360.0 / 256;
        var canvas = new Canvas(width, height);
        canvas.VerticalGradient(Rgba.Hsv(hue, 0.18, 0.98), Rgba.Hsv(hue + 20, 0.30, 0.90));

        var ink = Rgba.Hsv(hue + hash[1] % 60 - 30, 0.65, 0.75);
        var accent = Rgba.Hsv(hue + 150 + hash[2] % 60, 0.70, 0.85);
        var cellWidth = width * 0.8 / Cells;
        var cellHeight = height * 0.8 / Cells;
        var bits = BitConverter.ToUInt32(hash, 4);
        for (var row = 0; row < Cells; row++)
        {
            for (var column = 0; column < (Cells + 1) / 2; column++)
            {
                var bit = row * 3 + column;
                if ((bits >> bit & 1) == 0)
                    continue;
                var colour = (hash[8 + row] >> column & 1) == 0 ? ink : accent;
                Cell(column);
                Cell(Cells - 1 - column);

                void Cell(int c)
                {
                    var left = width * 0.1 + c * cellWidth;
                    var top = height * 0.1 + row * cellHeight;
                    canvas.RoundedRect(left + 0.5, top + 0.5, left + cellWidth - 0.5, top + cellHeight - 0.5, Math.Min(cellWidth, cellHeight) * 0.2, colour);
                }
            }
        }
        return PngEncoder.Encode(canvas);
    }
}
