using System.Numerics;

namespace Velmora.Engine.UI;

/// <summary>
/// The message box: a dimmed full-screen layer with either a notice (text and OK) or a question
/// (text, Yes and No). A new message replaces the one open. The box only shows and reports; the
/// owner decides what OK, Yes and No do through <see cref="OkPressed"/>, <see cref="YesPressed"/> and
/// <see cref="NoPressed"/>, which fire after the panel has closed.
/// </summary>
public class UiMessageBox : Widget
{
    public UiMessageBox(string name = "MessageBox")
        : base(name)
    {
        var t = UiTheme.Default;
        Dim = Add(new UiImage(name + ".dim") { Color = t.Overlay });
        NoticePanel = Add(MakePanel(name + ".notice", t));
        NoticeText = NoticePanel.Add(MakeText(name + ".notice.text", t));
        OkButton = NoticePanel.Add(new UiButton(name + ".ok", "OK"));
        OkButton.Place(Anchor.Bottom, new Vector2(0, -28), new Vector2(220, t.ButtonHeight), Anchor.Bottom);
        OkButton.Activated += Ok;

        QuestionPanel = Add(MakePanel(name + ".question", t));
        NoticePanel.CancelAction = Ok;
        QuestionPanel.CancelAction = No;
        QuestionText = QuestionPanel.Add(MakeText(name + ".question.text", t));
        YesButton = QuestionPanel.Add(new UiButton(name + ".yes", "Yes"));
        YesButton.ApplyStyle(t, ButtonStyle.Success);
        YesButton.Place(Anchor.Bottom, new Vector2(-130, -28), new Vector2(220, t.ButtonHeight), Anchor.Bottom);
        YesButton.Activated += Yes;
        NoButton = QuestionPanel.Add(new UiButton(name + ".no", "No"));
        NoButton.ApplyStyle(t, ButtonStyle.Danger);
        NoButton.Place(Anchor.Bottom, new Vector2(130, -28), new Vector2(220, t.ButtonHeight), Anchor.Bottom);
        NoButton.Activated += No;

        NoticePanel.Visible = false;
        QuestionPanel.Visible = false;
        Visible = false;
    }

    public override WidgetKind Kind => WidgetKind.MessageBox;

    /// <summary>Blocks every press under the box while it is open.</summary>
    public UiImage Dim { get; }

    public UiImage NoticePanel { get; }

    public UiText NoticeText { get; }

    public UiButton OkButton { get; }

    public UiImage QuestionPanel { get; }

    public UiText QuestionText { get; }

    public UiButton YesButton { get; }

    public UiButton NoButton { get; }

    public bool IsOpen => Visible && (NoticePanel.Visible || QuestionPanel.Visible);

    public bool IsQuestion => Visible && QuestionPanel.Visible;

    /// <summary>The text on screen now ("" when closed).</summary>
    public string Message => !Visible ? "" : QuestionPanel.Visible ? QuestionText.Text : NoticePanel.Visible ? NoticeText.Text : "";

    /// <summary>Messages shown since the box was made (each show restarts the box's appearance).</summary>
    public int ShowCount { get; private set; }

    public event Action? OkPressed;

    public event Action? YesPressed;

    public event Action? NoPressed;

    public void ShowNotice(string text)
    {
        QuestionPanel.Visible = false;
        NoticeText.Text = text;
        NoticePanel.Visible = true;
        Open();
    }

    public void ShowQuestion(string text)
    {
        NoticePanel.Visible = false;
        QuestionText.Text = text;
        QuestionPanel.Visible = true;
        Open();
    }

    public void Close()
    {
        NoticePanel.Visible = false;
        QuestionPanel.Visible = false;
        Visible = false;
    }

    /// <summary>The OK button: closes the notice, then reports.</summary>
    public void Ok()
    {
        NoticePanel.Visible = false;
        Visible = QuestionPanel.Visible;
        OkPressed?.Invoke();
    }

    /// <summary>The Yes button: closes the question, then reports.</summary>
    public void Yes()
    {
        CloseQuestion();
        YesPressed?.Invoke();
    }

    /// <summary>The No button: closes the question, then reports.</summary>
    public void No()
    {
        CloseQuestion();
        NoPressed?.Invoke();
    }

    private void CloseQuestion()
    {
        QuestionPanel.Visible = false;
        Visible = NoticePanel.Visible;
    }

    private void Open()
    {
        // hidden and shown again so the host can restart the box's entrance
        Visible = false;
        Visible = true;
        ShowCount++;
        BringToFront();
    }

    private static UiImage MakePanel(string name, UiTheme t)
    {
        var p = new UiImage(name) { Color = t.PanelLight, Shape = UiShape.RoundedRectangle, CornerRadius = t.CornerRadius * 1.5f, OutlineColor = t.Secondary, OutlineWidth = 2 };
        p.Place(Anchor.Center, Vector2.Zero, new Vector2(720, 320));
        return p;
    }

    private static UiText MakeText(string name, UiTheme t)
    {
        var text = new UiText(name) { FontSize = t.BodySize + 2, Color = t.Text, Wrap = true };
        text.Stretch(32, 28, 32, 28 + t.ButtonHeight + 20);
        return text;
    }
}
