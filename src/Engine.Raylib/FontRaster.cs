using System.Collections.Concurrent;
using Raylib_cs;
using RlFont = Raylib_cs.Font;

namespace CartonCafe.Engine.RaylibBackend;

/// <summary>
/// A font's glyphs rasterised on the CPU at the renderer's size, packed into one atlas with its mipmaps, ready for the
/// GPU. Building the mipmaps of the big atlas on a software rasteriser's GPU took a good tenth of a second of the
/// start-up, and none of it needs the window: <see cref="Prepare"/> starts it on a worker thread as soon as the game
/// knows its font, and the renderer only uploads the finished atlas when it first draws text.
/// </summary>
public static unsafe class FontRaster
{
    /// <summary>Spare pixels around each glyph in the atlas, as raylib's own font loading leaves.</summary>
    private const int GlyphPadding = 4;

    private sealed class Raster
    {
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public Raylib_cs.Image Atlas;
        public int Count;
    }

    private static readonly ConcurrentDictionary<string, Lazy<Raster?>> Pending = new(StringComparer.Ordinal);

    /// <summary>Latin-1 from the space on, and the signs beyond it that texts use: dashes, curly quotes, the bullet, the ellipsis and infinity.</summary>
    internal static int[] Codepoints()
    {
        int[] extra = [0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x221E];
        var codepoints = new int[256 - 32 + extra.Length];
        for (var i = 0; i < 256 - 32; i++) codepoints[i] = 32 + i;
        extra.CopyTo(codepoints, 256 - 32);
        return codepoints;
    }

    /// <summary>Starts rasterising the font file at <paramref name="path"/> on a worker thread; returns at once.</summary>
    public static void Prepare(string path)
    {
        var entry = Entry(path);
        ThreadPool.QueueUserWorkItem(static e => _ = e.Value, entry, preferLocal: false);
    }

    /// <summary>
    /// The font at <paramref name="path"/> on the GPU, rasterised by <see cref="Prepare"/> (waiting for it to finish) or
    /// here and now; null when the file could not be read as a font. Needs the window's GL context.
    /// </summary>
    internal static RlFont? Load(string path)
    {
        var raster = Entry(path).Value;
        Pending.TryRemove(Path.GetFullPath(path), out _);
        if (raster is null) return null;
        var font = new RlFont
        {
            BaseSize = RaylibRenderer.FontBaseSize,
            GlyphCount = raster.Count,
            GlyphPadding = GlyphPadding,
            Glyphs = raster.Glyphs,
            Recs = raster.Recs,
            Texture = Raylib.LoadTextureFromImage(raster.Atlas),
        };
        Raylib.UnloadImage(raster.Atlas);
        // Mipmaps keep small text smooth when the big glyphs are scaled down.
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
    }

    private static Lazy<Raster?> Entry(string path) =>
        Pending.GetOrAdd(Path.GetFullPath(path), static p => new Lazy<Raster?>(() => Rasterise(p), LazyThreadSafetyMode.ExecutionAndPublication));

    private static Raster? Rasterise(string path)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        if (bytes.Length == 0) return null;
        var codepoints = Codepoints();
        GlyphInfo* glyphs;
        fixed (byte* data = bytes)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(data, bytes.Length, RaylibRenderer.FontBaseSize, cps, codepoints.Length, FontType.Default);
        if (glyphs is null) return null;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, RaylibRenderer.FontBaseSize, GlyphPadding, 0);
        if (atlas.Data is null)
        {
            Raylib.UnloadFontData(glyphs, codepoints.Length);
            return null;
        }
        Raylib.ImageMipmaps(&atlas);
        return new Raster { Glyphs = glyphs, Recs = recs, Atlas = atlas, Count = codepoints.Length };
    }
}
