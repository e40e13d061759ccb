using System.Numerics;
using CartonCafe.Engine;
using Libs.Scripts.UI;

namespace Libs.Scripts.Dialog;

/// <summary>What a dialog looks like apart from its content: its title, panel size and how it closes.</summary>
public sealed record DialogStyle
{
    public string Title { get; init; } = "";
    public DialogType Type { get; init; } = DialogType.CloseButton;

    /// <summary>The panel's size in canvas units (1080 × 1920 reference).</summary>
    public Vector2 PanelSize { get; init; } = new(900f, 1100f);

    /// <summary>Where the panel's centre sits from the screen's centre.</summary>
    public Vector2 PanelOffset { get; init; } = new(0f, -10f);

    /// <summary>The title ribbon's width; 0 leaves the ribbon out.</summary>
    public float RibbonWidth { get; init; } = 560f;

    public Color RibbonColor { get; init; } = UiTheme.Ribbon;
    public Color RibbonEdgeColor { get; init; } = UiTheme.RibbonEdge;

    /// <summary>Canvases with a higher order draw on top; dialogs share one order and stack in opening order.</summary>
    public int SortOrder { get; init; } = DialogBuilder.SORT_ORDER;
}

/// <summary>
/// The parts of a dialog being built, handed to the code that fills it. <see cref="Body"/> is the area
/// under the title, inside the panel; positions given to the methods below are from its centre.
/// </summary>
public sealed class DialogLayout
{
    private readonly List<RectTransform> _pops = new();

    internal DialogLayout(GameObject root) => Root = root;

    public GameObject Root { get; }
    public Image Background { get; internal set; } = null!;

    /// <summary>The panel with everything on it (the dialog's content rectangle); it pops in first.</summary>
    public RectTransform Content { get; internal set; } = null!;

    /// <summary>The cream face of the panel.</summary>
    public Image Panel { get; internal set; } = null!;

    /// <summary>The area for the dialog's own content, under the title.</summary>
    public RectTransform Body { get; internal set; } = null!;

    public Text? Title { get; internal set; }

    /// <summary>The round close button's image (it carries the button).</summary>
    public Image CloseButton { get; internal set; } = null!;

    /// <summary>The elements that pop in, in order: the panel, then what <see cref="Pop"/> added.</summary>
    public IReadOnlyList<RectTransform> ScaleElements => _pops;

    /// <summary>Adds an element to the pop-in, after those added before.</summary>
    public T Pop<T>(T element) where T : Component
    {
        var rt = element as RectTransform ?? element.GetComponent<RectTransform>();
        if (rt is not null && !_pops.Contains(rt)) _pops.Add(rt);
        return element;
    }

    /// <summary>A lighter well across the body, to hold one row of content.</summary>
    public Image Row(string name, Vector2 pos, Vector2 size)
    {
        var well = UiBuilder.Image(name, Body.Transform, Anchors.Center, Anchors.Center, pos, size, UiTheme.DialogWell, 38f);
        well.GradientBottom = UiTheme.DialogWellBottom;
        well.OutlineColor = UiTheme.DialogWellEdge;
        well.OutlineWidth = 3f;
        well.RaycastTarget = false;
        return well;
    }

    /// <summary>A row with a round coloured badge and its icon, a label and a switch on the right; the row pops in (unless told not to).</summary>
    public ToggleButton SwitchRow(string name, string label, IconKind icon, Color badge, Vector2 pos, Vector2 size, bool pop = true)
    {
        var row = Row(name, pos, size);
        if (pop) Pop(row);
        var h = size.Y;
        DialogBuilder.MakeBadge("Badge", row.Transform, icon, badge, new Vector2(h * 0.52f, 0), h * 0.7f, Anchors.Left);
        // The label fills the room between the badge and the switch.
        var left = h * 0.87f + 30f;
        const float right = 236f;
        var text = UiBuilder.Text("Label", row.Transform, Vector2.Zero, Vector2.One, new Vector2((left - right) * 0.5f, 0), new Vector2(-(left + right), -20f),
            label, 58f, UiTheme.Title, TextAlignment.MiddleLeft);
        text.AutoShrink = true;
        var toggle = DialogBuilder.MakeSwitch("Switch", row.Transform, new Vector2(-120f, 0), Anchors.Right);
        return toggle;
    }

