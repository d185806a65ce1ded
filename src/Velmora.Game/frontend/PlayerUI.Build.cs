/*
 * Builds the race screen's widget tree in code and defines the input map whose bindings label its
 * buttons. BuildScreen looks actions up by name while composing labels, so the map from
 * BuildActions must be in actions before it runs. The tree has two branches under the canvas root:
 * mainCanvas, which holds the Canvass overlay, the corner buttons and the results, and pauseMenu
 * beside it. Widgets that belong to one phase of a race start hidden, and their events go to
 * handler or to the class's own methods.
 */
using System.Numerics;
using Velmora.Engine.Input;
using Velmora.Engine.UI;

namespace Velmora.Game;

/// <summary>The race screen's widgets and key bindings.</summary>
public sealed partial class PlayerUI
{
    public const int CanvasSortOrder = 100;

    public Canvas canvas { get; private set; } = null!;

    /// <summary>Everything but the pause menu; hidden while paused.</summary>
    public Widget mainCanvas { get; private set; } = null!;

    /// <summary>The race overlay (clock, bars, controls); hidden after the player finishes.</summary>
    public Widget Canvass { get; private set; } = null!;

    public UiText timeText { get; private set; } = null!;
    public UiText nameText { get; private set; } = null!;
    public UiBar speedBar { get; private set; } = null!;
    public UiBar staminaBar { get; private set; } = null!;
    public UiBar lacticAcidBar { get; private set; } = null!;
    public UiBar strideBar { get; private set; } = null!;
    public UiBar fieldActionHoldBar { get; private set; } = null!;
    public UiSlider accelBreakSlide { get; private set; } = null!;
    public UiSlider paceDisplaySlide { get; private set; } = null!;

    /// <summary>The player's pace choice in stamina events (0..1).</summary>
    public UiSlider paceSetter { get; private set; } = null!;
    public Widget paceGroup { get; private set; } = null!;

    public UiButton ReadyButton { get; private set; } = null!;
    public UiButton MarksButton { get; private set; } = null!;
    public UiButton SetButton { get; private set; } = null!;

    /// <summary>The two tap areas, left and right.</summary>
    public Widget runningButtons { get; private set; } = null!;
    public UiButton leftTapArea { get; private set; } = null!;
    public UiButton rightTapArea { get; private set; } = null!;
    public UiButton DipButton { get; private set; } = null!;
    public UiButton RunOffButton { get; private set; } = null!;
    public UiButton GreenExchangeButton { get; private set; } = null!;
    public UiButton RedExchangeButton { get; private set; } = null!;
    public UiButton JumpButton { get; private set; } = null!;
    public UiButton SkipButton { get; private set; } = null!;
    public UiButton pauseButton { get; private set; } = null!;
    public UiButton tournamentPauseMenuButton { get; private set; } = null!;

    public UiText GO_DIsplay { get; private set; } = null!;
    public UiText FalseStartDisplay { get; private set; } = null!;
    public UiText failedExchangeDisplay { get; private set; } = null!;
    public UiText keysText { get; private set; } = null!;

    public UiImage pauseMenu { get; private set; } = null!;
    public UiButton resumeButton { get; private set; } = null!;
    public UiButton restartButton { get; private set; } = null!;
    public UiButton quitButton { get; private set; } = null!;

    /// <summary>The results table shown 3 s after the player finishes.</summary>
    public UiImage ResultsScreen { get; private set; } = null!;
    public UiVerticalLayout resultsTable { get; private set; } = null!;
    public UiButton againButton { get; private set; } = null!;
    public UiButton menuButton { get; private set; } = null!;

    /// <summary>The race keys: taps, start commands, dip, exchange, run-off, pace and pause.</summary>
    public InputActionMap actions { get; private set; } = null!;

