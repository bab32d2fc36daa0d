namespace Drel.Bench;

/// <summary>Per-frame times of one bench row, kept in a buffer made before the row starts: median and p95.</summary>
sealed class FrameTimes(int frames)
{
    readonly double[] ms = new double[frames];
    public int Count { get; private set; }

    public void Add(double frameMs) { if (Count < ms.Length) ms[Count++] = frameMs; }

    public double Mean { get { double s = 0; for (var i = 0; i < Count; i++) s += ms[i]; return Count > 0 ? s / Count : 0; } }
    public double Median => Quantile(0.5);
    public double P95 => Quantile(0.95);

    double Quantile(double q)
    {
        if (Count == 0) return 0;
        var sorted = ms[..Count];
        Array.Sort(sorted);
        return sorted[Math.Min(Count - 1, (int)Math.Ceiling(q * Count) - 1)];
    }
}
