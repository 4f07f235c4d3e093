namespace Idleworks.Framework.App;

/// <summary>A translation table: a file, a selected language and lookups by key.</summary>
public interface ILanguageManager
{
    void SetTranslationXML(string file_name);
    void SetLanguage(string lang);
    string GetLanguage();
    void Load();
    string GetText(string key);
}