    /// <summary>
    /// Creates each widget and assigns its property, so the properties are null until this has run.
    /// The order of calls matters: the canvas and theme come first, and later siblings are laid
    /// over earlier ones.
    /// </summary>
    private void BuildScreen()
    {
        canvas = gameObject.AddComponent<Canvas>();
        canvas.sortOrder = CanvasSortOrder;
        var t = canvas.theme;
        var root = canvas.root;

        mainCanvas = root.AddContainer("mainCanvas");
        // Canvass is nested so that it can be hidden alone: the pause button and the results are
        // children of mainCanvas and stay visible when the overlay goes.
        Canvass = mainCanvas.AddContainer("Canvass");

        // Tap areas first: every other control lies over them.
        runningButtons = Canvass.AddContainer("runningButtons");
        // The two areas meet at 0.5 across and both begin at 0.28 down, which keeps the strip
        // above them free of taps.
        leftTapArea = TapArea(runningButtons, "left", false, "LEFT\n" + actions["TapLeft"].displayNames).Region(0, 0.28f, 0.5f, 1);
        rightTapArea = TapArea(runningButtons, "right", true, "RIGHT\n" + actions["TapRight"].displayNames).Region(0.5f, 0.28f, 1, 1);
        runningButtons.visible = false;

        var hud = Canvass.AddPanel("hud", t.panel.WithAlpha(200)).Place(Anchor.TopLeft, new Vector2(16, 16), new Vector2(430, 208));
        timeText = hud.AddText("0.00", 56, TextAlign.Left, name: "timeText").StretchTop(6, 64, 18, 18);
        timeText.bold = true;
        nameText = hud.AddText("", t.bodySize, TextAlign.Left, t.textDim, "nameText").StretchTop(72, 32, 18, 18);
        // Bars are 30 apart, and each label is 26 high starting 4 above its bar: Speed's label
        // covers 106 to 132, and Stamina's begins at 136. A fourth bar at 200 would need a panel
        // taller than 208.
        speedBar = Bar(hud, "Speed", 110, t.speedBar);
        staminaBar = Bar(hud, "Stamina", 140, t.staminaBar);
        lacticAcidBar = Bar(hud, "Lactic", 170, t.lacticBar);

        // Placed by fixed offsets below the hud: the hud ends at 16 + 208 = 224, this slider runs
        // from 232 to 242, and paceGroup starts at 254. Changing the hud's height means moving
        // both.
        accelBreakSlide = Canvass.AddSlider("accelBreakSlide").Place(Anchor.TopLeft, new Vector2(16, 232), new Vector2(430, 10));
        // With input off and the handle hidden, the slider serves as a read-only gauge.
        accelBreakSlide.interactable = false;
        accelBreakSlide.handle.visible = false;
        accelBreakSlide.fill.color = t.accent;

        paceGroup = Canvass.AddPanel("paceGroup", t.panel.WithAlpha(200)).Place(Anchor.TopLeft, new Vector2(16, 254), new Vector2(430, 150));
        paceGroup.AddText("Pace  " + actions["PaceDown"].displayNames + " / " + actions["PaceUp"].displayNames, t.smallSize, TextAlign.Left, t.textDim, "paceLabel").StretchTop(8, 26, 18, 18);
        // The range is 0 to 1 and the start value 0.5 is the middle. It is set while the slider is
        // made, before the handler below is subscribed.
        paceSetter = paceGroup.AddSlider("paceSetter", 0, 1, 0.5f);
        paceSetter.StretchTop(46, 26, 24, 24);
        paceSetter.fill.color = t.paceBar;
        // The lambdas read handler when the event fires, not when the screen is built, so the
        // screen can be built without a handler and follows a later change of it.
        paceSetter.onValueChanged += v => handler?.SetPace(v);
        paceSetter.pointerDown += _ => handler?.OnPaceSetterDown();
        paceSetter.pointerUp += _ => handler?.OnPaceSetterUp();
        // Sits under paceSetter as a display only; the player's choice is read from paceSetter,
        // never from this one.
        paceDisplaySlide = paceGroup.AddSlider("paceDisplaySlide");
        paceDisplaySlide.StretchTop(88, 10, 24, 24);
        paceDisplaySlide.interactable = false;
        paceDisplaySlide.handle.visible = false;
        paceDisplaySlide.fill.color = t.paceBar.WithAlpha(160);
        strideBar = paceGroup.AddBar("strideBar", t.text.WithAlpha(180));
        strideBar.StretchTop(114, 10, 24, 24);
        paceGroup.visible = false;

        fieldActionHoldBar = Canvass.AddBar("fieldActionHoldBar", t.accent).Place(Anchor.Center, new Vector2(0, -150), new Vector2(400, 24));
        fieldActionHoldBar.visible = false;

        string startKeys = "  [" + FirstKey("Start") + "]";
        var startSize = new Vector2(380, 90);
        // The three start buttons share one rectangle, so no more than one should be visible at a
        // time. Ready is the one left visible here; to move the group, change all three positions.
        ReadyButton = Canvass.AddButton("Ready" + startKeys, OnReadyPressed, ButtonStyle.Success, "ReadyButton").Place(Anchor.Bottom, new Vector2(0, -120), startSize);
        MarksButton = Canvass.AddButton("On your marks" + startKeys, OnMarksPressed, ButtonStyle.Primary, "MarksButton").Place(Anchor.Bottom, new Vector2(0, -120), startSize);
        SetButton = Canvass.AddButton("Set" + startKeys, OnSetPressed, ButtonStyle.Primary, "SetButton").Place(Anchor.Bottom, new Vector2(0, -120), startSize);
        MarksButton.visible = false;
        SetButton.visible = false;

        DipButton = Canvass.AddButton("Dip  [" + FirstKey("Dip") + "]", OnDipPressed, ButtonStyle.Danger, "DipButton").Place(Anchor.Bottom, new Vector2(0, -40), new Vector2(300, 84));
        RunOffButton = Canvass.AddButton("Run off  [" + FirstKey("RunOff") + "]", () => handler?.RunOff(), ButtonStyle.Primary, "RunOffButton").Place(Anchor.Bottom, new Vector2(-170, -140), new Vector2(300, 76));
        // The green and red exchange buttons have the same place, label and action and differ in
        // style and name, so swapping which one is visible changes the colour without changing
        // what a press does.
        GreenExchangeButton = Canvass.AddButton("Exchange  [" + FirstKey("Exchange") + "]", () => handler?.Exchange(), ButtonStyle.Success, "GreenExchangeButton").Place(Anchor.Bottom, new Vector2(170, -140), new Vector2(300, 76));
        RedExchangeButton = Canvass.AddButton("Exchange  [" + FirstKey("Exchange") + "]", () => handler?.Exchange(), ButtonStyle.Danger, "RedExchangeButton").Place(Anchor.Bottom, new Vector2(170, -140), new Vector2(300, 76));
        // No click action is given, because a jump needs the press and the release as separate
        // events: pointerDown starts the hold and pointerUp ends it. The label shows the Start
        // key, as the start buttons do.
        JumpButton = Canvass.AddButton("Jump  [" + FirstKey("Start") + "]", null, ButtonStyle.Success, "JumpButton").Place(Anchor.Bottom, new Vector2(0, -140), new Vector2(300, 84));
        JumpButton.pointerDown += _ => OnJumpHold();
        JumpButton.pointerUp += _ => OnJumpRelease();
        SkipButton = Canvass.AddButton("Skip heat", TournamentSkip, ButtonStyle.Secondary, "SkipButton").Place(Anchor.BottomRight, new Vector2(-20, -20), new Vector2(240, 64));
        // These belong to particular moments of a race, so they start hidden. A new button of that
        // kind should be added to this array, or it shows from the beginning.
        foreach (var b in new[] { DipButton, RunOffButton, GreenExchangeButton, RedExchangeButton, JumpButton, SkipButton })
        {
            b.visible = false;
        }

        // GO and FALSE START share the same centre, so they would overlap if shown together; the
        // baton message is centred 120 lower.
        GO_DIsplay = Canvass.AddText("GO!", 140, color: t.success, name: "GO_DIsplay").Place(Anchor.Center, new Vector2(0, -60), new Vector2(800, 180));
        GO_DIsplay.bold = true;
        FalseStartDisplay = Canvass.AddText("FALSE START", 96, color: t.danger, name: "FalseStartDisplay").Place(Anchor.Center, new Vector2(0, -60), new Vector2(1000, 160));
        FalseStartDisplay.bold = true;
        failedExchangeDisplay = Canvass.AddText("Baton dropped", 72, color: t.danger, name: "failedExchangeDisplay").Place(Anchor.Center, new Vector2(0, 60), new Vector2(1000, 120));
        GO_DIsplay.visible = false;
        FalseStartDisplay.visible = false;
        failedExchangeDisplay.visible = false;

        // The hint line, like the button labels, is composed once from the current bindings and
        // does not follow a later rebinding by itself.
        keysText = Canvass.AddText(KeyHints(), t.smallSize, color: t.textDim, name: "keysText").StretchBottom(4, 28);

        pauseButton = mainCanvas.AddButton("II", () => Pause(true), ButtonStyle.Secondary, "pauseButton").Place(Anchor.TopRight, new Vector2(-16, 16), new Vector2(72, 72));
        // The pause button takes 16 to 88 from the right edge, so an offset of 100 leaves a gap of
        // 12 between the two.
        tournamentPauseMenuButton = mainCanvas.AddButton("Line-up", LinupCloseButton, ButtonStyle.Secondary, "tournamentPauseMenuButton").Place(Anchor.TopRight, new Vector2(-100, 16), new Vector2(180, 72));
        tournamentPauseMenuButton.visible = false;

        ResultsScreen = mainCanvas.AddPanel("ResultsScreen").Place(Anchor.Center, Vector2.Zero, new Vector2(980, 600));
        ResultsScreen.AddText("Results", t.titleSize, name: "resultsTitle").StretchTop(16, 64).bold = true;
        // Starts without rows. It ends at 92 + 400 = 492 of the panel's 600, and the buttons stand
        // 24 above the bottom, so a buttonHeight over 84 would run into the table.
        resultsTable = ResultsScreen.AddVertical("resultsTable", 4);
        resultsTable.StretchTop(92, 400, 40, 40);
        var resultButtons = ResultsScreen.AddHorizontal("resultButtons", 24);
        resultButtons.StretchBottom(24, t.buttonHeight, 40, 40);
        resultButtons.childAlignment = TextAlign.Center;
        againButton = resultButtons.AddButton("Race again", Again, ButtonStyle.Success, "againButton").Width(280);
        menuButton = resultButtons.AddButton("Menu", Quit, ButtonStyle.Secondary, "menuButton").Width(280);
        ResultsScreen.visible = false;

        // A child of root rather than of mainCanvas, because it must stay visible when mainCanvas
        // is hidden for the pause. It is added last, so it lies over the rest.
        pauseMenu = root.AddPanel("pauseMenu", t.overlay);
        pauseMenu.shape = UiShape.Rectangle;
        var pauseBox = pauseMenu.AddPanel("pauseBox", t.panelLight).Place(Anchor.Center, Vector2.Zero, new Vector2(460, 400));
        pauseBox.AddText("Paused", t.titleSize, name: "pausedTitle").StretchTop(20, 64).bold = true;
        var pauseButtons = pauseBox.AddVertical("pauseButtons", 16);
        // The height is three buttons plus two gaps of 16, which is the 32. Another button needs
        // one more buttonHeight and 16 more, and the 400 high box must still hold it.
        pauseButtons.StretchTop(110, 3 * t.buttonHeight + 32, 60, 60);
        resumeButton = pauseButtons.AddButton("Resume", () => Pause(false), ButtonStyle.Success, "resumeButton");
        restartButton = pauseButtons.AddButton("Restart", Again, ButtonStyle.Primary, "restartButton");
        quitButton = pauseButtons.AddButton("Quit", Quit, ButtonStyle.Danger, "quitButton");
        pauseMenu.visible = false;
    }