    /// <summary>A chunky button in the body, with an icon before its label when given.</summary>
    public Button Button(string name, string label, Vector2 pos, Vector2 size, Color face, Color edge, IconKind? icon = null, Action? onClick = null) =>
        DialogBuilder.MakeIconButton(name, Body.Transform, label, pos, size, face, edge, icon, onClick);

    /// <summary>A label in the body.</summary>
    public Text Label(string name, string value, Vector2 pos, Vector2 size, float fontSize = UiTheme.BodySize, Color? color = null) =>
        UiTheme.MakeLabel(name, Body.Transform, value, pos, size, fontSize, TextAlignment.MiddleCenter, color);
}

/// <summary>
/// Builds dialogs in the café look, so that every dialog of the game is one family: a dimmed backdrop,
/// a rounded caramel frame with a soft shadow around a cream face, a ribbon with the title, the round
/// close button on the panel's corner, and the content on the face. A dialog's template is then a few
/// lines: its style, and the code that puts its content into the body and fills its fields.
/// </summary>
public static class DialogBuilder
{
    /// <summary>Sort order of dialog canvases: above every screen.</summary>
    public const int SORT_ORDER = 100;

    /// <summary>A template that builds a dialog of type <typeparamref name="T"/> in this look.</summary>
    public static Template Create<T>(string name, DialogStyle style, Action<T, DialogLayout>? fill = null) where T : UIDialog, new() =>
        new(name, root => Build(root, style, fill));

    /// <summary>
    /// Builds the dialog on <paramref name="root"/>: the look, then <paramref name="fill"/> with the new
    /// dialog and its layout, and last the dialog component itself, with its fields already set (so the
    /// dialog starts invisible, as it does when created).
    /// </summary>
    public static T Build<T>(GameObject root, DialogStyle style, Action<T, DialogLayout>? fill = null) where T : UIDialog, new()
    {
        var layout = BuildLook(root, style);
        var dialog = new T
        {
            type = style.Type,
            backgroundImg = layout.Background,
            closeBtnImg = layout.CloseButton,
            contentRectTransform = layout.Content,
        };
        layout.Pop(layout.Content);
        fill?.Invoke(dialog, layout);
        dialog.scaleElements = layout.ScaleElements.ToArray();
        root.AddComponent(dialog);
        return dialog;
    }

    /// <summary>The look alone: root canvas and group, backdrop, frame, face, ribbon, close button and body.</summary>
    public static DialogLayout BuildLook(GameObject root, DialogStyle style)
    {
        var layout = new DialogLayout(root);
        var rootRect = root.GetComponent<RectTransform>() ?? root.AddComponent<RectTransform>();
        rootRect.AnchorMin = Vector2.Zero;
        rootRect.AnchorMax = Vector2.One;
        rootRect.AnchoredPosition = Vector2.Zero;
        rootRect.SizeDelta = Vector2.Zero;
        var canvas = root.GetComponent<Canvas>() ?? root.AddComponent<Canvas>();
        canvas.SortOrder = style.SortOrder;
        if (root.GetComponent<CanvasGroup>() is null) root.AddComponent<CanvasGroup>();

        // The backdrop takes every touch that misses the panel, so nothing behind the dialog reacts.
        layout.Background = UiBuilder.Image("Background", root.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, UiTheme.DialogBackdrop);

        var size = style.PanelSize;
        // The panel sits on a stretched holder that shrinks it whole when the window leaves it too little room.
        var fit = UiBuilder.Stretch("Fit", root.Transform).GameObject.AddComponent<DialogFit>();
        fit.need = DialogFit.Need(size, style.PanelOffset);
        var content = UiBuilder.Rect("Content", fit.Transform, Anchors.Center, Anchors.Center, style.PanelOffset, size);
        layout.Content = content;

        var frame = UiBuilder.Image("Frame", content.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, UiTheme.DialogFrame, 72f);
        frame.GradientBottom = UiTheme.DialogFrameBottom;
        frame.OutlineColor = UiTheme.DialogFrameEdge;
        frame.OutlineWidth = 6f;
        frame.ShadowColor = UiTheme.DialogFrameShadow;
        frame.ShadowOffset = new Vector2(0, -26f);
        frame.ShadowSoftness = 60f;
        // A thin light line just inside the rim catches the light.
        var rim = UiBuilder.Image("Rim", frame.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-14f), Color.Clear, 66f);
        rim.OutlineColor = UiTheme.DialogFrameRim;
        rim.OutlineWidth = 4f;
        rim.FillCenter = false;
        rim.RaycastTarget = false;

