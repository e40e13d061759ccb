using System.Numerics;

namespace CartonCafe.Engine;

/// <summary>The tint colours of a control's states and how long a change of state takes.</summary>
public readonly record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Disabled, float FadeDuration)
{
    public static ColorBlock Default => new(
        Color.White, new Color(0.96f, 0.96f, 0.96f), new Color(0.8f, 0.8f, 0.8f), new Color(0.78f, 0.78f, 0.78f, 0.5f), 0.1f);
}

public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

/// <summary>
/// A control the player works: it tints its target graphic by state, and ignores the pointer
/// when it or a CanvasGroup above it is not interactable.
/// </summary>
public abstract class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    private Color _tintFrom = Color.White;
    private Color _tintTo = Color.White;
    private float _tintTime;
    private bool _tintStarted;

    public bool Interactable { get; set; } = true;

    /// <summary>The graphic tinted by state; the graphic on the same object unless set.</summary>
    public Graphic? TargetGraphic { get; set; }

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    public bool IsHovered { get; private set; }

    /// <summary>The pointer went down on this control and has not been released.</summary>
    public bool IsPointerDown { get; private set; }

    public SelectionState State =>
        !IsInteractable() ? SelectionState.Disabled
        : IsPointerDown && IsHovered ? SelectionState.Pressed
        : IsHovered ? SelectionState.Highlighted
        : SelectionState.Normal;

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>Interactable itself, enabled, and no CanvasGroup above says otherwise.</summary>
    public bool IsInteractable()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        for (var t = Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            var stop = false;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is CanvasGroup { Enabled: true } g)
                {
                    if (!g.Interactable) return false;
                    if (g.IgnoreParentGroups) stop = true;
                }
            if (stop) break;
        }
        return true;
    }

    protected internal override void Awake()
    {
        _ = RectTransform;
        TargetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void OnDisable()
    {
        IsHovered = false;
        IsPointerDown = false;
        if (TargetGraphic is { } g) g.Tint = Color.White;
        _tintStarted = false;
    }

    protected internal override void LateUpdate() => UpdateTint();

    /// <summary>Moves the target's tint toward the colour of the current state.</summary>
    protected void UpdateTint()
    {
        var g = TargetGraphic;
        if (g is null) return;
        var target = State switch
        {
            SelectionState.Disabled => Colors.Disabled,
            SelectionState.Pressed => Colors.Pressed,
            SelectionState.Highlighted => Colors.Highlighted,
            _ => Colors.Normal,
        };
        if (!_tintStarted) { _tintStarted = true; g.Tint = _tintFrom = _tintTo = target; _tintTime = Colors.FadeDuration; return; }
        if (target != _tintTo) { _tintFrom = g.Tint; _tintTo = target; _tintTime = 0f; }
        _tintTime += Host.Time.UnscaledDeltaTime;
        g.Tint = Colors.FadeDuration <= 0f ? target : Color.Lerp(_tintFrom, _tintTo, _tintTime / Colors.FadeDuration);
    }

    public virtual void OnPointerEnter(PointerEventData e) => IsHovered = true;
    public virtual void OnPointerExit(PointerEventData e) => IsHovered = false;
    public virtual void OnPointerDown(PointerEventData e) => IsPointerDown = true;
    public virtual void OnPointerUp(PointerEventData e) => IsPointerDown = false;
}

/// <summary>A push button: a press and a release over it (with no drag taking the touch away) raise <see cref="OnClick"/>.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    private float _scale = 1f;

    /// <summary>Raised on each click while the button is interactable.</summary>
    public event Action? OnClick;

    /// <summary>How much the button squashes while held (1 = not at all).</summary>
    public float PressedScale { get; set; } = 0.95f;

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable()) OnClick?.Invoke();
    }

    /// <summary>Clicks the button from code (as the player would).</summary>
    public void Click()
    {
        if (IsInteractable()) OnClick?.Invoke();
    }

    protected internal override void LateUpdate()
    {
        UpdateTint();
        var target = State == SelectionState.Pressed ? PressedScale : 1f;
        var k = 1f - MathF.Exp(-Host.Time.UnscaledDeltaTime * 30f);
        _scale = MathF.Abs(_scale - target) < 0.001f ? target : MathX.LerpUnclamped(_scale, target, k);
        RectTransform.VisualScale = _scale;
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        _scale = 1f;
        if (GetComponent<RectTransform>() is { } rt) rt.VisualScale = 1f;
    }
}

/// <summary>An on/off switch; its <see cref="Graphic"/> (a tick) shows while on. In a <see cref="ToggleGroup"/> at most one is on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;

    /// <summary>Raised with the new value whenever it changes.</summary>
    public event Action<bool>? OnValueChanged;

    /// <summary>The graphic enabled while on.</summary>
    public Graphic? Graphic { get; set; }

    public bool IsOn { get => _isOn; set => Set(value, true); }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.Remove(this);
            _group = value;
            if (value is null) return;
            value.Add(this);
            if (_isOn) value.NotifyOn(this, true);
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        if (!value && _isOn && _group is { AllowSwitchOff: false } g && g.IsActiveAndEnabled && !g.AnyOtherOn(this))
            value = true; // the last one on in a group stays on
        if (_isOn == value) { ShowGraphic(); return; }
        _isOn = value;
        ShowGraphic();
        if (value) _group?.NotifyOn(this, notify);
        if (notify) OnValueChanged?.Invoke(value);
    }

    private void ShowGraphic()
    {
        if (Graphic is { } g) g.Enabled = _isOn;
    }

    protected internal override void Start() => ShowGraphic();

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable()) IsOn = !IsOn;
    }

    protected internal override void OnDestroy() => _group?.Remove(this);
}

/// <summary>Keeps at most one of its toggles on (exactly one unless <see cref="AllowSwitchOff"/>).</summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> _toggles = new();

    /// <summary>Whether the one toggle that is on may be turned off, leaving none.</summary>
    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => _toggles;

    public Toggle? ActiveToggle
    {
        get { foreach (var t in _toggles) if (t.IsOn) return t; return null; }
    }

    public void SetAllTogglesOff()
    {
        var allow = AllowSwitchOff;
        AllowSwitchOff = true;
        foreach (var t in _toggles.ToArray()) t.IsOn = false;
        AllowSwitchOff = allow;
    }

    internal void Add(Toggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); }
    internal void Remove(Toggle t) => _toggles.Remove(t);

    internal bool AnyOtherOn(Toggle except)
    {
        foreach (var t in _toggles) if (t != except && t.IsOn) return true;
        return false;
    }

    internal void NotifyOn(Toggle on, bool notify)
    {
        var allow = AllowSwitchOff;
        AllowSwitchOff = true;
        foreach (var t in _toggles.ToArray())
            if (t != on && t.IsOn)
            {
                if (notify) t.IsOn = false; else t.SetIsOnWithoutNotify(false);
            }
        AllowSwitchOff = allow;
    }
}
