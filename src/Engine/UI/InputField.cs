using System.Text;

namespace CartonCafe.Engine;

public enum ContentType { Standard, Password, IntegerNumber }

/// <summary>
/// A one-line text box. A click focuses it; while focused it takes the typed characters,
/// Backspace deletes (repeating while held), Enter submits and Escape or a press elsewhere
/// lets go. The caret blinks at the end of the text.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    private const float CaretBlinkPeriod = 1.06f;
    private const float RepeatDelay = 0.45f;
    private const float RepeatInterval = 0.05f;

    private readonly StringBuilder _sb = new();
    private string _text = "";
    private float _blink;
    private float _backspaceHeld;
    private float _repeatTimer;

    /// <summary>The label that shows the value (dots for passwords).</summary>
    public Text? TextComponent { get; set; }

    /// <summary>Shown while the value is empty.</summary>
    public Text? Placeholder { get; set; }

    public ContentType ContentType { get; set; } = ContentType.Standard;

    /// <summary>The most characters the value may hold; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    /// <summary>What a password shows for each character.</summary>
    public char PasswordChar { get; set; } = '•';

    public bool IsFocused { get; private set; }

    public event Action<string>? OnValueChanged;

    /// <summary>Raised with the value when Enter is pressed.</summary>
    public event Action<string>? OnSubmit;

    /// <summary>Raised with the value whenever the field loses focus.</summary>
    public event Action<string>? OnEndEdit;

    /// <summary>The value. Setting it keeps only what the content type and limit allow.</summary>
    public string Text
    {
        get => _text;
        set => SetText(Sanitize(value ?? ""), true);
    }

    public void SetTextWithoutNotify(string value) => SetText(Sanitize(value ?? ""), false);

    private void SetText(string value, bool notify)
    {
        if (value == _text) { Refresh(); return; }
        _text = value;
        Refresh();
        if (notify) OnValueChanged?.Invoke(_text);
    }

    private string Sanitize(string s)
    {
        _sb.Clear();
        foreach (var ch in s)
        {
            if (CharacterLimit > 0 && _sb.Length >= CharacterLimit) break;
            if (Accepts(ch, _sb.Length)) _sb.Append(ch);
        }
        return _sb.ToString();
    }

    private bool Accepts(char ch, int position)
    {
        if (char.IsControl(ch)) return false;
        return ContentType switch
        {
            ContentType.IntegerNumber => ch is >= '0' and <= '9' || ch == '-' && position == 0,
            _ => true,
        };
    }

    protected internal override void Awake()
    {
        base.Awake();
        Refresh();
    }

    protected internal override void Start() => Refresh();

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable()) Focus();
    }

    /// <summary>Takes the keyboard.</summary>
    public void Focus()
    {
        var ui = Host.Ui;
        if (ui.FocusedField is { } other && other != this) other.Unfocus();
        ui.FocusedField = this;
        IsFocused = true;
        _blink = 0f;
        _backspaceHeld = 0f;
        Refresh();
    }

    /// <summary>Lets go of the keyboard.</summary>
    public void Unfocus()
    {
        if (!IsFocused) return;
        IsFocused = false;
        if (Host.Ui.FocusedField == this) Host.Ui.FocusedField = null;
        Refresh();
        OnEndEdit?.Invoke(_text);
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Unfocus();
    }

    protected internal override void Update()
    {
        if (!IsFocused) return;
        if (!IsInteractable()) { Unfocus(); return; }
        var input = Host.Input;
        var dt = Host.Time.UnscaledDeltaTime;
        var changed = false;

        var typed = input.TypedCharacters;
        if (typed.Count > 0)
        {
            _sb.Clear();
            _sb.Append(_text);
            for (var i = 0; i < typed.Count; i++)
            {
                var ch = typed[i];
                if (CharacterLimit > 0 && _sb.Length >= CharacterLimit) break;
                if (Accepts(ch, _sb.Length)) { _sb.Append(ch); changed = true; }
            }
            if (changed) _text = _sb.ToString();
        }

        if (input.GetKey(Key.Backspace))
        {
            var first = input.GetKeyDown(Key.Backspace);
            _backspaceHeld = first ? 0f : _backspaceHeld + dt;
            var delete = first;
            if (!first && _backspaceHeld >= RepeatDelay)
            {
                _repeatTimer += dt;
                if (_repeatTimer >= RepeatInterval) { _repeatTimer -= RepeatInterval; delete = true; }
            }
            else _repeatTimer = 0f;
            if (delete && _text.Length > 0)
            {
                var cut = _text.Length - 1;
                if (cut > 0 && char.IsLowSurrogate(_text[cut]) && char.IsHighSurrogate(_text[cut - 1])) cut--;
                _text = _text[..cut];
                changed = true;
            }
        }

        if (changed)
        {
            _blink = 0f;
            Refresh();
            OnValueChanged?.Invoke(_text);
        }

        if (input.GetKeyDown(Key.Enter))
        {
            OnSubmit?.Invoke(_text);
            Unfocus();
            return;
        }
        if (input.GetKeyDown(Key.Escape)) { Unfocus(); return; }

        _blink = (_blink + dt) % CaretBlinkPeriod;
        if (TextComponent is { } label) label.CaretVisible = _blink < CaretBlinkPeriod * 0.5f;
    }

    /// <summary>What the label shows for the value.</summary>
    public string DisplayText => ContentType == ContentType.Password ? new string(PasswordChar, _text.Length) : _text;

    private void Refresh()
    {
        if (TextComponent is { } label)
        {
            label.Value = DisplayText;
            label.CaretVisible = IsFocused && _blink < CaretBlinkPeriod * 0.5f;
        }
        if (Placeholder is { } ph) ph.Enabled = _text.Length == 0;
    }
}
