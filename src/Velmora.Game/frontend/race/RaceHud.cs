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
        var t = layer.theme;
        var hud = layer.AddPanel("hud", t.panel.WithAlpha(200)).Place(Anchor.TopLeft, new Vector2(16, 16), new Vector2(430, 208));
        timeText = hud.AddText("0.00", 56, TextAlign.Left, name: "timeText").StretchTop(6, 64, 18, 18);
        timeText.bold = true;
        nameText = hud.AddText("", t.bodySize, TextAlign.Left, t.textDim, "nameText").StretchTop(72, 32, 18, 18);
        speedBar = Bar(hud, "Speed", 110, t.speedBar);
        staminaBar = Bar(hud, "Stamina", 140, t.staminaBar);
        lacticAcidBar = Bar(hud, "Lactic", 170, t.lacticBar);

        accelBreakSlide = layer.AddSlider("accelBreakSlide").Place(Anchor.TopLeft, new Vector2(16, 232), new Vector2(430, 10));
        accelBreakSlide.interactable = false;
        accelBreakSlide.handle.visible = false;
        accelBreakSlide.fill.color = t.accent;

        paceGroup = layer.AddPanel("paceGroup", t.panel.WithAlpha(200)).Place(Anchor.TopLeft, new Vector2(16, 254), new Vector2(430, 150));
        paceGroup.AddText("Pace  " + keys["PaceDown"].displayNames + " / " + keys["PaceUp"].displayNames, t.smallSize, TextAlign.Left, t.textDim, "paceLabel").StretchTop(8, 26, 18, 18);
        paceSetter = paceGroup.AddSlider("paceSetter", 0, 1, 0.5f);
        paceSetter.StretchTop(46, 26, 24, 24);
        paceSetter.fill.color = t.paceBar;
        paceSetter.onValueChanged += v => _handler?.SetPace(v);
        paceSetter.pointerDown += _ => _handler?.OnPaceSetterDown();
        paceSetter.pointerUp += _ => _handler?.OnPaceSetterUp();
        paceDisplaySlide = paceGroup.AddSlider("paceDisplaySlide");
        paceDisplaySlide.StretchTop(88, 10, 24, 24);
        paceDisplaySlide.interactable = false;
        paceDisplaySlide.handle.visible = false;
        paceDisplaySlide.fill.color = t.paceBar.WithAlpha(160);
        strideBar = paceGroup.AddBar("strideBar", t.text.WithAlpha(180));
        strideBar.StretchTop(114, 10, 24, 24);
        paceGroup.visible = false;

        fieldActionHoldBar = layer.AddBar("fieldActionHoldBar", t.accent).Place(Anchor.Center, new Vector2(0, -150), new Vector2(400, 24));
        fieldActionHoldBar.visible = false;

        _widgets = [hud, accelBreakSlide, paceGroup, fieldActionHoldBar];
    }

    public UiText timeText { get; }
    public UiText nameText { get; }
    public UiBar speedBar { get; }
    public UiBar staminaBar { get; }
    public UiBar lacticAcidBar { get; }
    public UiBar strideBar { get; }
    public UiBar fieldActionHoldBar { get; }
    public UiSlider accelBreakSlide { get; }
    public UiSlider paceDisplaySlide { get; }

    /// <summary>The player's pace choice in stamina events (0..1).</summary>
    public UiSlider paceSetter { get; }
    public Widget paceGroup { get; }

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
        timeText.text = funcs.GetTimeStringFormat(_root.starter?.time ?? 0f);
        if (a == null)
        {
            return;
        }
        if (!ReferenceEquals(_nameShownFor, a))
        {
            // The full name is built on each read; set it when the runner changes, not every frame.
            nameText.text = a.data?.FullName ?? "";
            _nameShownFor = a;
        }
        speedBar.value = Ratio(a.speed, a.MaxLimit);
        lacticAcidBar.value = Ratio(a.LacticAcid, a.MaxLaticAcid);
        staminaBar.value = Ratio(a.Stamina, a.MaxStamina);
        accelBreakSlide.SetValueWithoutNotify(Ratio(a.AccelBreak, a.MaxLimit));
        bool stamina = _root.Event_.isStaminaEvent;
        paceGroup.visible = stamina && _tapControlsShown();
        if (stamina)
        {
            paceDisplaySlide.SetValueWithoutNotify(paceSetter.value);
            strideBar.value = Ratio(a.StrideTime, a.StrideRate);
        }
    }

    /// <summary>A jump is held: its bar shows.</summary>
    public void ShowHoldBar() => fieldActionHoldBar.visible = true;

    private void NudgePace(float by)
    {
        if (!_paused() && paceGroup.visibleInHierarchy && !RaceKeys.Busy)
        {
            paceSetter.value = Math.Clamp(paceSetter.value + by, 0f, 1f);
        }
    }

    private static UiBar Bar(Widget parent, string label, float top, Color32 colour)
    {
        var t = parent.theme;
        parent.AddText(label, t.smallSize, TextAlign.Left, t.textDim, label + "Label").StretchTop(top - 4, 26, 18, 300);
        var bar = parent.AddBar(label.ToLowerInvariant() + "Bar", colour);
        bar.StretchTop(top, t.barHeight, 120, 18);
        return bar;
    }

    private static float Ratio(float value, float max) => max > 0 && !float.IsNaN(value) ? Math.Clamp(value / max, 0f, 1f) : 0f;
}