    /// <summary>
    /// Makes a new map of named actions, each with keyboard and gamepad bindings. The names are
    /// looked up as strings in BuildScreen and KeyHints, so a rename must be made there too. The
    /// binding listed first is the one FirstKey prints on buttons, so order matters: Dip shows D,
    /// not Down.
    /// </summary>
    private static InputActionMap BuildActions()
    {
        var map = new InputActionMap("Race");
        map.AddAction("TapLeft", Key.F, Key.Left, GamepadButton.FaceLeft, GamepadButton.LeftShoulder);
        map.AddAction("TapRight", Key.J, Key.Right, GamepadButton.FaceRight, GamepadButton.RightShoulder);
        map.AddAction("Start", Key.Space, GamepadButton.FaceDown);
        map.AddAction("Dip", Key.D, Key.Down, GamepadButton.FaceUp);
        map.AddAction("Exchange", Key.E, GamepadButton.RightTrigger);
        map.AddAction("RunOff", Key.R, GamepadButton.LeftTrigger);
        map.AddAction("PaceUp", Key.W, GamepadButton.DpadUp);
        map.AddAction("PaceDown", Key.S, GamepadButton.DpadDown);
        map.AddAction("Pause", Key.Escape, Key.P, GamepadButton.Start);
        return map;
    }

