namespace Idleworks.Framework.App;

/// <summary>The translations of one language, by key.</summary>
public class CLangItems
{
    public string Lang = "";
    public Dictionary<string, string> Translations = new(StringComparer.Ordinal);

    /// <summary>Adds one translation; a key the language already has throws.</summary>
    public void Add(string key, string text) => Translations.Add(key, text);

    public Dictionary<string, string> GetTranslations() => Translations;

    public void SetLang(string val) => Lang = val;
}
