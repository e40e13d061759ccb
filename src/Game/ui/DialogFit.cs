using System.Numerics;
using CartonCafe.Engine;

namespace Libs.Scripts.Dialog;

/// <summary>
/// Keeps a dialog's panel whole on screen. The panel is laid out for the portrait screen; a window with less room
/// (a wide one, where the level screen's canvas is shorter than the panel with its ribbon and close button) shrinks
/// it, about the screen's centre, until it fits with a margin. It never grows: where the panel fits, it keeps its
/// size. Pops and presses of the panel's own elements play on top of this scale.
/// </summary>
public sealed class DialogFit : Component
{
    /// <summary>Room kept free around the panel, in canvas units.</summary>
    public const float MARGIN = 24f;

    /// <summary>What reaches past the panel's edges: the ribbon over its top, the close button's corner, the shadow below.</summary>
    public const float OVERHANG = 70f;

    /// <summary>The room the panel needs, centred on the screen: its size, its offset on both sides and what overhangs.</summary>
    public Vector2 need = new(900f, 1100f);

    /// <summary>The room a panel of <paramref name="size"/>, moved by <paramref name="offset"/> from the centre, needs.</summary>
    public static Vector2 Need(Vector2 size, Vector2 offset) =>
        new(size.X + 2f * (MathF.Abs(offset.X) + OVERHANG), size.Y + 2f * (MathF.Abs(offset.Y) + OVERHANG));

    /// <summary>
    /// The scale that fits <paramref name="need"/> into <paramref name="room"/>, both in canvas units: 1 where it fits
    /// already. A panel is laid out to fit the canvas's <paramref name="reference"/> size, so no axis asks for more than
    /// that size leaves (a panel that is meant to reach the portrait screen's edges keeps its size there).
    /// </summary>
    public static float ScaleFor(Vector2 room, Vector2 need, Vector2 reference)
    {
        if (!(need.X > 0f && need.Y > 0f) || !(room.X > 0f && room.Y > 0f)) return 1f;
        var needX = MathF.Min(need.X, reference.X - 2f * MARGIN);
        var needY = MathF.Min(need.Y, reference.Y - 2f * MARGIN);
        var s = MathF.Min((room.X - 2f * MARGIN) / needX, (room.Y - 2f * MARGIN) / needY);
        return s >= 1f ? 1f : MathF.Max(s, 0.1f);
    }

    protected override void Start() => Fit();

    protected override void Update() => Fit();

    private void Fit()
    {
        if (GetComponent<RectTransform>() is not { } rt) return;
        var reference = GetComponentInParent<Canvas>()?.RootCanvas.ReferenceResolution ?? new Vector2(1080f, 1920f);
        var s = ScaleFor(rt.Rect.Size, need, reference);
        var current = rt.Transform.LocalScale;
        if (current.X != s || current.Y != s) rt.Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
