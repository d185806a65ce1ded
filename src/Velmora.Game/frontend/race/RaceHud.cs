using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Input;
using Velmora.Engine.UI;

namespace Velmora.Game;

/// <summary>
/// The race screen's displays: the race clock, the name of the athlete running for the shown team,
/// the speed, stamina and lactic acid bars, the acceleration slide, in stamina events the pace
/// group (the player's pace choice with the pace keys, the pace shown and the stride bar), and the
/// hold bar of a jump.
/// </summary>
public sealed class RaceHud : Component
{
    private readonly ROOT _root;
    private readonly InputActionMap _keys;
    private readonly InputHandler? _handler;
    private readonly Func<AthleteTeam?> _shownTeam;
    private readonly Func<bool> _tapControlsShown;
    private readonly Func<bool> _paused;
    private readonly RaceKeys _keyHandlers = new();
    private readonly Widget[] _widgets;
    private Athlete? _nameShownFor;

    /// <param name="root">The race.</param>
    /// <param name="layers">The race overlay (the displays go on its display layer).</param>
    /// <param name="keys">The race keys (the pace keys move the pace choice).</param>
    /// <param name="handler">The player's controls, which take the pace choice.</param>
    /// <param name="shownTeam">The team whose running athlete the displays show.</param>
    /// <param name="tapControlsShown">Whether the tap controls are up (the pace group shows only with them).</param>
    /// <param name="paused">Whether the race is paused (the pace keys do nothing then).</param>
    public RaceHud(ROOT root, RaceOverlayLayers layers, InputActionMap keys, InputHandler? handler, Func<AthleteTeam?> shownTeam, Func<bool> tapControlsShown, Func<bool> paused)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(layers);
        ArgumentNullException.ThrowIfNull(keys);
        _root = root;
        _keys = keys;
        _handler = handler;
        _shownTeam = shownTeam;
        _tapControlsShown = tapControlsShown;
        _paused = paused;

        var layer = layers.displays;
        var t = layer.Theme;
        var hud = layer.AddPanel("hud", t.Panel.WithAlpha(200)).Place(Anchor.TopLeft, new Vector2(16, 16), new Vector2(430, 208));
        timeText = hud.AddText("0.00", 56, TextAlign.Left, name: "timeText").StretchTop(6, 64, 18, 18);
        timeText.Bold = true;
        nameText = hud.AddText("", t.BodySize, TextAlign.Left, t.TextDim, "nameText").StretchTop(72, 32, 18, 18);
        speedBar = Bar(hud, "Speed", 110, t.SpeedBar);
        staminaBar = Bar(hud, "Stamina", 140, t.StaminaBar);
        lacticAcidBar = Bar(hud, "Lactic", 170, t.LacticBar);

        accelBreakSlide = layer.AddSlider("accelBreakSlide").Place(Anchor.TopLeft, new Vector2(16, 232), new Vector2(430, 10));
        accelBreakSlide.Interactable = false;
        accelBreakSlide.Handle.Visible = false;
        accelBreakSlide.Fill.Color = t.Accent;

        // Each bar of the pace group says what it is.
        paceGroup = layer.AddPanel("paceGroup", t.Panel.WithAlpha(200)).Place(Anchor.TopLeft, new Vector2(16, 254), new Vector2(430, 150));
        paceGroup.AddText("Pace   slower " + RaceKeys.FirstKey(keys, "PaceDown") + "   faster " + RaceKeys.FirstKey(keys, "PaceUp"), t.SmallSize, TextAlign.Left, t.TextDim, "paceLabel").StretchTop(6, 26, 18, 18);
        paceGroup.AddText("Target", t.SmallSize, TextAlign.Left, t.Text, "paceTargetLabel").StretchTop(42, 30, 18, 330);
        paceSetter = paceGroup.AddSlider("paceSetter", 0, 1, 0.5f);
        paceSetter.StretchTop(44, 26, 110, 24);
        paceSetter.Fill.Color = t.PaceBar;
        paceSetter.OnValueChanged += v => _handler?.SetPace(v);
        paceSetter.PointerDown += _ => _handler?.OnPaceSetterDown();
        paceSetter.PointerUp += _ => _handler?.OnPaceSetterUp();
        paceGroup.AddText("Holding", t.SmallSize, TextAlign.Left, t.Text, "paceHeldLabel").StretchTop(80, 26, 18, 330);
        paceDisplaySlide = paceGroup.AddSlider("paceDisplaySlide");
        paceDisplaySlide.StretchTop(88, 10, 110, 24);
        paceDisplaySlide.Interactable = false;
        paceDisplaySlide.Handle.Visible = false;
        paceDisplaySlide.Fill.Color = t.PaceBar.WithAlpha(160);
        paceGroup.AddText("Next tap", t.SmallSize, TextAlign.Left, t.Text, "strideLabel").StretchTop(106, 26, 18, 330);
        strideBar = paceGroup.AddBar("strideBar", t.Text.WithAlpha(180));
        strideBar.StretchTop(114, 10, 110, 24);
        paceGroup.Visible = false;

