using QVPlay.Engine.Drawing;
using QVPlay.Engine.Input;

namespace QVPlay.Engine.Ui;

public enum ContentType { Standard, Password, EmailAddress, IntegerNumber }

/// <summary>
/// A one-line text box. A click (or <see cref="ActivateInputField"/>) focuses it; typed characters go in at the caret,
/// Backspace and Delete remove, Left/Right/Home/End move the caret. Enter ends the edit (<see cref="OnEndEdit"/>,
/// then <see cref="OnSubmit"/>); so does focusing anything else (<see cref="OnEndEdit"/> only).
/// </summary>
public sealed class InputField : Selectable, ISelectHandler, IDeselectHandler
{
    const float RepeatDelay = 0.5f;
    const float RepeatInterval = 0.04f;

    string _text = "";
    int _caret;
    Text? _textComponent;
    Graphic? _placeholder;
    double _blinkStart;
    long _focusFrame = -1;
    Key _repeatKey;
    double _repeatAt;

    public UiEvent<string> OnValueChanged { get; } = new();
    public UiEvent<string> OnEndEdit { get; } = new();
    public UiEvent<string> OnSubmit { get; } = new();

    /// <summary>The text shown; mark-up is not read in it.</summary>
    public Text? TextComponent
    {
        get => _textComponent;
        set
        {
            _textComponent = value;
            if (value != null) value.RichText = false;
            UpdateDisplay();
        }
    }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder
    {
        get => _placeholder;
        set { _placeholder = value; UpdateDisplay(); }
    }

    /// <summary>Most characters allowed; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public ContentType ContentType { get; set; }
    public char AsteriskChar { get; set; } = '*';
    public bool ReadOnly { get; set; }

    /// <summary>Caret blinks per second.</summary>
    public float CaretBlinkRate { get; set; } = 0.85f;

    /// <summary>The caret's colour; the text's colour when not set.</summary>
    public Color? CaretColor { get; set; }

    public bool IsFocused { get; private set; }

    public int CaretPosition
    {
        get => _caret;
        set { _caret = Math.Clamp(value, 0, _text.Length); UpdateDisplay(); }
    }

    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    void SetText(string? value, bool notify)
    {
        value = Clean(value ?? "");
        if (value == _text) return;
        _text = value;
        _caret = Math.Min(_caret, _text.Length);
        if (IsFocused) _caret = _text.Length;
        UpdateDisplay();
        if (notify) OnValueChanged.Invoke(_text);
    }

    /// <summary>Keeps what the field accepts: one line, valid characters, within the limit.</summary>
    string Clean(string value)
    {
        var ok = value.Length <= CharacterLimit || CharacterLimit <= 0;
        for (var i = 0; ok && i < value.Length; i++) ok = IsAllowed(value[i], value, i, value.Length);
        if (ok) return value;
        var sb = new System.Text.StringBuilder(value.Length);
        for (var i = 0; i < value.Length; i++)
        {
            if (CharacterLimit > 0 && sb.Length >= CharacterLimit) break;
            var soFar = sb.ToString();
            if (IsAllowed(value[i], soFar, soFar.Length, soFar.Length)) sb.Append(value[i]);
        }
        return sb.ToString();
    }

    /// <summary>Focuses the field (selecting it), ready for typing.</summary>
    public void ActivateInputField() => Select();

    public override void Select()
    {
        if (!IsActiveAndEnabled) return;
        EventSystem.SetSelected(Object);
        if (!IsFocused) Focus();
    }

    /// <summary>Ends the edit as focusing elsewhere does.</summary>
    public void DeactivateInputField()
    {
        if (!IsFocused) return;
        Unfocus();
        OnEndEdit.Invoke(_text);
    }

    void ISelectHandler.OnSelect()
    {
        if (!IsFocused) Focus();
    }

