/*
 * Decodes a PNG file into a flat array of bytes so that tests can ask for a pixel or count
 * colours. Read is the only way to get an instance: it walks the file's chunks, joins the
 * compressed data, inflates it and undoes the filter of each row, using Paeth for one of the
 * filter types. Anything outside the supported formats throws InvalidDataException instead of
 * giving a wrong picture.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Coachline.Game.Tests.Window;

/// <summary>Just enough of a PNG reader to look at the game's screenshots: 8-bit RGB or RGBA, not interlaced.</summary>
internal sealed class PngPicture
{
    private PngPicture(int width, int height, int channels, byte[] pixels)
    {
        Width = width;
        Height = height;
        Channels = channels;
        Pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    public int Channels { get; }

    public byte[] Pixels { get; }

    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            // Pixels lie row by row with no padding: at width 4 with 3 channels, the pixel (2, 1)
            // starts at (4 + 2) * 3 = 18. Alpha, if there is any, is skipped.
            int i = ((y * Width) + x) * Channels;
            return (Pixels[i], Pixels[i + 1], Pixels[i + 2]);
        }
    }

    /// <summary>How many colours a grid of every <paramref name="step"/>th pixel holds: a handful for a blank or broken picture, hundreds for a drawn scene.</summary>
    public int DistinctColours(int step = 8)
    {
        var colours = new HashSet<(byte, byte, byte)>();
        // The default step of 8 looks at 160 x 90 = 14,400 pixels of a 1280 x 720 picture.
        for (int y = 0; y < Height; y += step)
        {
            for (int x = 0; x < Width; x += step)
            {
                colours.Add(this[x, y]);
            }
        }
        return colours.Count;
    }

    public static PngPicture Read(string path)
    {
        var data = File.ReadAllBytes(path);
        // The length is tested first because reading the 8-byte signature from a shorter file
        // would throw a less helpful exception.
        if (data.Length < 8 || BinaryPrimitives.ReadUInt64BigEndian(data) != 0x89504E470D0A1A0AUL)
        {
            throw new InvalidDataException($"{path} is not a PNG file");
        }
        int width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        for (int at = 8; at + 8 <= data.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(data, at + 4, 4);
            var body = data.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                // Bytes 8, 9 and 12 of the header hold the bit depth, the colour type (2 is RGB, 6
                // is RGBA) and the interlace method.
                if (body[8] != 8 || body[12] != 0 || body[9] is not (2 or 6))
                {
                    throw new InvalidDataException("only 8-bit RGB or RGBA, not interlaced, is read here");
                }
                channels = body[9] == 6 ? 4 : 3;
            }
            else if (type == "IDAT")
            {
                // The image may be split over several IDAT chunks that form one zlib stream, so
                // they are joined before inflating.
                idat.Write(body);
            }
            // A chunk is 4 bytes of length, 4 of type, the body and a 4-byte checksum, which is
            // not verified here.
            at += 12 + length;
        }
        idat.Position = 0;
        using var inflated = new ZLibStream(idat, CompressionMode.Decompress);
        int stride = width * channels;
        // Each row has one filter byte in front of its pixels: 2 RGB pixels give a stride of 6 and
        // 7 bytes per row.
        var raw = new byte[(stride + 1) * height];
        inflated.ReadExactly(raw);
        var pixels = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            byte filter = raw[y * (stride + 1)];
            for (int x = 0; x < stride; x++)
            {
                // The decoded bytes to the left, above and above left, with 0 outside the picture.
                // They come from the output array, so rows and bytes must be decoded in order.
                int a = x >= channels ? pixels[(y * stride) + x - channels] : 0;
                int b = y > 0 ? pixels[((y - 1) * stride) + x] : 0;
                int c = x >= channels && y > 0 ? pixels[((y - 1) * stride) + x - channels] : 0;
                int v = raw[(y * (stride + 1)) + 1 + x];
                // The cast keeps the low 8 bits, as PNG filters count modulo 256: 250 + 10 becomes
                // 4.
                pixels[(y * stride) + x] = (byte)(filter switch
                {
                    0 => v,
                    1 => v + a,
                    2 => v + b,
                    3 => v + ((a + b) / 2),
                    4 => v + Paeth(a, b, c),
                    _ => throw new InvalidDataException($"unknown PNG filter {filter}"),
                });
            }
        }
        return new PngPicture(width, height, channels, pixels);
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For 10, 20 and 12
    /// the estimate is 18, the distances are 8, 2 and 6, and the result is 20.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
