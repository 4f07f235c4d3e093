/*
 * Checks pixel access, bilinear sampling, the PNG encoder and decoder, and loading by name. The
 * decoder is tested against the project's own encoder and also against files that BuildPng and
 * Chunk assemble by hand, which reach row filters and header values chosen by the test. One test
 * compares the shipped icons with what IconArt draws and, when an environment variable is set,
 * writes those files instead of checking them.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Idleworks.Tests.Engine.Rendering;

public sealed class TextureTests : IDisposable
{
    readonly HeadlessHost _host = HeadlessHost.Create();
    readonly LogCapture _log = new();
    IReadOnlyList<string> _errors => _log.Errors;

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// Fills each channel by its own rule, so mixed-up axes or channels change the result. For the
    /// sizes used here, up to 7 wide and 9 high, the products stay within a byte (6 × 40 and 8 × 30
    /// are both 240); larger sizes would wrap round.
    /// </summary>
    static Texture Checker(int w, int h, TextureFormat format = TextureFormat.Rgba32)
    {
        var t = new Texture(w, h, format);
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
            t.SetPixel(x, y, Color.FromBytes((byte)(x * 40), (byte)(y * 30), (byte)((x + y) * 10), (byte)(255 - x * 7)));
        return t;
    }

    [Fact]
    public void PixelsAreAddressedFromTheBottomLeftAndClampedAtTheEdges()
    {
        var t = new Texture(3, 2);
        Assert.True(t.Version == 0 && !t.HasPendingChanges);
        t.SetPixel(0, 0, Color.Red);
        t.SetPixel(2, 1, Color.Blue);
        Assert.True(t.HasPendingChanges);
        // Writing pixels only marks changes as pending; Apply clears the mark and raises the
        // version by one, however many pixels were set.
        t.Apply();
        Assert.Equal(1, t.Version);
        Assert.False(t.HasPendingChanges);

        Assert.Equal(Color.Red, t.GetPixels()[0]);
        // Rows follow one another from the bottom: y 1 × width 3 + x 2 = 5.
        Assert.Equal(Color.Blue, t.GetPixels()[5]);
        Assert.Equal(Color.Blue, t.GetPixel(99, 99));
        Assert.Equal(Color.Red, t.GetPixel(-5, -1));

        var block = t.GetPixels(1, 1, 2, 1);
        // The block starts at (1, 1) and is two wide: the first pixel was not set and is clear,
        // the second is the blue one.
        Assert.Equal(new[] { Color.Clear, Color.Blue }, block);
        // Single pixels are clamped, but a block must fit: x 2 plus width 2 passes the width of 3.
        // The next line hands over 5 colours where 3 × 2 = 6 are needed.
        Assert.Throws<ArgumentOutOfRangeException>(() => t.GetPixels(2, 0, 2, 1));
        Assert.Throws<ArgumentException>(() => t.SetPixels(new Color[5]));
    }

    [Theory]
    // Pixel centres give the pixel itself; half way between centres gives the mean; outside, the edge repeats.
    [InlineData(0.25f, 0.5f, 0f)]
    [InlineData(0.75f, 0.5f, 1f)]
    [InlineData(0.5f, 0.5f, 0.5f)]
    [InlineData(0.375f, 0.5f, 0.25f)]
    [InlineData(-3f, 0.5f, 0f)]
    [InlineData(4f, 0.5f, 1f)]
    public void BilinearSamplingBlendsPixelCentres(float u, float v, float expected)
    {
        var t = new Texture(2, 1);
        t.SetPixel(0, 0, Color.Black);
        t.SetPixel(1, 0, Color.White);
        // The position in pixels is u × width - 0.5, so 0.375 gives 0.25, a quarter of the way
        // from black to white.
        var c = t.GetPixelBilinear(u, v);
        Assert.Equal(expected, c.R, 4);
        Assert.Equal(expected, c.G, 4);
        Assert.Equal(1f, c.A, 4);
    }

    [Fact]
    public void BilinearSamplingBlendsInBothDirections()
    {
        var t = new Texture(2, 2);
        t.SetPixel(0, 0, new Color(0f, 0f, 0f));
        t.SetPixel(1, 0, new Color(1f, 0f, 0f));
        t.SetPixel(0, 1, new Color(0f, 1f, 0f));
        t.SetPixel(1, 1, new Color(1f, 1f, 0f));
        // Across, 0.5 × 2 - 0.5 = 0.5; up, 0.625 × 2 - 0.5 = 0.75. Red grows only along x and
        // green only along y, so each channel shows one direction.
        var c = t.GetPixelBilinear(0.5f, 0.625f);
        Assert.Equal(0.5f, c.R, 4);
        Assert.Equal(0.75f, c.G, 4);
    }

    [Theory]
    [InlineData(TextureFormat.Rgba32, 7, 5)]
    [InlineData(TextureFormat.Rgb24, 4, 9)]
    public void PngRoundTripKeepsEveryPixelAndTheFormat(TextureFormat format, int w, int h)
    {
        var source = Checker(w, h, format);
        var decoded = Texture.FromPng(source.EncodeToPng(), "copy");
        Assert.NotNull(decoded);
        Assert.Equal((w, h, format), (decoded!.Width, decoded.Height, decoded.Format));
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            var expected = source.GetPixel(x, y).ToBytes();
            // Rgb24 files carry no alpha, so the decoded pixel is opaque although Checker asked
            // for less.
            if (format == TextureFormat.Rgb24) expected.A = 255;
            Assert.Equal(expected, decoded.GetPixel(x, y).ToBytes());
        }
    }

    [Fact]
    public void DecoderUndoesEveryRowFilter()
    {
        // Rows filtered with None, Sub, Up, Average and Paeth, written by hand as an encoder of another tool would.
        const int w = 3, h = 5;
        var rows = new byte[h][];
        // A fixed seed gives the same bytes on each run, so a failure can be repeated.
        var rng = new System.Random(7);
        for (int r = 0; r < h; r++)
        {
            rows[r] = new byte[w * 3];
            rng.NextBytes(rows[r]);
        }
        var raw = new List<byte>();
        for (int r = 0; r < h; r++)
        {
            // The row number doubles as the filter type, which is why there are five rows for
            // types 0 to 4.
            raw.Add((byte)r);
            for (int i = 0; i < w * 3; i++)
            {
                // The neighbours are the same channel of the pixel to the left, above, and above
                // left, three bytes apart. Those outside the image count as 0.
                int a = i >= 3 ? rows[r][i - 3] : 0;
                int b = r > 0 ? rows[r - 1][i] : 0;
                int c = r > 0 && i >= 3 ? rows[r - 1][i - 3] : 0;
                int predictor = r switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) / 2, _ => Paeth(a, b, c) };
                // The cast keeps the low eight bits, as PNG filtering works modulo 256: 10 - 20 is
                // stored as 246, and 246 + 20 = 266 comes back as 10.
                raw.Add((byte)(rows[r][i] - predictor));
            }
        }
        var png = BuildPng(w, h, colorType: 2, raw.ToArray());
        var t = Texture.FromPng(png, "filtered");
        Assert.NotNull(t);
        for (int r = 0; r < h; r++)
        for (int x = 0; x < w; x++)
        {
            // PNG rows run top to bottom.
            var (cr, cg, cb, _) = t!.GetPixel(x, h - 1 - r).ToBytes();
            Assert.Equal((rows[r][x * 3], rows[r][x * 3 + 1], rows[r][x * 3 + 2]), (cr, cg, cb));
        }
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. With a 10, b 20 and
    /// c 12 the estimate is 18, at distances 8, 2 and 6, so b is chosen. The order of the ties
    /// matters: a decoder must break them the same way.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>
    /// Each entry turns a good file into a bad one or builds its own. Byte 20 lies in the header's
    /// height, whose checksum is left as it was. Cutting 20 bytes removes more than the 12 of the
    /// closing chunk. The 16-bit and interlaced files hold the right amount of data for one pixel
    /// (1 + 6 and 1 + 3 bytes), so only the header value can be the objection. The short one has 3
    /// bytes where 4 rows of 1 + 16 are needed.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> BrokenFiles => new()
    {
        { "signature", png => { var b = (byte[])png.Clone(); b[1] = (byte)'X'; return b; } },
        { "checksum", png => { var b = (byte[])png.Clone(); b[20] ^= 0xFF; return b; } },
        { "truncated", png => png[..(png.Length - 20)] },
        { "16-bit", _ => BuildPng(1, 1, 2, new byte[7], bitDepth: 16) },
        { "interlaced", _ => BuildPng(1, 1, 2, new byte[4], interlace: 1) },
        { "short data", _ => BuildPng(4, 4, 6, new byte[3]) },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void UnreadableFilesGiveNullAndANamedError(string what, Func<byte[], byte[]> spoil)
    {
        var good = Checker(4, 4).EncodeToPng();
        var t = Texture.FromPng(spoil(good), "bad_" + what);
        Assert.Null(t);
        Assert.Contains(_errors, e => e.Contains("bad_" + what));
    }

    [Fact]
    public void ShippedIconsMatchTheirGenerator()
    {
        // Set to 1, the variable turns this test into a writer: it overwrites the icons in the
        // repository's data folder and compares nothing. Needed after a change to the drawing
        // code, or the comparison below fails.
        bool write = Environment.GetEnvironmentVariable("IDLEWORKS_WRITE_ICONS") == "1";
        string? repoTextures = write ? Path.Combine(FindRepositoryRoot(), "data", "Textures") : null;
        foreach (var (name, paint) in IconArt.Icons)
        {
            var drawn = IconArt.Draw(paint, name);
            if (repoTextures != null)
            {
                Directory.CreateDirectory(repoTextures);
                File.WriteAllBytes(Path.Combine(repoTextures, name + ".png"), drawn.EncodeToPng());
                continue;
            }
            var shipped = Texture.Load(name);
            Assert.True(shipped != null, "icon " + name + " is not shipped");
            Assert.Equal((IconArt.Size, IconArt.Size), (shipped!.Width, shipped.Height));
            // Compared as bytes, since the shipped pixels went through an eight-bit file and the
            // drawn ones may hold finer values.
            for (int i = 0; i < drawn.Pixels.Length; i++)
                Assert.Equal(drawn.Pixels[i].ToBytes(), shipped.Pixels[i].ToBytes());
        }
    }

    [Fact]
    public void TexturesAndSpritesLoadOnceByNameWithOrWithoutTheirFolder()
    {
        var coin = Texture.Load("Coin");
        Assert.NotNull(coin);
        Assert.Same(coin, Texture.Load("Textures/Coin"));
        var sprite = Sprite.Load("Textures/Coin");
        Assert.NotNull(sprite);
        Assert.Same(coin, sprite!.Texture);
        Assert.Same(sprite, LevelAssets.Load<Sprite>("Coin"));
        Assert.Same(coin, LevelAssets.Load<Texture>("Textures/Coin"));

        Assert.Null(Texture.Load("NoSuchIcon"));
        Assert.Null(Texture.Load("NoSuchIcon"));
        // Two failed loads leave a single error, so a missing texture asked for again and again
        // does not flood the log.
        Assert.Single(_errors, e => e.Contains("NoSuchIcon"));
        Assert.Null(Texture.Load("../secrets"));
    }

    static string FindRepositoryRoot()
    {
        // Climbs from the test output folder until a folder holds the solution file; reaching the
        // drive's root without one throws.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Idleworks.slnx"))) return dir.FullName;
        throw new InvalidOperationException("repository root not found above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Wraps the given rows in a minimal PNG. The raw bytes must already be filtered, each row led
    /// by its filter type, and nothing checks them against the size or colour type, which lets
    /// tests build files that do not add up.
    /// </summary>
    static byte[] BuildPng(int w, int h, int colorType, byte[] raw, int bitDepth = 8, int interlace = 0)
    {
        using var compressed = new MemoryStream();
        // The inner using has to end before the bytes are read, because closing the ZLibStream
        // writes out the rest of the data. The last argument keeps the memory stream open past
        // that.
        using (var z = new ZLibStream(compressed, CompressionLevel.Fastest, true)) z.Write(raw);
        using var file = new MemoryStream();
        file.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        // Bytes 10 and 11, the compression and filter methods, stay 0, the only value PNG defines
        // for them.
        var header = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(header, (uint)w);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(4), (uint)h);
        header[8] = (byte)bitDepth;
        header[9] = (byte)colorType;
        header[12] = (byte)interlace;
        Chunk(file, "IHDR", header);
        Chunk(file, "IDAT", compressed.ToArray());
        Chunk(file, "IEND", Array.Empty<byte>());
        return file.ToArray();
    }

    /// <summary>
    /// Writes length, type, data and checksum. The length counts the data alone while the checksum
    /// covers type and data, so those two are joined in one array. Both numbers are big-endian, and
    /// the four-byte buffer can be reused because the length is already written when the checksum
    /// replaces it.
    /// </summary>
    static void Chunk(Stream s, string type, byte[] data)
    {
        var body = new byte[4 + data.Length];
        System.Text.Encoding.ASCII.GetBytes(type, body);
        data.CopyTo(body, 4);
        var word = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(word, (uint)data.Length);
        s.Write(word);
        s.Write(body);
        BinaryPrimitives.WriteUInt32BigEndian(word, PngCrc.Compute(body));
        s.Write(word);
    }
}
