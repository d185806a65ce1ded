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
        _tintAlpha = leftTapArea.NormalColor.A;
        _hoverAlpha = leftTapArea.HoverColor.A;
        runningButtons.Visible = false;

        var layer = layers.raceControls;
        var t = layer.Theme;
        DipButton = layer.AddButton("Dip  [" + RaceKeys.FirstKey(keys, "Dip") + "]", OnDipPressed, ButtonStyle.Danger, "DipButton").Place(Anchor.Bottom, new Vector2(0, -40), new Vector2(300, 84));
        HurdleButton = layer.AddButton("Hurdle  [" + RaceKeys.FirstKey(keys, "Hurdle") + "]", OnHurdlePressed, ButtonStyle.Primary, "HurdleButton").Place(Anchor.BottomRight, new Vector2(-40, -60), new Vector2(280, 84));
        RunOffButton = layer.AddButton("Run off  [" + RaceKeys.FirstKey(keys, "RunOff") + "]", () => _handler?.RunOff(), ButtonStyle.Primary, "RunOffButton").Place(Anchor.BottomLeft, new Vector2(40, -140), new Vector2(300, 76));
        GreenExchangeButton = layer.AddButton("Exchange  [" + RaceKeys.FirstKey(keys, "Exchange") + "]", () => _handler?.Exchange(), ButtonStyle.Success, "GreenExchangeButton").Place(Anchor.BottomRight, new Vector2(-40, -140), new Vector2(300, 76));
        RedExchangeButton = layer.AddButton("Exchange  [" + RaceKeys.FirstKey(keys, "Exchange") + "]", () => _handler?.Exchange(), ButtonStyle.Danger, "RedExchangeButton").Place(Anchor.BottomRight, new Vector2(-40, -140), new Vector2(300, 76));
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

        // The help line: the event's own keys, light on a dark band along the bottom.
        keysBand = layers.keyHints.AddPanel("keysBand", t.Panel.WithAlpha(190)).StretchBottom(0, 34);
        keysBand.RaycastTarget = false;
        keysText = keysBand.AddText(RaceKeys.Hints(keys, root.Event_), t.SmallSize, color: t.Text, name: "keysText").Stretch(12, 0, 12, 0);

        // Once the player has the feel of it, the big LEFT and RIGHT fade to small corner marks.
        leftCorner = runningButtons.AddText("L", t.HeadingSize, TextAlign.Left, t.Text.WithAlpha(0), "leftCorner").Place(Anchor.BottomLeft, new Vector2(24, -44), new Vector2(60, 48));
        rightCorner = runningButtons.AddText("R", t.HeadingSize, TextAlign.Right, t.Text.WithAlpha(0), "rightCorner").Place(Anchor.BottomRight, new Vector2(-24, -44), new Vector2(60, 48));
        leftCorner.RaycastTarget = false;
        rightCorner.RaycastTarget = false;

        _widgets = [runningButtons, DipButton, HurdleButton, RunOffButton, GreenExchangeButton, RedExchangeButton, JumpButton, SkipButton, failedExchangeDisplay, keysBand];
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

    /// <summary>The dark band the help line sits on.</summary>
    public UiImage keysBand { get; }

    /// <summary>The small marks in the lower corners that stand for the tap areas once their big labels have faded.</summary>
    public UiText leftCorner { get; }

    public UiText rightCorner { get; }

    /// <summary>Taps after which the big tap labels have faded out completely.</summary>
    public const int TapsToFade = 12;

    /// <summary>Taps the player has made this race (the tap labels fade with them).</summary>
    public int taps { get; private set; }

    private const byte LabelAlpha = 90;

    /// <summary>The tap areas' tint and hover tint before the first tap.</summary>
    private readonly byte _tintAlpha;
    private readonly byte _hoverAlpha;
    private const byte CornerAlpha = 120;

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
        ShowRelayControls();
        var d = _root.Event_.discipline;
        if ((d == Discipline.LongJump || d == Discipline.TripleJump) && !JumpButton.Visible && !_finished()
            && (FieldButtonActivationX == null || a.Transform.Position.X >= FieldButtonActivationX.Value))
        {
            JumpButton.Visible = true;
        }
    }

    /// <summary>
    /// Offline and on a LAN the relay controls follow the player's team every frame: run-off while
    /// in run-off range, the green exchange in exchange range, the red one in between (online play
    /// drives them from the race replication).
    /// </summary>
    private void ShowRelayControls()
    {
        var team = _playerTeam;
        if (team == null || _root.Event_.type != _EventType.Relay || _root.playType == PlayType.Online)
        {
            return;
        }
        bool live = !_finished() && !team.batonExchangeFailed && team.currentLegIndex < 3;
        RunOffButton.Visible = live && team.inRunOffRange;
        GreenExchangeButton.Visible = live && team.inExchangeRange;
        RedExchangeButton.Visible = live && team.inRunOffRange && !team.inExchangeRange;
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
            taps++;
            FadeTapLabels();
        }
    }

    private void FadeTapLabels()
    {
        float left = Math.Clamp(1f - taps / (float)TapsToFade, 0f, 1f);
        var label = (byte)MathF.Round(LabelAlpha * left);
        leftTapArea.Label.Color = leftTapArea.Label.Color.WithAlpha(label);
        rightTapArea.Label.Color = rightTapArea.Label.Color.WithAlpha(label);
        // The areas' tint goes with their labels: once the player taps by feel the race is drawn
        // without a veil over most of the screen. The areas still take taps, and still flash when pressed.
        var tint = (byte)MathF.Round(_tintAlpha * left);
        var hover = (byte)MathF.Round(_hoverAlpha * left);
        leftTapArea.NormalColor = leftTapArea.NormalColor.WithAlpha(tint);
        rightTapArea.NormalColor = rightTapArea.NormalColor.WithAlpha(tint);
        leftTapArea.HoverColor = leftTapArea.HoverColor.WithAlpha(hover);
        rightTapArea.HoverColor = rightTapArea.HoverColor.WithAlpha(hover);
        var corner = (byte)MathF.Round(CornerAlpha * (1f - left));
        leftCorner.Color = leftCorner.Color.WithAlpha(corner);
        rightCorner.Color = rightCorner.Color.WithAlpha(corner);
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
