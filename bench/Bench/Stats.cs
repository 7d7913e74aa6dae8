/*
 * Summarises samples by percentile, interpolating between neighbours in a sorted copy; no samples
 * give NaN.
 */
namespace Bench;

internal static class Stats
{
    public static double Percentile(List<double> values, double p)
    {
        var sorted = values.OrderBy(v => v).ToList();
        if (sorted.Count == 0) return double.NaN;
        double rank = p * (sorted.Count - 1);
        int lo = (int)Math.Floor(rank);
        // At p = 1, lo is already the last index; four values at 0.5 blend indices 1 and 2.
        int hi = Math.Min(sorted.Count - 1, lo + 1);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (rank - lo);
    }

    public static double Median(List<double> values) => Percentile(values, 0.5);
}
