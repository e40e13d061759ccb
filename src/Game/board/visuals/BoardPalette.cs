/*
 * Holds the board's colours as hex strings turned into engine colours. The fixed props are static
 * fields, converted once when the class is initialised, while a cup's six colours are picked by
 * type and put together anew on each request. Nothing here changes after initialisation, so calls
 * can come in any order.
 */
using CartonCafe.Engine;

namespace Main.Scripts.Utils;

/// <summary>The colours of the café table: wood, tiles, plates, the six cups with their sleeves and marks, the cartons.</summary>
public static class BoardPalette
{
    public static readonly Color TableWood = Color.FromHex("#C89B6D");
    public static readonly Color BoardFrame = Color.FromHex("#A9774B");
    public static readonly Color BoardFrameTop = Color.FromHex("#B98556");
    public static readonly Color BoardBed = Color.FromHex("#9A6A41");
    public static readonly Color TileLight = Color.FromHex("#F3E6D3");
    public static readonly Color TileDark = Color.FromHex("#E9D8C0");
    public static readonly Color Plate = Color.FromHex("#FFFFFF");
    public static readonly Color PlateRim = Color.FromHex("#E4E6EA");
    public static readonly Color PlateUnder = Color.FromHex("#D5D8DD");
    public static readonly Color PlateSeat = Color.FromHex("#F1F2F4");
    public static readonly Color PlateSeatRing = Color.FromHex("#E8EAEE");
    public static readonly Color CupInside = Color.FromHex("#FBF6EE");
    public static readonly Color Kraft = Color.FromHex("#BF915E");
    public static readonly Color KraftInside = Color.FromHex("#A97D4E");
    public static readonly Color KraftSeam = Color.FromHex("#94683C");
    public static readonly Color CartonLabel = Color.FromHex("#FFF8EE");
    public static readonly Color CartonPrint = Color.FromHex("#7A4E2D");

    /// <summary>How one cup colour is dressed: its paper, rim, sleeve, the mark on the sleeve, the drink and the lid.</summary>
    public readonly record struct CupColors(Color Body, Color Rim, Color Sleeve, Color Mark, Color Drink, Color Lid);

    /// <summary>
    /// The arguments are positional, in the order body, rim, sleeve, mark, drink, lid; since all
    /// six are colours, swapping two still compiles and only shows on screen. Cream, for example,
    /// gets body #F4E3C1 and mark #FFF3DA. The last arm takes every type not named above it, so a
    /// new cup type without its own arm comes out orange, just as CupMarks.For would give it the
    /// heart.
    /// </summary>
    public static CupColors Cup(CupType type) => type switch
    {
        CupType.Cream => new(Hex("#F4E3C1"), Hex("#FFF6E4"), Hex("#C99A5E"), Hex("#FFF3DA"), Hex("#E9D2A6"), Hex("#FFF8EC")),
        CupType.Violet => new(Hex("#8E6CCF"), Hex("#B49AE6"), Hex("#E7DEF8"), Hex("#6A47B3"), Hex("#B8A0E8"), Hex("#DCD0F5")),
        CupType.Matcha => new(Hex("#8CC152"), Hex("#B3DA86"), Hex("#E5F2D4"), Hex("#4F8D22"), Hex("#A9D873"), Hex("#DDF0C6")),
        CupType.Coffee => new(Hex("#7B4B2A"), Hex("#A4704A"), Hex("#EAD6BA"), Hex("#6B3D1F"), Hex("#4A2A14"), Hex("#DCC4A6")),
        CupType.Pink => new(Hex("#F48FB1"), Hex("#FFB9D0"), Hex("#FFE4ED"), Hex("#D9457A"), Hex("#F9B4CA"), Hex("#FFD8E5")),
        _ => new(Hex("#FFA94D"), Hex("#FFC885"), Hex("#FFEBD0"), Hex("#E9720F"), Hex("#FFC27C"), Hex("#FFE3BE")),
    };

    /// <summary>
    /// Keeps the table above short; it caches nothing, so one Cup call converts six strings.
    /// </summary>
    private static Color Hex(string hex) => Color.FromHex(hex);
}
