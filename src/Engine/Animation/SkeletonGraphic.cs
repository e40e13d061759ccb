using System.Numerics;

namespace CartonCafe.Engine;

/// <summary>
/// Shows a <see cref="Skeleton"/> on a canvas and plays it: every frame its <see cref="Player"/> moves on by the
/// host's frame time, and the parts are drawn parents first, each through its draw callback in its own space. The
/// skeleton's origin is the element's pivot. The graphic's colour tints the whole picture.
/// </summary>
public sealed class SkeletonGraphic : Graphic
{
    private Skeleton? _skeleton;

    public SkeletonGraphic() => RaycastTarget = false;

    /// <summary>The picture to show; setting it makes a new player for it.</summary>
    public Skeleton? Skeleton
    {
        get => _skeleton;
        set
        {
            _skeleton = value;
            Player = value is null ? null : new AnimationPlayer(value);
        }
    }

    public AnimationPlayer? Player { get; private set; }

    /// <summary>With true the picture plays on while game time is paused.</summary>
    public bool UnscaledTime { get; set; }

    /// <summary>How far beyond the element's rect the parts may paint (for clipping by scroll views).</summary>
    public float Overdraw { get; set; } = 400f;

    /// <summary>Starts a clip; false when nothing is shown or the skeleton has no such clip.</summary>
    public bool Play(string clip, bool loop = false, Action? onEnd = null) => Player?.Play(clip, loop, onEnd) ?? false;

    protected internal override void Update()
    {
        Player?.Advance(UnscaledTime ? Host.Time.UnscaledDeltaTime : Host.Time.DeltaTime);
    }

    protected internal override void OnDraw(UiPainter p)
    {
        if (_skeleton is null) return;
        var rect = p.Rect;
        var toScreen = p.LocalToScreen;
        var alpha = p.GroupAlpha;
        var own = p.Tint;
        try { DrawPart(p, _skeleton.Root, toScreen, alpha, own * Color); }
        finally { p.SetElement(rect, toScreen, alpha, own); }
    }

    private static void DrawPart(UiPainter p, SkeletonPart part, in Matrix3x2 toScreen, float alpha, Color tint)
    {
        if (!part.Visible) return;
        var color = tint * part.Pose.Color;
        if (color.A <= 0f) return;
        var m = part.Pose.Matrix * toScreen;
        if (part.Draw is { } draw)
        {
            p.SetElement(part.LocalRect, m, alpha, color);
            draw(p, part);
        }
        foreach (var child in part.Children) DrawPart(p, child, m, alpha, color);
    }

    protected internal override Rect DrawBounds(Rect rect) =>
        Rect.FromMinMax(rect.Min - new Vector2(Overdraw), rect.Max + new Vector2(Overdraw));
}
