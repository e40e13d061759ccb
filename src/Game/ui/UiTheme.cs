using System.Numerics;
using CartonCafe.Engine;

namespace Libs.Scripts.UI;

/// <summary>
/// The café look of every screen: one palette, one set of sizes, and factories for the pieces
/// that recur (panels, chunky buttons with a darker lower edge, titles, labels). Screens build
/// from these so that a colour or a radius changes in one place.
/// </summary>
public static class UiTheme
{
    // Palette
    public static readonly Color Panel = Color.FromHex("#FFF8EE");
    public static readonly Color PanelEdge = Color.FromHex("#E8D5BC");
    public static readonly Color PanelInset = Color.FromHex("#F3E6D3");
    public static readonly Color Title = Color.FromHex("#7A4E2D");
    public static readonly Color Body = Color.FromHex("#6B4A33");
    public static readonly Color Muted = Color.FromHex("#A88B72");
    public static readonly Color Dim = new(0.16f, 0.1f, 0.06f, 0.62f);
    public static readonly Color Green = Color.FromHex("#5CC46B");
    public static readonly Color GreenEdge = Color.FromHex("#3E9A4C");
    public static readonly Color Orange = Color.FromHex("#FF9F43");
    public static readonly Color OrangeEdge = Color.FromHex("#D97A1E");
    public static readonly Color Red = Color.FromHex("#F2665E");
    public static readonly Color RedEdge = Color.FromHex("#C8473F");
    public static readonly Color Blue = Color.FromHex("#5AA9E6");
    public static readonly Color BlueEdge = Color.FromHex("#3A84BF");
    public static readonly Color Purple = Color.FromHex("#B07CD8");
    public static readonly Color Gold = Color.FromHex("#FFC83D");
    public static readonly Color GoldEdge = Color.FromHex("#D99A12");
    public static readonly Color White = Color.White;
    public static readonly Color TextOutline = new(0.25f, 0.15f, 0.08f, 0.55f);
    public static readonly Color Shadow = new(0.25f, 0.14f, 0.06f, 0.28f);

    // Dialogs: a dimmed backdrop, a caramel frame with a light rim around a cream face, lighter wells for their rows
    public static readonly Color DialogBackdrop = new(0.13f, 0.07f, 0.03f, 0.66f);
    public static readonly Color DialogFrame = Color.FromHex("#F4BE72");
    public static readonly Color DialogFrameBottom = Color.FromHex("#E39A4E");
    public static readonly Color DialogFrameEdge = Color.FromHex("#B8733A");
    public static readonly Color DialogFrameShadow = new(0.18f, 0.08f, 0.02f, 0.45f);
    public static readonly Color DialogFrameRim = new(1f, 0.93f, 0.8f, 0.75f);
    public static readonly Color DialogFace = Color.FromHex("#FFF9EF");
    public static readonly Color DialogFaceBottom = Color.FromHex("#FCEBD2");
    public static readonly Color DialogFaceEdge = new(0.72f, 0.45f, 0.22f, 0.35f);
    public static readonly Color DialogFaceShadow = new(0.55f, 0.3f, 0.1f, 0.35f);
    public static readonly Color DialogWell = Color.FromHex("#F7E7D0");
    public static readonly Color DialogWellBottom = Color.FromHex("#F2DCBE");
    public static readonly Color DialogWellEdge = Color.FromHex("#E9D1B0");

    // The title ribbon of a dialog
    public static readonly Color Ribbon = Color.FromHex("#F26D5B");
    public static readonly Color RibbonEdge = Color.FromHex("#BF4536");
    public static readonly Color RibbonShadow = new(0.3f, 0.1f, 0.04f, 0.35f);
    public static readonly Color RibbonGloss = new(1f, 1f, 1f, 0.2f);
    public static readonly Color RibbonTitleOutline = Color.FromHex("#8E3B22");

