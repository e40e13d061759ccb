using System.Numerics;

namespace CartonCafe.Engine;

/// <summary>
/// Something a canvas draws: an image, a text, or a custom shape. Its colour is multiplied by the
/// tint of a button's state and by the alpha of the CanvasGroups above it.
/// </summary>
public abstract class Graphic : Component
{
    private RectTransform? _rect;

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer can hit this graphic (and so reach the handlers above it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The state colour of a button or toggle that drives this graphic.</summary>
    internal Color Tint = Color.White;

    public RectTransform RectTransform => _rect is { IsDestroyed: false } r ? r : _rect = GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    protected internal override void Awake() => _ = RectTransform;

    /// <summary>The alpha this graphic ends up with: its colour's, the state tint's and the CanvasGroups' above it.</summary>
    public float EffectiveAlpha => Color.A * Tint.A * GroupAlpha(GameObject);

    internal static float GroupAlpha(GameObject go)
    {
        var alpha = 1f;
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            var stop = false;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is CanvasGroup { Enabled: true } g)
                {
                    alpha *= g.Alpha;
                    if (g.IgnoreParentGroups) stop = true;
                }
            if (stop) break;
        }
        return alpha;
    }

    /// <summary>Draws the graphic through the painter, in the local space of its rect (<see cref="UiPainter.Rect"/>).</summary>
    protected internal abstract void OnDraw(UiPainter painter);

    /// <summary>Whether a local point hits this graphic; the rect by default.</summary>
    protected internal virtual bool HitTest(Vector2 local, Rect rect) => rect.Contains(local);

    /// <summary>The local area the graphic may paint, for culling against clip rects.</summary>
    protected internal virtual Rect DrawBounds(Rect rect) => rect;
}

/// <summary>A rectangle, plain or rounded, coloured or showing a sprite, with an optional fill cut, outline, gradient and drop shadow.</summary>
public class Image : Graphic
{
    private float _fill = 1f;

    /// <summary>The picture to show; null draws the plain colour.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Radius of the corners in canvas units; 0 is square.</summary>
    public float CornerRadius { get; set; }

    /// <summary>How much of the image shows, 0..1, cut by <see cref="FillMethod"/>.</summary>
    public float FillAmount { get => _fill; set => _fill = MathX.Clamp01(value); }
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    public FillOrigin FillOrigin { get; set; } = FillOrigin.Default;

    /// <summary>Radial fills turn clockwise unless this is false.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Shrinks the drawn box to the sprite's proportions, centred in the rect.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>When false only the outline and shadow are drawn.</summary>
    public bool FillCenter { get; set; } = true;

    /// <summary>With a value, the colour at the bottom edge; <see cref="Graphic.Color"/> is then the top.</summary>
    public Color? GradientBottom { get; set; }

    public Vector2 ShadowOffset { get; set; } = new(0f, -8f);

    /// <summary>The drop shadow's colour; fully transparent (the default) draws none.</summary>
    public Color ShadowColor { get; set; } = Color.Clear;

    /// <summary>Width of the shadow's blurred edge in canvas units.</summary>
    public float ShadowSoftness { get; set; } = 12f;

    public Color OutlineColor { get; set; } = Color.Clear;

    /// <summary>Width of the border drawn inside the edge, in canvas units; 0 draws none.</summary>
    public float OutlineWidth { get; set; }

    /// <summary>The box the image is drawn in, inside its rect.</summary>
    public Rect DrawRect(Rect rect)
    {
        if (!PreserveAspect || Sprite is null || Sprite.Region.Height <= 0 || rect.Height <= 0) return rect;
        var spriteAspect = Sprite.Region.Width / Sprite.Region.Height;
        var rectAspect = rect.Width / rect.Height;
        if (spriteAspect > rectAspect)
        {
            var h = rect.Width / spriteAspect;
            return new Rect(rect.X, rect.Center.Y - h * 0.5f, rect.Width, h);
        }
        var w = rect.Height * spriteAspect;
        return new Rect(rect.Center.X - w * 0.5f, rect.Y, w, rect.Height);
    }

    protected internal override void OnDraw(UiPainter p)
    {
        var r = DrawRect(p.Rect);
        var fade = Color.A;
        if (ShadowColor.A > 0f)
        {
            var shadow = p.Apply(ShadowColor);
            shadow = shadow.WithAlpha(shadow.A * fade);
            // An opaque plain fill drawn over the shadow hides most of it: that part is left out.
            var coversShadow = FillCenter && Sprite is null && _fill >= 1f && IsOpaque(p.Apply(Color)) && IsOpaque(p.Apply(GradientBottom ?? Color));
            p.SoftRoundedRect(new Rect(r.X + ShadowOffset.X, r.Y + ShadowOffset.Y, r.Width, r.Height), CornerRadius, ShadowSoftness, shadow,
                coversShadow ? r : null, CornerRadius);
        }
        if (FillCenter)
            p.FillShape(r, CornerRadius, p.Apply(Color), p.Apply(GradientBottom ?? Color), Sprite, FillMethod, FillOrigin, _fill, FillClockwise);
        if (OutlineWidth > 0f && OutlineColor.A > 0f)
        {
            var outline = p.Apply(OutlineColor);
            p.StrokeRoundedRect(r, CornerRadius, OutlineWidth, outline.WithAlpha(outline.A * fade));
        }
    }

    private static bool IsOpaque(Color c) => c.A8 == 255;

    protected internal override Rect DrawBounds(Rect rect)
    {
        if (ShadowColor.A <= 0f) return rect;
        var grow = ShadowSoftness * 0.5f;
        var min = Vector2.Min(rect.Min, rect.Min + ShadowOffset) - new Vector2(grow);
        var max = Vector2.Max(rect.Max, rect.Max + ShadowOffset) + new Vector2(grow);
        return Rect.FromMinMax(min, max);
    }
}