        var faceTop = style.RibbonWidth > 0 ? 70f : 26f;
        var face = UiBuilder.Image("Panel", content.Transform, Vector2.Zero, Vector2.One, new Vector2(0, -(faceTop - 26f) * 0.5f),
            new Vector2(-52f, -(faceTop + 26f)), UiTheme.DialogFace, 52f);
        face.GradientBottom = UiTheme.DialogFaceBottom;
        face.OutlineColor = UiTheme.DialogFaceEdge;
        face.OutlineWidth = 4f;
        face.ShadowColor = UiTheme.DialogFaceShadow;
        face.ShadowOffset = new Vector2(0, 5f);
        face.ShadowSoftness = 10f;
        layout.Panel = face;

        var bodyTop = style.RibbonWidth > 0 ? 130f : 70f;
        layout.Body = UiBuilder.Rect("Body", content.Transform, Vector2.Zero, Vector2.One, new Vector2(0, -(bodyTop - 56f) * 0.5f),
            new Vector2(-100f, -(bodyTop + 56f)));

        if (style.RibbonWidth > 0) layout.Title = MakeRibbon(content.Transform, style);

        var close = UiTheme.MakeCloseButton("CloseButton", content.Transform, new Vector2(-18f, -18f), 124f, Anchors.TopRight);
        var closeImg = close.GetComponent<Image>()!;
        closeImg.OutlineColor = Color.White;
        closeImg.OutlineWidth = 7f;
        layout.CloseButton = closeImg;
        return layout;
    }

    /// <summary>The title ribbon across the top edge of the panel: folded ends, a chunky band and the outlined title.</summary>
    private static Text MakeRibbon(Transform content, DialogStyle style)
    {
        var w = style.RibbonWidth;
        const float h = 132f;
        var ribbon = UiBuilder.Rect("Ribbon", content, Anchors.Top, Anchors.Top, new Vector2(0, -6f), new Vector2(w, h));
        foreach (var left in new[] { true, false })
        {
            // The ends leave from under the band, a little lower, and fold back under it.
            const float length = 96f, endY = -48f, endH = h * 0.74f;
            var x = left ? -(w * 0.5f + length * 0.5f) : w * 0.5f + length * 0.5f;
            var end = UiBuilder.Rect(left ? "EndLeft" : "EndRight", ribbon.Transform, Anchors.Center, Anchors.Center,
                new Vector2(x, endY), new Vector2(length, endH)).GameObject.AddComponent<RibbonEnd>();
            end.PointsLeft = left;
            end.Color = style.RibbonColor.Shade(0.82f);
            end.FoldColor = style.RibbonEdgeColor.Shade(0.62f);
            end.FoldLine = endY + endH * 0.5f + h * 0.5f; // from the end's top down to the band's lower edge
            end.Tuck = 46f;
        }
        var edge = UiBuilder.Image("Edge", ribbon.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, style.RibbonEdgeColor, 30f);
        edge.ShadowColor = UiTheme.RibbonShadow;
        edge.ShadowOffset = new Vector2(0, -10f);
        edge.ShadowSoftness = 18f;
        edge.RaycastTarget = false;
        var band = UiBuilder.Image("Band", ribbon.Transform, Vector2.Zero, Vector2.One, new Vector2(0, 7f), new Vector2(0, -14f), style.RibbonColor, 28f);
        band.GradientBottom = style.RibbonColor.Shade(0.9f);
        band.RaycastTarget = false;
        var gloss = UiBuilder.Image("Gloss", band.Transform, new Vector2(0, 0.58f), Vector2.One, new Vector2(0, -8f), new Vector2(-36f, -14f),
            UiTheme.RibbonGloss, 20f);
        gloss.RaycastTarget = false;
        var title = UiBuilder.Text("Title", band.Transform, Vector2.Zero, Vector2.One, new Vector2(0, 2f), new Vector2(-70f, -22f),
            style.Title, 80f, Color.White);
        title.OutlineColor = UiTheme.RibbonTitleOutline;
        title.OutlineWidth = 5f;
        title.AutoShrink = true;
        return title;
    }

    /// <summary>
    /// The message pop-up in the dialog look: a smaller panel with the title on its ribbon and the message
    /// on its face. Closed by its cross (<see cref="Libs.Scripts.UI.DialogType.CloseButton"/>) unless built with
    /// <paramref name="tapAnywhere"/>.
    /// </summary>
    public static Template PopUpTemplate(bool tapAnywhere = false) => new("UIPopUp", root =>
    {
        var layout = BuildLook(root, new DialogStyle { Title = "", PanelSize = new Vector2(820f, 620f), RibbonWidth = 560f, SortOrder = SORT_ORDER + 50 });
        var message = UiBuilder.Text("Message", layout.Body.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-20f, -20f), "", 52f, UiTheme.Body);
        message.Wrap = true;
        message.AutoShrink = true;
        root.AddComponent(new UIPopUp
        {
            type = tapAnywhere ? Libs.Scripts.UI.DialogType.NoButton : Libs.Scripts.UI.DialogType.CloseButton,
            canvasGroup = root.GetComponent<CanvasGroup>(),
            contentRectTransform = layout.Content,
            titleTxt = layout.Title,
            contentTxt = message,
            backgroundImg = layout.Background,
            closeBtnImg = layout.CloseButton,
        });
    });

    /// <summary>A round badge in <paramref name="color"/> with a white icon and a darker lower edge.</summary>
    public static Image MakeBadge(string name, Transform parent, IconKind icon, Color color, Vector2 pos, float diameter, Vector2? anchor = null)
    {
        var a = anchor ?? Anchors.Center;
        var edge = UiBuilder.Image(name, parent, a, a, pos, new Vector2(diameter), color.Shade(0.78f), diameter * 0.5f);
        edge.RaycastTarget = false;
        var face = UiBuilder.Image("Face", edge.Transform, Vector2.Zero, Vector2.One, new Vector2(0, 4f), new Vector2(0, -8f), color, diameter * 0.5f);
        face.GradientBottom = color.Shade(0.9f);
        face.RaycastTarget = false;
        var glyph = UiBuilder.Rect("Icon", face.Transform, Anchors.Center, Anchors.Center, Vector2.Zero, new Vector2(diameter * 0.62f)).GameObject.AddComponent<UiIcon>();
        glyph.Kind = icon;
        glyph.Color = Color.White;
        glyph.BackColor = color.Shade(0.96f);
        return edge;
    }

    /// <summary>A chunky button (see <see cref="UiTheme.MakeButton"/>) with an optional icon before its label.</summary>
    public static Button MakeIconButton(string name, Transform parent, string label, Vector2 pos, Vector2 size, Color face, Color edge,
        IconKind? icon = null, Action? onClick = null, Vector2? anchor = null)
    {
        var button = UiTheme.MakeButton(name, parent, label, pos, size, face, edge, onClick, UiTheme.ButtonTextSize, anchor);
        if (icon is { } kind)
        {
            var faceRect = button.Transform.Find("Face")!;
            var iconSize = MathF.Min(size.Y * 0.56f, 84f);
            var glyph = UiBuilder.Rect("Icon", faceRect, Anchors.Left, Anchors.Left, Vector2.Zero, new Vector2(iconSize))
                .GameObject.AddComponent<UiIcon>();
            glyph.Kind = kind;
            glyph.Color = Color.White;
            glyph.BackColor = face;
            glyph.ShadowColor = edge.WithAlpha(0.6f);
            glyph.ShadowOffset = new Vector2(0, -4f);
            // Icon and label sit together in the middle of the face.
            var text = faceRect.Find("Label")!.GameObject.GetComponent<Text>()!;
            var textWidth = MathF.Min(text.GetPreferredSize().X, size.X - iconSize - 90f);
            var groupWidth = iconSize + 18f + textWidth;
            var left = (size.X - groupWidth) * 0.5f;
            glyph.RectTransform.AnchoredPosition = new Vector2(left + iconSize * 0.5f, 0);
            var labelRect = text.RectTransform;
            labelRect.AnchorMin = Anchors.Left;
            labelRect.AnchorMax = Anchors.Left;
            labelRect.Pivot = new Vector2(0, 0.5f);
            labelRect.AnchoredPosition = new Vector2(left + iconSize + 18f, 0);
            labelRect.SizeDelta = new Vector2(textWidth + 4f, size.Y - UiTheme.ButtonEdge - 12f);
        }
        return button;
    }

    /// <summary>
    /// An on/off switch in the café palette: a pill (green when on, warm grey when off) and a white knob
    /// that slides between its ends. A tap anywhere near it flips it.
    /// </summary>
    public static ToggleButton MakeSwitch(string name, Transform parent, Vector2 pos, Vector2? anchor = null)
    {
        var a = anchor ?? Anchors.Center;
        var hit = UiBuilder.Image(name, parent, a, a, pos, new Vector2(216f, 132f), Color.Clear);
        var pill = UiBuilder.Image("Background", hit.Transform, Anchors.Center, Anchors.Center, Vector2.Zero, new Vector2(176f, 96f), UiTheme.Green, 48f);
        pill.OutlineColor = UiTheme.SwitchEdge;
        pill.OutlineWidth = 3f;
        pill.RaycastTarget = false;
        var inner = UiBuilder.Image("Shade", pill.Transform, Vector2.Zero, Vector2.One, new Vector2(0, 14f), new Vector2(-10f, -38f),
            UiTheme.SwitchShade, 30f);
        inner.RaycastTarget = false;
        var knob = UiBuilder.Image("Knob", pill.Transform, Anchors.Center, Anchors.Center, new Vector2(39f, 0), new Vector2(80f), Color.White, 40f);
        knob.GradientBottom = UiTheme.KnobBottom;
        knob.ShadowColor = UiTheme.KnobShadow;
        knob.ShadowOffset = new Vector2(0, -4f);
        knob.ShadowSoftness = 10f;
        knob.RaycastTarget = false;
        var button = hit.GameObject.AddComponent<Button>();
        button.TargetGraphic = pill;
        button.PressedScale = 0.94f;
        button.Colors = button.Colors with { Highlighted = Color.White, Pressed = UiTheme.SwitchPressed };
        var toggle = hit.GameObject.AddComponent<ToggleButton>();
        toggle.backgroundImg = pill;
        toggle.pointRect = knob.RectTransform;
        toggle.toggleBtn = button;
        return toggle;
    }
}
