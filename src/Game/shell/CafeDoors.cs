using System.Numerics;
using CartonCafe.Engine;

namespace Main.Scripts.Manager;

/// <summary>
/// The look of the café's swinging doors: two leaves of warm wood with a round window each (a brass ring round glass
/// lit from the café inside), a recessed lower panel, a brass push bar and kick plate, and a soft shadow where they meet.
/// Everything is drawn relative to a leaf's inner edge, so the doors read the same on any window width.
/// </summary>
public static class CafeDoors
{
    /// <summary>Width of a leaf in canvas units: centred 606 from the middle, shut leaves just overlap there.</summary>
    public const float LEAF_WIDTH = 1240f;

    /// <summary>How far a shut leaf reaches past the middle of the screen.</summary>
    public const float OVERLAP = 14f;

    public static readonly Color Wood = Color.FromHex("#B9713D");
    public static readonly Color WoodBottom = Color.FromHex("#8F5129");
    public static readonly Color WoodDark = Color.FromHex("#7A4322");
    public static readonly Color PanelWood = Color.FromHex("#A7612F");
    public static readonly Color Brass = Color.FromHex("#F2C25A");
    public static readonly Color BrassEdge = Color.FromHex("#B8862C");
    public static readonly Color Glass = Color.FromHex("#FFF0CC");
    public static readonly Color GlassBottom = Color.FromHex("#F4BF7A");

    /// <summary>Builds the overlay: a root canvas with the touch catcher and the two leaves, and the transitioner on it.</summary>
    public static ScreenTransitioner Build()
    {
        var canvas = UiBuilder.Canvas("ScreenTransitioner", ScreenTransitioner.SORT_ORDER);
        var root = canvas.Transform;
        var blocker = UiBuilder.Image("TouchBlocker", root, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, Color.Clear);
        var doors = UiBuilder.Rect("Doors", root, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        // The leaf on the right half sits at +606 and the one on the left at −606 when shut.
        var rightHalf = Leaf("LeftDoor", doors.Transform, innerEdgeOnLeft: true, 606f);
        var leftHalf = Leaf("RightDoor", doors.Transform, innerEdgeOnLeft: false, -606f);

        var transitioner = canvas.GameObject.AddComponent<ScreenTransitioner>();
        transitioner.doorsRect = doors;
        transitioner.leftDoorRect = rightHalf;
        transitioner.rightDoorRect = leftHalf;
        transitioner.touchBlocker = blocker;
        return transitioner;
    }

    // One leaf, stretched over the screen's height; its art is anchored to the inner edge (the one at the middle).
    private static RectTransform Leaf(string name, Transform parent, bool innerEdgeOnLeft, float x)
    {
        var leaf = UiBuilder.Image(name, parent, new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(x, 0f), new Vector2(LEAF_WIDTH, 40f), Wood);
        leaf.GradientBottom = WoodBottom;
        leaf.RaycastTarget = false;
        var edge = innerEdgeOnLeft ? 0f : 1f;
        var dir = innerEdgeOnLeft ? 1f : -1f;
        var t = leaf.Transform;

        // The grain: planks, a little lighter and darker in turn, with thin joints between them.
        for (var i = 0; i < 14; i++)
        {
            var plank = Img("Plank", t, edge, 0f, 1f, dir * (OVERLAP + 45f + i * 90f), 86f, 0f, (i % 2 == 0 ? Color.White : Color.Black).WithAlpha(0.035f), 0f);
            plank.GradientBottom = plank.Color.WithAlpha(0.0f);
            Img("Joint", t, edge, 0f, 1f, dir * (OVERLAP + 90f + i * 90f), 4f, 0f, WoodDark.WithAlpha(0.35f), 0f);
        }

        // The moulded frame round the two panels.
        var frame = Img("Frame", t, edge, 0.06f, 0.955f, dir * (OVERLAP + 270f), 452f, 0f, Color.Clear, 46f);
        frame.OutlineColor = WoodDark.WithAlpha(0.55f);
        frame.OutlineWidth = 8f;
        frame.FillCenter = false;

        // Upper panel with the round window.
        var upper = Img("UpperPanel", t, edge, 0.57f, 0.93f, dir * (OVERLAP + 270f), 400f, 0f, PanelWood, 36f);
        upper.GradientBottom = PanelWood.Shade(0.9f);
        upper.OutlineColor = WoodDark.WithAlpha(0.7f);
        upper.OutlineWidth = 6f;
        upper.ShadowColor = new Color(1f, 0.9f, 0.75f, 0.25f);
        upper.ShadowOffset = new Vector2(0, -6f);
        upper.ShadowSoftness = 4f;
        Window(upper.Transform);

        // Lower panel: recessed, with a raised diamond in the middle.
        var lower = Img("LowerPanel", t, edge, 0.1f, 0.5f, dir * (OVERLAP + 270f), 400f, 0f, PanelWood, 36f);
        lower.GradientBottom = PanelWood.Shade(0.88f);
        lower.OutlineColor = WoodDark.WithAlpha(0.7f);
        lower.OutlineWidth = 6f;
        var inset = UiBuilder.Image("Inset", lower.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-70f, -70f), PanelWood.Shade(0.92f), 26f);
        inset.GradientBottom = PanelWood.Shade(1.06f);
        inset.OutlineColor = new Color(1f, 0.85f, 0.65f, 0.25f);
        inset.OutlineWidth = 4f;
        inset.RaycastTarget = false;
        var diamond = UiBuilder.Image("Diamond", inset.Transform, Anchors.Center, Anchors.Center, Vector2.Zero, new Vector2(120f), Wood.Shade(1.05f), 18f);
        diamond.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
        diamond.OutlineColor = WoodDark.WithAlpha(0.5f);
        diamond.OutlineWidth = 5f;
        diamond.RaycastTarget = false;

        // The brass push bar near the inner edge, on two round mounts, and the kick plate along the bottom.
        var bar = Img("PushBar", t, edge, 0.45f, 0.6f, dir * (OVERLAP + 46f), 30f, 0f, Brass, 15f);
        bar.GradientBottom = BrassEdge;
        bar.OutlineColor = BrassEdge.Shade(0.8f);
        bar.OutlineWidth = 3f;
        bar.ShadowColor = new Color(0.2f, 0.08f, 0.02f, 0.45f);
        bar.ShadowOffset = new Vector2(dir * 8f, -10f);
        bar.ShadowSoftness = 10f;
        foreach (var y in new[] { 0.46f, 0.59f })
        {
            var mount = Img("Mount", t, edge, y, y, dir * (OVERLAP + 46f), 50f, 50f, Brass.Shade(0.95f), 25f);
            mount.OutlineColor = BrassEdge;
            mount.OutlineWidth = 4f;
        }
        var kick = Img("KickPlate", t, edge, 0.012f, 0.04f, dir * (OVERLAP + 270f), 440f, 0f, Brass.Shade(0.85f), 10f);
        kick.GradientBottom = BrassEdge;
        kick.OutlineColor = BrassEdge.Shade(0.85f);
        kick.OutlineWidth = 3f;

        // The shadow where the leaves meet.
        var seam = Img("Seam", t, edge, 0f, 1f, dir * (OVERLAP + 8f), 16f, 0f, new Color(0.25f, 0.1f, 0.03f, 0.45f), 0f);
        seam.GradientBottom = new Color(0.25f, 0.1f, 0.03f, 0.3f);
        return leaf.RectTransform;
    }

