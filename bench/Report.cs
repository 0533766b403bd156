namespace Quillmere.Bench;

internal static class Report
{
    /// <summary>Takes the measurements in turns, so that a drift of the machine hits all alike, and gives each one's median.</summary>
    public static double[] Medians(int rounds, Func<double[]> round)
    {
        // The first round fills the file cache and is not counted.
        round();
        var samples = Enumerable.Range(0, rounds).Select(_ => round()).ToList();
        return [.. samples[0].Select((_, column) => samples.Select(sample => sample[column]).Order().ElementAt(rounds / 2))];
    }

    public static void AtMost(string what, double ours, double theirs, string unit, double target) =>
        Row(what, ours, theirs, unit, $"{ours / theirs:F2}×", $"≤ {target}×", ours / theirs <= target);

    public static void Row(string what, double ours, double theirs, string unit, string result, string target, bool met) =>
        Console.WriteLine($"| {what} | {ours:G4} {unit} | {theirs:G4} {unit} | {result} | {target} | {(met ? "met" : "MISSED")} |");
}
