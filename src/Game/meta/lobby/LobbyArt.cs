/*
 * Draws the lobby's icon pictures from simple shapes on a pixel canvas and hands them out as
 * sprites. Reading a property goes through its Lazy field to Make, which has the matching Paint
 * method fill a canvas and wraps the result in a named sprite; later reads return that same
 * instance. The painters don't depend on each other and share only two fixed colours and the
 * Offset helper. Inside a painter the order of calls is the depth order, because later shapes
 * cover earlier ones.
 */
using System.Numerics;
using CartonCafe.Engine;

namespace Main.Scripts.UIScript;

/// <summary>
/// The lobby's pictures, painted in code once and shared: the side icons (the daily calendar, the no-ads sign, the
/// lucky wheel, the mission clipboard, the starter gift), the two tab pictures (the shop's stall, the home café) and a
/// soft round shadow for under them. Each sprite is painted the first time it is asked for.
/// </summary>
public static class LobbyArt
{
    /// <summary>
    /// Lazy runs its factory once even when several threads ask together, and by default it also
    /// keeps an exception: if a painter throws, each later read of that sprite throws again instead
    /// of retrying. The factories run only on a read of Value, so Ink and Cream, though initialised
    /// further down, are already set when a painter uses them.
    /// </summary>
    private static readonly Lazy<Sprite> CalendarSprite = new(() => Make(192, PaintCalendar, "LobbyCalendar"));
    private static readonly Lazy<Sprite> NoAdsSprite = new(() => Make(192, PaintNoAds, "LobbyNoAds"));
    private static readonly Lazy<Sprite> WheelSprite = new(() => Make(192, PaintWheel, "LobbyWheel"));
    private static readonly Lazy<Sprite> ClipboardSprite = new(() => Make(192, PaintClipboard, "LobbyClipboard"));
    private static readonly Lazy<Sprite> GiftSprite = new(() => Make(192, PaintGift, "LobbyGift"));
    private static readonly Lazy<Sprite> StallSprite = new(() => Make(192, PaintStall, "LobbyStall"));
    private static readonly Lazy<Sprite> HouseSprite = new(() => Make(192, PaintHouse, "LobbyHouse"));
    private static readonly Lazy<Sprite> TrophySprite = new(() => Make(192, PaintTrophy, "LobbyTrophy"));
    /// <summary>
    /// The shadow is painted at 128 pixels where the icons use 192; its smooth falloff has no fine
    /// detail to lose.
    /// </summary>
    private static readonly Lazy<Sprite> ShadowSprite = new(() => Make(128, PaintShadow, "LobbyShadow"));

    /// <summary>
    /// Callers all receive the one cached instance, so a change made to it would show wherever the
    /// picture is used.
    /// </summary>
    public static Sprite Calendar => CalendarSprite.Value;
    public static Sprite NoAds => NoAdsSprite.Value;
    public static Sprite Wheel => WheelSprite.Value;
    public static Sprite Clipboard => ClipboardSprite.Value;
    public static Sprite Gift => GiftSprite.Value;
    public static Sprite Stall => StallSprite.Value;
    public static Sprite House => HouseSprite.Value;
    public static Sprite Trophy => TrophySprite.Value;

    /// <summary>A soft dark disc fading to its edge: laid under icons and badges.</summary>
    public static Sprite Shadow => ShadowSprite.Value;

    /// <summary>
    /// The size is a single side length, so the canvas is square. The painters rely on that: they
    /// take heights as well as widths as fractions of c.Width.
    /// </summary>
    private static Sprite Make(int size, Action<Canvas2D> paint, string name) => new(TextureBuilder.Icon(size, paint, name), null, name);

    /// <summary>
    /// Used for the letters of the no-ads sign.
    /// </summary>
    private static readonly Color Ink = Color.FromHex("#7A4E2D");
    private static readonly Color Cream = Color.FromHex("#FFF8EE");

    // ---- the pictures (pixel coordinates, y down) ----

