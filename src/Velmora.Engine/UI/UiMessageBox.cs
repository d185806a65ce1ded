using System.Numerics;

namespace Velmora.Engine.UI;

/// <summary>
/// The message box: a dimmed full-screen layer with either a notice (text and OK) or a question
/// (text, Yes and No). A new message replaces the one open. The box only shows and reports; the
/// owner decides what OK, Yes and No do through <see cref="okPressed"/>, <see cref="yesPressed"/> and
/// <see cref="noPressed"/>, which fire after the panel has closed.
/// </summary>
public class UiMessageBox : Widget
{
    public UiMessageBox(string name = "MessageBox")
        : base(name)
    {
        var t = UiTheme.Default;
        dim = Add(new UiImage(name + ".dim") { color = t.overlay });
        noticePanel = Add(MakePanel(name + ".notice", t));
        noticeText = noticePanel.Add(MakeText(name + ".notice.text", t));
        okButton = noticePanel.Add(new UiButton(name + ".ok", "OK"));
        okButton.Place(Anchor.Bottom, new Vector2(0, -28), new Vector2(220, t.buttonHeight), Anchor.Bottom);
        okButton.onClick += Ok;

        questionPanel = Add(MakePanel(name + ".question", t));
        questionText = questionPanel.Add(MakeText(name + ".question.text", t));
        yesButton = questionPanel.Add(new UiButton(name + ".yes", "Yes"));
        yesButton.ApplyStyle(t, ButtonStyle.Success);
        yesButton.Place(Anchor.Bottom, new Vector2(-130, -28), new Vector2(220, t.buttonHeight), Anchor.Bottom);
        yesButton.onClick += Yes;
        noButton = questionPanel.Add(new UiButton(name + ".no", "No"));
        noButton.ApplyStyle(t, ButtonStyle.Danger);
        noButton.Place(Anchor.Bottom, new Vector2(130, -28), new Vector2(220, t.buttonHeight), Anchor.Bottom);
        noButton.onClick += No;

        noticePanel.visible = false;
        questionPanel.visible = false;
        visible = false;
    }

    public override WidgetKind kind => WidgetKind.MessageBox;

    /// <summary>Blocks every press under the box while it is open.</summary>
    public UiImage dim { get; }

    public UiImage noticePanel { get; }

    public UiText noticeText { get; }

    public UiButton okButton { get; }

    public UiImage questionPanel { get; }

    public UiText questionText { get; }

    public UiButton yesButton { get; }

    public UiButton noButton { get; }

    public bool isOpen => visible && (noticePanel.visible || questionPanel.visible);

    public bool isQuestion => visible && questionPanel.visible;

    /// <summary>The text on screen now ("" when closed).</summary>
    public string message => !visible ? "" : questionPanel.visible ? questionText.text : noticePanel.visible ? noticeText.text : "";

    /// <summary>Messages shown since the box was made (each show restarts the box's appearance).</summary>
    public int showCount { get; private set; }

    public event Action? okPressed;

    public event Action? yesPressed;

    public event Action? noPressed;

    public void ShowNotice(string text)
    {
        questionPanel.visible = false;
        noticeText.text = text;
        noticePanel.visible = true;
        Open();
    }

    public void ShowQuestion(string text)
    {
        noticePanel.visible = false;
        questionText.text = text;
        questionPanel.visible = true;
        Open();
    }

    public void Close()
    {
        noticePanel.visible = false;
        questionPanel.visible = false;
        visible = false;
    }

    /// <summary>The OK button: closes the notice, then reports.</summary>
    public void Ok()
    {
        noticePanel.visible = false;
        visible = questionPanel.visible;
        okPressed?.Invoke();
    }

    /// <summary>The Yes button: closes the question, then reports.</summary>
    public void Yes()
    {
        CloseQuestion();
        yesPressed?.Invoke();
    }

    /// <summary>The No button: closes the question, then reports.</summary>
    public void No()
    {
        CloseQuestion();
        noPressed?.Invoke();
    }

    private void CloseQuestion()
    {
        questionPanel.visible = false;
        visible = noticePanel.visible;
    }

    private void Open()
    {
        // hidden and shown again so the host can restart the box's entrance
        visible = false;
        visible = true;
        showCount++;
        BringToFront();
    }

    private static UiImage MakePanel(string name, UiTheme t)
    {
        var p = new UiImage(name) { color = t.panelLight, shape = UiShape.RoundedRectangle, cornerRadius = t.cornerRadius * 1.5f, outlineColor = t.secondary, outlineWidth = 2 };
        p.Place(Anchor.Center, Vector2.Zero, new Vector2(720, 320));
        return p;
    }

    private static UiText MakeText(string name, UiTheme t)
    {
        var text = new UiText(name) { fontSize = t.bodySize + 2, color = t.text, wrap = true };
        text.Stretch(32, 28, 32, 28 + t.buttonHeight + 20);
        return text;
    }
}
