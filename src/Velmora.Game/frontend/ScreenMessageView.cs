using Velmora.Engine;
using Velmora.Engine.UI;

namespace Velmora.Game;

/// <summary>
/// The screen side of <see cref="ScreenMessage"/>: a message box widget on its own canvas above every
/// screen (and above the loading overlay), showing whatever the message keeper shows and passing the
/// OK, Yes and No buttons back to it. It sits on the keeper's object and lives as long as it does.
/// </summary>
public sealed class ScreenMessageView : Component
{
    public const int SortOrder = 950;

    private ScreenMessage? _message;

    public Canvas canvas { get; private set; } = null!;

    public UiMessageBox box { get; private set; } = null!;

    /// <summary>The view of the running engine's message box, or null.</summary>
    public static ScreenMessageView? Instance => ScreenMessage.Instance?.GetComponent<ScreenMessageView>();

    protected override void Awake()
    {
        var canvasObject = new GameObject("MessageCanvas", Engine);
        canvasObject.Transform.SetParent(Transform, false);
        canvas = canvasObject.AddComponent<Canvas>();
        canvas.Navigable = true;
        canvas.SortOrder = SortOrder;
        box = canvas.Root.AddMessageBox();
        box.OkPressed += () => _message?.Ok();
        box.YesPressed += () => _message?.Action_1_Function();
        box.NoPressed += () => _message?.Action_2_Function();
        Bind();
    }

    protected override void Start() => Bind();

    protected override void OnDestroy()
    {
        if (_message != null)
        {
            _message.Changed -= Sync;
        }
    }

    private void Bind()
    {
        var message = GetComponent<ScreenMessage>();
        if (message == null || ReferenceEquals(message, _message))
        {
            return;
        }
        if (_message != null)
        {
            _message.Changed -= Sync;
        }
        _message = message;
        _message.Changed += Sync;
        if (_message.messageObject != null)
        {
            Sync();
        }
    }

    private void Sync()
    {
        var m = _message;
        if (m == null || m.messageObject == null)
        {
            return;
        }
        if (m.isQuestionShown)
        {
            box.ShowQuestion(m.questionText);
        }
        else if (m.isNoticeShown)
        {
            box.ShowNotice(m.noticeText);
        }
        else
        {
            box.Close();
        }
    }
}
