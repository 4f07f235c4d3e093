namespace Idleworks.Framework.App;

/// <summary>Text lookup by key; the keys are the English texts.</summary>
public static class CTextManager
{
    public static string GetText(string key) => key;
}