        fieldActionHoldBar = layer.AddBar("fieldActionHoldBar", t.Accent).Place(Anchor.Center, new Vector2(0, -150), new Vector2(400, 24));
        fieldActionHoldBar.Visible = false;
        fieldMarkText = layer.AddText("", t.TitleSize, color: t.Text, name: "fieldMarkText").Place(Anchor.Center, new Vector2(0, -210), new Vector2(600, 90));
        fieldMarkText.Visible = false;

        // The connection's round trip in races against other games (left of the pause button); the online room fills it in.
        pingText = layer.AddText("", t.BodySize, TextAlign.Right, t.Text, "pingText").Place(Anchor.TopRight, new Vector2(-100, 30), new Vector2(220, 40));
        pingText.Visible = false;

        _widgets = [hud, accelBreakSlide, paceGroup, fieldActionHoldBar, fieldMarkText, pingText];
    }

    public UiText timeText { get; }
    public UiText nameText { get; }
    public UiBar speedBar { get; }
    public UiBar staminaBar { get; }
    public UiBar lacticAcidBar { get; }
    public UiBar strideBar { get; }
    public UiBar fieldActionHoldBar { get; }
    public UiSlider accelBreakSlide { get; }

    /// <summary>A jump's measured mark (or the foul), shown once the attempt has been measured.</summary>
    public UiText fieldMarkText { get; }
    public UiSlider paceDisplaySlide { get; }

    /// <summary>The player's pace choice in stamina events (0..1).</summary>
    public UiSlider paceSetter { get; }
    public Widget paceGroup { get; }

    /// <summary>The ping to the server or host, shown only in races against other games.</summary>
    public UiText pingText { get; }

    protected override void Awake()
    {
        _keyHandlers.OnPress(_keys["PaceUp"], _ => NudgePace(0.1f));
        _keyHandlers.OnPress(_keys["PaceDown"], _ => NudgePace(-0.1f));
    }

    protected override void OnDestroy()
    {
        _keyHandlers.Clear();
        foreach (var w in _widgets)
        {
            w.RemoveFromParent();
        }
    }

    protected override void Update()
    {
        var team = _shownTeam();
        if (team == null)
        {
            return;
        }
        var a = team.CurrentLeg?.athlete;
        timeText.Text = funcs.GetTimeStringFormat(_root.starter?.time ?? 0f);
        if (a == null)
        {
            return;
        }
        if (!ReferenceEquals(_nameShownFor, a))
        {
            // The full name is built on each read; set it when the runner changes, not every frame.
            nameText.Text = a.data?.FullName ?? "";
            _nameShownFor = a;
        }
        speedBar.Value = Ratio(a.speed, a.MaxLimit);
        lacticAcidBar.Value = Ratio(a.LacticAcid, a.MaxLaticAcid);
        staminaBar.Value = Ratio(a.Stamina, a.MaxStamina);
        accelBreakSlide.SetValueWithoutNotify(Ratio(a.AccelBreak, a.MaxLimit));
        fieldActionHoldBar.Value = Ratio(a.holdAmount, 10f);
        if (_root.Event_.isFieldEvent && !fieldMarkText.Visible && a.finished)
        {
            var mine = _root.marshal?.results.Find(r => r.isPlayer);
            if (mine != null)
            {
                fieldMarkText.Text = MarkText.Mark(mine);
                fieldMarkText.Visible = true;
            }
        }
        bool stamina = _root.Event_.isStaminaEvent;
        paceGroup.Visible = stamina && _tapControlsShown();
        if (stamina)
        {
            paceDisplaySlide.SetValueWithoutNotify(paceSetter.Value);
            strideBar.Value = Ratio(a.StrideTime, a.StrideRate);
        }
    }

    /// <summary>A jump is held: its bar shows.</summary>
    public void ShowHoldBar() => fieldActionHoldBar.Visible = true;

    private void NudgePace(float by)
    {
        if (!_paused() && paceGroup.VisibleInHierarchy && !RaceKeys.Busy)
        {
            paceSetter.Value = Math.Clamp(paceSetter.Value + by, 0f, 1f);
        }
    }

    private static UiBar Bar(Widget parent, string label, float top, Color32 colour)
    {
        var t = parent.Theme;
        parent.AddText(label, t.SmallSize, TextAlign.Left, t.TextDim, label + "Label").StretchTop(top - 4, 26, 18, 300);
        var bar = parent.AddBar(label.ToLowerInvariant() + "Bar", colour);
        bar.StretchTop(top, t.BarHeight, 120, 18);
        return bar;
    }

    private static float Ratio(float value, float max) => max > 0 && !float.IsNaN(value) ? Math.Clamp(value / max, 0f, 1f) : 0f;
}
