using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Input;
using Velmora.Engine.UI;

namespace Velmora.Game;

/// <summary>
/// The race screen's running controls: the two tap areas (under every other control) and the tap
/// keys, the dip, hurdle, run-off and exchange controls, the jump of a long or triple jump (held, with its
/// bar), the skip of a spectated heat, the failed-exchange notice and the line of key hints.
/// </summary>
public sealed class RaceTapControls : Component
{
    private readonly ROOT _root;
    private readonly InputActionMap _keys;
    private readonly InputHandler? _handler;
    private readonly AthleteTeam? _playerTeam;
    private readonly Func<AthleteTeam?> _shownTeam;
    private readonly Func<bool> _paused;
    private readonly Func<bool> _finished;
    private readonly Action _showHoldBar;
    private readonly RaceKeys _keyHandlers = new();
    private readonly Widget[] _widgets;
    private bool _holdingJump;

    /// <param name="root">The race.</param>
    /// <param name="layers">The race overlay: the tap areas go on its bottom layer, the other controls, the notice and the key hints on theirs.</param>
    /// <param name="keys">The race keys.</param>
    /// <param name="handler">The player's controls.</param>
    /// <param name="playerTeam">The player's team, which offers the dip.</param>
    /// <param name="shownTeam">The team whose running athlete the screen shows (the jump control follows it).</param>
    /// <param name="paused">Whether the race is paused (the controls do nothing then).</param>
    /// <param name="finished">Whether the player has finished (no jump control after that).</param>
    /// <param name="showHoldBar">Shows the hold bar while a jump is held.</param>
    /// <param name="skipHeat">Skips a spectated tournament heat.</param>
    public RaceTapControls(ROOT root, RaceOverlayLayers layers, InputActionMap keys, InputHandler? handler, AthleteTeam? playerTeam,
        Func<AthleteTeam?> shownTeam, Func<bool> paused, Func<bool> finished, Action showHoldBar, Action skipHeat)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(layers);
        ArgumentNullException.ThrowIfNull(keys);
        _root = root;
        _keys = keys;
        _handler = handler;
        _playerTeam = playerTeam;
        _shownTeam = shownTeam;
        _paused = paused;
        _finished = finished;
        _showHoldBar = showHoldBar;

        runningButtons = layers.tapAreas.AddContainer("runningButtons");
        leftTapArea = TapArea(runningButtons, "left", false, "LEFT\n" + keys["TapLeft"].DisplayNames).Region(0, 0.28f, 0.5f, 1);
        rightTapArea = TapArea(runningButtons, "right", true, "RIGHT\n" + keys["TapRight"].DisplayNames).Region(0.5f, 0.28f, 1, 1);
        runningButtons.Visible = false;

        var layer = layers.raceControls;
        var t = layer.Theme;
        DipButton = layer.AddButton("Dip  [" + RaceKeys.FirstKey(keys, "Dip") + "]", OnDipPressed, ButtonStyle.Danger, "DipButton").Place(Anchor.Bottom, new Vector2(0, -40), new Vector2(300, 84));
        HurdleButton = layer.AddButton("Hurdle  [" + RaceKeys.FirstKey(keys, "Hurdle") + "]", OnHurdlePressed, ButtonStyle.Primary, "HurdleButton").Place(Anchor.BottomRight, new Vector2(-40, -60), new Vector2(280, 84));
        RunOffButton = layer.AddButton("Run off  [" + RaceKeys.FirstKey(keys, "RunOff") + "]", () => _handler?.RunOff(), ButtonStyle.Primary, "RunOffButton").Place(Anchor.Bottom, new Vector2(-170, -140), new Vector2(300, 76));
        GreenExchangeButton = layer.AddButton("Exchange  [" + RaceKeys.FirstKey(keys, "Exchange") + "]", () => _handler?.Exchange(), ButtonStyle.Success, "GreenExchangeButton").Place(Anchor.Bottom, new Vector2(170, -140), new Vector2(300, 76));
        RedExchangeButton = layer.AddButton("Exchange  [" + RaceKeys.FirstKey(keys, "Exchange") + "]", () => _handler?.Exchange(), ButtonStyle.Danger, "RedExchangeButton").Place(Anchor.Bottom, new Vector2(170, -140), new Vector2(300, 76));
        JumpButton = layer.AddButton("Jump  [" + RaceKeys.FirstKey(keys, "Start") + "]", null, ButtonStyle.Success, "JumpButton").Place(Anchor.Bottom, new Vector2(0, -140), new Vector2(300, 84));
        JumpButton.PointerDown += _ => OnJumpHold();
        JumpButton.PointerUp += _ => OnJumpRelease();
        SkipButton = layer.AddButton("Skip heat", skipHeat, ButtonStyle.Secondary, "SkipButton").Place(Anchor.BottomRight, new Vector2(-20, -20), new Vector2(240, 64));
        foreach (var b in new[] { DipButton, HurdleButton, RunOffButton, GreenExchangeButton, RedExchangeButton, JumpButton, SkipButton })
        {
            b.Visible = false;
        }

        failedExchangeDisplay = layers.notices.AddText("Baton dropped", 72, color: t.Danger, name: "failedExchangeDisplay").Place(Anchor.Center, new Vector2(0, 60), new Vector2(1000, 120));
        failedExchangeDisplay.Visible = false;

        keysText = layers.keyHints.AddText(RaceKeys.Hints(keys), t.SmallSize, color: t.TextDim, name: "keysText").StretchBottom(4, 28);