    // The round window: a brass ring with four bolts round a warmly lit glass with two glints.
    private static void Window(Transform panel)
    {
        const float d = 330f;
        var ring = UiBuilder.Image("Window", panel, Anchors.Center, Anchors.Center, new Vector2(0, 6f), new Vector2(d), Brass, d * 0.5f);
        ring.GradientBottom = BrassEdge;
        ring.OutlineColor = BrassEdge.Shade(0.75f);
        ring.OutlineWidth = 5f;
        ring.ShadowColor = new Color(0.2f, 0.08f, 0.02f, 0.4f);
        ring.ShadowOffset = new Vector2(0, -10f);
        ring.ShadowSoftness = 14f;
        ring.RaycastTarget = false;
        for (var i = 0; i < 4; i++)
        {
            var a = MathF.PI / 4f + i * MathF.PI / 2f;
            var bolt = UiBuilder.Image("Bolt", ring.Transform, Anchors.Center, Anchors.Center, new Vector2(MathF.Cos(a), MathF.Sin(a)) * (d * 0.5f - 17f),
                new Vector2(16f), BrassEdge.Shade(0.85f), 8f);
            bolt.RaycastTarget = false;
        }
        var glass = UiBuilder.Image("Glass", ring.Transform, Anchors.Center, Anchors.Center, Vector2.Zero, new Vector2(d - 64f), Glass, (d - 64f) * 0.5f);
        glass.GradientBottom = GlassBottom;
        glass.OutlineColor = BrassEdge.Shade(0.7f);
        glass.OutlineWidth = 5f;
        glass.RaycastTarget = false;
        var glow = UiBuilder.Image("Glow", glass.Transform, Anchors.Center, Anchors.Center, new Vector2(0, -30f), new Vector2(d - 120f), new Color(1f, 0.85f, 0.55f, 0.35f), (d - 120f) * 0.5f);
        glow.RaycastTarget = false;
        foreach (var (pos, size) in new[] { (new Vector2(-58f, 58f), new Vector2(96f, 26f)), (new Vector2(-18f, 92f), new Vector2(36f, 18f)) })
        {
            var glint = UiBuilder.Image("Glint", glass.Transform, Anchors.Center, Anchors.Center, pos, size, new Color(1f, 1f, 1f, 0.7f), size.Y * 0.5f);
            glint.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
            glint.RaycastTarget = false;
        }
    }

    // An image anchored at x = edge (0 left, 1 right) and stretched between the heights yMin and yMax (equal for a
    // point); x is the offset from that edge, width its width, height its height when the anchors meet.
    private static Image Img(string name, Transform parent, float edge, float yMin, float yMax, float x, float width, float height, Color color, float radius)
    {
        var img = UiBuilder.Image(name, parent, new Vector2(edge, yMin), new Vector2(edge, yMax), new Vector2(x, 0f), new Vector2(width, height), color, radius);
        img.RaycastTarget = false;
        return img;
    }
}
