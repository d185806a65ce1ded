using Velmora.Engine.Input;

namespace Velmora.Engine.UI;

/// <summary>
/// One line of text entry. Pressing it takes the keyboard focus; while focused it reads the typed
/// characters of each frame (filtered by <see cref="contentType"/> and <see cref="characterFilter"/>,
/// cut at <see cref="maxLength"/>), Backspace, Delete, the arrows, Home and End, and Ctrl+V (the
/// clipboard's first line); Enter submits and Escape leaves. The caret blinks on real time.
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
        color = t.fieldBackground;
        shape = UiShape.RoundedRectangle;
        cornerRadius = t.cornerRadius;
        outlineColor = t.secondary;
        outlineWidth = 2;
        textLabel = Add(new UiText(name + ".text") { fontSize = t.bodySize, color = t.text, alignment = TextAlign.Left, raycastTarget = false });
        placeholderLabel = Add(new UiText(name + ".placeholder", placeholder) { fontSize = t.bodySize, color = t.textDim, alignment = TextAlign.Left, raycastTarget = false });
        textLabel.Stretch(14, 0, 14, 0);
        placeholderLabel.Stretch(14, 0, 14, 0);
    }

    public override WidgetKind kind => WidgetKind.InputField;

    public UiText textLabel { get; }

    public UiText placeholderLabel { get; }

    public string placeholder
    {
        get => placeholderLabel.text;
        set => placeholderLabel.text = value;
    }

    /// <summary>The entered text. Setting it cuts it to <see cref="maxLength"/> without the filter.</summary>
    public string text
    {
        get => _text;
        set
        {
            var v = value ?? "";
            if (maxLength > 0 && v.Length > maxLength)
            {
                v = v[..maxLength];
            }
            if (v == _text)
            {
                return;
            }
            _text = v;
            _caret = Math.Min(_caret, _text.Length);
            Refresh();
            onValueChanged?.Invoke(_text);
        }
    }

    /// <summary>Most characters taken (0 = no limit).</summary>
    public int maxLength { get; set; }

    public InputContentType contentType { get; set; }

    /// <summary>An extra test every typed character must pass.</summary>
    public Func<char, bool>? characterFilter { get; set; }

    public int caretIndex => _caret;

    public bool isFocused { get; private set; }

    public event Action<string>? onValueChanged;

    /// <summary>Enter was pressed.</summary>
    public event Action<string>? onSubmit;

    /// <summary>The field lost the focus (Enter, Escape, or a press elsewhere).</summary>
    public event Action<string>? onEndEdit;

    public override Color32 drawColor => !interactableInHierarchy ? theme.disabled : color;

    protected internal override bool handlesPress => true;

    protected internal override bool focusable => true;

    /// <summary>Takes the keyboard focus from code.</summary>
    public void Focus() => canvas?.events?.Focus(this);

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
        bool ok = contentType switch
        {
            InputContentType.Digits => c is >= '0' and <= '9',
            InputContentType.Integer => c is >= '0' and <= '9' || (c == '-' && position == 0 && !_text.Contains('-')),
            InputContentType.Alphanumeric => char.IsLetterOrDigit(c),
            InputContentType.Name => char.IsLetter(c) || c is ' ' or '-' or '\'' or '.',
            _ => true,
        };
        return ok && (characterFilter?.Invoke(c) ?? true);
    }

    protected internal override void OnFocusChanged(bool focused)
    {
        isFocused = focused;
        _blink = 0;
        if (focused)
        {
            _caret = _text.Length;
        }
        Refresh();
        if (!focused)
        {
            onEndEdit?.Invoke(_text);
        }
    }

    protected internal override void OnUpdate(float deltaTime)
    {
        if (!isFocused)
        {
            return;
        }
        if (!interactableInHierarchy)
        {
            canvas?.events?.Focus(null);
            return;
        }
        _blink += deltaTime;
        var engine = canvas?.gameObject?.engine;
        if (engine != null)
        {
            ReadKeyboard(engine.Input.keyboard);
            if (engine.Input.keyboard.control && engine.Input.keyboard.WasPressed(Key.V))
            {
                // Ctrl+V: the clipboard's first line, through the same filter and length rules as typing.
                string pasted = engine.Platform.ClipboardText();
                int end = pasted.IndexOfAny(['\r', '\n']);
                TypeText(end >= 0 ? pasted[..end] : pasted);
            }
        }
        Refresh();
    }

    private void ReadKeyboard(Keyboard kb)
    {
        foreach (char c in kb.typed)
        {
            Insert(c);
        }
        for (int i = kb.PressCount(Key.Backspace); i > 0 && _caret > 0; i--)
        {
            _text = _text.Remove(_caret - 1, 1);
            _caret--;
            _blink = 0;
            onValueChanged?.Invoke(_text);
        }
        for (int i = kb.PressCount(Key.Delete); i > 0 && _caret < _text.Length; i--)
        {
            _text = _text.Remove(_caret, 1);
            _blink = 0;
            onValueChanged?.Invoke(_text);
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
            onSubmit?.Invoke(_text);
            canvas?.events?.Focus(null);
        }
        else if (kb.WasPressed(Key.Escape))
        {
            canvas?.events?.Focus(null);
        }
    }

    private void Insert(char c)
    {
        if (maxLength > 0 && _text.Length >= maxLength)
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
        onValueChanged?.Invoke(_text);
    }

    private void Refresh()
    {
        textLabel.text = contentType == InputContentType.Password ? new string('*', _text.Length) : _text;
        placeholderLabel.visible = _text.Length == 0 && !isFocused;
        textLabel.caretIndex = isFocused ? _caret : -1;
        textLabel.caretVisible = isFocused && _blink % 1f < 0.5f;
    }
}
