
namespace Idleworks.Framework.Foundation;

public enum EParamSelectionPolicy
{
    RandomInSpan = 0,
    MinSpanVal = 1,
    MaxSpanVal = 2,
}

/// <summary>Maps a percentage onto one of the spans between neighbouring entries of an integer table.</summary>
public static class CProceduralParam
{
    /// <summary>
    /// The span index is percent / (100 / (n - 1)), truncated. Percentages outside [0, 100) and one-entry tables have
    /// no span: they are held to the nearest span (100 % and above pick the last), and a one-entry table gives its
    /// only entry, instead of reading past the table.
    /// </summary>
    public static int GetInt(float percent, int[] val, EParamSelectionPolicy policy)
    {
        int n = val.Length;
        if (n == 0) return 0;
        if (n == 1) return val[0];
        int i = (int)(percent / (100f / (n - 1)));
        if (i < 0) i = 0;
        if (i > n - 2) i = n - 2;
        int a = val[i], b = val[i + 1];
        return policy switch
        {
            EParamSelectionPolicy.RandomInSpan => Rng.Range(Math.Min(a, b), Math.Max(a, b)),
            EParamSelectionPolicy.MinSpanVal => a,
            EParamSelectionPolicy.MaxSpanVal => b,
            _ => throw new NotImplementedException("param selection policy " + (int)policy),
        };
    }

    public static int GetInt(float percent, string span, EParamSelectionPolicy policy) => 0;

    public static float GetFloat(float percent, string span, EParamSelectionPolicy policy) => 0f;
}
