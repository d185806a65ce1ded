using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.UI;

namespace Velmora.Game;

/// <summary>
/// The first-time tutorial: a welcome typed letter by letter, then the way to the making of a first
/// athlete (with the ways back blocked until it exists), then a word on what to do next. Done once:
/// finishing or skipping stores "FirstTimeTutorial" = 1 and opens the start screen afresh.
/// </summary>
public sealed class TutorialManager : Component
{
    public const int CanvasSortOrder = 500;

    public const float LetterSeconds = 0.075f;

    public const string WelcomeText = "Welcome to Velmora";

    public const string CreatePromptText = "Time to create your first athlete";

    public const string MemoText = "After choosing a discipline, choose an athlete or athletes to compete. You can upgrade your athlete's attributes to improve performance based on discipline";

    public const string SkipQuestion = "Are you sure you want to skip?";

    private DataManager? _listening;

    public bool finalStageOfTutorial { get; private set; }

    public bool firstAthleteWasCreated { get; private set; }

    /// <summary>The tutorial is running on this start screen.</summary>
    public bool running { get; private set; }

    /// <summary>Until the first athlete exists, the tutorial keeps the player in the making of it: no way back, by button or by Esc.</summary>
    public bool holdsWayBack => running && !firstAthleteWasCreated;

    /// <summary>A tutorial of <paramref name="engine"/> holds the way back out of the making of a first athlete.</summary>
    public static bool WayBackHeld(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.FindAll<TutorialManager>().Any(t => t.holdsWayBack);
    }

    public Canvas tutorialCanvas { get; private set; } = null!;

    public UiImage welcomePanel { get; private set; } = null!;

    public UiText welcomeText { get; private set; } = null!;

    public UiText createPromptText { get; private set; } = null!;

    public UiText memoText { get; private set; } = null!;

    public UiButton welcomeButton { get; private set; } = null!;

    public UiButton skipButton { get; private set; } = null!;

    /// <summary>Lies over the team screen's top bar (its back button) until the first athlete exists.</summary>
    public UiImage blocker { get; private set; } = null!;

    /// <summary>The ways back out of the making of an athlete, hidden until the first athlete exists.</summary>
    public List<UiButton> createAthleteBackButtons { get; } = new();

    protected override void Awake()
    {
        tutorialCanvas = GameObject.AddComponent<Canvas>();
        tutorialCanvas.SortOrder = CanvasSortOrder;
        var t = tutorialCanvas.Theme;
        blocker = tutorialCanvas.Root.AddImage("blocker", Color32.Clear).Place(Anchor.Top, Vector2.Zero, new Vector2(1280, 96));
        blocker.RaycastTarget = true;
        welcomePanel = tutorialCanvas.Root.AddPanel("welcomePanel", t.PanelLight).Place(Anchor.BottomRight, new Vector2(-16, -16), new Vector2(480, 230));
        welcomePanel.RaycastTarget = true;
        welcomeText = welcomePanel.AddText("", t.HeadingSize, TextAlign.Left, t.Accent, "welcome").StretchTop(16, 44, 24, 24);
        welcomeText.Bold = true;
        createPromptText = welcomePanel.AddText("", t.BodySize, TextAlign.Left, t.Text, "createPrompt").StretchTop(66, 36, 24, 24);
        memoText = welcomePanel.AddText("", t.SmallSize, TextAlign.TopLeft, t.Text, "memo").StretchTop(66, 110, 24, 24);
        memoText.Wrap = true;
        var buttons = welcomePanel.AddHorizontal("tutorialButtons", 12);
        buttons.StretchBottom(16, 52, 24, 24);
        buttons.ChildAlignment = TextAlign.Right;
        skipButton = buttons.AddButton("Skip", skip, ButtonStyle.Secondary, "skipTutorial").Width(150);
        welcomeButton = buttons.AddButton("OK", WelcomeButton, ButtonStyle.Success, "welcomeButton").Width(150);
        tutorialCanvas.Root.Visible = false;
    }

    protected override void Start()
    {
        if (Engine.Storage.Settings.GetInt(StoredSettings.FirstTimeTutorial) == 1)
        {
            return;
        }
        running = true;
        tutorialCanvas.Root.Visible = true;
        Run(Tutorial());
    }

    protected override void OnDestroy() => StopListening();

    /// <summary>The first athlete exists: the ways back open again.</summary>
    public void OnCreatedFirstAthlete(AthleteData athleteData)
    {
        firstAthleteWasCreated = true;
        blocker.Visible = false;
        foreach (var b in createAthleteBackButtons)
        {
            b.Visible = true;
        }
    }

    /// <summary>The welcome panel's button: finishes the tutorial in its final stage; before that it only puts the panel away.</summary>
    public void WelcomeButton()
    {
        if (finalStageOfTutorial)
        {
            completeTutorial();
            return;
        }
        welcomePanel.Visible = false;
    }

    /// <summary>Only in the final stage: stores that the tutorial is done and opens the start screen.</summary>
    public void completeTutorial()
    {
        if (!finalStageOfTutorial)
        {
            return;
        }
        Engine.Storage.Settings.SetInt(StoredSettings.FirstTimeTutorial, 1);
        running = false;
        tutorialCanvas.Root.Visible = false;
        var loader = LoadScene.Instance;
        if (loader != null)
        {
            loader.Load(StartScreenScene.Name, false);
        }
        else
        {
            Engine.Scenes.Load(StartScreenScene.Name);
        }
    }

    /// <summary>Asks first; Yes finishes the tutorial at once.</summary>
    public void skip()
    {
        var box = ScreenMessage.Instance;
        if (box == null)
        {
            return;
        }
        box.ShowMessage(SkipQuestion, new ScreenMessage.Action(() =>
        {
            finalStageOfTutorial = true;
            completeTutorial();
        }), new ScreenMessage.Action(() => { }));
    }

    private IEnumerator<Wait?> Tutorial()
    {
        _listening = DataManager.Instance;
        if (_listening != null)
        {
            _listening.createdFirstAthlete_Event += OnCreatedFirstAthlete;
        }
        Open_UI_Paths.Instance?.GoToCreateAthlete(false);
        foreach (var b in createAthleteBackButtons)
        {
            b.Visible = false;
        }
        welcomePanel.Visible = true;
        welcomeButton.Visible = false;
        welcomeText.Text = "";
        memoText.Text = "";
        createPromptText.Text = "";
        foreach (var w in Type(welcomeText, WelcomeText))
        {
            yield return w;
        }
        yield return Wait.Seconds(1f);

        createPromptText.Text = "";
        foreach (var w in Type(createPromptText, CreatePromptText))
        {
            yield return w;
        }
        welcomeButton.Visible = true;

        while (!firstAthleteWasCreated)
        {
            yield return Wait.NextFrame;
        }

        welcomePanel.Visible = true;
        welcomeText.Text = "";
        createPromptText.Text = "";
        memoText.Text = "";
        welcomeButton.Visible = false;
        foreach (var w in Type(memoText, MemoText))
        {
            yield return w;
        }
        welcomeButton.Visible = true;
        finalStageOfTutorial = true;
    }

    /// <summary>Appends the letters of <paramref name="text"/> one at a time, <see cref="LetterSeconds"/> apart.</summary>
    private static IEnumerable<Wait?> Type(UiText label, string text)
    {
        foreach (char c in text)
        {
            label.Text += c;
            yield return Wait.Seconds(LetterSeconds);
        }
    }

    private void StopListening()
    {
        if (_listening != null)
        {
            _listening.createdFirstAthlete_Event -= OnCreatedFirstAthlete;
            _listening = null;
        }
    }
}
