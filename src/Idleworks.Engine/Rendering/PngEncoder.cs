/*
 * Builds a PNG in memory from bottom-up colours. Encode lays the pixels out as top-down rows with
 * a filter byte each, filters them in place, compresses the result and has WriteChunk frame the
 * header, the data and the end marker. The output stays within what PngDecoder reads: 8-bit
 * channels, colour type 2 or 6, not interlaced.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Idleworks.Engine.Rendering;

/// <summary>Writes 8-bit RGB or RGBA PNG files (the icon generator and screenshots use it).</summary>
public static class PngEncoder
{
    /// <summary>Encodes pixels listed from the bottom row up (as <see cref="Texture"/> stores them).</summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<Color> pixels, bool withAlpha = true)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "an image needs a positive size");
        if (pixels.Length != width * height) throw new ArgumentException("expected " + width * height + " pixels, got " + pixels.Length);
        int channels = withAlpha ? 4 : 3;
        int stride = width * channels;
        var raw = new byte[(stride + 1) * height];
        for (int row = 0; row < height; row++)
        {
            int dst = row * (stride + 1);
            // The "Up" filter compresses flat icons well and costs one subtraction per byte.
            raw[dst] = row == 0 ? (byte)0 : (byte)2;
            // Flips the order: output row 0, the top one, comes from the last row of pixels.
            int src = (height - 1 - row) * width;
            for (int x = 0; x < width; x++)
            {
                var (r, g, b, a) = pixels[src + x].ToBytes();
                int p = dst + 1 + x * channels;
                raw[p] = r;
                raw[p + 1] = g;
                raw[p + 2] = b;
                if (withAlpha) raw[p + 3] = a;
            }
        }
        // Filter from the bottom up so that each row still reads the unfiltered row above it.
        for (int row = height - 1; row > 0; row--)
        {
            int cur = row * (stride + 1) + 1, prev = cur - (stride + 1);
            // The difference wraps modulo 256: 10 below 20 is stored as 246, and the decoder's 246
            // + 20 = 266 wraps back to 10.
            for (int i = 0; i < stride; i++) raw[cur + i] = (byte)(raw[cur + i] - raw[prev + i]);
        }

        using var compressed = new MemoryStream();
        // The inner using closes the compressor before the buffer is read, since its last bytes
        // are written only on disposal; leaveOpen keeps the memory stream usable afterwards.
        using (var z = new ZLibStream(compressed, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(raw);

        using var file = new MemoryStream();
        file.Write(PngCrc.Signature);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(header, (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(header[4..], (uint)height);
        header[8] = 8;
        header[9] = withAlpha ? (byte)6 : (byte)2;
        header[10] = header[11] = header[12] = 0;
        WriteChunk(file, "IHDR", header);
        // GetBuffer avoids a copy but can be longer than what was written, so it is cut to Length.
        WriteChunk(file, "IDAT", compressed.GetBuffer().AsSpan(0, (int)compressed.Length));
        WriteChunk(file, "IEND", ReadOnlySpan<byte>.Empty);
        return file.ToArray();
    }

    static void WriteChunk(Stream s, string type, ReadOnlySpan<byte> data)
    {
        // Type and data share one array because the checksum runs over both, while the length
        // written first counts the data alone.
        var typeAndData = new byte[4 + data.Length];
        for (int i = 0; i < 4; i++) typeAndData[i] = (byte)type[i];
        data.CopyTo(typeAndData.AsSpan(4));
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(word, (uint)data.Length);
        s.Write(word);
        s.Write(typeAndData);
        BinaryPrimitives.WriteUInt32BigEndian(word, PngCrc.Compute(typeAndData));
        s.Write(word);
    }
}
