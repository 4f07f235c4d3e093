/*
 * Tests the translation table: loading it from XML, looking up a text for the selected language,
 * and falling back to the key. Load writes a table into the rig's scratch folder and returns a
 * manager that has read it; the last test uses the shipped table instead. Problems in a table show
 * up only as log messages, so the tests check the log beside the texts.
 */
using Idleworks.Framework.App;

namespace Idleworks.Tests.App.Services;

public class TextsTests
{
    /// <summary>
    /// Mixes good entries with irregular ones: a second value, an empty value, an item without a
    /// key, and a language element without a name or without a value.
    /// </summary>
    const string Table = """
        <items>
          <item key="Play">
            <lang name="English"><value>Play</value></lang>
            <lang name="Turkish"><value>Oyna</value><value>ignored</value></lang>
          </item>
          <item key="Shop">
            <lang name="English"><value>Shop</value></lang>
            <lang name="Turkish"><value></value></lang>
          </item>
          <item><lang name="English"><value>no key</value></lang></item>
          <item key="Sell"><lang><value>no language</value></lang><lang name="English"/></item>
        </items>
        """;

    /// <summary>
    /// Points the static read-only data path at the scratch folder, which is why tests on shipped
    /// data set it back to null. With null xml no file is written, so the manager is asked for a
    /// file this helper did not create.
    /// </summary>
    static CLanguageManager Load(ServicesRig rig, string fileName, string? xml, string language)
    {
        DataPaths.ReadOnlyDataPath = rig.PersistentFolder;
        if (xml != null)
        {
            Directory.CreateDirectory(Path.Combine(rig.PersistentFolder, "Languages"));
            File.WriteAllText(Path.Combine(rig.PersistentFolder, "Languages", fileName), xml);
        }
        var manager = new CLanguageManager();
        manager.SetTranslationXML(fileName);
        manager.SetLanguage(language);
        manager.Load();
        return manager;
    }

    [Theory]
    [InlineData("Turkish", "Play", "Oyna")]
    [InlineData("English", "Play", "Play")]
    [InlineData("German", "Play", "Play")]
    [InlineData("Turkish", "Missing", "Missing")]
    // An empty translation gives the key back.
    [InlineData("Turkish", "Shop", "Shop")]
    [InlineData("English", "Sell", "Sell")]
    public void Lookups_give_the_selected_languages_text_or_the_key(string language, string key, string expected)
    {
        using var rig = ServicesRig.Create();
        var manager = Load(rig, "texts.xml", Table, language);

        Assert.Equal(expected, manager.GetText(key));
        // The count is the same for every row, so the messages come from reading the whole table
        // and do not depend on the selected language.
        Assert.Equal(3, rig.Logs.CountStartingWith("translation table Languages/texts.xml:"));
    }

    [Fact]
    public void A_text_given_twice_for_a_language_ends_the_load_and_keeps_what_came_before()
    {
        using var rig = ServicesRig.Create();
        var manager = Load(rig, "dup.xml", """
            <items>
              <item key="A"><lang name="English"><value>a</value></lang></item>
              <item key="A"><lang name="Turkish"><value>á</value></lang><lang name="English"><value>again</value></lang></item>
              <item key="B"><lang name="English"><value>b</value></lang></item>
            </items>
            """, "English");

        Assert.Equal("a", manager.GetText("A"));
        // The key comes back instead of "b", because the load ended at the second English text of
        // "A", before this item was reached.
        Assert.Equal("B", manager.GetText("B"));
        // Switching needs no new load, since the texts of all languages read are kept. The Turkish
        // "á" stands before the repeated English text in the same item, so it was already stored.
        manager.SetLanguage("Turkish");
        Assert.Equal("á", manager.GetText("A"));
        Assert.Equal(1, rig.Logs.CountStartingWith("translation table Languages/dup.xml: item \"A\" is given twice"));
    }

    [Theory]
    [InlineData("missing.xml", null)]
    [InlineData("broken.xml", "<items><item key=\"A\">")]
    [InlineData("../settings.json", null)]
    public void A_missing_malformed_or_unsafe_file_is_logged_and_loads_nothing(string fileName, string? xml)
    {
        using var rig = ServicesRig.Create();
        var manager = Load(rig, fileName, xml, "English");

        // The broken table opens item "A" before it breaks off, yet not even that item may remain.
        Assert.Empty(manager.LangModel.Items);
        Assert.Equal("A", manager.GetText("A"));
        Assert.Contains(rig.Logs.Messages, m => m.Level == LogLevel.Error);
    }

    [Fact]
    public void The_shipped_table_loads_and_the_text_lookup_in_use_returns_the_key()
    {
        using var rig = ServicesRig.Create();
        DataPaths.ReadOnlyDataPath = null;
        var manager = new CLanguageManager();
        manager.SetTranslationXML("texts.xml");
        manager.SetLanguage("Turkish");
        manager.Load();

        Assert.Equal("SV. ", manager.GetText("LV. "));
        // The table has "SV. " for this key, as the line above shows, but both of these lookups
        // return the key unchanged, even when CLangManager is given the loaded manager.
        Assert.Equal("LV. ", CTextManager.GetText("LV. "));
        Assert.Equal("LV. ", new CLangManager { LanguageManager = manager }.GetText("LV. "));
        Assert.DoesNotContain(rig.Logs.Messages, m => m.Level == LogLevel.Error);
    }
}
