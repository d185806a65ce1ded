namespace Velmora.Desktop;

/// <summary>Frame times of a run, kept in a preallocated buffer so measuring allocates nothing.</summary>
internal sealed class FrameStats
{
    private double[] _ms;
    private int _count;

    public FrameStats(int capacity = 4096) => _ms = new double[Math.Max(16, capacity)];

    public int count => _count;

    public void Add(double milliseconds)
    {
        if (_count == _ms.Length)
        {
            Array.Resize(ref _ms, _ms.Length * 2);
        }
        _ms[_count++] = milliseconds;
    }

    /// <summary>The value below which the given share of frames fall (nearest rank).</summary>
    public double Percentile(double p)
    {
        if (_count == 0)
        {
            return 0;
        }
        var sorted = new double[_count];
        Array.Copy(_ms, sorted, _count);
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(p / 100.0 * _count) - 1;
        return sorted[Math.Clamp(rank, 0, _count - 1)];
    }

    public double median => Percentile(50);

    public string Report() =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"frame-ms median: {median:0.00} p99: {Percentile(99):0.00}");
}
