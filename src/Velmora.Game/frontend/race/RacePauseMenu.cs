using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Input;
using Velmora.Engine.UI;

namespace Velmora.Game;

/// <summary>
/// Pausing the race: the pause control and key, and the pause menu (resume, restart, quit) over
/// the race screen. Offline the game stops while paused, with the race stopwatch and the crowd;
/// in multiplayer only the menu shows and the race goes on.
/// </summary>
public sealed class RacePauseMenu : Component
{
    private readonly ROOT _root;
    private readonly InputActionMap _keys;
    private readonly Widget _mainCanvas;
    private readonly Func<bool> _finished;
    private readonly Func<bool> _screenShown;
    private readonly Action<bool>? _muteCheering;
    private readonly RaceKeys _keyHandlers = new();
    private readonly Func<bool>? _canRestart;

    /// <param name="root">The race; its play type decides whether pausing stops the game, its starter owns the stopwatch.</param>
    /// <param name="mainCanvas">Everything of the race screen but this menu; hidden while paused. The pause control goes here.</param>
    /// <param name="screen">The race screen's top widget; the menu goes over everything in it.</param>
    /// <param name="keys">The race keys (the pause key).</param>
    /// <param name="finished">Whether the player has finished (then no menu covers the results).</param>
    /// <param name="screenShown">Whether the race screen is up (the pause key does nothing before).</param>
    /// <param name="again">Restarts the race.</param>
    /// <param name="quit">Leaves the race.</param>
    /// <param name="muteCheering">Mutes or unmutes the crowd.</param>
    /// <param name="canRestart">Whether the race may be restarted now (asked each time the menu opens); always when not given.</param>
    public RacePauseMenu(ROOT root, Widget mainCanvas, Widget screen, InputActionMap keys, Func<bool> finished, Func<bool> screenShown,
        Action again, Action quit, Action<bool>? muteCheering, Func<bool>? canRestart = null)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(mainCanvas);
        ArgumentNullException.ThrowIfNull(screen);
        ArgumentNullException.ThrowIfNull(keys);
        _root = root;
        _keys = keys;
        _mainCanvas = mainCanvas;
        _finished = finished;
        _screenShown = screenShown;
        _muteCheering = muteCheering;
        _canRestart = canRestart;

        var t = screen.Theme;
        pauseButton = mainCanvas.AddButton("II", () => Pause(true), ButtonStyle.Secondary, "pauseButton").Place(Anchor.TopRight, new Vector2(-16, 16), new Vector2(72, 72));

        pauseMenu = screen.AddPanel("pauseMenu", t.Overlay);
        pauseMenu.Shape = UiShape.Rectangle;
        var pauseBox = pauseMenu.AddPanel("pauseBox", t.PanelLight).Place(Anchor.Center, Vector2.Zero, new Vector2(460, 400));
        pauseBox.AddText("Paused", t.TitleSize, name: "pausedTitle").StretchTop(20, 64).Bold = true;
        var pauseButtons = pauseBox.AddVertical("pauseButtons", 16);
        pauseButtons.StretchTop(110, 3 * t.ButtonHeight + 32, 60, 60);
        resumeButton = pauseButtons.AddButton("Resume", () => Pause(false), ButtonStyle.Success, "resumeButton");
        restartButton = pauseButtons.AddButton("Restart", again, ButtonStyle.Primary, "restartButton");
        quitButton = pauseButtons.AddButton("Quit", quit, ButtonStyle.Danger, "quitButton");
        pauseMenu.Visible = false;
    }

    public UiButton pauseButton { get; }

    /// <summary>Once the player has finished the pause control goes: nothing lies over the results.</summary>
    protected override void Update()
    {
        if (_finished() && pauseButton.Visible)
        {
            pauseButton.Visible = false;
        }
    }
    public UiImage pauseMenu { get; }
    public UiButton resumeButton { get; }
    public UiButton restartButton { get; }
    public UiButton quitButton { get; }

    public bool paused { get; private set; }

    /// <summary>The game speed in force when the race was paused offline; resuming restores it.</summary>
    public float savedTimeScale { get; private set; } = 1f;

    protected override void Awake() =>
        _keyHandlers.OnPress(_keys["Pause"], _ =>
        {
            if (_screenShown() && !RaceKeys.Busy)
            {
                Pause(!paused);
            }
        });

    protected override void OnDestroy()
    {
        _keyHandlers.Clear();
        pauseButton.RemoveFromParent();
        pauseMenu.RemoveFromParent();
    }

    public void Pause(bool value)
    {
        if (value == paused)
        {
            return;
        }
        paused = value;
        if (value)
        {
            restartButton.Visible = _canRestart?.Invoke() ?? true;
        }
        if (!_finished())
        {
            pauseMenu.Visible = value;
            _mainCanvas.Visible = !value;
        }
        if (_root.playType != PlayType.Offline)
        {
            return;
        }
        var starter = _root.starter;
        if (value)
        {
            savedTimeScale = Engine.Time.TimeScale;
            Engine.Time.TimeScale = 0f;
            if (starter != null && starter.Go)
            {
                starter.PauseClock(true);
            }
        }
        else
        {
            Engine.Time.TimeScale = savedTimeScale;
            if (starter != null && starter.Go)
            {
                starter.PauseClock(false);
            }
        }
        _muteCheering?.Invoke(value);
    }
}