    // The on/off switch: the pill (green when on), its rim and inner shade, the knob
    public static readonly Color SwitchOff = Color.FromHex("#C7B29B");
    public static readonly Color SwitchEdge = new(0.25f, 0.15f, 0.05f, 0.12f);
    public static readonly Color SwitchShade = new(0f, 0f, 0f, 0.06f);
    public static readonly Color SwitchPressed = new(0.93f, 0.93f, 0.93f);
    public static readonly Color KnobBottom = Color.FromHex("#F1EBE3");
    public static readonly Color KnobShadow = new(0.2f, 0.1f, 0.03f, 0.3f);

    // Sizes in canvas units (1080 × 1920 reference)
    public const float PanelRadius = 56f;
    public const float ButtonRadius = 40f;
    public const float ButtonEdge = 12f;
    public const float TitleSize = 76f;
    public const float BodySize = 48f;
    public const float ButtonTextSize = 56f;

    /// <summary>A cream panel with a soft shadow and a warm rim.</summary>
    public static Image MakePanel(string name, Transform parent, Vector2 pos, Vector2 size, Vector2? anchor = null)
    {
        var a = anchor ?? Anchors.Center;
        var panel = UiBuilder.Image(name, parent, a, a, pos, size, Panel, PanelRadius);
        panel.ShadowColor = Shadow;
        panel.ShadowOffset = new Vector2(0, -14f);
        panel.ShadowSoftness = 28f;
        panel.OutlineColor = PanelEdge;
        panel.OutlineWidth = 6f;
        return panel;
    }

    /// <summary>A lighter well inside a panel, for grouping rows.</summary>
    public static Image MakeInset(string name, Transform parent, Vector2 pos, Vector2 size, Vector2? anchor = null)
    {
        var a = anchor ?? Anchors.Center;
        return UiBuilder.Image(name, parent, a, a, pos, size, PanelInset, 32f);
    }

    /// <summary>A title in the warm brown, with a light outline.</summary>
    public static Text MakeTitle(string name, Transform parent, string value, Vector2 pos, Vector2 size, float fontSize = TitleSize, Vector2? anchor = null)
    {
        var a = anchor ?? Anchors.Top;
        var t = UiBuilder.Text(name, parent, a, a, pos, size, value, fontSize, Title);
        t.AutoShrink = true;
        return t;
    }

    public static Text MakeLabel(string name, Transform parent, string value, Vector2 pos, Vector2 size, float fontSize = BodySize,
        TextAlignment alignment = TextAlignment.MiddleCenter, Color? color = null, Vector2? anchor = null)
    {
        var a = anchor ?? Anchors.Center;
        var t = UiBuilder.Text(name, parent, a, a, pos, size, value, fontSize, color ?? Body, alignment);
        t.AutoShrink = true;
        return t;
    }

    /// <summary>
    /// A round button of diameter <paramref name="size"/> with a white rim of <paramref name="outlineWidth"/>, its gloss
    /// rounded by <paramref name="glossRadius"/>, and a white icon of <paramref name="iconSize"/> in its middle.
    /// </summary>
    public static Button MakeRoundIconButton(string name, Transform parent, Vector2 pos, float size, Color face, Color edge, IconKind kind,
        float outlineWidth, float glossRadius, float iconSize, Vector2? anchor = null)
    {
        var b = MakeButton(name, parent, "", pos, new Vector2(size), face, edge, null, ButtonTextSize, anchor);
        var outline = b.GetComponent<Image>()!;
        outline.CornerRadius = size * 0.5f;
        outline.OutlineColor = Color.White;
        outline.OutlineWidth = outlineWidth;
        var faceImg = b.Transform.Find("Face")!.GameObject.GetComponent<Image>()!;
        faceImg.CornerRadius = size * 0.5f;
        b.Transform.Find("Face/Gloss")!.GameObject.GetComponent<Image>()!.CornerRadius = glossRadius;
        var icon = UiBuilder.Rect("Icon", faceImg.Transform, Anchors.Center, Anchors.Center, Vector2.Zero, new Vector2(iconSize)).GameObject.AddComponent<UiIcon>();
        icon.Kind = kind;
        icon.Color = Color.White;
        icon.BackColor = face;
        icon.ShadowColor = edge.WithAlpha(0.7f);
        return b;
    }

