/*
 * Decodes a PNG into packed 32-bit pixels so that tests can compare images or look at single
 * pixels. Read walks the file's chunks, taking the size and channel count from IHDR and gathering
 * the IDAT bytes, then inflates them and rebuilds the rows from top to bottom. Unfilter, with
 * Paeth for filter 4, needs the finished row above, so rows cannot be decoded out of order.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace CartonCafe.Window.Tests;

/// <summary>A decoded PNG: pixels as 0xAABBGGRR, top row first.</summary>
public sealed record PngImage(int Width, int Height, uint[] Pixels)
{
    public uint this[int x, int y] => Pixels[y * Width + x];
}

/// <summary>Just enough of a PNG reader for screenshots: 8-bit RGB or RGBA, not interlaced.</summary>
public static class Png
{
    private static readonly byte[] Signature = { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };

    public static PngImage Read(string path) => Read(File.ReadAllBytes(path));

    public static PngImage Read(byte[] file)
    {
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(Signature)) throw new InvalidDataException("Not a PNG file");
        int width = 0, height = 0, channels = 0;
        using var compressed = new MemoryStream();
        var at = 8;
        // A chunk is a 4-byte length, a 4-byte type, the data and a 4-byte checksum, hence the 12
        // bytes added to each length.
        while (at + 8 <= file.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(file, at + 4, 4);
            if (length < 0 || at + 12 + length > file.Length) throw new InvalidDataException($"Chunk {type} runs past the end of the file");
            var data = file.AsSpan(at + 8, length);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    var (depth, color, interlace) = (data[8], data[9], data[12]);
                    if (depth != 8 || (color != 2 && color != 6) || interlace != 0)
                        throw new NotSupportedException($"Only 8-bit RGB/RGBA non-interlaced PNGs are read (depth {depth}, colour type {color}, interlace {interlace})");
                    channels = color == 6 ? 4 : 3;
                    break;
                case "IDAT":
                    // The IDAT chunks together hold one zlib stream, which may be split anywhere,
                    // so they are joined before inflating.
                    compressed.Write(data);
                    break;
            }
            at += 12 + length;
            if (type == "IEND") break;
        }
        if (width <= 0 || height <= 0) throw new InvalidDataException("No image header");

        // Writing left the position at the end; without the rewind the inflater would read
        // nothing.
        compressed.Position = 0;
        using var inflated = new MemoryStream();
        using (var z = new ZLibStream(compressed, CompressionMode.Decompress)) z.CopyTo(inflated);
        // GetBuffer can be longer than what was written, so it is cut to Length.
        var raw = inflated.GetBuffer().AsSpan(0, (int)inflated.Length);
        var stride = width * channels;
        // Each row has one filter byte before its pixels: an RGB image 2 wide has stride 6, and
        // its rows start at 0, 7 and 14.
        if (raw.Length < height * (stride + 1)) throw new InvalidDataException("Image data is short");

        var pixels = new uint[width * height];
        // Starts as zeros, which the format prescribes as the row above the first; the two buffers
        // then swap after each row.
        var previous = new byte[stride];
        var row = new byte[stride];
        for (var y = 0; y < height; y++)
        {
            var line = raw.Slice(y * (stride + 1), stride + 1);
            Unfilter(line[0], line[1..], previous, row, channels);
            for (var x = 0; x < width; x++)
            {
                var p = x * channels;
                var a = channels == 4 ? row[p + 3] : (byte)255;
                // Opaque red (255, 0, 0) becomes 0xFF0000FF.
                pixels[y * width + x] = row[p] | (uint)row[p + 1] << 8 | (uint)row[p + 2] << 16 | (uint)a << 24;
            }
            (previous, row) = (row, previous);
        }
        return new PngImage(width, height, pixels);
    }

    private static void Unfilter(byte filter, ReadOnlySpan<byte> line, byte[] up, byte[] row, int bpp)
    {
        for (var i = 0; i < line.Length; i++)
        {
            // Left (a) and upper left (c) lie a whole pixel back, not a byte, and count as 0 in
            // the first pixel.
            int a = i >= bpp ? row[i - bpp] : 0, b = up[i], c = i >= bpp ? up[i - bpp] : 0;
            var predictor = filter switch
            {
                0 => 0,
                1 => a,
                2 => b,
                3 => (a + b) / 2,
                4 => Paeth(a, b, c),
                _ => throw new InvalidDataException($"Unknown PNG filter {filter}"),
            };
            // The cast keeps the low 8 bits: 250 + 10 gives 4.
            row[i] = (byte)(line[i] + predictor);
        }
    }

    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        // Ties go to a, then b, and the order must stay. For a=10, b=20, c=12, p is 18, the
        // distances are 8, 2 and 6, and b is chosen.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
