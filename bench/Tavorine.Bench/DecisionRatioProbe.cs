using System.Diagnostics;

namespace Tavorine.Bench;

/// <summary>
/// Not a benchmark: the line decision beside its <c>Array.Copy</c> floor, measured in alternating short rounds in one
/// process (`-- probe-decision [rounds]`). On a shared machine the speed of the processor drifts over seconds, so two
/// benchmarks run one after the other compare two different machines; a round's two halves lie milliseconds apart,
/// and the median of the rounds' ratios is what the decision costs in copies.
/// </summary>
internal static class DecisionRatioProbe
{
    public static void Run(int rounds)
    {
        var bench = new LineMoveBench();
        bench.Setup();
        try
        {
            foreach (int cells in new[] { 4, 16, 64, 256 })
            {
                // enough of each per half that a half takes about 50 µs
                int copies = Math.Max(200, 50_000 / (cells + 20));
                int decisions = Math.Max(20, 50_000 / (12 * cells + 60));
                var ratios = new double[rounds];
                var copyNs = new double[rounds];
                var decisionNs = new double[rounds];
                // half a second of both first, so the measured code is the optimised code and not the first tier's
                var warm = Stopwatch.StartNew();
                while (warm.ElapsedMilliseconds < 500) { bench.ArrayCopy(cells); bench.Decision(cells); }
                for (int r = 0; r < rounds; r++)
                {
                    long t0 = Stopwatch.GetTimestamp();
                    for (int i = 0; i < copies; i++) bench.ArrayCopy(cells);
                    long t1 = Stopwatch.GetTimestamp();
                    for (int i = 0; i < decisions; i++) bench.Decision(cells);
                    long t2 = Stopwatch.GetTimestamp();
                    copyNs[r] = (t1 - t0) * 1e9 / Stopwatch.Frequency / copies;
                    decisionNs[r] = (t2 - t1) * 1e9 / Stopwatch.Frequency / decisions;
                    ratios[r] = decisionNs[r] / copyNs[r];
                }
                Console.WriteLine($"{cells,4} cells: decision {Median(decisionNs),8:F1} ns, copy {Median(copyNs),6:F1} ns, "
                    + $"ratio {Median(ratios),5:F1}x (middle half of the rounds {Quantile(ratios, 0.25):F1}-{Quantile(ratios, 0.75):F1}x)");
            }
        }
        finally { bench.Cleanup(); }
    }

    private static double Median(double[] v) => Quantile(v, 0.5);

    private static double Quantile(double[] v, double q)
    {
        var s = (double[])v.Clone();
        Array.Sort(s);
        return s[(int)Math.Round(q * (s.Length - 1))];
    }
}
