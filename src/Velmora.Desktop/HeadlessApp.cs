using System.Diagnostics;
using Velmora.Engine;
using Velmora.Engine.Input;

namespace Velmora.Desktop;

/// <summary>
/// The game without a window: no window, sound or input device library is started; the same engine
/// loop runs at real time (about 60 frames a second), the automatic player plays when asked, and a
/// scripted run ends once its results are printed. Used for LAN peers and servers of a test bench.
/// </summary>
internal sealed class HeadlessApp
{
    private const double FrameSeconds = 1.0 / 60.0;
    private readonly DesktopOptions _options;

    public HeadlessApp(DesktopOptions options) => _options = options;

    public int Run()
    {
        LogSink.Verbose = _options.verbose;
        LogSink.Line += OnLog;
        try
        {
            var engine = new GameEngine(_options.seed);
            using var entered = engine.Enter();
            var player = GameSetup.AutomaticPlayer(_options);
            GameSetup.Start(engine, _options);
            Loop(engine, player);
            return GameSetup.ExitCode(_options);
        }
        finally
        {
            LogSink.Line -= OnLog;
        }
    }

    private void Loop(GameEngine engine, IInputFeeder? player)
    {
        var clock = Stopwatch.StartNew();
        using var pause = new ManualResetEventSlim(false);
        double last = 0;
        double? finishedAt = null;
        int frame = 0;
        while (!engine.Platform.QuitRequested && (_options.frames == 0 || frame < _options.frames))
        {
            double now = clock.Elapsed.TotalSeconds;
            float dt = (float)Math.Max(now - last, 1e-4);
            last = now;
            player?.Feed(engine.Input, engine.Time.RealtimeSinceStartup);
            engine.Tick(dt);
            frame++;
            if (GameSetup.RunFinished(_options, player) || GameSetup.RaceRunFinished(_options, player))
            {
                finishedAt ??= now;
            }
            if (finishedAt != null && now - finishedAt.Value >= 1.0)
            {
                break;
            }
            double wait = FrameSeconds - (clock.Elapsed.TotalSeconds - now);
            if (wait > 0.001)
            {
                pause.Wait(TimeSpan.FromSeconds(wait));
            }
        }
    }

    private static void OnLog(string engineName, LogLevel level, string message)
    {
        switch (level)
        {
            case LogLevel.Error:
                StdOut.Error("[error] " + message);
                break;
            case LogLevel.Debug:
                StdOut.Line("[debug] " + message);
                break;
            default:
                StdOut.Line("[info] " + message);
                break;
        }
    }
}