    void IDeselectHandler.OnDeselect() => DeactivateInputField();

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.Button == MouseButton.Left && !IsFocused) Focus();
    }

    void Focus()
    {
        if (!IsInteractable() || !IsActiveAndEnabled) return;
        IsFocused = true;
        _caret = _text.Length;
        _blinkStart = Host.Time.UnscaledTime;
        // Keys of the frame that focused it (an Enter that moved focus here) are not for it.
        _focusFrame = Host.Time.FrameCount;
        _repeatKey = Key.None;
        UpdateDisplay();
    }

    void Unfocus()
    {
        IsFocused = false;
        _repeatKey = Key.None;
        UpdateDisplay();
    }

    protected override void OnDisable()
    {
        // Hidden with its scene: stop editing without calling back into it.
        if (IsFocused) Unfocus();
        if (EventSystem.Selected == Object) EventSystem.SetSelected(null);
        base.OnDisable();
    }

    protected internal override void Update()
    {
        if (!IsFocused || _focusFrame == Host.Time.FrameCount) return;
        if (!IsInteractable()) { DeactivateInputField(); return; }
        var input = Host.Input;
        var typed = input.TextInput;
        for (var i = 0; i < typed.Count; i++)
            if (!char.IsControl(typed[i])) Insert(typed[i]);
        var keys = input.KeyEvents;
        for (var i = 0; i < keys.Count && IsFocused; i++)
        {
            if (!keys[i].Down) continue;
            var key = keys[i].Key;
            if (key == Key.Enter) { Submit(); return; }
            if (Edit(key))
            {
                _repeatKey = key;
                _repeatAt = Host.Time.UnscaledTime + RepeatDelay;
            }
        }
        // Held editing keys repeat.
        if (_repeatKey != Key.None)
        {
            if (!input.GetKey(_repeatKey)) _repeatKey = Key.None;
            else if (Host.Time.UnscaledTime >= _repeatAt)
            {
                Edit(_repeatKey);
                _repeatAt = Host.Time.UnscaledTime + RepeatInterval;
            }
        }
    }

    protected internal override void LateUpdate()
    {
        base.LateUpdate();
        if (IsFocused && _textComponent != null)
        {
            var phase = (Host.Time.UnscaledTime - _blinkStart) * CaretBlinkRate;
            var visible = CaretBlinkRate <= 0 || phase - Math.Floor(phase) < 0.5;
            _textComponent.SetCaret(_caret, CaretColor ?? _textComponent.Color, visible);
        }
    }

    /// <summary>Applies an editing key; false for keys that do not edit.</summary>
    bool Edit(Key key)
    {
        switch (key)
        {
            case Key.Back:
                if (_caret > 0 && !ReadOnly) Remove(_caret - 1);
                return true;
            case Key.Delete:
                if (_caret < _text.Length && !ReadOnly) Remove(_caret);
                return true;
            case Key.Left:
                CaretPosition = _caret - 1;
                return true;
            case Key.Right:
                CaretPosition = _caret + 1;
                return true;
            case Key.Home:
                CaretPosition = 0;
                return false;
            case Key.End:
                CaretPosition = _text.Length;
                return false;
            default:
                return false;
        }
    }

    void Remove(int at)
    {
        _text = _text.Remove(at, 1);
        _caret = at;
        Changed();
    }

    void Insert(char c)
    {
        if (ReadOnly) return;
        if (CharacterLimit > 0 && _text.Length >= CharacterLimit) return;
        if (!IsAllowed(c, _text, _caret, _text.Length)) return;
        _text = _text.Insert(_caret, c.ToString());
        _caret++;
        Changed();
    }

    void Changed()
    {
        _blinkStart = Host.Time.UnscaledTime;
        UpdateDisplay();
        OnValueChanged.Invoke(_text);
    }

    void Submit()
    {
        Unfocus();
        OnEndEdit.Invoke(_text);
        OnSubmit.Invoke(_text);
        // Leave selection to whatever the handlers focused; otherwise nothing stays selected.
        if (!IsFocused && EventSystem.Selected == Object) EventSystem.SetSelected(null);
    }

    bool IsAllowed(char c, string text, int at, int length)
    {
        if (char.IsControl(c)) return false;
        switch (ContentType)
        {
            case ContentType.IntegerNumber:
                if (char.IsAsciiDigit(c)) return !(at == 0 && length > 0 && text[0] == '-');
                return c == '-' && at == 0 && !(length > 0 && text[0] == '-');
            case ContentType.EmailAddress:
                if (char.IsAsciiLetterOrDigit(c)) return true;
                if (c == '@') return text.IndexOf('@') < 0;
                if (c == '.')
                {
                    var before = at > 0 ? text[at - 1] : ' ';
                    var after = at < length ? text[at] : ' ';
                    return before != '.' && after != '.';
                }
                return "!#$%&'*+-/=?^_`{|}~".Contains(c);
            default:
                return true;
        }
    }

    void UpdateDisplay()
    {
        if (_textComponent != null)
        {
            _textComponent.Value = ContentType == ContentType.Password ? new string(AsteriskChar, _text.Length) : _text;
            _textComponent.SetCaret(IsFocused ? _caret : -1, CaretColor ?? _textComponent.Color, IsFocused);
        }
        if (_placeholder != null) _placeholder.Enabled = _text.Length == 0;
    }
}
