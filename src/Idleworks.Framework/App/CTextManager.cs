namespace Idleworks.Framework.App;

/// <summary>The text lookup in use: the keys are the English texts, so a key is its own text.</summary>
public static class CTextManager
{
    public static string GetText(string key) => key;
}
