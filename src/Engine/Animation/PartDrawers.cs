using System.Numerics;

namespace CartonCafe.Engine;

/// <summary>Ready-made draw callbacks for skeleton parts: a picture, a rounded box, a line of text, each filling the part's box.</summary>
public static class PartDrawers
{
    /// <summary>A sprite over the part's box (shrunk to the sprite's proportions unless told not to), tinted by <paramref name="tint"/>.</summary>
    public static PartDrawer Sprite(Sprite sprite, Color? tint = null, bool preserveAspect = true)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        var color = tint ?? Color.White;
        return (p, _) =>
        {
            var r = p.Rect;
            if (preserveAspect && sprite.Region.Height > 0 && r.Height > 0)
            {
                var aspect = sprite.Region.Width / sprite.Region.Height;
                if (aspect > r.Width / r.Height) { var h = r.Width / aspect; r = new Rect(r.X, r.Center.Y - h * 0.5f, r.Width, h); }
                else { var w = r.Height * aspect; r = new Rect(r.Center.X - w * 0.5f, r.Y, w, r.Height); }
            }
            var c = p.Apply(color);
            p.FillShape(r, 0f, c, c, sprite, FillMethod.Horizontal, FillOrigin.Default, 1f, true);
        };
    }

    /// <summary>A box of the part's size with rounded corners, in one colour or a vertical gradient.</summary>
    public static PartDrawer Box(Color top, float radius = 0f, Color? bottom = null) =>
        (p, _) => p.FillRoundedRect(p.Rect, radius, p.Apply(top), p.Apply(bottom ?? top));

    /// <summary>One line of text centred on the part, shrunk to its box's width when longer.</summary>
    public static PartDrawer Text(string text, float size, Color color, Font? font = null) => (p, _) =>
    {
        var ppuX = p.PixelsPerUnitX; var ppuY = p.PixelsPerUnitY;
        if (text.Length == 0 || ppuX <= 1e-4f || ppuY <= 1e-4f) return;
        var f = font ?? Font.Default;
        var s = size;
        var width = p.Renderer.MeasureText(f, text, s * ppuY, 0f).X / ppuX;
        var room = p.Rect.Width;
        if (room > 0f && width > room) { s *= room / width; width = room; }
        p.DrawTextLine(f, text, new Vector2(-width * 0.5f, s * 0.5f), s, 0f, p.Apply(color));
    };
}
