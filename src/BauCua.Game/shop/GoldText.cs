using System.Globalization;

namespace BauCua.Game;

/// <summary>Gold amounts as Vietnamese players write them: dots between thousands.</summary>
public static class GoldText
{
    private static readonly NumberFormatInfo Dots = new() { NumberGroupSeparator = ".", NumberGroupSizes = [3] };

    public static string Format(int gold) => gold.ToString("#,0", Dots);
}