    private static void PaintCalendar(Canvas2D c)
    {
        var s = c.Width;
        // At 192 pixels the page starts at about (27, 38) and measures about 138 by 127.
        var page = new Rect(s * 0.14f, s * 0.2f, s * 0.72f, s * 0.66f);
        // The same shape in a darker colour, moved down by 0.035 of the width, goes first; the
        // page then covers all but a strip at the bottom, which reads as thickness. The other
        // icons get their depth the same way.
        c.FillRoundedRect(Offset(page, 0, s * 0.035f), s * 0.1f, Color.FromHex("#C8473F"));
        c.FillRoundedRect(page, s * 0.1f, Cream);
        // The red head with its two rings.
        c.FillRoundedRect(new Rect(page.X, page.Y, page.Width, s * 0.2f), s * 0.1f, Color.FromHex("#F2665E"));
        // The head is 0.2 high with corners of radius 0.1, so its lower half would be rounded too.
        // This square-cornered strip fills that half and gives the head a straight lower edge.
        c.FillRoundedRect(new Rect(page.X, page.Y + s * 0.1f, page.Width, s * 0.1f), 0f, Color.FromHex("#F2665E"));
        foreach (var x in new[] { 0.33f, 0.67f })
        {
            // The rings run from 0.12 to 0.28 of the height, across the page's top edge at 0.2, so
            // they must come after the page and its head.
            c.FillRoundedRect(new Rect(s * x - s * 0.04f, s * 0.12f, s * 0.08f, s * 0.16f), s * 0.04f, Color.FromHex("#8E3B22"));
            c.FillRoundedRect(new Rect(s * x - s * 0.025f, s * 0.13f, s * 0.05f, s * 0.12f), s * 0.025f, Color.FromHex("#E9D1B0"));
        }
        // The days, with today starred.
        for (var row = 0; row < 2; row++)
        for (var col = 0; col < 3; col++)
        {
            // Columns fall at 0.3, 0.5 and 0.7 and rows at 0.54 and 0.71; the star therefore sits
            // in the middle of the lower row, at (0.5, 0.71).
            var centre = new Vector2(s * (0.3f + 0.2f * col), s * (0.54f + 0.17f * row));
            if (row == 1 && col == 1) c.FillStar(centre, s * 0.1f, s * 0.045f, 5, Color.FromHex("#FFC83D"));
            else c.FillRoundedRect(new Rect(centre.X - s * 0.055f, centre.Y - s * 0.05f, s * 0.11f, s * 0.1f), s * 0.03f, Color.FromHex("#E9D1B0"));
        }
    }

    private static void PaintNoAds(Canvas2D c)
    {
        var s = c.Width;
        var mid = new Vector2(s * 0.5f);
        // A little screen saying AD, struck through by a red ring and bar.
        var screen = new Rect(s * 0.2f, s * 0.3f, s * 0.6f, s * 0.42f);
        c.FillRoundedRect(Offset(screen, 0, s * 0.03f), s * 0.07f, Color.FromHex("#3A84BF"));
        c.FillRoundedRect(screen, s * 0.07f, Color.FromHex("#5AA9E6"));
        c.FillRoundedRect(new Rect(screen.X + s * 0.05f, screen.Y + s * 0.05f, screen.Width - s * 0.1f, screen.Height - s * 0.1f), s * 0.04f, Cream);
        // "AD" in two blocky letters.
        var a = new Vector2(s * 0.4f, s * 0.51f);
        // The A is one outline of seven points without a crossbar: the point at (0, -0.03) is the
        // notch between the legs. With y pointing down, the feet are at +0.09 and the top at
        // -0.09, so the letter spans 0.42 to 0.6, the same as the D.
        c.FillPolygon(new[] { a + new Vector2(-s * 0.07f, s * 0.09f), a + new Vector2(-s * 0.015f, -s * 0.09f), a + new Vector2(s * 0.015f, -s * 0.09f),
            a + new Vector2(s * 0.07f, s * 0.09f), a + new Vector2(s * 0.035f, s * 0.09f), a + new Vector2(0, -s * 0.03f), a + new Vector2(-s * 0.035f, s * 0.09f) }, Ink);
        // The D takes three layers: this nearly square stem keeps the left edge straight, the
        // wider rounded shape adds the bowl, and a cream slot on top cuts the hole. The slot has
        // to come last or the ink would fill it.
        c.FillRoundedRect(new Rect(s * 0.54f, s * 0.42f, s * 0.05f, s * 0.18f), s * 0.01f, Ink);
        c.FillRoundedRect(new Rect(s * 0.54f, s * 0.42f, s * 0.1f, s * 0.18f), s * 0.07f, Ink);
        c.FillRoundedRect(new Rect(s * 0.575f, s * 0.455f, s * 0.03f, s * 0.11f), s * 0.015f, Cream);
        c.StrokeCircle(mid, s * 0.4f, s * 0.085f, Color.FromHex("#C8473F"));
        c.StrokeCircle(mid - new Vector2(0, s * 0.008f), s * 0.4f, s * 0.07f, Color.FromHex("#F2665E"));
        // Each end lies 0.27 away on both axes, about 0.38 from the middle along the diagonal.
        // That is just short of the ring's radius of 0.4, so the bar's ends merge into the ring,
        // which has the same colour.
        c.StrokeLine(mid + new Vector2(-s * 0.27f, -s * 0.27f), mid + new Vector2(s * 0.27f, s * 0.27f), s * 0.075f, Color.FromHex("#F2665E"));
    }

