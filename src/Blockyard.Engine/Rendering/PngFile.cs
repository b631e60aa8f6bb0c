/*
 * Converts between PNG bytes and RGBA pixels with rows from the top. Both readers first run Parse,
 * which checks the header and joins the compressed data, and then Unpack, which inflates it and
 * undoes each row's filter. TryRead leaves the second step to a background task, so damaged pixels
 * come to light only after it has returned a texture. Write goes the other way: it compresses
 * unfiltered rows and wraps them in checksummed chunks.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Blockyard.Engine;

/// <summary>Reads and writes 8-bit RGB and RGBA PNG pictures (no interlacing), the only kind the game uses.</summary>
public static class PngFile
{
    private static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>
    /// Reads a picture; none when the file is missing or not a PNG of the supported kind. Its pixels are
    /// unpacked in the background, so a scene that loads pictures does not wait for them until they are drawn.
    /// </summary>
    public static Texture? TryRead(string path, string name)
    {
        if (!File.Exists(path)) return null;
        try
        {
            var picture = Parse(File.ReadAllBytes(path));
            // The header already gives the size, so the texture can exist before its pixels do. An
            // exception inside the task would not reach the catch below, which is why
            // UnpackOrBlank has its own.
            return new Texture(name, picture.Width, picture.Height, Task.Run(() => UnpackOrBlank(picture, path)));
        }
        catch (Exception e) when (e is InvalidDataException or IOException or ArgumentException)
        {
            Log.Write($"Picture {path} could not be read: {e.Message}");
            return null;
        }
    }

    public static Texture Read(byte[] file, string name)
    {
        var picture = Parse(file);
        return new Texture(name, picture.Width, picture.Height, Unpack(picture));
    }

    private readonly record struct Picture(int Width, int Height, int Channels, byte[] Compressed);

    // The header and the compressed rows, checked; unpacking them is the slow part.
    private static Picture Parse(byte[] file)
    {
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(Signature)) throw new InvalidDataException("not a PNG file");
        int width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        var at = 8;
        while (at + 8 <= file.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            var type = Encoding.ASCII.GetString(file, at + 4, 4);
            // A negative length, or one running past the end of the file, makes AsSpan throw an
            // ArgumentOutOfRangeException; TryRead catches it as an ArgumentException, while Read
            // passes it on.
            var data = file.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                var depth = data[8];
                var colorType = data[9];
                var interlace = data[12];
                // Colour type 2 is RGB and 6 is RGBA; 0 marks the types refused just below.
                channels = colorType switch { 2 => 3, 6 => 4, _ => 0 };
                if (depth != 8 || channels == 0 || interlace != 0)
                    throw new InvalidDataException("only 8-bit RGB or RGBA PNG without interlacing is supported");
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") break;
            // Besides its data a chunk has 4 bytes each of length, type and checksum, the last
            // skipped unchecked. A 13-byte IHDR at 8 puts the next chunk at 33.
            at += 12 + length;
        }
        // Both sizes are still 0 if no IHDR was met, so this catches a missing header as well as
        // an impossible size.
        if (width <= 0 || height <= 0) throw new InvalidDataException("PNG without a header");
        return new Picture(width, height, channels, idat.ToArray());
    }

    private static byte[] UnpackOrBlank(Picture picture, string path)
    {
        try
        {
            return Unpack(picture);
        }
        catch (InvalidDataException e)
        {
            Log.Write($"Picture {path} could not be read: {e.Message}");
            // The texture was already handed out with this size, so the blank must have as many
            // bytes; all zero, it is fully transparent.
            return new byte[picture.Width * picture.Height * 4];
        }
    }

    private static byte[] Unpack(Picture picture)
    {
        var (width, height, channels, compressed) = picture;
        using var z = new ZLibStream(new MemoryStream(compressed), CompressionMode.Decompress);
        var stride = width * channels;
        // A filter byte precedes each row: an RGB picture 2 wide and 3 high has a stride of 6 and
        // unpacks to 21 bytes.
        var raw = new byte[(stride + 1) * height];
        z.ReadExactly(raw);
        var rgba = new byte[width * height * 4];
        // Starts as zeros because filters treat the row above the first as zero. The two buffers
        // swap after each row, so this one then holds the restored bytes the next row's filter
        // needs.
        var previous = new byte[stride];
        var row = new byte[stride];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            raw.AsSpan(y * (stride + 1) + 1, stride).CopyTo(row);
            Unfilter(filter, row, previous, channels);
            for (var x = 0; x < width; x++)
            {
                var o = (y * width + x) * 4;
                rgba[o] = row[x * channels];
                rgba[o + 1] = row[x * channels + 1];
                rgba[o + 2] = row[x * channels + 2];
                rgba[o + 3] = channels == 4 ? row[x * channels + 3] : (byte)255;
            }
            (previous, row) = (row, previous);
        }
        return rgba;
    }

    /// <summary>Writes RGBA bytes (rows from the top) as a PNG file.</summary>
    public static void Write(string path, int width, int height, byte[] rgba)
    {
        var stride = width * 4;
        var raw = new byte[(stride + 1) * height];
        // The byte skipped before each row stays 0, which is the filter type for unfiltered bytes.
        for (var y = 0; y < height; y++) rgba.AsSpan(y * stride, stride).CopyTo(raw.AsSpan(y * (stride + 1) + 1));
        using var compressed = new MemoryStream();
        // Disposing the ZLibStream writes out its last bytes, so it must happen before the
        // compressed data is taken.
        using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true)) z.Write(raw);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // 8 bits a channel, colour type 6 (RGBA); the last three bytes stay 0, the final one
        // meaning no interlacing.
        header[8] = 8;
        header[9] = 6;
        using var file = new MemoryStream();
        file.Write(Signature);
        WriteChunk(file, "IHDR", header);
        WriteChunk(file, "IDAT", compressed.ToArray());
        WriteChunk(file, "IEND", []);
        File.WriteAllBytes(path, file.ToArray());
    }

    /// <summary>
    /// Restores the row in place from left to right, so the byte one pixel back is already restored
    /// when it is added. Neighbours left of the row count as 0, and sums wrap at 256: 200 + 100
    /// gives 44.
    /// </summary>
    private static void Unfilter(byte filter, byte[] row, byte[] previous, int bpp)
    {
        for (var i = 0; i < row.Length; i++)
        {
            int a = i >= bpp ? row[i - bpp] : 0, b = previous[i], c = i >= bpp ? previous[i - bpp] : 0;
            row[i] += filter switch
            {
                0 => 0,
                1 => (byte)a,
                2 => (byte)b,
                3 => (byte)((a + b) / 2),
                4 => Paeth(a, b, c),
                _ => throw new InvalidDataException($"unknown PNG filter {filter}"),
            };
        }
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, ties going to a, then b. For 50, 60, 50 the
    /// estimate is 60, so b is returned.
    /// </summary>
    private static byte Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
    }

    /// <summary>
    /// The length counts the data alone, but the checksum covers type and data; an empty IEND still
    /// takes 12 bytes.
    /// </summary>
    private static void WriteChunk(Stream s, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        s.Write(word);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        var crc = Crc32(typeBytes, data);
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        s.Write(word);
    }

    /// <summary>
    /// Runs over both arrays as if they were joined, since the register carries over from the type
    /// to the data.
    /// </summary>
    private static uint Crc32(byte[] type, byte[] data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var part in new[] { type, data })
        {
            foreach (var b in part)
            {
                crc ^= b;
                for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
            }
        }
        return ~crc;
    }
}
