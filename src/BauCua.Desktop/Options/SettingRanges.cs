namespace BauCua.Desktop;

/// <summary>
/// The usable values of the numbers that both the settings and the command line can set, so a flag
/// cannot let in what the settings file would refuse.
/// </summary>
internal static class SettingRanges
{
    /// <summary>Below a millisecond a frame owes so many steps that the loop never catches up.</summary>
    public static readonly NumberRange FixedStep = new(0.001, 1);

    public static readonly NumberRange FramesPerSecond = new(1, 1000);
}

/// <summary>A closed range of numbers; NaN lies in none.</summary>
internal readonly record struct NumberRange(double Min, double Max)
{
    public bool Holds(double value) => value >= Min && value <= Max;

    public override string ToString() => FormattableString.Invariant($"{Min}..{Max}");
}
