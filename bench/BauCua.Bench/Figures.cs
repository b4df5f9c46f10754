using System.Globalization;

namespace BauCua.Bench;

/// <summary>The samples of one measured figure, with the unit they are in.</summary>
internal sealed class Figure(string name, string unit)
{
    private readonly List<double> samples = [];

    public string Name { get; } = name;

    public string Unit { get; } = unit;

    public int Count => samples.Count;

    public void Add(double value) => samples.Add(value);

    public double Median
    {
        get
        {
            var sorted = samples.Order().ToArray();
            var middle = sorted.Length / 2;
            return sorted.Length % 2 == 1 ? sorted[middle] : (sorted[middle - 1] + sorted[middle]) / 2;
        }
    }

    /// <summary>"min / median / max", or a dash when nothing was measured.</summary>
    public string Summary() =>
        samples.Count == 0 ? "—" : $"{Format(samples.Min())} / {Format(Median)} / {Format(samples.Max())} {Unit}";

    private static string Format(double value) =>
        value.ToString(Math.Abs(value) >= 100 ? "0" : Math.Abs(value) >= 10 ? "0.0" : "0.00", CultureInfo.InvariantCulture);
}
