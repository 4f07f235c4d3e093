/*
 * Tests that XmlRecordSerializer writes numbers the same way whatever the current culture,
 * round-trips a record through text and files, and reports bad input by result and log instead of
 * throwing. The round-trip tests first switch to a comma-decimal culture, then compare the result
 * with a new Sample field by field. The bad-file test counts log errors, so its order of calls
 * matters. Dispose puts back the culture that was current when the test object was built.
 */
using System.Globalization;

namespace Idleworks.Tests.Engine.Storage;

public sealed class SampleRecord
{
    public int Level;
    public float Speed;
    public double Money;
    public string Name = "";
    public List<float> Rates = new();
    public bool Unlocked;
}

public sealed class XmlRecordSerializerTests : IDisposable
{
    readonly TempFolder _folder = new();
    readonly LogCapture _log = new(quiet: true);
    readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    public void Dispose()
    {
        CultureInfo.CurrentCulture = _culture;
        _log.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// Gives a new record per call, so the expected and the saved one share no list. The name holds
    /// characters that XML has to escape, and the fractions would show a wrong decimal separator.
    /// </summary>
    static SampleRecord Sample() => new()
    {
        Level = 3,
        Speed = 1.5f,
        Money = 1234567.25,
        Name = "Fabrik <1> & \"Co\"",
        Rates = [0.1f, 2.75f],
        Unlocked = true,
    };

    static void UseCommaDecimalCulture()
    {
        // The build runs with invariant globalization, so named cultures may be unavailable; a clone with a
        // comma separator exercises the same fault.
        CultureInfo culture;
        try
        {
            // Cached cultures are read-only, so the separators have to be set on a clone.
            culture = (CultureInfo)CultureInfo.GetCultureInfo("de-DE").Clone();
        }
        catch (CultureNotFoundException)
        {
            culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        }
        culture.NumberFormat.NumberDecimalSeparator = ",";
        // The point becomes the grouping sign, so reading 1.5 with this culture would not give
        // 1.5.
        culture.NumberFormat.NumberGroupSeparator = ".";
        CultureInfo.CurrentCulture = culture;
        Assert.Equal("1,5", 1.5f.ToString(CultureInfo.CurrentCulture));
    }

    static void AssertSame(SampleRecord expected, SampleRecord? actual)
    {
        Assert.NotNull(actual);
        Assert.Equal(expected.Level, actual.Level);
        Assert.Equal(expected.Speed, actual.Speed);
        Assert.Equal(expected.Money, actual.Money);
        Assert.Equal(expected.Name, actual.Name);
        Assert.Equal(expected.Rates, actual.Rates);
        Assert.Equal(expected.Unlocked, actual.Unlocked);
    }

    [Fact]
    public void Numbers_are_written_invariantly_and_read_back_under_a_comma_culture()
    {
        UseCommaDecimalCulture();

        string xml = XmlRecordSerializer.Serialize(Sample());

        Assert.Contains("<Speed>1.5</Speed>", xml, StringComparison.Ordinal);
        Assert.Contains("<Money>1234567.25</Money>", xml, StringComparison.Ordinal);
        Assert.DoesNotContain("1,5", xml, StringComparison.Ordinal);
        AssertSame(Sample(), XmlRecordSerializer.Deserialize<SampleRecord>(xml));
    }

    [Fact]
    public void A_record_saved_to_a_file_loads_back()
    {
        UseCommaDecimalCulture();
        // The saves folder does not exist yet, so saving has to create it.
        string path = Path.Combine(_folder.Path, "saves", "record.xml");

        Assert.True(XmlRecordSerializer.SaveToFile(path, Sample()));

        Assert.StartsWith("<?xml version=\"1.0\" encoding=\"utf-8\"?>", File.ReadAllText(path), StringComparison.Ordinal);
        Assert.True(XmlRecordSerializer.TryLoadFromFile(path, out SampleRecord? loaded));
        AssertSame(Sample(), loaded);
        Assert.Empty(_log.Errors);
    }

    /// <summary>
    /// The second value is the file's content; null means that no file is written.
    /// </summary>
    public static TheoryData<string, string?> BadFiles => new()
    {
        { "missing", null },
        { "empty", "" },
        { "truncated", "<?xml version=\"1.0\"?><SampleRecord><Level>3</Level><Spe" },
        { "not xml", "{ \"Level\": 3 }" },
        { "wrong number", "<SampleRecord><Level>three</Level></SampleRecord>" },
        { "wrong root", "<Other><Level>3</Level></Other>" },
        { "entity", "<!DOCTYPE r [<!ENTITY e SYSTEM \"file:///etc/passwd\">]><SampleRecord><Name>&e;</Name></SampleRecord>" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_reported_not_thrown(string name, string? content)
    {
        string path = _folder.File(name.Replace(' ', '-') + ".xml");
        if (content != null) File.WriteAllText(path, content);

        Assert.False(XmlRecordSerializer.TryLoadFromFile(path, out SampleRecord? record));
        Assert.Null(record);
        Assert.Null(XmlRecordSerializer.LoadFromFile<SampleRecord>(path));
        // TryLoadFromFile and LoadFromFile log one error each. The count comes before Deserialize
        // below, which is given no path, so whatever that call logs is not counted.
        Assert.Equal(2, _log.Errors.Count);
        Assert.All(_log.Errors, e => Assert.Contains(path, e, StringComparison.Ordinal));
        if (content != null) Assert.Null(XmlRecordSerializer.Deserialize<SampleRecord>(content));
    }

    [Fact]
    public void A_failed_save_keeps_the_previous_file()
    {
        string path = _folder.File("record.xml");
        Assert.True(XmlRecordSerializer.SaveToFile(path, Sample()));
        string before = File.ReadAllText(path);
        // A directory at the temp path stops the temp file from being written, so the save fails
        // before it reaches the real file.
        Directory.CreateDirectory(AtomicFile.TempPathFor(path));

        Assert.False(XmlRecordSerializer.SaveToFile(path, new SampleRecord { Level = 99 }));

        Assert.Equal(before, File.ReadAllText(path));
        Assert.NotEmpty(_log.Errors);
    }
}
