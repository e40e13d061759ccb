using System.Numerics;

namespace CartonCafe.Engine;

/// <summary>Common anchor points (fractions of the parent's rect).</summary>
public static class Anchors
{
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
}

/// <summary>
/// Short ways to build UI objects. In every helper <c>pos</c> is the anchored position and
/// <c>size</c> the size delta: the size itself when the anchors meet at a point, and the
/// amount added to the anchors' span when they are stretched. The pivot defaults to the centre.
/// </summary>
public static class UiBuilder
{
    /// <summary>A root canvas at the top of the scene.</summary>
    public static Canvas Canvas(string name, int sortOrder = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An empty UI object.</summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pos, Vector2 size, Vector2? pivot = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var go = new GameObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = pos;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>An empty UI object filling its parent, less an inset on every side.</summary>
    public static RectTransform Stretch(string name, Transform parent, float inset = 0f) =>
        Rect(name, parent, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-2 * inset));

    public static Image Image(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pos, Vector2 size,
        Color color, float cornerRadius = 0f, Sprite? sprite = null, Vector2? pivot = null)
    {
        var rt = Rect(name, parent, anchorMin, anchorMax, pos, size, pivot);
        var img = rt.GameObject.AddComponent<Image>();
        img.Color = color;
        img.CornerRadius = cornerRadius;
        img.Sprite = sprite;
        return img;
    }

    public static Text Text(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pos, Vector2 size,
        string value, float fontSize, Color color, TextAlignment alignment = TextAlignment.MiddleCenter, Vector2? pivot = null)
    {
        var rt = Rect(name, parent, anchorMin, anchorMax, pos, size, pivot);
        var text = rt.GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = alignment;
        return text;
    }

    /// <summary>A rounded button with a centred label (a child named "Label" that shrinks to fit).</summary>
    public static Button Button(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pos, Vector2 size,
        string label, Action? onClick = null, Color? color = null, Color? labelColor = null, float fontSize = 48f,
        float cornerRadius = 28f, Vector2? pivot = null)
    {
        var img = Image(name, parent, anchorMin, anchorMax, pos, size, color ?? Color.White, cornerRadius, null, pivot);
        var button = img.GameObject.AddComponent<Button>();
        button.TargetGraphic = img;
        var text = Text("Label", img.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-24f, -8f), label, fontSize,
            labelColor ?? Color.Black);
        text.AutoShrink = true;
        if (onClick is not null) button.OnClick += onClick;
        return button;
    }

    /// <summary>A toggle: a box with a tick (the toggle's graphic) and a label to its right.</summary>
    public static Toggle Toggle(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pos, Vector2 size,
        string label, bool isOn = false, float fontSize = 40f, Vector2? pivot = null)
    {
        var root = Rect(name, parent, anchorMin, anchorMax, pos, size, pivot);
        var box = Image("Box", root.Transform, Anchors.Left, Anchors.Left, new Vector2(size.Y * 0.5f, 0), new Vector2(size.Y), Color.White, size.Y * 0.2f);
        var tick = Image("Tick", box.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-size.Y * 0.4f), new Color(0.2f, 0.6f, 0.3f), size.Y * 0.12f);
        tick.RaycastTarget = false;
        Text("Label", root.Transform, Vector2.Zero, Vector2.One, new Vector2(size.Y * 0.6f, 0), new Vector2(-size.Y * 1.2f, 0), label, fontSize,
            Color.Black, TextAlignment.MiddleLeft);
        var hit = root.GameObject.AddComponent<Image>();
        hit.Color = Color.Clear; // the whole row takes the tap
        var toggle = root.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = box;
        toggle.Graphic = tick;
        toggle.SetIsOnWithoutNotify(isOn);
        return toggle;
    }

    /// <summary>A text box: a rounded background, a placeholder and the value's label.</summary>
    public static InputField InputField(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pos, Vector2 size,
        string placeholder = "", float fontSize = 40f, Vector2? pivot = null)
    {
        var bg = Image(name, parent, anchorMin, anchorMax, pos, size, Color.White, 16f, null, pivot);
        bg.OutlineColor = new Color(0, 0, 0, 0.25f);
        bg.OutlineWidth = 3f;
        var area = Stretch("Text Area", bg.Transform, 20f);
        area.GameObject.AddComponent<RectMask>();
        var ph = Text("Placeholder", area.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, placeholder, fontSize,
            new Color(0, 0, 0, 0.4f), TextAlignment.MiddleLeft);
        var value = Text("Text", area.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, "", fontSize,
            Color.Black, TextAlignment.MiddleLeft);
        var field = bg.GameObject.AddComponent<InputField>();
        field.TargetGraphic = bg;
        field.TextComponent = value;
        field.Placeholder = ph;
        field.SetTextWithoutNotify("");
        return field;
    }

    /// <summary>A vertical scroll view: this rect is the viewport; its child "Content" (top-anchored, full width) holds the items.</summary>
    public static ScrollRect ScrollView(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pos, Vector2 size,
        float contentHeight = 0f, Vector2? pivot = null)
    {
        var view = Image(name, parent, anchorMin, anchorMax, pos, size, Color.Clear, 0f, null, pivot);
        var content = Rect("Content", view.Transform, Anchors.TopLeft, Anchors.TopRight, Vector2.Zero, new Vector2(0, contentHeight), new Vector2(0.5f, 1f));
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Viewport = view.RectTransform;
        scroll.Content = content;
        return scroll;
    }
}
