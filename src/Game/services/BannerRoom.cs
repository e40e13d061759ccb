using CartonCafe.Engine;

namespace Main.Scripts.Manager;

/// <summary>
/// Keeps a screen's controls clear of the ad banner: put on a rect that fills its canvas, it raises the rect's lower
/// edge by the banner's height while the banner shows (the level's booster bar, and the board framed above it, sit
/// on such a rect), and lowers it again when the banner goes. A screen that slides the rect moves both edges and
/// keeps <see cref="Room"/> between them.
/// </summary>
public sealed class BannerRoom : Component
{
    /// <summary>The canvas whose units the rect is laid out in; the rect's own root canvas when not set.</summary>
    public Canvas? canvas;

    /// <summary>Whether the room is kept now; always when not set. A screen whose rect stands clear of the banner in
    /// some layouts (a card at the side) turns it off there.</summary>
    public Func<bool>? applies;

    private ADBridge? _ads;
    private float _applied = -1f;

    /// <summary>The room kept free at the bottom now, in canvas units.</summary>
    public float Room => Math.Max(0f, _applied);

    protected override void Start() => Apply();

    protected override void LateUpdate() => Apply();

    public void Apply()
    {
        var rect = GetComponent<RectTransform>();
        if (rect is null) return;
        // Looked up once: the facade is one for the whole run.
        _ads ??= ADBridge.instance;
        var scale = (canvas ?? FindCanvas())?.ScaleFactor ?? 1f;
        var room = scale > 0f && (applies?.Invoke() ?? true) ? _ads.BannerHeightPixels / scale : 0f;
        if (room == _applied) return;
        _applied = room;
        // The rect's upper edge may be moved by its screen (a frame sliding out of view); the room is kept above it.
        rect.OffsetMin = rect.OffsetMin with { Y = room + rect.OffsetMax.Y };
    }

    private Canvas? FindCanvas()
    {
        for (var t = Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { } c) return canvas = c.RootCanvas;
        return null;
    }
}
