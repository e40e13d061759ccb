/*
 * Checks PngEncoder by decoding its output with StrictRead, a small reader written here that
 * verifies signature, chunk order, checksums, header and row layout before returning pixels.
 * Because StrictRead and its Crc helper share no code with the encoder, a mistake there cannot
 * cancel itself out. The saving tests work in a temporary folder and delete it in a finally block,
 * even when an assertion fails.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using CartonCafe.Engine;

namespace CartonCafe.Engine.Tests.Rendering;

public sealed class PngEncoderTests
{
    /// <summary>
    /// Fills the texture row by row from the top index, so pixel (x, y) lands at y * w + x, the
    /// same layout StrictRead returns.
    /// </summary>
    private static Texture Make(int w, int h, Func<int, int, uint> pixel)
    {
        var t = new Texture(w, h);
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++) t.Pixels[y * w + x] = pixel(x, y);
        return t;
    }

    /// <summary>
    /// Sizes are non-square where possible so that swapped width and height show up. The second
    /// picture starts at 0x80402010, whose four bytes differ, so swapped channels show too. The
    /// ramp's first row has alpha 0 but non-zero colour, which must survive.
    /// </summary>
    public static TheoryData<string, Texture> Pictures => new()
    {
        { "one clear pixel", Make(1, 1, (_, _) => 0u) },
        { "wide, every channel apart", Make(3, 2, (x, y) => 0x80402010u + (uint)(x * 0x01010101 + y * 0x10203040)) },
        { "tall, alpha ramp", Make(5, 17, (x, y) => (uint)(y * 15) << 24 | (uint)(x * 50) << 8 | 0xFFu) },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void A_picture_reads_back_as_the_same_pixels_from_a_valid_file(string name, Texture picture)
    {
        var (width, height, pixels) = StrictRead(PngEncoder.Encode(picture));

        Assert.True((picture.Width, picture.Height) == (width, height), name);
        Assert.Equal(picture.Pixels, pixels);
    }

    [Fact]
    public void The_chunks_carry_the_standard_crc()
    {
        // Checks against a fixed value rather than the Crc helper. The last 12 bytes are a
        // four-byte length, a four-byte type and a four-byte checksum.
        var file = PngEncoder.Encode(Make(2, 2, (_, _) => 0xFF00FF00u));

        // Every PNG ends with the same IEND chunk: no data, CRC AE 42 60 82.
        Assert.Equal(new byte[] { 0, 0, 0, 0, (byte)'I', (byte)'E', (byte)'N', (byte)'D', 0xAE, 0x42, 0x60, 0x82 }, file[^12..]);
    }

    [Fact]
    public void Saving_replaces_the_file_and_leaves_nothing_beside_it()
    {
        var folder = Directory.CreateTempSubdirectory("png-save-").FullName;
        try
        {
            // The subfolder does not exist yet, so the first Save has to create it.
            var path = Path.Combine(folder, "deeper", "icon.png");
            PngEncoder.Save(Make(4, 4, (_, _) => 0xFFFFFFFFu), path);
            // A different size and colour tell the second picture from the first, and StrictRead
            // would stumble over bytes left from the old file.
            PngEncoder.Save(Make(2, 3, (_, _) => 0xFF0000FFu), path);

            var (w, h, pixels) = StrictRead(File.ReadAllBytes(path));
            Assert.Equal((2, 3), (w, h));
            Assert.All(pixels, p => Assert.Equal(0xFF0000FFu, p));
            Assert.Equal(new[] { "icon.png" }, Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void Saving_where_no_file_can_be_made_fails_and_leaves_no_partial_file()
    {
        var folder = Directory.CreateTempSubdirectory("png-save-").FullName;
        try
        {
            // An ordinary file stands where the path needs a folder, so the save cannot succeed.
            var blocker = Path.Combine(folder, "a-file");
            File.WriteAllText(blocker, "not a folder");

            Assert.ThrowsAny<IOException>(() => PngEncoder.Save(Make(1, 1, (_, _) => 0u), Path.Combine(blocker, "icon.png")));
            Assert.Equal(new[] { "a-file" }, Directory.GetFiles(folder).Select(Path.GetFileName));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    /// <summary>Reads what the encoder writes and fails on anything a strict reader would refuse.</summary>
    private static (int Width, int Height, uint[] Pixels) StrictRead(byte[] file)
    {
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, file[..8]);
        var chunks = new List<(string Type, byte[] Data)>();
        var at = 8;
        while (at < file.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            var type = Encoding.ASCII.GetString(file, at + 4, 4);
            var data = file.AsSpan(at + 8, length).ToArray();
            var crc = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(at + 8 + length));
            // The checksum covers the type and the data but not the length field, hence the start
            // at offset 4 and the size 4 + length.
            Assert.True(Crc(file.AsSpan(at + 4, 4 + length)) == crc, $"bad CRC on {type}");
            chunks.Add((type, data));
            // Length, type and checksum take 12 bytes around the data: IHDR with 13 data bytes
            // moves from 8 to 33.
            at += 12 + length;
        }
        Assert.Equal(file.Length, at);
        // Exactly one IDAT is accepted, so its data can be inflated below without joining pieces.
        Assert.Equal(new[] { "IHDR", "IDAT", "IEND" }, chunks.Select(c => c.Type));
        var header = chunks[0].Data;
        Assert.Equal(13, header.Length);
        var width = BinaryPrimitives.ReadInt32BigEndian(header);
        var height = BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(4));
        // In order: 8 bits per channel, colour type 6 (RGBA), then the standard compression and
        // filter methods, and no interlacing.
        Assert.Equal(new byte[] { 8, 6, 0, 0, 0 }, header[8..]);

        using var inflated = new MemoryStream();
        using (var z = new ZLibStream(new MemoryStream(chunks[1].Data), CompressionMode.Decompress)) z.CopyTo(inflated);
        var raw = inflated.ToArray();
        // Each row is one filter byte plus four bytes per pixel, so a 3 by 2 picture inflates to 2
        // * 13 = 26 bytes.
        Assert.Equal(height * (1 + width * 4), raw.Length);
        var pixels = new uint[width * height];
        for (var y = 0; y < height; y++)
        {
            var row = y * (1 + width * 4);
            Assert.Equal(0, raw[row]); // no filter
            // The file stores R, G, B, A; read as little-endian, R becomes the lowest byte and A
            // the highest, so 10 20 40 80 gives 0x80402010.
            for (var x = 0; x < width; x++) pixels[y * width + x] = BinaryPrimitives.ReadUInt32LittleEndian(raw.AsSpan(row + 1 + x * 4));
        }
        return (width, height, pixels);
    }

    // CRC-32 worked out one bit at a time (reflected polynomial 0xEDB88320), the slow way the PNG format defines its checksums.
    private static uint Crc(ReadOnlySpan<byte> bytes)
    {
        // The register starts with all bits set and is inverted at the end, as CRC-32 requires;
        // empty input therefore gives 0.
        var c = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            c ^= b;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFFu;
    }
}
