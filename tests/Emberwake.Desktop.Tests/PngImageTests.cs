/*
 * Tests the PNG decoder on files built in memory. Encode filters and compresses known RGBA pixels,
 * WriteChunk wraps them as PNG chunks, and PngImage.Decode must return the same bytes. The encoder
 * predicts from the true pixels and the decoder from those it has rebuilt, so one wrong byte also
 * spoils later bytes predicted from it. The other test feeds in bytes without a PNG signature.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Emberwake.Desktop.Tests;

public class PngImageTests
{
    [Fact]
    public void Decodes_every_row_filter_back_to_the_pixels()
    {
        // One row per filter type, over varied bytes so each predictor matters.
        const int width = 5, height = 5;
        var pixels = new byte[width * height * 4];
        for (var i = 0; i < pixels.Length; i++)
        {
            // The cast wraps the value into a byte: i = 8 gives 296 ^ 1 = 297, stored as 41.
            pixels[i] = (byte)((i * 37) ^ (i / 7));
        }

        var png = PngImage.Decode(Encode(width, height, pixels, filters: [0, 1, 2, 3, 4]));

        Assert.Equal((width, height), (png.Width, png.Height));
        Assert.Equal(pixels, png.Rgba);
    }

    [Fact]
    public void Refuses_a_file_that_is_not_a_png()
    {
        // The text is longer than the signature, so the comparison refuses it and not the length
        // test.
        Assert.Throws<InvalidDataException>(() => PngImage.Decode(Encoding.ASCII.GetBytes("GIF89a not a png")));
    }

    /// <summary>A minimal RGBA encoder that filters row y with filters[y], to feed the decoder real filtered data.</summary>
    private static byte[] Encode(int width, int height, byte[] rgba, byte[] filters)
    {
        var stride = width * 4;
        var raw = new byte[height * (stride + 1)];
        for (var y = 0; y < height; y++)
        {
            // A row takes stride + 1 bytes with its filter byte first, so for width 5 rows start
            // 21 bytes apart.
            raw[y * (stride + 1)] = filters[y];
            for (var x = 0; x < stride; x++)
            {
                int cur = rgba[(y * stride) + x];
                int a = x >= 4 ? rgba[(y * stride) + x - 4] : 0;
                int b = y > 0 ? rgba[((y - 1) * stride) + x] : 0;
                int c = x >= 4 && y > 0 ? rgba[((y - 1) * stride) + x - 4] : 0;
                var predictor = filters[y] switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => 0,
                };
                // The difference wraps modulo 256: 3 - 10 is stored as 249, and the decoder's 249
                // + 10 wraps back to 3.
                raw[(y * (stride + 1)) + 1 + x] = (byte)(cur - predictor);
            }
        }

        using var compressed = new MemoryStream();
        // Disposing the zlib stream writes its last bytes, so this block must end before
        // compressed is read.
        using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
        {
            z.Write(raw);
        }

        using var file = new MemoryStream();
        file.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // Depth 8 and colour type 6, RGBA; the bytes left at zero include the interlace flag,
        // which the decoder wants to be 0.
        header[8] = 8;
        header[9] = 6;
        WriteChunk(file, "IHDR", header);
        WriteChunk(file, "IDAT", compressed.ToArray());
        WriteChunk(file, "IEND", []);
        return file.ToArray();
    }

    private static void WriteChunk(Stream s, string type, byte[] data)
    {
        // The big-endian length counts the data alone, not the type or the checksum.
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        s.Write(Encoding.ASCII.GetBytes(type));
        s.Write(data);
        s.Write([0, 0, 0, 0]); // the decoder does not check CRCs
    }

    /// <summary>
    /// PngImage's own Paeth is private. The tie order here must stay the same as there, or rows
    /// with filter 4 no longer decode to the input.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
