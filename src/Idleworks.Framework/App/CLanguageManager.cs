
namespace Idleworks.Framework.App;

/// <summary>
/// The translation table of a file in the packaged "Languages/" folder: an <c>items</c> document of <c>item</c>
/// elements with a <c>key</c> attribute, each holding one <c>lang</c> element per language (attribute <c>name</c>)
/// whose first <c>value</c> child is the text. Lookups use the selected language and give the key itself back when
/// there is no text. Loading adds to what is there; a second text for the same language and key ends the load, and
/// what was read before it stays.
/// </summary>
public class CLanguageManager : ILanguageManager
{
    public const string LanguagesFolder = "Languages/";

    public string Lang = "";
    public string XmlFileName = "";
    public CLangModel LangModel = new();

    public void SetTranslationXML(string file_name) => XmlFileName = file_name ?? "";

    public void SetLanguage(string lang) => Lang = lang ?? "";

    public string GetLanguage() => Lang;

    public void Load()
    {
        string path = LanguagesFolder + XmlFileName;
        if (string.IsNullOrEmpty(XmlFileName))
        {
            Log.Error("translation table: no file name is set");
            return;
        }
        // Missing files, unsafe paths and malformed XML are logged by the reader and load nothing.
        var doc = XmlDocumentReader.LoadPackaged(path);
        if (doc == null) return;
        foreach (var items in doc.SelectNodes("/items"))
        foreach (var item in doc.SelectNodes("./item", items))
        {
            string? key = XmlDocumentReader.GetAttribute(item, "key");
            if (key == null)
            {
                Log.Error("translation table " + path + ": an item has no key attribute and is skipped");
                continue;
            }
            foreach (var lang in doc.SelectNodes("./lang", item))
            {
                string? name = XmlDocumentReader.GetAttribute(lang, "name");
                var value = doc.SelectSingle("./value", lang);
                if (name == null || value == null)
                {
                    Log.Error("translation table " + path + ": item \"" + key + "\" has a lang without a name or a value; it is skipped");
                    continue;
                }
                try
                {
                    LangModel.AddItem(name, key, XmlDocumentReader.GetText(value));
                }
                catch (ArgumentException)
                {
                    Log.Error("translation table " + path + ": item \"" + key + "\" is given twice for language \"" + name + "\"; loading stops here");
                    return;
                }
            }
        }
    }

    public string GetText(string key)
    {
        string text = LangModel.GetText(Lang, key);
        return text.Length == 0 ? key : text;
    }
}
