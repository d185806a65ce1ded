using System.Numerics;
using Velmora.Engine.UI;

namespace Velmora.Engine.Tests.UI;

/// <summary>
/// A fresh engine with one canvas, and taps and drags fed the way a window would feed them. The
/// engine stays entered until the harness is disposed.
/// </summary>
internal sealed class UiHarness : IDisposable
{
    private readonly GameEngine.EntryScope _entered;

    public UiHarness(float screenWidth = 1280, float screenHeight = 720)
    {
        engine = new GameEngine(1);
        _entered = engine.Enter();
        engine.Input.ScreenSize = new Vector2(screenWidth, screenHeight);
        canvas = Canvas.Create("ui");
        Frame();
    }

    public GameEngine engine { get; }

    public Canvas canvas { get; }

    public Widget root => canvas.Root;

    public void Dispose() => _entered.Dispose();

    public void Frame(int count = 1)
    {
        for (int i = 0; i < count; i++)
        {
            engine.Tick(1f / 60f);
        }
    }

    public void Tap(Vector2 screen, int pointer = -1)
    {
        engine.Input.Tap(screen, pointer);
        Frame();
    }

    public void Tap(Widget w) => Tap(w.ScreenRect.Center);

    /// <summary>Down at a point, moves in steps (one frame each), up at the end.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 6, int pointer = -1)
    {
        engine.Input.PointerMove(pointer, from);
        engine.Input.PointerDown(pointer, from);
        Frame();
        for (int i = 1; i <= steps; i++)
        {
            engine.Input.PointerMove(pointer, Vector2.Lerp(from, to, i / (float)steps));
            Frame();
        }
        engine.Input.PointerUp(pointer, to);
        Frame();
    }
}
