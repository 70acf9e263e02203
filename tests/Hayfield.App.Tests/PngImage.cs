/*
 * Turns the bytes of a PNG into RGBA pixels that a test can compare one at a time. Decode walks
 * the chunks, checks their CRCs and gathers the IDAT data, then inflates it, undoes the row
 * filters and widens the pixels to four bytes; Load only reads the file first. The stages must
 * keep that order, because the filters work on the packed channels of the file and not on RGBA.
 * Formats it does not support and broken chunks end in an InvalidDataException, so no partly
 * decoded image gets out.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Hayfield.App.Tests;

/// <summary>A small PNG decoder (8-bit grey, grey+alpha, RGB and RGBA; no interlace) for checking screenshots.</summary>
internal sealed class PngImage
{
    private static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };
    private static readonly uint[] CrcTable = MakeCrcTable();

    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Rows from the top, 4 bytes a pixel.</summary>
    public byte[] Rgba { get; }

    /// <summary>
    /// Reading big-endian puts red in the top byte: R 10, G 200, B 30, A 255 comes back as
    /// 0x0AC81EFF. Keep x below Width, since the index is row-major and a larger x lands in a later
    /// row.
    /// </summary>
    public uint Pixel(int x, int y) => BinaryPrimitives.ReadUInt32BigEndian(Rgba.AsSpan((y * Width + x) * 4, 4));

    public static PngImage Load(string path) => Decode(File.ReadAllBytes(path));

    public static PngImage Decode(byte[] png)
    {
        if (png.Length < Signature.Length || !png.AsSpan(0, Signature.Length).SequenceEqual(Signature))
        {
            throw new InvalidDataException("not a PNG (bad signature)");
        }
        int width = 0, height = 0, colorType = -1;
        // The compressed stream may be split over several IDAT chunks, so the pieces are joined
        // here before inflating.
        using var idat = new MemoryStream();
        int at = Signature.Length;
        bool ended = false;
        while (!ended)
        {
            // Even an empty chunk takes 12 bytes: four each for length, type and CRC.
            if (at + 12 > png.Length) throw new InvalidDataException("PNG ends inside a chunk");
            int length = checked((int)BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at)));
            if (at + 12 + length > png.Length) throw new InvalidDataException("PNG chunk runs past the end");
            // The CRC covers the type and the data but not the length, so this span starts at the
            // type.
            var typeAndData = png.AsSpan(at + 4, 4 + length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length));
            if (Crc(typeAndData) != crc) throw new InvalidDataException("PNG chunk CRC mismatch");
            string type = System.Text.Encoding.ASCII.GetString(typeAndData[..4]);
            var data = typeAndData[4..];
            // Chunks of other types have passed the CRC check by now and are skipped.
            switch (type)
            {
                case "IHDR":
                    width = (int)BinaryPrimitives.ReadUInt32BigEndian(data);
                    height = (int)BinaryPrimitives.ReadUInt32BigEndian(data[4..]);
                    if (data[8] != 8) throw new InvalidDataException($"bit depth {data[8]} not supported");
                    colorType = data[9];
                    if (data[12] != 0) throw new InvalidDataException("interlaced PNG not supported");
                    break;
                case "IDAT":
                    idat.Write(data);
                    break;
                case "IEND":
                    ended = true;
                    break;
            }
            at += 12 + length;
        }
        // colorType is still -1 if no IHDR was seen, which ends in the throw below.
        int channels = colorType switch
        {
            0 => 1,
            2 => 3,
            4 => 2,
            6 => 4,
            _ => throw new InvalidDataException($"colour type {colorType} not supported"),
        };
        if (width <= 0 || height <= 0) throw new InvalidDataException("PNG without a size");

        int stride = width * channels;
        // One filter byte precedes each row: a 3x3 RGB image has a stride of 9, so 10 bytes a row
        // and 30 in all.
        var raw = new byte[(stride + 1) * height];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            // Throws EndOfStreamException if the stream holds less than the header promised.
            z.ReadExactly(raw);
        }

        var pixels = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            byte filter = raw[y * (stride + 1)];
            var src = raw.AsSpan(y * (stride + 1) + 1, stride);
            var dst = pixels.AsSpan(y * stride, stride);
            // The row above is taken from the output, already unfiltered, so rows must be done
            // from the top and bytes from the left.
            var prev = y > 0 ? pixels.AsSpan((y - 1) * stride, stride) : Span<byte>.Empty;
            for (int i = 0; i < stride; i++)
            {
                // Neighbours outside the image count as 0. The left one is a whole pixel back, so
                // like channels are paired.
                int a = i >= channels ? dst[i - channels] : 0;
                int b = y > 0 ? prev[i] : 0;
                int c = i >= channels && y > 0 ? prev[i - channels] : 0;
                int v = filter switch
                {
                    0 => src[i],
                    1 => src[i] + a,
                    2 => src[i] + b,
                    3 => src[i] + ((a + b) >> 1),
                    4 => src[i] + Paeth(a, b, c),
                    _ => throw new InvalidDataException($"bad filter {filter} on row {y}"),
                };
                // The cast keeps the low eight bits, as the filters add modulo 256: 200 + 100
                // gives 44.
                dst[i] = (byte)v;
            }
        }

        var rgba = new byte[width * height * 4];
        for (int p = 0; p < width * height; p++)
        {
            int s = p * channels;
            int d = p * 4;
            switch (channels)
            {
                case 1: rgba[d] = rgba[d + 1] = rgba[d + 2] = pixels[s]; rgba[d + 3] = 255; break;
                case 2: rgba[d] = rgba[d + 1] = rgba[d + 2] = pixels[s]; rgba[d + 3] = pixels[s + 1]; break;
                case 3: rgba[d] = pixels[s]; rgba[d + 1] = pixels[s + 1]; rgba[d + 2] = pixels[s + 2]; rgba[d + 3] = 255; break;
                default: pixels.AsSpan(s, 4).CopyTo(rgba.AsSpan(d)); break;
            }
        }
        return new PngImage(width, height, rgba);
    }

    /// <summary>
    /// Picks whichever of left (a), above (b) and above-left (c) lies nearest to a + b - c. Ties go
    /// to a, then b, and that order must stay or rows decode wrongly. With 10, 20 and 12 the
    /// estimate is 18, the distances are 8, 2 and 6, and b wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static uint Crc(ReadOnlySpan<byte> bytes)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in bytes) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    /// <summary>
    /// Works out for each byte value what eight single-bit steps, low bit first, would do, so that
    /// Crc needs one lookup a byte. Both must shift the same way.
    /// </summary>
    private static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