        _widgets = [runningButtons, DipButton, HurdleButton, RunOffButton, GreenExchangeButton, RedExchangeButton, JumpButton, SkipButton, failedExchangeDisplay, keysText];
    }

    /// <summary>The two tap areas, left and right.</summary>
    public Widget runningButtons { get; }
    public UiButton leftTapArea { get; }
    public UiButton rightTapArea { get; }
    public UiButton DipButton { get; }

    /// <summary>Clears the next hurdle; shown in a hurdle race from the player's first tap.</summary>
    public UiButton HurdleButton { get; }
    public UiButton RunOffButton { get; }
    public UiButton GreenExchangeButton { get; }
    public UiButton RedExchangeButton { get; }
    public UiButton JumpButton { get; }
    public UiButton SkipButton { get; }
    public UiText failedExchangeDisplay { get; }
    public UiText keysText { get; }

    /// <summary>In a long or triple jump the jump control shows once the athlete's x reaches this (at once when unset).</summary>
    public float? FieldButtonActivationX { get; set; }

    protected override void Awake()
    {
        if (_playerTeam != null)
        {
            _playerTeam.DipTime_Event += OnDipTime;
        }
        if (_handler != null)
        {
            _handler.ShowRunningControls += ShowRunningControls;
            _handler.ShowHurdleControl += ShowHurdleControl;
            _handler.FailedExchange += OnFailedExchange;
        }
        _keyHandlers.OnPress(_keys["TapLeft"], _ => KeyTap(false));
        _keyHandlers.OnRelease(_keys["TapLeft"], _ => KeyTapUp(false));
        _keyHandlers.OnPress(_keys["TapRight"], _ => KeyTap(true));
        _keyHandlers.OnRelease(_keys["TapRight"], _ => KeyTapUp(true));
        _keyHandlers.OnPress(_keys["Dip"], _ =>
        {
            if (!_paused() && DipButton.VisibleInHierarchy)
            {
                OnDipPressed();
            }
        });
        _keyHandlers.OnPress(_keys["Hurdle"], _ =>
        {
            if (!_paused() && HurdleButton.VisibleInHierarchy && !RaceKeys.Busy)
            {
                OnHurdlePressed();
            }
        });
        _keyHandlers.OnPress(_keys["Exchange"], _ =>
        {
            if (!_paused())
            {
                _handler?.Exchange();
            }
        });
        _keyHandlers.OnPress(_keys["RunOff"], _ =>
        {
            if (!_paused())
            {
                _handler?.RunOff();
            }
        });
    }

    protected override void OnDestroy()
    {
        if (_playerTeam != null)
        {
            _playerTeam.DipTime_Event -= OnDipTime;
        }
        if (_handler != null)
        {
            _handler.ShowRunningControls -= ShowRunningControls;
            _handler.ShowHurdleControl -= ShowHurdleControl;
            _handler.FailedExchange -= OnFailedExchange;
        }
        _keyHandlers.Clear();
        foreach (var w in _widgets)
        {
            w.RemoveFromParent();
        }
    }

    protected override void Update()
    {
        var a = _shownTeam()?.CurrentLeg?.athlete;
        if (a == null)
        {
            return;
        }
        var d = _root.Event_.discipline;
        if ((d == Discipline.LongJump || d == Discipline.TripleJump) && !JumpButton.Visible && !_finished()
            && (FieldButtonActivationX == null || a.Transform.Position.X >= FieldButtonActivationX.Value))
        {
            JumpButton.Visible = true;
        }
    }

    public void OnDipTime() => DipButton.Visible = true;

    /// <summary>The start key, when no start control took it: holds the jump if its control is up, or clears a hurdle.</summary>
    public void StartKey()
    {
        if (JumpButton.VisibleInHierarchy)
        {
            OnJumpHold();
        }
        else if (HurdleButton.VisibleInHierarchy)
        {
            OnHurdlePressed();
        }
    }

    /// <summary>The start key or the jump control let go.</summary>
    public void OnJumpRelease()
    {
        if (!_holdingJump)
        {
            return;
        }
        _holdingJump = false;
        _handler?.FieldActionRelease();
    }

    private void ShowRunningControls() => runningButtons.Visible = true;

    private void ShowHurdleControl()
    {
        if (!_finished())
        {
            HurdleButton.Visible = true;
        }
    }

    private void OnHurdlePressed()
    {
        if (!_paused())
        {
            _handler?.Hurdle();
        }
    }

    private void OnFailedExchange() => failedExchangeDisplay.Visible = true;

    private void OnDipPressed()
    {
        _handler?.Dip();
        DipButton.Visible = false;
    }

    private void TapDown(bool isRight)
    {
        if (!_paused())
        {
            _handler?.Tap(isRight);
        }
    }

    private void TapUp(bool isRight)
    {
        if (!_paused())
        {
            _handler?.HandsOnStartTapPointerUp(isRight);
        }
    }

    private void KeyTap(bool isRight)
    {
        if (runningButtons.VisibleInHierarchy && !RaceKeys.Busy)
        {
            TapDown(isRight);
        }
    }

    private void KeyTapUp(bool isRight)
    {
        if (runningButtons.VisibleInHierarchy && !RaceKeys.Busy)
        {
            TapUp(isRight);
        }
    }

    private void OnJumpHold()
    {
        if (_paused() || _holdingJump)
        {
            return;
        }
        _holdingJump = true;
        _showHoldBar();
        _handler?.FieldActionHold();
    }

    private UiButton TapArea(Widget parent, string name, bool isRight, string label)
    {
        var t = parent.Theme;
        var area = parent.AddButton(label, null, ButtonStyle.Ghost, name + "TapArea");
        area.NormalColor = t.TapArea;
        area.Label.FontSize = t.HeadingSize;
        area.Label.Color = t.Text.WithAlpha(90);
        area.PointerDown += _ => TapDown(isRight);
        area.PointerUp += _ => TapUp(isRight);
        return area;
    }
}