    /// <summary>
    /// A chunky button: a darker base (the lower edge) with the face above it. The face is the
    /// child named "Face" (it moves down when pressed by the widgets that animate it) and holds
    /// the label "Label". The root carries the <see cref="Button"/>.
    /// </summary>
    public static Button MakeButton(string name, Transform parent, string label, Vector2 pos, Vector2 size, Color face, Color edge,
        Action? onClick = null, float fontSize = ButtonTextSize, Vector2? anchor = null)
    {
        var a = anchor ?? Anchors.Center;
        var root = UiBuilder.Image(name, parent, a, a, pos, size, edge, ButtonRadius);
        root.ShadowColor = Shadow;
        root.ShadowOffset = new Vector2(0, -8f);
        root.ShadowSoftness = 14f;
        var faceImg = UiBuilder.Image("Face", root.Transform, Vector2.Zero, Vector2.One, new Vector2(0, ButtonEdge * 0.5f),
            new Vector2(0, -ButtonEdge), face, ButtonRadius);
        faceImg.RaycastTarget = false;
        faceImg.GradientBottom = face.Shade(0.92f);
        var shine = UiBuilder.Image("Gloss", faceImg.Transform, new Vector2(0, 0.55f), new Vector2(1, 1), new Vector2(0, -6f),
            new Vector2(-28f, -14f), new Color(1, 1, 1, 0.22f), ButtonRadius * 0.7f);
        shine.RaycastTarget = false;
        var text = UiBuilder.Text("Label", faceImg.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-36f, -12f),
            label, fontSize, White);
        text.OutlineColor = TextOutline;
        text.OutlineWidth = 3f;
        text.AutoShrink = true;
        var button = root.GameObject.AddComponent<Button>();
        button.TargetGraphic = faceImg;
        button.Colors = button.Colors with { Normal = Color.White, Highlighted = Color.White };
        if (onClick is not null) button.OnClick += onClick;
        return button;
    }

    public static Button MakeGreenButton(string name, Transform parent, string label, Vector2 pos, Vector2 size, Action? onClick = null, Vector2? anchor = null) =>
        MakeButton(name, parent, label, pos, size, Green, GreenEdge, onClick, ButtonTextSize, anchor);

    public static Button MakeOrangeButton(string name, Transform parent, string label, Vector2 pos, Vector2 size, Action? onClick = null, Vector2? anchor = null) =>
        MakeButton(name, parent, label, pos, size, Orange, OrangeEdge, onClick, ButtonTextSize, anchor);

    /// <summary>A round close button with a white cross, for the corner of a dialog.</summary>
    public static Button MakeCloseButton(string name, Transform parent, Vector2 pos, float diameter = 120f, Vector2? anchor = null)
    {
        var a = anchor ?? Anchors.TopRight;
        var b = MakeButton(name, parent, "", pos, new Vector2(diameter), Red, RedEdge, null, ButtonTextSize, a);
        ((Image)b.TargetGraphic!).CornerRadius = diameter * 0.5f;
        b.GetComponent<Image>()!.CornerRadius = diameter * 0.5f;
        var face = b.Transform.Find("Face")!;
        foreach (var angle in new[] { 45f, -45f })
        {
            var bar = UiBuilder.Image("Cross", face, Anchors.Center, Anchors.Center, Vector2.Zero, new Vector2(diameter * 0.5f, diameter * 0.13f), White, diameter * 0.065f);
            bar.RaycastTarget = false;
            bar.Transform.LocalRotation = MathX.Euler(0, 0, angle);
        }
        return b;
    }
}
