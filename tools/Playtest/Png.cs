/*
 * Keeps a picture as a flat RGB byte buffer, encodes it as a PNG in memory, and draws win-rate
 * charts on such pictures. Both chart methods create a white picture and paint only through the
 * clipped rectangle fill, so each later fill covers what earlier ones put there. The caller then
 * asks the returned picture for its PNG bytes, which are built chunk by chunk, each with its own
 * length and checksum. Nothing here touches the disk.
 */
using System.IO.Compression;

namespace CartonCafe.Playtest;

/// <summary>A small RGB picture and its PNG encoding (one IDAT, filter 0, zlib through the runtime's compressor).</summary>
public sealed class Picture
{
    public Picture(int width, int height, (byte r, byte g, byte b) background)
    {
        Width = width;
        Height = height;
        // Rows run from the top with no padding, so pixel (x, y) starts at (y * Width + x) * 3.
        // The encoder copies whole rows and relies on this layout.
        Pixels = new byte[width * height * 3];
        Fill(0, 0, width, height, background);
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }

    /// <summary>Fills a rectangle; y counts from the top. Parts outside the picture are dropped.</summary>
    public void Fill(int x, int y, int w, int h, (byte r, byte g, byte b) c)
    {
        // Clamping both ends keeps the index inside Pixels; a zero or negative width or height
        // leaves the loops empty and paints nothing.
        for (var yy = Math.Max(0, y); yy < Math.Min(Height, y + h); yy++)
            for (var xx = Math.Max(0, x); xx < Math.Min(Width, x + w); xx++)
            {
                var i = (yy * Width + xx) * 3;
                Pixels[i] = c.r;
                Pixels[i + 1] = c.g;
                Pixels[i + 2] = c.b;
            }
    }

    public byte[] EncodePng()
    {
        using var ms = new MemoryStream();
        ms.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        // Bytes 10 to 12 stay zero: standard compression, standard filtering and no interlacing.
        var header = new byte[13];
        WriteBigEndian(header, 0, (uint)Width);
        WriteBigEndian(header, 4, (uint)Height);
        header[8] = 8; // bits per channel
        header[9] = 2; // RGB
        Chunk(ms, "IHDR", header);
        // Each row gains a leading filter byte, left at zero for "unfiltered". A picture 2 wide
        // and 3 high takes 7 bytes a row, 21 in all.
        var raw = new byte[(Width * 3 + 1) * Height];
        for (var y = 0; y < Height; y++)
            Buffer.BlockCopy(Pixels, y * Width * 3, raw, y * (Width * 3 + 1) + 1, Width * 3);
        using (var z = new MemoryStream())
        {
            // The compressor must be disposed before z is read, because only then are its last
            // block and checksum written.
            using (var zs = new ZLibStream(z, CompressionLevel.Optimal, leaveOpen: true)) zs.Write(raw);
            Chunk(ms, "IDAT", z.ToArray());
        }
        Chunk(ms, "IEND", Array.Empty<byte>());
        return ms.ToArray();
    }

    /// <summary>
    /// The length counts the data alone, while the checksum covers the four type letters and the
    /// data, so both go into one body array.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        WriteBigEndian(len, 0, (uint)data.Length);
        s.Write(len);
        var body = new byte[4 + data.Length];
        for (var i = 0; i < 4; i++) body[i] = (byte)type[i];
        Buffer.BlockCopy(data, 0, body, 4, data.Length);
        s.Write(body);
        var crc = new byte[4];
        WriteBigEndian(crc, 0, Crc32(body));
        s.Write(crc);
    }

    /// <summary>
    /// The CRC remainder of each byte value, worked out once so that Crc32 needs one lookup a byte
    /// instead of eight shifts.
    /// </summary>
    private static readonly uint[] CrcTable = Enumerable.Range(0, 256).Select(n =>
    {
        var c = (uint)n;
        for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    public static uint Crc32(ReadOnlySpan<byte> data)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in data) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    /// <summary>
    /// PNG stores numbers with the most significant byte first: 300 becomes 0, 0, 1, 44.
    /// </summary>
    private static void WriteBigEndian(byte[] b, int at, uint v)
    {
        b[at] = (byte)(v >> 24);
        b[at + 1] = (byte)(v >> 16);
        b[at + 2] = (byte)(v >> 8);
        b[at + 3] = (byte)v;
    }
}

