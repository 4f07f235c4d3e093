
/*
 * Tests how XmlDocumentReader selects by path, where it loads from and what it does with input it
 * cannot parse. The good cases share one small text table, parsed from memory or written to a temp
 * folder first. One test points the static DataPaths at that folder, so Dispose resets it before
 * the folder is deleted.
 */
namespace Idleworks.Tests.Engine.Storage;

public sealed class XmlDocumentReaderTests : IDisposable
{
    const string Texts = """
        <?xml version="1.0" encoding="utf-8"?>
        <texts version="2">
          <!-- shop -->
          <text id="coin"><en>Coin</en><de>Münze</de></text>
          <text id="shop"><en>Shop</en></text>
          <group name="hud"><text id="level"><en>Level</en></text></group>
        </texts>
        """;

    readonly TempFolder _folder = new();
    readonly LogCapture _log = new(quiet: true);

    public void Dispose()
    {
        DataPaths.Reset();
        _log.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void Paths_select_elements_attributes_and_text()
    {
        var doc = XmlDocumentReader.Parse(Texts)!;

        Assert.Equal("2", doc.SelectAttribute("/texts", "version"));
        Assert.Equal(["coin", "shop"], doc.SelectNodes("/texts/text").Select(e => XmlDocumentReader.GetAttribute(e, "id")));
        // The double slash also finds the text inside the group, which /texts/text above leaves
        // out: three against two.
        Assert.Equal(3, doc.SelectNodes("//text").Count());
        Assert.Equal("Münze", doc.SelectText("/texts/text[@id='coin']/de"));
        // A missing language gives null rather than falling back to another one.
        Assert.Null(doc.SelectText("/texts/text[@id='shop']/de"));
        Assert.Null(doc.SelectSingle("/texts/missing"));
        Assert.Null(doc.SelectAttribute("/texts", "missing"));

        var group = doc.SelectSingle("/texts/group")!;
        // With a context element the path is relative to it, so it has no leading slash.
        Assert.Equal("Level", doc.SelectText("text/en", group));
        Assert.Equal("Level", XmlDocumentReader.GetText(doc.SelectNodes("text", group).Single()));
    }

    [Fact]
    public void Files_load_from_disk_and_from_the_data_folder()
    {
        Directory.CreateDirectory(_folder.File("Languages"));
        File.WriteAllText(_folder.File("Languages/texts.xml"), Texts);
        DataPaths.ReadOnlyDataPath = _folder.Path;

        Assert.Equal("Coin", XmlDocumentReader.Load(_folder.File("Languages/texts.xml"))?.SelectText("//text[@id='coin']/en"));
        Assert.Equal("Shop", XmlDocumentReader.LoadPackaged("Languages/texts.xml")?.SelectText("//text[@id='shop']/en"));
    }

    [Theory]
    [InlineData("<texts><text></texts>")]
    [InlineData("")]
    [InlineData("<!DOCTYPE t [<!ENTITY x \"boom\">]><t>&x;</t>")]
    public void Malformed_documents_give_null_and_a_logged_error(string xml)
    {
        string path = _folder.File("bad.xml");
        File.WriteAllText(path, xml);

        Assert.Null(XmlDocumentReader.Parse(xml));
        Assert.Null(XmlDocumentReader.Load(path));
        Assert.Null(XmlDocumentReader.Load(_folder.File("missing.xml")));
        // One error for Parse and one for each Load. Index 1 is therefore the Load of bad.xml,
        // whose message has to name the path.
        Assert.Equal(3, _log.Errors.Count);
        Assert.Contains(path, _log.Errors[1], StringComparison.Ordinal);
    }
}
