using System.Diagnostics;
using System.Globalization;

namespace Velmora.Desktop;

/// <summary>
/// How many cores the whole process keeps busy: its CPU time (every thread, the GL driver's too)
/// over the wall time of a stretch of play. The first second (loading, first compiles) is left out.
/// </summary>
internal sealed class CpuReport
{
    private const double WarmUp = 1.0;
    private readonly double _seconds;
    private double _startWall = -1;
    private TimeSpan _startCpu;
    private double _wall;
    private TimeSpan _cpu;

    public CpuReport(double seconds) => _seconds = seconds;

    /// <summary>Called once a frame with the loop's clock; true once the measured stretch is over.</summary>
    public bool Done(double now)
    {
        if (_startWall < 0)
        {
            if (now < WarmUp)
            {
                return false;
            }
            _startWall = now;
            _startCpu = ProcessCpu();
            return false;
        }
        if (now - _startWall < _seconds)
        {
            return false;
        }
        _wall = now - _startWall;
        _cpu = ProcessCpu() - _startCpu;
        return true;
    }

    public double cores => _wall > 0 ? _cpu.TotalSeconds / _wall : 0;

    public string Report() => string.Create(CultureInfo.InvariantCulture, $"cpu: {cores:0.00} cores over {_wall:0.0} s");

    private static TimeSpan ProcessCpu()
    {
        using var self = Process.GetCurrentProcess();
        return self.TotalProcessorTime;
    }
}
