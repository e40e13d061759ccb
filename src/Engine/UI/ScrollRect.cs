using System.Numerics;

namespace CartonCafe.Engine;

/// <summary>Clips the drawing and the pointer hits of this object's children to its rect.</summary>
public class RectMask : Component
{
    protected internal override void Awake() { if (GetComponent<RectTransform>() is null) GameObject.AddComponent<RectTransform>(); }
}

/// <summary>A clip to the rect that can hide its own graphic (only the children show).</summary>
public sealed class Mask : RectMask
{
    public bool ShowMaskGraphic { get; set; } = true;
}

/// <summary>
/// A scroll view: drag or turn the wheel to move <see cref="Content"/> inside <see cref="Viewport"/>
/// (which clips it). Let go and it glides on and slows down; pulled past an end it stretches
/// and springs back. Content should be a direct child of the viewport.
/// </summary>
public sealed class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType { Unrestricted, Elastic, Clamped }

    private RectTransform? _viewport;
    private Vector2 _pointerStartLocal;
    private Vector2 _contentStart;
    private Vector2 _prevPosition;
    private bool _hasPrev;
    private Rect _viewBounds;
    private Rect _contentBounds;

    public RectTransform? Content { get; set; }

    /// <summary>The clipping window; this object's own rect when not set.</summary>
    public RectTransform? Viewport
    {
        get => _viewport;
        set
        {
            if (_viewport == value) return;
            if (_viewport is not null && _viewport.ViewportOf == this) _viewport.ViewportOf = null;
            _viewport = value;
            if (value is not null) value.ViewportOf = this;
        }
    }

    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;
    public MovementType Movement { get; set; } = MovementType.Elastic;

    /// <summary>Time (seconds) the spring-back takes, roughly.</summary>
    public float Elasticity { get; set; } = 0.1f;
    public bool Inertia { get; set; } = true;

    /// <summary>Share of the glide speed kept after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units moved per notch of the wheel.</summary>
    public float ScrollSensitivity { get; set; } = 80f;

    /// <summary>
    /// Seconds (roughly) the content takes to glide the way a wheel notch asks; 0 moves it at once. Notches turned
    /// while it glides add up.
    /// </summary>
    public float WheelGlide { get; set; }

    /// <summary>The part of the wheel's move still to glide.</summary>
    public Vector2 WheelPending => _wheelPending;

    private Vector2 _wheelPending;

    /// <summary>Current glide speed in canvas units per second.</summary>
    public Vector2 Velocity { get; set; }

    public bool IsDragging { get; private set; }

    /// <summary>Raised with the normalised position whenever the content moves.</summary>
    public event Action<Vector2>? OnValueChanged;

    public RectTransform ViewRect => _viewport ?? GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    protected internal override void Awake() => _ = ViewRect;

    protected internal override void OnDisable()
    {
        IsDragging = false;
        Velocity = Vector2.Zero;
    }

    protected internal override void OnDestroy() => Viewport = null;

    public void StopMovement()
    {
        Velocity = Vector2.Zero;
        _wheelPending = Vector2.Zero;
    }

    // ---- bounds ----

    /// <summary>The viewport's rect and the content's bounds, both in the viewport's local space.</summary>
    private bool UpdateBounds()
    {
        if (Content is null) return false;
        var view = ViewRect;
        view.Resolve(out var vr, out var vm);
        Content.Resolve(out var cr, out var cm);
        if (!Matrix3x2.Invert(vm, out var inv)) return false;
        var toView = cm * inv;
        _viewBounds = vr;
        var b = RectTransform.ScreenBounds(cr, toView);
        // Content smaller than the view is treated as filling it, aligned by its pivot.
        var size = b.Size; var center = b.Center;
        var excess = vr.Size - size;
        var pivot = Content.Pivot;
        if (excess.X > 0) { center.X -= excess.X * (pivot.X - 0.5f); size.X = vr.Width; }
        if (excess.Y > 0) { center.Y -= excess.Y * (pivot.Y - 0.5f); size.Y = vr.Height; }
        _contentBounds = new Rect(center.X - size.X * 0.5f, center.Y - size.Y * 0.5f, size.X, size.Y);
        return true;
    }

    /// <summary>How far the content must move (after moving by <paramref name="delta"/>) to sit within the view.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (Movement == MovementType.Unrestricted) return offset;
        var min = _contentBounds.Min + delta;
        var max = _contentBounds.Max + delta;
        if (Horizontal)
        {
            var maxOffset = _viewBounds.XMax - max.X;
            var minOffset = _viewBounds.X - min.X;
            if (minOffset < -0.001f) offset.X = minOffset;
            else if (maxOffset > 0.001f) offset.X = maxOffset;
        }
        if (Vertical)
        {
            var maxOffset = _viewBounds.YMax - max.Y;
            var minOffset = _viewBounds.Y - min.Y;
            if (maxOffset > 0.001f) offset.Y = maxOffset;
            else if (minOffset < -0.001f) offset.Y = minOffset;
        }
        return offset;
    }

    private static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0 ? 0 : (1f - 1f / (MathF.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);

    private void SetContentPosition(Vector2 position)
    {
        if (Content is null) return;
        var current = Content.AnchoredPosition;
        if (!Horizontal) position.X = current.X;
        if (!Vertical) position.Y = current.Y;
        if (position == current) return;
        Content.AnchoredPosition = position;
        OnValueChanged?.Invoke(NormalizedPosition);
    }

    // ---- pointer ----

    public void OnInitializePotentialDrag(PointerEventData e) => StopMovement();

    public void OnBeginDrag(PointerEventData e)
    {
        if (Content is null || !ViewRect.ScreenToLocalPoint(e.Position, out _pointerStartLocal)) return;
        UpdateBounds();
        _contentStart = Content.AnchoredPosition;
        IsDragging = true;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!IsDragging || Content is null || !ViewRect.ScreenToLocalPoint(e.Position, out var local)) return;
        UpdateBounds();
        var position = _contentStart + (local - _pointerStartLocal);
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        position += offset;
        if (Movement == MovementType.Elastic)
        {
            if (offset.X != 0) position.X -= RubberDelta(offset.X, _viewBounds.Width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, _viewBounds.Height);
        }
        SetContentPosition(position);
    }

    public void OnEndDrag(PointerEventData e) => IsDragging = false;

    public void OnScroll(PointerEventData e)
    {
        if (Content is null || !UpdateBounds()) return;
        var delta = e.ScrollDelta;
        delta.Y *= -1f; // wheel away from the player shows what lies above
        if (Vertical && !Horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
            delta.X = 0;
        }
        if (Horizontal && !Vertical)
        {
            // A plain wheel on a sideways list: towards the player goes on to the right.
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = -delta.Y;
            delta.Y = 0;
        }
        Velocity = Vector2.Zero;
        if (WheelGlide > 0f)
        {
            // The notch is added to what is still to glide, held so that the whole never passes an end.
            var target = Content.AnchoredPosition + _wheelPending + delta * ScrollSensitivity;
            if (Movement != MovementType.Unrestricted) target += CalculateOffset(target - Content.AnchoredPosition);
            _wheelPending = target - Content.AnchoredPosition;
            return;
        }
        var position = Content.AnchoredPosition + delta * ScrollSensitivity;
        // The wheel never pulls past an end.
        if (Movement != MovementType.Unrestricted) position += CalculateOffset(position - Content.AnchoredPosition);
        SetContentPosition(position);
    }

    /// <summary>Moves a frame's share of the wheel's glide (all of what is left once it is under half a unit).</summary>
    private void GlideWheel(float dt)
    {
        if (_wheelPending == Vector2.Zero || Content is null) return;
        if (IsDragging) { _wheelPending = Vector2.Zero; return; }
        var share = WheelGlide <= 0f ? 1f : 1f - MathF.Exp(-dt * 3f / WheelGlide);
        var step = _wheelPending * share;
        if (_wheelPending.Length() < 0.5f) step = _wheelPending;
        _wheelPending -= step;
        SetContentPosition(Content.AnchoredPosition + step);
    }

    // ---- motion ----

    protected internal override void LateUpdate()
    {
        if (Content is null || !UpdateBounds()) return;
        var dt = Host.Time.UnscaledDeltaTime;
        if (dt > 0f && _wheelPending != Vector2.Zero)
        {
            GlideWheel(dt);
            UpdateBounds();
        }
        var offset = CalculateOffset(Vector2.Zero);
        var position = Content.AnchoredPosition;
        if (!IsDragging && dt > 0 && (offset != Vector2.Zero || Velocity != Vector2.Zero))
        {
            var v = Velocity;
            for (var axis = 0; axis < 2; axis++)
            {
                var off = axis == 0 ? offset.X : offset.Y;
                var speed = axis == 0 ? v.X : v.Y;
                var p = axis == 0 ? position.X : position.Y;
                if (Movement == MovementType.Elastic && off != 0)
                {
                    p = SmoothDamp(p, p + off, ref speed, Elasticity, dt);
                    if (MathF.Abs(speed) < 1) speed = 0;
                }
                else if (Inertia)
                {
                    speed *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(speed) < 1) speed = 0;
                    p += speed * dt;
                }
                else speed = 0;
                if (axis == 0) { v.X = speed; position.X = p; } else { v.Y = speed; position.Y = p; }
            }
            Velocity = v;
            if (Movement == MovementType.Clamped)
                position += CalculateOffset(position - Content.AnchoredPosition);
            SetContentPosition(position);
        }
        if (IsDragging && Inertia && dt > 0 && _hasPrev)
        {
            var fresh = (Content.AnchoredPosition - _prevPosition) / dt;
            Velocity = Vector2.Lerp(Velocity, fresh, MathX.Clamp01(dt * 10f));
        }
        _prevPosition = Content.AnchoredPosition;
        _hasPrev = true;
    }

    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var originalTo = target;
        target = current - change;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        if (originalTo - current > 0f == output > originalTo)
        {
            output = originalTo;
            velocity = (output - originalTo) / dt;
        }
        return output;
    }

    // ---- normalised position ----

    /// <summary>0..1 on each axis: 0 shows the left / bottom end of the content, 1 the right / top end.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set { SetNormalized(value.X, 0); SetNormalized(value.Y, 1); }
    }

    public float HorizontalNormalizedPosition { get => GetNormalized(0); set => SetNormalized(value, 0); }
    public float VerticalNormalizedPosition { get => GetNormalized(1); set => SetNormalized(value, 1); }

    private float GetNormalized(int axis)
    {
        if (!UpdateBounds()) return 0f;
        var cMin = axis == 0 ? _contentBounds.X : _contentBounds.Y;
        var cSize = axis == 0 ? _contentBounds.Width : _contentBounds.Height;
        var vMin = axis == 0 ? _viewBounds.X : _viewBounds.Y;
        var vSize = axis == 0 ? _viewBounds.Width : _viewBounds.Height;
        if (cSize <= vSize + 0.001f) return vMin > cMin ? 1f : 0f;
        return (vMin - cMin) / (cSize - vSize);
    }

    private void SetNormalized(float value, int axis)
    {
        if (Content is null || !UpdateBounds()) return;
        var cMin = axis == 0 ? _contentBounds.X : _contentBounds.Y;
        var cSize = axis == 0 ? _contentBounds.Width : _contentBounds.Height;
        var vMin = axis == 0 ? _viewBounds.X : _viewBounds.Y;
        var vSize = axis == 0 ? _viewBounds.Width : _viewBounds.Height;
        var hidden = cSize - vSize;
        var wantMin = vMin - value * hidden;
        var p = Content.AnchoredPosition;
        if (axis == 0) p.X += wantMin - cMin; else p.Y += wantMin - cMin;
        if (p == Content.AnchoredPosition) return;
        Content.AnchoredPosition = p;
        Velocity = Vector2.Zero;
        OnValueChanged?.Invoke(NormalizedPosition);
    }
}
