/*
 * Turns the bytes of a PNG into colours listed from the bottom row up. Decode walks the chunks,
 * checking length and checksum before using each, and collects the header fields, the palette and
 * the compressed data. Once the chunk walk ends it inflates the data, has Unfilter restore the
 * rows in place, and converts them pixel by pixel, through PaletteColor for indexed images.
 * Working data lives in locals, so calls share nothing but the checksum table and signature in
 * PngCrc. Bad input surfaces as FormatException, which Texture.FromPng catches to log an error and
 * return null.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Idleworks.Engine.Rendering;

/// <summary>
/// Reads PNG files of 8 bits per channel (grey, grey with alpha, RGB, RGBA or palette), not interlaced: what the
/// shipped icons and most exported images use. Anything else, and any damaged file, raises <see cref="FormatException"/>.
/// </summary>
public static class PngDecoder
{
    /// <summary>Decoded image: pixels listed from the bottom row up, as <see cref="Texture"/> stores them.</summary>
    public readonly record struct Image(int Width, int Height, Color[] Pixels, bool HasAlpha);

    // Large enough for any icon or texture the game ships; guards against a header that asks for gigabytes.
    const long MaxPixels = 64L * 1024 * 1024;

    public static Image Decode(ReadOnlySpan<byte> png)
    {
        // The length test comes first because slicing a shorter span would throw a different
        // exception from the one callers catch.
        if (png.Length < 8 || !png[..8].SequenceEqual(PngCrc.Signature)) throw new FormatException("not a PNG file (bad signature)");
        int pos = 8;
        int width = 0, height = 0, colorType = -1;
        byte[]? palette = null;
        byte[]? paletteAlpha = null;
        using var idat = new MemoryStream();
        bool sawHeader = false, sawEnd = false;
        while (pos < png.Length)
        {
            // The smallest chunk takes 12 bytes: 4 of length, 4 of type and 4 of checksum, with no
            // data.
            if (pos + 12 > png.Length) throw new FormatException("truncated chunk at byte " + pos);
            uint length = BinaryPrimitives.ReadUInt32BigEndian(png.Slice(pos, 4));
            // The sum is done in long because a length near int.MaxValue would wrap an int and
            // pass the test. After this check the casts of length to int lose nothing.
            if (length > int.MaxValue || pos + 12 + (long)length > png.Length) throw new FormatException("chunk at byte " + pos + " runs past the end of the file");
            var typeAndData = png.Slice(pos + 4, 4 + (int)length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png.Slice(pos + 8 + (int)length, 4));
            // The checksum covers the type and the data but not the length field, hence the slice
            // that starts at the type.
            if (PngCrc.Compute(typeAndData) != crc) throw new FormatException("chunk at byte " + pos + " fails its checksum");
            string type = System.Text.Encoding.ASCII.GetString(typeAndData[..4]);
            var data = typeAndData[4..];
            pos += 12 + (int)length;
            switch (type)
            {
                case "IHDR":
                    if (data.Length != 13) throw new FormatException("bad IHDR length");
                    // A stored value of 2^31 or more turns negative in this cast and is rejected
                    // by the size test below.
                    width = (int)BinaryPrimitives.ReadUInt32BigEndian(data[..4]);
                    height = (int)BinaryPrimitives.ReadUInt32BigEndian(data.Slice(4, 4));
                    int bitDepth = data[8];
                    colorType = data[9];
                    // The product is taken in long: 65536 x 65536 would wrap to 0 as an int and
                    // slip under the limit.
                    if (width <= 0 || height <= 0 || (long)width * height > MaxPixels)
                        throw new FormatException("unsupported image size " + width + " x " + height);
                    if (bitDepth != 8) throw new FormatException("only 8-bit channels are supported, this file has " + bitDepth);
                    if (colorType is not (0 or 2 or 3 or 4 or 6)) throw new FormatException("unknown colour type " + colorType);
                    if (data[10] != 0 || data[11] != 0) throw new FormatException("unknown compression or filter method");
                    if (data[12] != 0) throw new FormatException("interlaced images are not supported");
                    sawHeader = true;
                    break;
                case "PLTE":
                    if (data.Length % 3 != 0 || data.Length == 0) throw new FormatException("bad palette length");
                    palette = data.ToArray();
                    break;
                case "tRNS":
                    paletteAlpha = data.ToArray();
                    break;
                case "IDAT":
                    if (!sawHeader) throw new FormatException("image data before the header");
                    // The compressed stream may be split over several IDAT chunks at arbitrary
                    // points, so the pieces are joined here and inflated only after the loop.
                    idat.Write(data);
                    break;
                case "IEND":
                    sawEnd = true;
                    break;
                default:
                    // Ancillary chunks (lower-case first letter) may be skipped; an unknown critical one may not.
                    if (char.IsUpper(type[0])) throw new FormatException("unknown critical chunk " + type);
                    break;
            }
            // Bytes after IEND are ignored.
            if (sawEnd) break;
        }
        if (!sawHeader) throw new FormatException("missing IHDR chunk");
        if (!sawEnd) throw new FormatException("missing IEND chunk (file truncated?)");
        if (colorType == 3 && palette == null) throw new FormatException("palette image without a palette");

        // Bytes per pixel, which at 8 bits per channel equals the channel count. A palette image
        // stores one index byte per pixel.
        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        int stride = width * channels;
        // Each row is preceded by one filter byte. An RGB image 3 wide has a stride of 9 and takes
        // 10 bytes a row.
        var raw = new byte[(long)(stride + 1) * height];
        idat.Position = 0;
        try
        {
            using var z = new ZLibStream(idat, CompressionMode.Decompress);
            int read = 0;
            // Read may return fewer bytes than asked for, so it repeats until the buffer is full;
            // 0 means the stream ended early.
            while (read < raw.Length)
            {
                int n = z.Read(raw, read, raw.Length - read);
                if (n == 0) throw new FormatException("image data is shorter than the image");
                read += n;
            }
        }
        catch (InvalidDataException ex)
        {
            throw new FormatException("image data is not valid compressed data: " + ex.Message);
        }

        Unfilter(raw, stride, height, channels);

        var pixels = new Color[width * height];
        // Decided by the kind of file, not by the pixel values: a fully opaque RGBA image still
        // counts as having alpha.
        bool hasAlpha = colorType is 4 or 6 || (paletteAlpha != null && colorType == 3);
        for (int row = 0; row < height; row++)
        {
            // The extra 1 steps over the row's filter byte.
            int src = row * (stride + 1) + 1;
            // PNG lists the top row first; textures store the bottom row first.
            int dst = (height - 1 - row) * width;
            for (int x = 0; x < width; x++)
            {
                int p = src + x * channels;
                pixels[dst + x] = colorType switch
                {
                    0 => Color.FromBytes(raw[p], raw[p], raw[p]),
                    2 => Color.FromBytes(raw[p], raw[p + 1], raw[p + 2]),
                    3 => PaletteColor(palette!, paletteAlpha, raw[p]),
                    4 => Color.FromBytes(raw[p], raw[p], raw[p], raw[p + 1]),
                    _ => Color.FromBytes(raw[p], raw[p + 1], raw[p + 2], raw[p + 3]),
                };
            }
        }
        return new Image(width, height, pixels, hasAlpha);
    }

    static Color PaletteColor(byte[] palette, byte[]? alpha, byte index)
    {
        int i = index * 3;
        if (i + 2 >= palette.Length) throw new FormatException("palette index " + index + " is outside the palette");
        // The alpha table may be shorter than the palette; entries beyond its end are opaque.
        byte a = alpha != null && index < alpha.Length ? alpha[index] : (byte)255;
        return Color.FromBytes(palette[i], palette[i + 1], palette[i + 2], a);
    }

    /// <summary>
    /// Undoes the row filters in place. Rows go top to bottom and bytes left to right, because each
    /// byte is rebuilt from neighbours that must already be restored.
    /// </summary>
    static void Unfilter(byte[] raw, int stride, int height, int bpp)
    {
        for (int row = 0; row < height; row++)
        {
            int start = row * (stride + 1);
            byte filter = raw[start];
            int cur = start + 1;
            int prev = cur - (stride + 1);
            bool hasPrev = row > 0;
            for (int i = 0; i < stride; i++)
            {
                // a is the same channel of the pixel to the left, b the byte above and c the one
                // above a. Neighbours outside the image count as 0.
                int a = i >= bpp ? raw[cur + i - bpp] : 0;
                int b = hasPrev ? raw[prev + i] : 0;
                int c = hasPrev && i >= bpp ? raw[prev + i - bpp] : 0;
                int value = raw[cur + i];
                value += filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) >> 1,
                    4 => Paeth(a, b, c),
                    _ => throw new FormatException("unknown row filter " + filter + " in row " + row),
                };
                // The cast keeps the low eight bits, as filtering works modulo 256: 200 + 100 =
                // 300 is stored as 44.
                raw[cur + i] = (byte)value;
            }
        }
    }

    /// <summary>
    /// Picks whichever of left, above and upper-left lies nearest to a + b - c. Ties go to a, then
    /// b, and the encoder of the file relies on that same order. With a = 10, b = 20, c = 15 the
    /// estimate is 15, the distances are 5, 5 and 0, and c is returned.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        if (pa <= pb && pa <= pc) return a;
        return pb <= pc ? b : c;
    }
}
