/*
 * Keeps one engine entered from construction to Dispose, so a test can add a screen part to the
 * host object, tick it at 60 frames a second and tap it. Log lines arrive through the shared
 * LogSink event, so an instance left undisposed would stay subscribed and keep its engine entered.
 */
using Velmora.Engine;
using Velmora.Engine.Storage;
using Velmora.Engine.UI;
using Velmora.TestSupport;

namespace Velmora.Game.Tests.frontend;

/// <summary>A fresh engine with one canvas and nothing else: for one screen part on its own.</summary>
public sealed class UiWorld : IDisposable
{
    private readonly GameEngine.EntryScope _entered;
    private readonly TempDataFolder _temp = new();
    private readonly List<string> _log = new();
    private readonly int _thread = Environment.CurrentManagedThreadId;

    public UiWorld()
    {
        Engine = new GameEngine(seed: 7) { Storage = new PersistentStorage(_temp.Path) };
        _entered = Engine.Enter();
        Host = new GameObject("UI", Engine);
        Canvas = Host.AddComponent<Canvas>();
        LogSink.Line += Capture;
    }

    public GameEngine Engine { get; }

    public GameObject Host { get; }

    public Canvas Canvas { get; }

    public Widget Root => Canvas.Root;

    public IReadOnlyList<string> LogLines => _log;

    public T Add<T>() where T : Component, new() => Host.AddComponent<T>();

    public void Tick(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Engine.Tick(1f / 60f);
        }
    }

    /// <summary>Taps a widget where it is drawn and runs the frame.</summary>
    public void Tap(Widget w)
    {
        // This tick lets pending changes reach the screen before visibility and position are read;
        // the one after the tap lets the engine handle it.
        Tick();
        Assert.True(w.VisibleInHierarchy, w + " is not on screen");
        Engine.Input.Tap(w.ScreenRect.Center, id: 0);
        Tick();
    }

    private void Capture(string engine, LogLevel level, string line)
    {
        // LogSink also carries lines from other threads, so only those written on the constructing
        // thread are kept.
        if (Environment.CurrentManagedThreadId == _thread)
        {
            lock (_log)
            {
                _log.Add(line);
            }
        }
    }

    public void Dispose()
    {
        LogSink.Line -= Capture;
        _entered.Dispose();
        _temp.Dispose();
    }
}
