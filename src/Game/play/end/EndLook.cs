using System.Numerics;
using CartonCafe.Engine;
using Libs.Scripts.UI;

namespace Main.Scripts.UIScript;

/// <summary>The pieces the level's end dialogs share: the coin counter, pictures, and buttons with a picture before their label.</summary>
public static class EndLook
{
    /// <summary>
    /// The player's coins in a pill: a coin at its left and the count, which <paramref name="tweener"/> runs. Sits
    /// above the dialog's panel.
    /// </summary>
    public static RectTransform CoinPill(Transform parent, Vector2 pos, out GoldTweener tweener, Vector2? anchor = null)
    {
        var a = anchor ?? Anchors.Top;
        var pill = UiBuilder.Image("Coins", parent, a, a, pos, new Vector2(330f, 96f), Color.FromHex("#7A4E2D"), 48f);
        pill.GradientBottom = Color.FromHex("#633E22");
        pill.OutlineColor = Color.FromHex("#F4BE72");
        pill.OutlineWidth = 5f;
        pill.ShadowColor = UiTheme.Shadow;
        pill.ShadowOffset = new Vector2(0, -8f);
        pill.ShadowSoftness = 14f;
        pill.RaycastTarget = false;
        var coin = Picture(pill.Transform, "Coin", Icons.Coin, new Vector2(10f, 0f), new Vector2(118f), Anchors.Left);
        coin.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        var text = UiBuilder.Text("Count", pill.Transform, Vector2.Zero, Vector2.One, new Vector2(38f, 0f), new Vector2(-110f, -12f), "0", 56f, Color.White);
        text.OutlineColor = UiTheme.TextOutline;
        text.OutlineWidth = 3f;
        text.AutoShrink = true;
        tweener = pill.GameObject.AddComponent<GoldTweener>();
        tweener.goldTxt = text;
        return pill.RectTransform;
    }

    /// <summary>A picture that takes no touches.</summary>
    public static Image Picture(Transform parent, string name, Sprite sprite, Vector2 pos, Vector2 size, Vector2? anchor = null)
    {
        var a = anchor ?? Anchors.Center;
        var img = UiBuilder.Image(name, parent, a, a, pos, size, Color.White);
        img.Sprite = sprite;
        img.PreserveAspect = true;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>A chunky button with a picture before its label, the two centred together on its face.</summary>
    public static Button PictureButton(string name, Transform parent, string label, Sprite picture, Vector2 pos, Vector2 size, Color face, Color edge,
        Action? onClick = null)
    {
        var button = UiTheme.MakeButton(name, parent, label, pos, size, face, edge, onClick);
        var faceRect = button.Transform.Find("Face")!;
        var iconSize = MathF.Min(size.Y * 0.62f, 96f);
        var text = faceRect.Find("Label")!.GameObject.GetComponent<Text>()!;
        var textWidth = MathF.Min(text.GetPreferredSize().X, size.X - iconSize - 90f);
        var left = (size.X - (iconSize + 16f + textWidth)) * 0.5f;
        Picture(faceRect, "Picture", picture, new Vector2(left + iconSize * 0.5f, 0f), new Vector2(iconSize), Anchors.Left);
        var labelRect = text.RectTransform;
        labelRect.AnchorMin = labelRect.AnchorMax = Anchors.Left;
        labelRect.Pivot = new Vector2(0f, 0.5f);
        labelRect.AnchoredPosition = new Vector2(left + iconSize + 16f, 0f);
        labelRect.SizeDelta = new Vector2(textWidth + 4f, size.Y - UiTheme.ButtonEdge - 12f);
        return button;
    }

    /// <summary>A heading in the warm brown, centred.</summary>
    public static Text Heading(Transform parent, string name, string value, Vector2 pos, float size = 72f, float width = 760f) =>
        UiTheme.MakeLabel(name, parent, value, pos, new Vector2(width, size * 1.4f), size, TextAlignment.MiddleCenter, UiTheme.Title);

    /// <summary>A wrapped line of body text.</summary>
    public static Text Note(Transform parent, string name, string value, Vector2 pos, float height = 130f, float size = 46f)
    {
        var t = UiTheme.MakeLabel(name, parent, value, pos, new Vector2(720f, height), size, TextAlignment.MiddleCenter, UiTheme.Body);
        t.Wrap = true;
        return t;
    }

    /// <summary>An empty rect to group a phase's content.</summary>
    public static RectTransform Group(Transform parent, string name, Vector2 pos, Vector2 size) =>
        UiBuilder.Rect(name, parent, Anchors.Center, Anchors.Center, pos, size);

    /// <summary>A sparkle effect under <paramref name="parent"/>.</summary>
    public static UISparkles Sparkles(Transform parent, string name, Vector2 pos, Vector2 size, UISparkles.Style style, Color tint)
    {
        var rt = UiBuilder.Rect(name, parent, Anchors.Center, Anchors.Center, pos, size);
        var fx = rt.GameObject.AddComponent<UISparkles>();
        fx.style = style;
        fx.tint = tint;
        return fx;
    }
}
