using Velmora.Engine.Input;

namespace Velmora.Engine.UI;

/// <summary>
/// One line of text entry. Pressing it takes the keyboard focus; while focused it reads the typed
/// characters of each frame (filtered by <see cref="ContentType"/> and <see cref="CharacterFilter"/>,
/// cut at <see cref="MaxLength"/>), Backspace, Delete, the arrows, Home and End; Enter submits and
/// Escape leaves. The caret blinks on real time.
/// </summary>
public class UiInputField : UiImage
{
    private string _text = "";
    private int _caret;
    private float _blink;

    public UiInputField(string name = "", string placeholder = "")
        : base(name)
    {
        var t = UiTheme.Default;
        Color = t.FieldBackground;
        Shape = UiShape.RoundedRectangle;
        CornerRadius = t.CornerRadius;
        OutlineColor = t.Secondary;
        OutlineWidth = 2;
        TextLabel = Add(new UiText(name + ".text") { FontSize = t.BodySize, Color = t.Text, Alignment = TextAlign.Left, RaycastTarget = false });
        PlaceholderLabel = Add(new UiText(name + ".placeholder", placeholder) { FontSize = t.BodySize, Color = t.TextDim, Alignment = TextAlign.Left, RaycastTarget = false });
        TextLabel.Stretch(14, 0, 14, 0);
        PlaceholderLabel.Stretch(14, 0, 14, 0);
    }

    public override WidgetKind Kind => WidgetKind.InputField;

    public UiText TextLabel { get; }

    public UiText PlaceholderLabel { get; }

    public string Placeholder
    {
        get => PlaceholderLabel.Text;
        set => PlaceholderLabel.Text = value;
    }

    /// <summary>The entered text. Setting it cuts it to <see cref="MaxLength"/> without the filter.</summary>
    public string Text
    {
        get => _text;
        set
        {
            var v = value ?? "";
            if (MaxLength > 0 && v.Length > MaxLength)
            {
                v = v[..MaxLength];
            }
            if (v == _text)
            {
                return;
            }
            _text = v;
            _caret = Math.Min(_caret, _text.Length);
            Refresh();
            OnValueChanged?.Invoke(_text);
        }
    }

    /// <summary>Most characters taken (0 = no limit).</summary>
    public int MaxLength { get; set; }

    public InputContentType ContentType { get; set; }

    /// <summary>An extra test every typed character must pass.</summary>
    public Func<char, bool>? CharacterFilter { get; set; }

    public int CaretIndex => _caret;

    public bool IsFocused { get; private set; }

    public event Action<string>? OnValueChanged;

    /// <summary>Enter was pressed.</summary>
    public event Action<string>? OnSubmit;

    /// <summary>The field lost the focus (Enter, Escape, or a press elsewhere).</summary>
    public event Action<string>? OnEndEdit;

    public override Color32 DrawColor => !InteractableInHierarchy ? Theme.Disabled : Color;

    protected internal override bool HandlesPress => true;

    protected internal override bool Focusable => true;

    /// <summary>Takes the keyboard focus from code.</summary>
    public void Focus() => Canvas?.Events?.Focus(this);

    /// <summary>Types text as if from the keyboard (filter and length rules apply).</summary>
    public void TypeText(string s)
    {
        foreach (char c in s)
        {
            Insert(c);
        }
    }

    /// <summary>Whether a character may be typed into this field.</summary>
    public bool Accepts(char c, int position)
    {
        if (char.IsControl(c))
        {
            return false;
        }
        bool ok = ContentType switch
        {
            InputContentType.Digits => c is >= '0' and <= '9',
            InputContentType.Integer => c is >= '0' and <= '9' || (c == '-' && position == 0 && !_text.Contains('-')),
            InputContentType.Alphanumeric => char.IsLetterOrDigit(c),
            InputContentType.Name => char.IsLetter(c) || c is ' ' or '-' or '\'' or '.',
            _ => true,
        };
        return ok && (CharacterFilter?.Invoke(c) ?? true);
    }

    protected internal override void OnFocusChanged(bool focused)
    {
        IsFocused = focused;
        _blink = 0;
        if (focused)
        {
            _caret = _text.Length;
        }
        Refresh();
        if (!focused)
        {
            OnEndEdit?.Invoke(_text);
        }
    }

    protected internal override void OnUpdate(float deltaTime)
    {
        if (!IsFocused)
        {
            return;
        }
        if (!InteractableInHierarchy)
        {
            Canvas?.Events?.Focus(null);
            return;
        }
        _blink += deltaTime;
        var input = Canvas?.GameObject?.Engine.Input;
        if (input != null)
        {
            ReadKeyboard(input.Keyboard);
        }
        Refresh();
    }

    private void ReadKeyboard(Keyboard kb)
    {
        foreach (char c in kb.Typed)
        {
            Insert(c);
        }
        for (int i = kb.PressCount(Key.Backspace); i > 0 && _caret > 0; i--)
        {
            _text = _text.Remove(_caret - 1, 1);
            _caret--;
            _blink = 0;
            OnValueChanged?.Invoke(_text);
        }
        for (int i = kb.PressCount(Key.Delete); i > 0 && _caret < _text.Length; i--)
        {
            _text = _text.Remove(_caret, 1);
            _blink = 0;
            OnValueChanged?.Invoke(_text);
        }
        _caret = Math.Clamp(_caret - kb.PressCount(Key.Left) + kb.PressCount(Key.Right), 0, _text.Length);
        if (kb.WasPressed(Key.Home))
        {
            _caret = 0;
        }
        if (kb.WasPressed(Key.End))
        {
            _caret = _text.Length;
        }
        if (kb.WasPressed(Key.Enter))
        {
            OnSubmit?.Invoke(_text);
            Canvas?.Events?.Focus(null);
        }
        else if (kb.WasPressed(Key.Escape))
        {
            Canvas?.Events?.Focus(null);
        }
    }

    private void Insert(char c)
    {
        if (MaxLength > 0 && _text.Length >= MaxLength)
        {
            return;
        }
        if (!Accepts(c, _caret))
        {
            return;
        }
        _text = _text.Insert(_caret, c.ToString());
        _caret++;
        _blink = 0;
        Refresh();
        OnValueChanged?.Invoke(_text);
    }

    private void Refresh()
    {
        TextLabel.Text = ContentType == InputContentType.Password ? new string('*', _text.Length) : _text;
        PlaceholderLabel.Visible = _text.Length == 0 && !IsFocused;
        TextLabel.CaretIndex = IsFocused ? _caret : -1;
        TextLabel.CaretVisible = IsFocused && _blink % 1f < 0.5f;
    }
}
