using System.Numerics;
using CartonCafe.Engine;

namespace Libs.Scripts.UI;

/// <summary>
/// Keeps a UI rectangle inside the screen's safe area (clear of notches and rounded corners) by
/// setting its anchors; checked again every frame, so a rotation or a resized window follows.
/// Put it on a full-screen rect right under a canvas.
/// </summary>
public class SafeArea : Component
{
    /// <summary>The rectangle to fit.</summary>
    public RectTransform? Panel;

    /// <summary>The safe area fitted last (all zero before the first fit).</summary>
    public Rect LastSafeArea = new(0, 0, 0, 0);

    /// <summary>Follow the horizontal insets.</summary>
    public bool ConformX = true;

    /// <summary>Follow the vertical insets.</summary>
    public bool ConformY = true;

    protected override void Awake()
    {
        Panel = GetComponent<RectTransform>();
        if (Panel is null)
        {
            Log.Error("Cannot apply safe area - no RectTransform found on " + Name);
            Destroy(GameObject);
            return;
        }
        Refresh();
    }

    protected override void Update() => Refresh();

    /// <summary>Fits again when the device's safe area changed.</summary>
    public void Refresh()
    {
        if (Panel is null) return;
        var safe = Host.Window.SafeArea;
        if (safe != LastSafeArea) ApplySafeArea(safe);
    }

    private void ApplySafeArea(Rect r)
    {
        LastSafeArea = r;
        var w = (float)Host.Window.Width;
        var h = (float)Host.Window.Height;
        if (w <= 0f || h <= 0f || Panel is null) return;
        if (!ConformX) r = r with { X = 0f, Width = w };
        if (!ConformY) r = r with { Y = 0f, Height = h };
        Panel.AnchorMin = new Vector2(r.X / w, r.Y / h);
        Panel.AnchorMax = new Vector2((r.X + r.Width) / w, (r.Y + r.Height) / h);
    }
}
