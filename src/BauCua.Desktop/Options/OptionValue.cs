using System.Globalization;

namespace BauCua.Desktop;

/// <summary>A command line or environment value that cannot be used; the run stops before a window opens.</summary>
internal sealed class OptionsException(string message) : Exception(message);

/// <summary>Reads option values the same way whether they come from the environment or the command line.</summary>
internal static class OptionValue
{
    public static int Int(string name, string text, int min, int max)
    {
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) || value < min || value > max)
            throw new OptionsException($"{name} must be a whole number from {min} to {max}, not '{text}'");
        return value;
    }

    public static int FramesPerSecond(string name, string text) =>
        Int(name, text, (int)SettingRanges.FramesPerSecond.Min, (int)SettingRanges.FramesPerSecond.Max);

    public static float FixedStep(string name, string text)
    {
        var range = SettingRanges.FixedStep;
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !range.Holds(value))
            throw new OptionsException(FormattableString.Invariant($"{name} must be a number of seconds from {range.Min} to {range.Max}, not '{text}'"));
        return value;
    }
}
