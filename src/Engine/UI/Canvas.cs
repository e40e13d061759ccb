using System.Numerics;

namespace CartonCafe.Engine;

/// <summary>
/// A screen-space overlay: the root of a UI tree, drawn after the 3D scene. The canvas scales
/// its reference resolution to the screen, matching width, height or a blend of both.
/// A canvas inside another canvas's tree is a plain container.
/// </summary>
public sealed class Canvas : Component
{
    private Vector2 _reference = new(1080f, 1920f);
    private float _match = 0.5f;
    private RectTransform? _rect;

    /// <summary>Canvases with a higher order draw later (on top) and get the pointer first.</summary>
    public int SortOrder { get; set; }

    /// <summary>The size the UI is designed for, in canvas units.</summary>
    public Vector2 ReferenceResolution
    {
        get => _reference;
        set
        {
            if (!(value.X > 0 && value.Y > 0)) throw new ArgumentOutOfRangeException(nameof(value), value, "Reference resolution must be positive on both axes");
            _reference = value;
        }
    }

    /// <summary>0 scales by width, 1 by height, between blends the two logarithmically.</summary>
    public float MatchWidthOrHeight { get => _match; set => _match = MathX.Clamp01(value); }

    /// <summary>Pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            if (!IsRootCanvas && RootCanvas is { } root && root != this) return root.ScaleFactor;
            return ComputeScale(Host.Window.Width, Host.Window.Height, _reference, _match);
        }
    }

    internal static float ComputeScale(float w, float h, Vector2 reference, float match)
    {
        if (w <= 0 || h <= 0) return 1f;
        var lw = MathF.Log(w / reference.X);
        var lh = MathF.Log(h / reference.Y);
        return MathF.Exp(MathX.LerpUnclamped(lw, lh, match));
    }

    public RectTransform RectTransform => _rect is { IsDestroyed: false } r ? r : _rect = GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>True when no canvas sits above this one.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is not null) return false;
            return true;
        }
    }

    /// <summary>The top-most canvas of this tree (itself for a root).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var found = this;
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is { } c) found = c;
            return found;
        }
    }

    protected internal override void Awake() => _ = RectTransform;
    protected internal override void OnEnable() => Host.Ui.Register(this);
    protected internal override void OnDisable() => Host.Ui.Unregister(this);
    protected internal override void OnDestroy() => Host.Ui.Unregister(this);
}

/// <summary>Fades, and turns pointer handling off or on, for a whole subtree.</summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    /// <summary>Multiplies the alpha of every graphic below.</summary>
    public float Alpha { get => _alpha; set => _alpha = MathX.Clamp01(value); }

    /// <summary>When false, graphics below are not hit by the pointer (it passes through to what lies beneath).</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>When false, buttons, toggles and fields below do not react (they still block the pointer).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Ignore the groups above this one.</summary>
    public bool IgnoreParentGroups { get; set; }
}

/// <summary>The screen of the running host.</summary>
public static class Screen
{
    private static IWindow W => EngineHost.Current?.Window ?? throw new InvalidOperationException("No engine host is running on this thread");

    public static int Width => W.Width;
    public static int Height => W.Height;

    /// <summary>The part free of notches and rounded corners, in pixels, bottom-left origin.</summary>
    public static Rect SafeArea => W.SafeArea;
}

/// <summary>Keeps its rect on the screen's safe area (set its anchors; put it right under a root canvas).</summary>
public sealed class SafeAreaFitter : Component
{
    protected internal override void Awake() => Apply();
    protected internal override void LateUpdate() => Apply();

    public void Apply()
    {
        var rt = GetComponent<RectTransform>();
        if (rt is null) return;
        var w = Host.Window.Width; var h = Host.Window.Height;
        if (w <= 0 || h <= 0) return;
        var safe = Host.Window.SafeArea;
        rt.AnchorMin = new Vector2(safe.X / w, safe.Y / h);
        rt.AnchorMax = new Vector2(safe.XMax / w, safe.YMax / h);
        rt.OffsetMin = Vector2.Zero;
        rt.OffsetMax = Vector2.Zero;
    }
}