    private static void PaintWheel(Canvas2D c)
    {
        var s = c.Width;
        var mid = new Vector2(s * 0.5f, s * 0.47f);
        var r = s * 0.38f;
        // The stand, then the rim and the coloured slices.
        c.FillPolygon(new[] { mid + new Vector2(-s * 0.16f, s * 0.45f), mid + new Vector2(0, s * 0.1f), mid + new Vector2(s * 0.16f, s * 0.45f) }, Color.FromHex("#B8733A"));
        c.FillCircle(mid + new Vector2(0, s * 0.025f), r + s * 0.06f, Color.FromHex("#D99A12"));
        c.FillCircle(mid, r + s * 0.06f, Color.FromHex("#FFC83D"));
        var slices = new[] { "#F2665E", "#FFF8EE", "#5CC46B", "#FFF8EE", "#5AA9E6", "#FFF8EE", "#B07CD8", "#FFF8EE" };
        for (var i = 0; i < slices.Length; i++)
        {
            var pts = new List<Vector2> { mid };
            // Subtracting a quarter turn starts slice 0 straight up, and because y points down,
            // growing angles run clockwise. With eight slices each covers 45 degrees, so slice 0
            // reaches from the top to the upper right.
            var a0 = i * MathF.Tau / slices.Length - MathF.PI / 2f;
            // The inclusive bound gives nine rim points, that is eight chords of 5.625 degrees.
            // The ninth falls where the next slice begins; without it a wedge would stay open
            // between neighbours.
            for (var k = 0; k <= 8; k++)
            {
                var a = a0 + k * (MathF.Tau / slices.Length) / 8f;
                pts.Add(mid + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
            }
            c.FillPolygon(pts, Color.FromHex(slices[i]));
        }
        // The studs on the rim, the hub and the pointer.
        for (var i = 0; i < 8; i++)
        {
            // The half step puts each stud at the middle of a slice, the first at 22.5 degrees
            // past the top. The count of 8 is written out here, so it has to follow the number of
            // slices if that changes.
            var a = (i + 0.5f) * MathF.Tau / 8f - MathF.PI / 2f;
            c.FillCircle(mid + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (r + s * 0.03f), s * 0.018f, Cream);
        }
        c.FillCircle(mid, s * 0.075f, Color.FromHex("#D99A12"));
        c.FillCircle(mid - new Vector2(0, s * 0.006f), s * 0.06f, Color.FromHex("#FFE27A"));
        // The pointer hangs from the top edge, its tip at 0.17. The slices begin at 0.47 - 0.38 =
        // 0.09, so the tip reaches over them and must be drawn after the wheel.
        c.FillPolygon(new[] { new Vector2(s * 0.43f, s * 0.02f), new Vector2(s * 0.57f, s * 0.02f), new Vector2(s * 0.5f, s * 0.17f) }, Color.FromHex("#C8473F"));
    }

    private static void PaintClipboard(Canvas2D c)
    {
        var s = c.Width;
        var board = new Rect(s * 0.18f, s * 0.14f, s * 0.64f, s * 0.76f);
        c.FillRoundedRect(Offset(board, 0, s * 0.03f), s * 0.08f, Color.FromHex("#8A5430"));
        c.FillRoundedRect(board, s * 0.08f, Color.FromHex("#C98650"));
        c.FillRoundedRect(new Rect(board.X + s * 0.06f, board.Y + s * 0.1f, board.Width - s * 0.12f, board.Height - s * 0.16f), s * 0.04f, Cream);
        // The clip spans 0.08 to 0.21 and so straddles the board's top edge at 0.14.
        c.FillRoundedRect(new Rect(s * 0.36f, s * 0.08f, s * 0.28f, s * 0.13f), s * 0.05f, Color.FromHex("#A88B72"));
        c.FillRoundedRect(new Rect(s * 0.44f, s * 0.1f, s * 0.12f, s * 0.05f), s * 0.025f, Color.FromHex("#E9D1B0"));
        for (var i = 0; i < 3; i++)
        {
            var y = s * (0.4f + 0.15f * i);
            // The first two rows are ticked; the third keeps an empty box and a shorter line.
            var done = i < 2;
            c.FillRoundedRect(new Rect(s * 0.3f, y - s * 0.045f, s * 0.09f, s * 0.09f), s * 0.025f, done ? Color.FromHex("#5CC46B") : Color.FromHex("#E9D1B0"));
            if (done)
            {
                // The tick is two strokes that share the point (0.345, y + 0.025), its lowest
                // corner.
                c.StrokeLine(new Vector2(s * 0.32f, y), new Vector2(s * 0.345f, y + s * 0.025f), s * 0.025f, Color.White);
                c.StrokeLine(new Vector2(s * 0.345f, y + s * 0.025f), new Vector2(s * 0.375f, y - s * 0.025f), s * 0.025f, Color.White);
            }
            c.FillRoundedRect(new Rect(s * 0.44f, y - s * 0.02f, s * (done ? 0.26f : 0.2f), s * 0.04f), s * 0.02f, Color.FromHex("#C7B29B"));
        }
    }

    private static void PaintGift(Canvas2D c)
    {
        var s = c.Width;
        var box = new Rect(s * 0.16f, s * 0.42f, s * 0.68f, s * 0.46f);
        c.FillRoundedRect(Offset(box, 0, s * 0.03f), s * 0.06f, Color.FromHex("#7E4FB0"));
        c.FillRoundedRect(box, s * 0.06f, Color.FromHex("#B07CD8"));
        // The lid is wider than the box by 0.05 on each side and ends at 0.47, overlapping the box
        // top at 0.42 so no gap shows.
        var lid = new Rect(s * 0.11f, s * 0.3f, s * 0.78f, s * 0.17f);
        c.FillRoundedRect(Offset(lid, 0, s * 0.025f), s * 0.05f, Color.FromHex("#7E4FB0"));
        c.FillRoundedRect(lid, s * 0.05f, Color.FromHex("#C99BEA"));
        // The ribbon down the middle and its bow.
        c.FillRoundedRect(new Rect(s * 0.44f, s * 0.3f, s * 0.12f, s * 0.58f), 0f, Color.FromHex("#FFC83D"));
        c.FillRoundedRect(new Rect(s * 0.44f, s * 0.3f, s * 0.04f, s * 0.58f), 0f, Color.FromHex("#FFE27A"));
        // The sign mirrors one half of the bow about the centre line at 0.5. For +1 the tail's tip
        // is at (0.74, 0.12) and the loop's centre at (0.64, 0.2).
        foreach (var side in new[] { -1f, 1f })
        {
            var tip = new Vector2(s * 0.5f + side * s * 0.24f, s * 0.12f);
            c.FillPolygon(new[] { new Vector2(s * 0.5f, s * 0.3f), tip, tip + new Vector2(side * s * 0.02f, s * 0.13f) }, Color.FromHex("#D99A12"));
            c.FillCircle(new Vector2(s * 0.5f + side * s * 0.14f, s * 0.2f), s * 0.085f, Color.FromHex("#FFC83D"));
        }
        // Drawn after both halves, the knot hides the point at (0.5, 0.3) where the two tails
        // meet.
        c.FillCircle(new Vector2(s * 0.5f, s * 0.28f), s * 0.06f, Color.FromHex("#D99A12"));
        c.FillCircle(new Vector2(s * 0.34f, s * 0.5f), s * 0.02f, new Color(1, 1, 1, 0.7f));
        c.FillStar(new Vector2(s * 0.27f, s * 0.64f), s * 0.05f, s * 0.015f, 4, new Color(1, 1, 1, 0.8f));
    }

    private static void PaintStall(Canvas2D c)
    {
        var s = c.Width;
        // A little shop: a striped awning over a counter, with a coin on it.
        var body = new Rect(s * 0.16f, s * 0.4f, s * 0.68f, s * 0.46f);
        c.FillRoundedRect(Offset(body, 0, s * 0.03f), s * 0.05f, Color.FromHex("#8A5430"));
        c.FillRoundedRect(body, s * 0.05f, Color.FromHex("#C98650"));
        c.FillRoundedRect(new Rect(s * 0.26f, s * 0.5f, s * 0.48f, s * 0.24f), s * 0.04f, Color.FromHex("#FFF3E2"));
        for (var i = 0; i < 5; i++)
        {
            // Five stripes of 0.16 run without gaps from 0.1 to 0.9. Red takes the even ones, so
            // both ends of the awning are red.
            var x = s * (0.1f + 0.16f * i);
            var col = i % 2 == 0 ? Color.FromHex("#E8604F") : Color.FromHex("#FFF3E2");
            c.FillRoundedRect(new Rect(x, s * 0.18f, s * 0.16f, s * 0.2f), 0f, col);
            // The radius is half a stripe, so each stripe ends in a half-round scallop that just
            // touches its neighbours.
            c.FillCircle(new Vector2(x + s * 0.08f, s * 0.38f), s * 0.08f, col);
        }
        // The rail reaches down to 0.2 and covers the stripes' square tops, which start at 0.18.
        c.FillRoundedRect(new Rect(s * 0.08f, s * 0.13f, s * 0.84f, s * 0.07f), s * 0.035f, Color.FromHex("#BF4536"));
        var coin = new Vector2(s * 0.5f, s * 0.63f);
        c.FillCircle(coin, s * 0.1f, Color.FromHex("#C07A0A"));
        c.FillCircle(coin - new Vector2(0, s * 0.008f), s * 0.09f, Color.FromHex("#FFC83D"));
        // The star takes the same small upward shift as the coin's gold face, which keeps it
        // centred on that face.
        c.FillStar(coin - new Vector2(0, s * 0.008f), s * 0.05f, s * 0.022f, 5, Color.FromHex("#D99A12"));
    }

    private static void PaintHouse(Canvas2D c)
    {
        var s = c.Width;
        // The café: a warm house with a red roof, a round window and a door, a steaming cup over the door.
        var body = new Rect(s * 0.2f, s * 0.42f, s * 0.6f, s * 0.44f);
        c.FillRoundedRect(Offset(body, 0, s * 0.03f), s * 0.05f, Color.FromHex("#D9A86B"));
        c.FillRoundedRect(body, s * 0.05f, Color.FromHex("#FFE3B8"));
        c.FillPolygon(new[] { new Vector2(s * 0.08f, s * 0.48f), new Vector2(s * 0.5f, s * 0.12f), new Vector2(s * 0.92f, s * 0.48f) }, Color.FromHex("#BF4536"));
        // A smaller, lighter triangle inside the darker one leaves a dark border around the roof.
        c.FillPolygon(new[] { new Vector2(s * 0.14f, s * 0.45f), new Vector2(s * 0.5f, s * 0.16f), new Vector2(s * 0.86f, s * 0.45f) }, Color.FromHex("#F26D5B"));
        c.FillRoundedRect(new Rect(s * 0.43f, s * 0.62f, s * 0.16f, s * 0.24f), s * 0.07f, Color.FromHex("#8A5430"));
        c.FillCircle(new Vector2(s * 0.555f, s * 0.75f), s * 0.015f, Color.FromHex("#FFC83D"));
        c.FillCircle(new Vector2(s * 0.3f, s * 0.6f), s * 0.06f, Color.FromHex("#5AA9E6"));
        // Both glints sit up and to the left of their pane rather than mirrored, as if lit from
        // one side.
        c.FillCircle(new Vector2(s * 0.29f, s * 0.59f), s * 0.025f, new Color(1, 1, 1, 0.7f));
        c.FillCircle(new Vector2(s * 0.7f, s * 0.6f), s * 0.06f, Color.FromHex("#5AA9E6"));
        c.FillCircle(new Vector2(s * 0.69f, s * 0.59f), s * 0.025f, new Color(1, 1, 1, 0.7f));
        // This disc lies on the gable, above the walls' top at 0.42, so the roof has to be painted
        // before it.
        c.FillCircle(new Vector2(s * 0.5f, s * 0.34f), s * 0.055f, Cream);
    }

    private static void PaintTrophy(Canvas2D c)
    {
        var s = c.Width;
        var gold = Color.FromHex("#FFC83D");
        var deep = Color.FromHex("#D99A12");
        // Handles, the cup, its stem and the wooden base.
        c.StrokeCircle(new Vector2(s * 0.25f, s * 0.36f), s * 0.1f, s * 0.05f, deep);
        c.StrokeCircle(new Vector2(s * 0.75f, s * 0.36f), s * 0.1f, s * 0.05f, deep);
        c.FillPolygon(new[] { new Vector2(s * 0.24f, s * 0.16f), new Vector2(s * 0.76f, s * 0.16f), new Vector2(s * 0.7f, s * 0.44f),
            new Vector2(s * 0.56f, s * 0.58f), new Vector2(s * 0.44f, s * 0.58f), new Vector2(s * 0.3f, s * 0.44f) }, deep);
        // The gold shape shares the top edge at 0.16 with the darker one but is narrower and
        // shorter, so the dark border shows at the sides and bottom only. The lip then covers the
        // shared edge.
        c.FillPolygon(new[] { new Vector2(s * 0.27f, s * 0.16f), new Vector2(s * 0.73f, s * 0.16f), new Vector2(s * 0.67f, s * 0.42f),
            new Vector2(s * 0.55f, s * 0.54f), new Vector2(s * 0.45f, s * 0.54f), new Vector2(s * 0.33f, s * 0.42f) }, gold);
        c.FillRoundedRect(new Rect(s * 0.22f, s * 0.12f, s * 0.56f, s * 0.08f), s * 0.04f, Color.FromHex("#FFE27A"));
        // Stem, foot and base each start slightly above the end of the part before them, so no
        // background shows through at the joints.
        c.FillRoundedRect(new Rect(s * 0.45f, s * 0.56f, s * 0.1f, s * 0.14f), 0f, deep);
        c.FillRoundedRect(new Rect(s * 0.3f, s * 0.68f, s * 0.4f, s * 0.08f), s * 0.03f, gold);
        c.FillRoundedRect(new Rect(s * 0.26f, s * 0.75f, s * 0.48f, s * 0.13f), s * 0.04f, Color.FromHex("#8A5430"));
        c.FillStar(new Vector2(s * 0.5f, s * 0.32f), s * 0.09f, s * 0.04f, 5, Color.FromHex("#FFF3D6"));
    }

    private static void PaintShadow(Canvas2D c)
    {
        var s = c.Width;
        var mid = new Vector2(s * 0.5f);
        for (var y = 0; y < s; y++)
        for (var x = 0; x < s; x++)
        {
            // The distance is measured from the pixel's centre and scaled so that 1 is the middle
            // of a canvas side. In the corners it goes beyond 1, and the clamp below turns that
            // into no shadow.
            var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), mid) / (s * 0.5f);
            var k = MathX.Clamp01(1f - d);
            // Squaring k makes the fade flatten out towards the rim, so no hard circle shows.
            // Halfway out k is 0.5 and the strength 0.55 * 0.25, about 0.14, against nearly 0.55
            // at the centre.
            if (k > 0f) c.Blend(x, y, new Color(0.25f, 0.14f, 0.06f, 1f), 0.55f * k * k);
        }
    }

    /// <summary>
    /// Returns a moved copy of the same size; with y pointing down, a positive dy moves it lower.
    /// </summary>
    private static Rect Offset(Rect r, float dx, float dy) => new(r.X + dx, r.Y + dy, r.Width, r.Height);
}
