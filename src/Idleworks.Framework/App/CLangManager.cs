namespace Idleworks.Framework.App;

/// <summary>A text lookup that gives the key back: the keys are the English texts.</summary>
public class CLangManager
{
    public ILanguageManager? LanguageManager;

    public string GetText(string key) => key;
}
