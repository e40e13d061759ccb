/*
 * Holds an immutable RGBA colour and converts it between hex text, bytes and floats. Hex text is
 * parsed into bytes, which are divided by 255; the byte properties reverse that. The constructor
 * and operators don't clamp, so channels can leave 0..1 until Shade or a byte property limits
 * them.
 */
using System.Globalization;

namespace CartonCafe.Engine;

/// <summary>A colour with float channels in 0..1 (alpha 1 is opaque).</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" (the hash is optional).</summary>
    public static Color FromHex(string hex)
    {
        var s = hex.StartsWith('#') ? hex[1..] : hex;
        // Checked before slicing so that P stays in range; "#FFF" leaves three characters and
        // throws.
        if (s.Length != 6 && s.Length != 8)
            throw new FormatException($"Colour '{hex}' is not #RRGGBB or #RRGGBBAA");
        byte P(int i) => byte.Parse(s.AsSpan(i, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        // "#FF8000" gives 255, 128, 0 and, with no alpha digits, 255.
        return FromBytes(P(0), P(2), P(4), s.Length == 8 ? P(6) : (byte)255);
    }

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public Color WithAlpha(float a) => this with { A = a };

    public static Color Lerp(Color a, Color b, float t)
    {
        t = MathX.Clamp01(t);
        return LerpUnclamped(a, b, t);
    }

    /// <summary>
    /// A t outside 0..1 extrapolates: 0.2 to 0.6 at t = 2 gives 1.
    /// </summary>
    public static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    /// <summary>
    /// Scales alpha too, unlike Shade.
    /// </summary>
    public static Color operator *(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);

    /// <summary>Each channel scaled by k, alpha kept: a lighter (k &gt; 1) or darker (k &lt; 1) shade.</summary>
    public Color Shade(float k) => new(MathX.Clamp01(R * k), MathX.Clamp01(G * k), MathX.Clamp01(B * k), A);

    /// <summary>
    /// Clamping first keeps the cast within 0..255; 0.5 becomes 127.5, which rounds to the even
    /// 128.
    /// </summary>
    public byte R8 => (byte)MathF.Round(MathX.Clamp01(R) * 255f);
    public byte G8 => (byte)MathF.Round(MathX.Clamp01(G) * 255f);
    public byte B8 => (byte)MathF.Round(MathX.Clamp01(B) * 255f);
    public byte A8 => (byte)MathF.Round(MathX.Clamp01(A) * 255f);
}
