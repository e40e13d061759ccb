using System.Numerics;

namespace Main.Scripts.Utils;

/// <summary>The simple mark each cup colour carries on its sleeve, so no player has to tell the cups apart by hue alone.</summary>
public enum CupMark
{
    Dot,
    Stripe,
    Star,
    Ring,
    Leaf,
    Heart,
}

/// <summary>The marks as flat shapes: triangle lists inside the unit square centred on the origin, y up.</summary>
public static class CupMarks
{
    /// <summary>The mark of a cup colour: Cream a dot, Violet stripes, Matcha a star, Coffee a ring, Pink a leaf, Orange a heart.</summary>
    public static CupMark For(CupType type) => type switch
    {
        CupType.Cream => CupMark.Dot,
        CupType.Violet => CupMark.Stripe,
        CupType.Matcha => CupMark.Star,
        CupType.Coffee => CupMark.Ring,
        CupType.Pink => CupMark.Leaf,
        _ => CupMark.Heart,
    };

    public static List<Vector2> Triangles(CupMark mark) => mark switch
    {
        CupMark.Dot => Fan(Vector2.Zero, Circle(0.42f, 20)),
        CupMark.Stripe => Stripes(),
        CupMark.Star => Fan(Vector2.Zero, Star(0.5f, 0.21f)),
        CupMark.Ring => Annulus(0.46f, 0.27f, 24),
        CupMark.Leaf => Leaf(),
        _ => Fan(new Vector2(0f, -0.04f), Heart()),
    };

    private static List<Vector2> Circle(float r, int n)
    {
        var list = new List<Vector2>(n);
        for (var i = 0; i < n; i++)
        {
            var a = i / (float)n * MathF.Tau;
            list.Add(new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
        }
        return list;
    }

    private static List<Vector2> Star(float outer, float inner)
    {
        var list = new List<Vector2>(10);
        for (var i = 0; i < 10; i++)
        {
            var a = MathF.PI / 2f + i * MathF.PI / 5f;
            var r = i % 2 == 0 ? outer : inner;
            list.Add(new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
        }
        return list;
    }

    private static List<Vector2> Heart()
    {
        // The classic heart curve, scaled into the unit square.
        var list = new List<Vector2>(32);
        for (var i = 0; i < 32; i++)
        {
            var t = i / 32f * MathF.Tau;
            var x = 16f * MathF.Pow(MathF.Sin(t), 3f);
            var y = 13f * MathF.Cos(t) - 5f * MathF.Cos(2f * t) - 2f * MathF.Cos(3f * t) - MathF.Cos(4f * t);
            list.Add(new Vector2(x, y + 2.5f) / 34f);
        }
        return list;
    }

    private static List<Vector2> Leaf()
    {
        // Two arcs meeting in points, leaning, with a short stem.
        var outline = new List<Vector2>();
        const int n = 12;
        for (var i = 0; i <= n; i++)
        {
            var t = i / (float)n;
            outline.Add(new Vector2(0.2f * MathF.Sin(t * MathF.PI), -0.42f + 0.84f * t));
        }
        for (var i = 1; i < n; i++)
        {
            var t = 1f - i / (float)n;
            outline.Add(new Vector2(-0.2f * MathF.Sin(t * MathF.PI), -0.42f + 0.84f * t));
        }
        var turn = Rotation(-35f);
        var tris = Fan(Vector2.Zero, outline.Select(p => Vector2.Transform(p, turn)).ToList());
        var stem = new[] { new Vector2(-0.025f, -0.5f), new Vector2(0.025f, -0.5f), new Vector2(0.025f, -0.36f), new Vector2(-0.025f, -0.36f) }
            .Select(p => Vector2.Transform(p, turn)).ToArray();
        tris.AddRange(new[] { stem[0], stem[1], stem[2], stem[0], stem[2], stem[3] });
        return tris;
    }

    private static List<Vector2> Stripes()
    {
        var tris = new List<Vector2>();
        var turn = Rotation(30f);
        foreach (var x in new[] { -0.2f, 0.2f })
        {
            var q = new[] { new Vector2(x - 0.1f, -0.5f), new Vector2(x + 0.1f, -0.5f), new Vector2(x + 0.1f, 0.5f), new Vector2(x - 0.1f, 0.5f) }
                .Select(p => Vector2.Transform(p, turn)).ToArray();
            tris.AddRange(new[] { q[0], q[1], q[2], q[0], q[2], q[3] });
        }
        return tris;
    }

    private static List<Vector2> Annulus(float outer, float inner, int n)
    {
        var tris = new List<Vector2>();
        var o = Circle(outer, n);
        var i = Circle(inner, n);
        for (var k = 0; k < n; k++)
        {
            var k1 = (k + 1) % n;
            tris.AddRange(new[] { o[k], o[k1], i[k1], o[k], i[k1], i[k] });
        }
        return tris;
    }

    private static List<Vector2> Fan(Vector2 centre, List<Vector2> outline)
    {
        var tris = new List<Vector2>(outline.Count * 3);
        for (var k = 0; k < outline.Count; k++)
            tris.AddRange(new[] { centre, outline[k], outline[(k + 1) % outline.Count] });
        return tris;
    }

    private static Matrix3x2 Rotation(float degrees) => Matrix3x2.CreateRotation(degrees * MathF.PI / 180f);
}

/// <summary>Whether the cups show their marks: a setting of the player's, on unless switched off in the settings.</summary>
public static class ColorMarks
{
    /// <summary>The stored switch (1 on, 0 off).</summary>
    public const string TOGGLE_COLOR_MARKS_ON = "Toggle_ColorMarks_On";

    /// <summary>The stored switch; on when nothing is stored or no game is running. Read whenever a cup is built.</summary>
    public static bool IsOn
    {
        get => CartonCafe.Engine.EngineHost.Current is null || Libs.Scripts.PlayerPrefX.GetBool(TOGGLE_COLOR_MARKS_ON, true);
        set => Libs.Scripts.PlayerPrefX.SetBool(TOGGLE_COLOR_MARKS_ON, value);
    }
}