/// <summary>Win rate by level as a bar chart: one bar a level, grid lines every 10 %, the 5 % and 90 % marks in red.</summary>
public static class WinRatePlot
{
    public static Picture Draw(IReadOnlyList<LevelSummary> levels)
    {
        const int bar = 10, gap = 2, margin = 20, plotH = 300;
        // 80 levels give 40 + 80 * 12 = 1000 pixels; an empty list still gets the width of one
        // bar.
        var width = margin * 2 + Math.Max(1, levels.Count) * (bar + gap);
        var pic = new Picture(width, plotH + margin * 2, (255, 255, 255));
        // Rows count downwards, so 50 % lies at 20 + 300 - 150 = 170. The 0, 50 and 100 % lines
        // are darker.
        for (var p = 0; p <= 10; p++)
            pic.Fill(margin, margin + plotH - p * plotH / 10, width - 2 * margin, 1, p % 5 == 0 ? ((byte)150, (byte)150, (byte)150) : ((byte)220, (byte)220, (byte)220));
        for (var i = 0; i < levels.Count; i++)
        {
            // A rate of 0.5 makes a bar of 150 pixels. The fill below uses at least 1, so a level
            // never won still shows.
            var h = (int)Math.Round(levels[i].WinRate * plotH);
            // Impossible wins over the orange of each tenth level.
            var colour = levels[i].Impossible ? ((byte)200, (byte)30, (byte)30) : levels[i].Level % 10 == 0 ? ((byte)230, (byte)140, (byte)40) : ((byte)60, (byte)110, (byte)190);
            pic.Fill(margin + i * (bar + gap), margin + plotH - Math.Max(h, 1), bar, Math.Max(h, 1), colour);
            if (levels[i].Level % 10 == 0) pic.Fill(margin + i * (bar + gap) + bar / 2, margin + plotH + 4, 1, 6, (0, 0, 0));
        }
        // Drawn after the bars so that tall bars don't hide the marks; the 90 % mark lands on the
        // grid line at row 50 and repaints it.
        foreach (var mark in new[] { 0.05, 0.9 })
            pic.Fill(margin, margin + plotH - (int)(mark * plotH), width - 2 * margin, 1, (220, 40, 40));
        pic.Fill(margin, margin + plotH, width - 2 * margin, 1, (0, 0, 0));
        return pic;
    }

    /// <summary>
    /// The win rate without boosters as in <see cref="Draw(IReadOnlyList{LevelSummary})"/>, and with the player's
    /// boosters as a green bar beside each level's (the same grid and lines).
    /// </summary>
    public static Picture Draw(IReadOnlyList<LevelComparison> levels)
    {
        const int bar = 8, gap = 4, margin = 20, plotH = 300;
        var width = margin * 2 + Math.Max(1, levels.Count) * (2 * bar + gap);
        var pic = new Picture(width, plotH + margin * 2, (255, 255, 255));
        for (var p = 0; p <= 10; p++)
            pic.Fill(margin, margin + plotH - p * plotH / 10, width - 2 * margin, 1, p % 5 == 0 ? ((byte)150, (byte)150, (byte)150) : ((byte)220, (byte)220, (byte)220));
        for (var i = 0; i < levels.Count; i++)
        {
            // A level takes two touching bars and a gap, 20 pixels in all, so the third level
            // starts at 20 + 2 * 20 = 60.
            var x = margin + i * (2 * bar + gap);
            var without = levels[i].Without;
            var h = (int)Math.Round(without.WinRate * plotH);
            // Only the result without boosters picks this colour; the bar with boosters stays
            // green even for an impossible level.
            var colour = without.Impossible ? ((byte)200, (byte)30, (byte)30) : without.Level % 10 == 0 ? ((byte)230, (byte)140, (byte)40) : ((byte)60, (byte)110, (byte)190);
            pic.Fill(x, margin + plotH - Math.Max(h, 1), bar, Math.Max(h, 1), colour);
            var hw = (int)Math.Round(levels[i].With.WinRate * plotH);
            pic.Fill(x + bar, margin + plotH - Math.Max(hw, 1), bar, Math.Max(hw, 1), (70, 170, 90));
            if (without.Level % 10 == 0) pic.Fill(x + bar, margin + plotH + 4, 1, 6, (0, 0, 0));
        }
        foreach (var mark in new[] { 0.05, 0.9 })
            pic.Fill(margin, margin + plotH - (int)(mark * plotH), width - 2 * margin, 1, (220, 40, 40));
        pic.Fill(margin, margin + plotH, width - 2 * margin, 1, (0, 0, 0));
        return pic;
    }
}
