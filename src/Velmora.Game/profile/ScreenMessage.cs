using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The one message box of the game: a notice with an OK button, or a question with Yes and No.
/// One message is on screen at a time; a new one replaces whatever is shown, and the replaced
/// message's actions are dropped. The panels are plain objects the screen layer draws.
/// </summary>
public class ScreenMessage : Component
{
    /// <summary>An action run by a button of the box.</summary>
    public delegate void Action();

    private Action? _okAction;

    public static ScreenMessage? Instance
    {
        get => GameEngine.Current?.Single<ScreenMessage>();
        set => GameEngine.Require.SetSingle(value);
    }

    /// <summary>The whole box; hidden and shown again on every message so its appearance restarts.</summary>
    public GameObject messageObject { get; private set; } = null!;

    /// <summary>The notice panel (text and OK).</summary>
    public GameObject noticePanel { get; private set; } = null!;

    /// <summary>The question panel (text, Yes and No).</summary>
    public GameObject questionPanel { get; private set; } = null!;

    public string noticeText { get; private set; } = "";

    public string questionText { get; private set; } = "";

    /// <summary>The Yes action of the open question.</summary>
    public Action? Action_1 { get; private set; }

    /// <summary>The No action of the open question.</summary>
    public Action? Action_2 { get; private set; }

    /// <summary>Counts how often the box was (re)shown; the drawing restarts its appearance on a change.</summary>
    public int appearanceCount { get; private set; }

    /// <summary>Raised after every change of what the box shows.</summary>
    public event System.Action? Changed;

    public bool isNoticeShown => messageObject.ActiveSelf && noticePanel.ActiveSelf;

    public bool isQuestionShown => messageObject.ActiveSelf && questionPanel.ActiveSelf;

    protected override void Awake()
    {
        var existing = Instance;
        if (existing != null && !ReferenceEquals(existing, this))
        {
            Log.Info("Del");
            GameObject.Destroy(this);
            return;
        }

        Instance = this;
        GameObject.DontDestroyOnLoad();

        messageObject = new GameObject("Message", Engine);
        messageObject.Transform.SetParent(Transform, false);
        noticePanel = new GameObject("Notice", Engine);
        noticePanel.Transform.SetParent(messageObject.Transform, false);
        questionPanel = new GameObject("Question", Engine);
        questionPanel.Transform.SetParent(messageObject.Transform, false);
        noticePanel.SetActive(false);
        questionPanel.SetActive(false);
        messageObject.SetActive(false);
    }

    /// <summary>A notice without an OK action.</summary>
    public void ShowMessage(string Message) => ShowNotice(Message, null);

    /// <summary>A notice whose OK button runs <paramref name="OkAction"/>.</summary>
    public void ShowMessage(string Message, Action OkAction) => ShowNotice(Message, OkAction);

    /// <summary>A Yes/No question.</summary>
    public void ShowMessage(string Message, Action YesAction, Action NoAction)
    {
        _okAction = null;
        noticePanel.SetActive(false);
        Action_1 = YesAction;
        Action_2 = NoAction;
        questionText = Message ?? "";
        questionPanel.SetActive(true);
        Reshow();
    }

    /// <summary>The OK button: hides the notice and runs its action, once.</summary>
    public void Ok()
    {
        var action = _okAction;
        _okAction = null;
        noticePanel.SetActive(false);
        HideBoxIfEmpty();
        Changed?.Invoke();
        action?.Invoke();
    }

    /// <summary>The Yes button.</summary>
    public void Action_1_Function() => Answer(Action_1);

    /// <summary>The No button.</summary>
    public void Action_2_Function() => Answer(Action_2);

    private void Answer(Action? chosen)
    {
        // Both actions are forgotten before either runs, so a second press (or an action that asks
        // a new question) can never run an answer twice.
        Action_1 = null;
        Action_2 = null;
        questionPanel.SetActive(false);
        HideBoxIfEmpty();
        Changed?.Invoke();
        chosen?.Invoke();
    }

    private void ShowNotice(string message, Action? okAction)
    {
        Action_1 = null;
        Action_2 = null;
        questionPanel.SetActive(false);
        _okAction = okAction;
        noticeText = message ?? "";
        noticePanel.SetActive(true);
        Reshow();
    }

    private void Reshow()
    {
        messageObject.SetActive(false);
        messageObject.SetActive(true);
        appearanceCount++;
        Changed?.Invoke();
    }

    private void HideBoxIfEmpty()
    {
        if (!noticePanel.ActiveSelf && !questionPanel.ActiveSelf)
        {
            messageObject.SetActive(false);
        }
    }
}
