using System.Numerics;
using CartonCafe.Engine;
using Libs.Scripts.UI;
using Main.Scripts.Scriptables;

namespace Main.Scripts.UIScript;

/// <summary>
/// The animated chest: a wooden chest with metal bands in its chest's colour, on the named-animation player. It has
/// two clips. "idle" (1 s): the chest wobbles and its lid rattles, light leaking out. "action" (0.9 s): the chest
/// squashes, the lid springs back on its hinge and stands open, and light pours out of it with rays behind.
/// </summary>
public static class ChestSkeleton
{
    public const string IDLE = "idle";
    public const string ACTION = "action";

    /// <summary>The moment of "action" at which the lid flies open.</summary>
    public const float LID_OPENS_AT = 0.24f;

    // Where the chest sits in the picture: its body's middle, a little below the picture's middle.
    private const float BodyY = -70f;

    public static Skeleton Build(ChestType type)
    {
        var s = new Skeleton("chestRoot");
        var body = RewardPictures.BodySize;
        var top = BodyY + body.Y * 0.5f;
        var warm = Color.FromHex("#FFD76A");

        s.Root.Add("rays", new Vector2(0, top + 40f), new Vector2(860f), Sprite(Icons.Rays, Color.FromHex("#FFE9A0")));
        s.Root.Add("light", new Vector2(0, top + 30f), new Vector2(720f), Sprite(Icons.Glow, warm));
        var chest = s.Root.Add("chest", new Vector2(0, BodyY));
        // The open lid stands behind the body on its hinge at the body's back edge; it grows up from there.
        var openHinge = chest.Add("openHinge", new Vector2(0, body.Y * 0.5f - 14f));
        openHinge.Add("openLid", new Vector2(0, RewardPictures.OpenLidSize.Y * 0.5f - 4f), RewardPictures.OpenLidSize,
            Sprite(RewardPictures.ChestOpenLid(type)));
        // The open chest's glowing inside, seen over the body's upper rim, and the light pouring up out of it.
        chest.Add("inside", new Vector2(0, body.Y * 0.5f + 16f), RewardPictures.InsideSize, Sprite(RewardPictures.ChestInside));
        chest.Add("beam", new Vector2(0, body.Y * 0.5f + 150f), new Vector2(380f, 420f), Sprite(Icons.Glow, Color.FromHex("#FFF4C2")));
        chest.Add("body", Vector2.Zero, body, Sprite(RewardPictures.ChestBody(type)));
        var lidHinge = chest.Add("lidHinge", new Vector2(0, body.Y * 0.5f - 18f));
        lidHinge.Add("lid", new Vector2(0, RewardPictures.LidSize.Y * 0.5f - 6f), RewardPictures.LidSize, Sprite(RewardPictures.ChestLid(type)));

        // At rest the chest is closed: no light, the open lid folded flat.
        Rest(s["rays"], alpha: 0f);
        Rest(s["light"], alpha: 0f);
        Rest(s["inside"], alpha: 0f);
        Rest(s["beam"], alpha: 0f);
        s["openHinge"].Rest = s["openHinge"].Rest with { Scale = new Vector2(1f, 0f) };

        s.AddClip(IDLE, c => c
            .Scale("chest", 0f, 1f)
            .Scale("chest", 0.25f, new Vector2(1.06f, 0.94f), Ease.OutQuad)
            .Scale("chest", 0.5f, new Vector2(0.96f, 1.05f), Ease.InOutQuad)
            .Scale("chest", 0.75f, new Vector2(1.04f, 0.97f), Ease.InOutQuad)
            .Scale("chest", 1f, 1f, Ease.OutQuad)
            .Rotate("chest", 0f, 0f).Rotate("chest", 0.3f, 3f, Ease.InOutQuad).Rotate("chest", 0.6f, -3f, Ease.InOutQuad)
            .Rotate("chest", 0.85f, 1.5f, Ease.InOutQuad).Rotate("chest", 1f, 0f)
            .Rotate("lidHinge", 0f, 0f).Rotate("lidHinge", 0.45f, 0f).Rotate("lidHinge", 0.55f, 4f).Rotate("lidHinge", 0.65f, -3f)
            .Rotate("lidHinge", 0.75f, 3f).Rotate("lidHinge", 0.85f, -2f).Rotate("lidHinge", 1f, 0f)
            .Key("lidHinge", PartProperty.Y, 0f, body.Y * 0.5f - 18f).Key("lidHinge", PartProperty.Y, 0.55f, body.Y * 0.5f - 10f)
            .Key("lidHinge", PartProperty.Y, 0.7f, body.Y * 0.5f - 18f).Key("lidHinge", PartProperty.Y, 0.85f, body.Y * 0.5f - 12f)
            .Key("lidHinge", PartProperty.Y, 1f, body.Y * 0.5f - 18f)
            .Fade("light", 0f, 0f).Fade("light", 0.6f, 0.15f).Fade("light", 1f, 0.35f));

        s.AddClip(ACTION, c => c
            .Scale("chest", 0f, 1f)
            .Scale("chest", 0.14f, new Vector2(1.12f, 0.86f), Ease.OutQuad)
            .Scale("chest", 0.28f, new Vector2(0.94f, 1.1f), Ease.OutQuad)
            .Scale("chest", 0.5f, 1f, Ease.OutBack)
            .Scale("lidHinge", 0f, 1f).Scale("lidHinge", 0.18f, new Vector2(1.02f, 1.14f), Ease.OutQuad)
            .Scale("lidHinge", LID_OPENS_AT, new Vector2(1f, 0f), Ease.InQuad)
            .Fade("lidHinge", 0f, 1f).Fade("lidHinge", LID_OPENS_AT - 0.02f, 1f).Fade("lidHinge", LID_OPENS_AT, 0f)
            .Scale("openHinge", 0f, new Vector2(1f, 0f)).Scale("openHinge", LID_OPENS_AT - 0.02f, new Vector2(1f, 0f))
            .Scale("openHinge", LID_OPENS_AT + 0.14f, new Vector2(1f, 1.22f), Ease.OutQuad)
            .Scale("openHinge", LID_OPENS_AT + 0.3f, 1f, Ease.OutBack)
            .Fade("inside", 0f, 0f).Fade("inside", LID_OPENS_AT - 0.02f, 0f).Fade("inside", LID_OPENS_AT + 0.04f, 1f)
            .Fade("beam", 0f, 0f).Fade("beam", LID_OPENS_AT, 0f).Fade("beam", LID_OPENS_AT + 0.12f, 1f, Ease.OutQuad)
            .Fade("beam", 0.9f, 0.75f)
            .Scale("beam", 0f, new Vector2(0.4f, 0.2f)).Scale("beam", LID_OPENS_AT, new Vector2(0.4f, 0.2f))
            .Scale("beam", LID_OPENS_AT + 0.3f, 1f, Ease.OutBack)
            .Fade("light", 0f, 0.35f).Fade("light", LID_OPENS_AT + 0.16f, 1f, Ease.OutQuad).Fade("light", 0.9f, 0.85f)
            .Scale("light", 0f, 0.7f).Scale("light", LID_OPENS_AT + 0.3f, 1f, Ease.OutBack)
            .Fade("rays", 0f, 0f).Fade("rays", LID_OPENS_AT, 0f).Fade("rays", 0.6f, 0.6f, Ease.OutQuad)
            .Rotate("rays", 0f, 0f).Rotate("rays", 0.9f, -30f)
            .Event(LID_OPENS_AT, "open"));
        return s;
    }

    private static void Rest(SkeletonPart part, float alpha) =>
        part.Rest = part.Rest with { Color = part.Rest.Color.WithAlpha(alpha) };

    /// <summary>A part that shows a picture over its whole box, in <paramref name="tint"/> (white by default).</summary>
    private static PartDrawer Sprite(Sprite sprite, Color? tint = null)
    {
        var colour = tint ?? Color.White;
        return (p, _) =>
        {
            var c = p.Apply(colour);
            p.FillShape(p.Rect, 0f, c, c, sprite, FillMethod.Horizontal, FillOrigin.Default, 1f, true);
        };
    }
}
