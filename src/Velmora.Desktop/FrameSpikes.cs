using System.Globalization;
using System.Text;

namespace Velmora.Desktop;

/// <summary>
/// What each frame of a run cost and what went on in it: the time of its parts, the managed bytes
/// the loop's thread allocated, the collections that ran and the methods compiled on the loop's
/// thread. Kept in a preallocated buffer; the report names the slowest frames, so a hitch can be
/// told apart: a collection, first-use compiling, a large allocation, or the drawing itself.
/// </summary>
internal sealed class FrameSpikes
{
    internal struct Frame
    {
        /// <summary>The frame's number in the run, from 1.</summary>
        public int number;
        public float ms;
        public float tickMs;
        public float drawMs;
        public float presentMs;
        public long allocatedBytes;
        public int collections;
        public int compiledMethods;
        public float compileMs;
    }

    private Frame[] _frames;
    private int _count;

    public FrameSpikes(int capacity = 4096) => _frames = new Frame[Math.Max(16, capacity)];

    public int count => _count;

    public void Add(in Frame frame)
    {
        if (_count == _frames.Length)
        {
            Array.Resize(ref _frames, _frames.Length * 2);
        }
        _frames[_count++] = frame;
    }

    /// <summary>The <paramref name="n"/> slowest frames, slowest first (the earlier of two equal ones first).</summary>
    public Frame[] Slowest(int n)
    {
        var all = new Frame[_count];
        Array.Copy(_frames, all, _count);
        Array.Sort(all, (a, b) => a.ms != b.ms ? b.ms.CompareTo(a.ms) : a.number.CompareTo(b.number));
        return all[..Math.Clamp(n, 0, _count)];
    }

    /// <summary>The frame that allocated the most managed bytes (the first of equals); none in an empty run.</summary>
    public Frame? MostAllocated()
    {
        Frame? most = null;
        for (int i = 0; i < _count; i++)
        {
            if (most == null || _frames[i].allocatedBytes > most.Value.allocatedBytes)
            {
                most = _frames[i];
            }
        }
        return most;
    }

    /// <summary>Totals over the run: collections, methods compiled and time spent compiling on the loop's thread.</summary>
    public (int collections, int compiledMethods, float compileMs) Totals()
    {
        int collections = 0, compiled = 0;
        float compileMs = 0;
        for (int i = 0; i < _count; i++)
        {
            collections += _frames[i].collections;
            compiled += _frames[i].compiledMethods;
            compileMs += _frames[i].compileMs;
        }
        return (collections, compiled, compileMs);
    }

    /// <summary>One line for the run, then one line for each of the <paramref name="n"/> slowest frames.</summary>
    public string Report(int n)
    {
        var inv = CultureInfo.InvariantCulture;
        var (collections, compiled, compileMs) = Totals();
        var sb = new StringBuilder();
        sb.Append(inv, $"frame-spikes frames: {_count} collections: {collections} jit-methods: {compiled} jit-ms: {compileMs:0.0}");
        foreach (var f in Slowest(n))
        {
            sb.Append('\n');
            sb.Append(inv, $"frame-spike #{f.number}: {f.ms:0.00} ms (tick {f.tickMs:0.00}, draw {f.drawMs:0.00}, present {f.presentMs:0.00})");
            sb.Append(inv, $" alloc {f.allocatedBytes} B, collections {f.collections}, jit {f.compiledMethods} methods {f.compileMs:0.0} ms");
        }
        return sb.ToString();
    }
}