    /// <summary>
    /// Joins all bindings of each action into one line. The pace keys are left out here, as the
    /// label in paceGroup names them.
    /// </summary>
    private string KeyHints() =>
        "Left " + actions["TapLeft"].displayNames + "   Right " + actions["TapRight"].displayNames
        + "     Ready / marks / set " + actions["Start"].displayNames
        + "     Dip " + actions["Dip"].displayNames
        + "     Exchange " + actions["Exchange"].displayNames + "   Run off " + actions["RunOff"].displayNames
        + "     Pause " + actions["Pause"].displayNames;

    /// <summary>The first binding of an action, for the label on its button (the key line lists them all).</summary>
    private string FirstKey(string action) => actions[action].bindings[0].displayName;

    /// <summary>
    /// Makes one half of the tap surface. Down and up are passed on separately with the side, in
    /// place of a click action, so a tap counts from the press and its release is known. It reads
    /// canvas.theme, so the canvas must exist first.
    /// </summary>
    private UiButton TapArea(Widget parent, string name, bool isRight, string label)
    {
        var area = parent.AddButton(label, null, ButtonStyle.Ghost, name + "TapArea");
        area.normalColor = canvas.theme.tapArea;
        area.label.fontSize = canvas.theme.headingSize;
        area.label.color = canvas.theme.text.WithAlpha(90);
        area.pointerDown += _ => TapDown(isRight);
        area.pointerUp += _ => TapUp(isRight);
        return area;
    }

    /// <summary>
    /// Adds a label and its bar to one row and returns the bar. The label also gives the widget
    /// names: "Speed" at 110 makes "SpeedLabel" at 106 and "speedBar" at 110. The bar's left inset
    /// of 120 leaves room for the label, so a much longer text would run under the bar.
    /// </summary>
    private static UiBar Bar(Widget parent, string label, float top, Color32 colour)
    {
        var t = parent.theme;
        parent.AddText(label, t.smallSize, TextAlign.Left, t.textDim, label + "Label").StretchTop(top - 4, 26, 18, 300);
        var bar = parent.AddBar(label.ToLowerInvariant() + "Bar", colour);
        bar.StretchTop(top, t.barHeight, 120, 18);
        return bar;
    }
}
