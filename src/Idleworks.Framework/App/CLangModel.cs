namespace Idleworks.Framework.App;

/// <summary>Language name to key to text.</summary>
public class CLangModel
{
    public Dictionary<string, CLangItems> Items = new(StringComparer.Ordinal);

    public void AddItem(string lang, string key, string val)
    {
        if (!Items.TryGetValue(lang, out var items))
        {
            items = new CLangItems { Lang = lang };
            Items.Add(lang, items);
        }
        items.Add(key, val);
    }

    /// <summary>The text, or the empty string when the language or the key is missing.</summary>
    public string GetText(string lang, string key) =>
        lang != null && key != null && Items.TryGetValue(lang, out var items) && items.Translations.TryGetValue(key, out var text) ? text : "";
}
