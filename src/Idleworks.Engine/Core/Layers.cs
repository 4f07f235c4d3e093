namespace Idleworks.Engine.Core;

/// <summary>The 32 named layers of the project; masks have one bit per layer.</summary>
public static class Layers
{
    public const int Default = 0;
    static readonly string[] Names = new string[32];

    static Layers()
    {
        ResetNames();
        // The names come from the level data of a run; a level source puts its table back when a runtime takes it.
        SingletonSlots.OnReset(ResetNames);
    }

    internal static void ResetNames()
    {
        Array.Clear(Names);
        Names[0] = "Default";
        Names[1] = "TransparentFX";
        Names[2] = "Ignore Raycast";
        Names[4] = "Water";
        Names[5] = "UI";
    }

    /// <summary>Names a layer slot (the level data's layer table calls this at load).</summary>
    public static void SetName(int index, string name)
    {
        if ((uint)index >= 32) throw new ArgumentOutOfRangeException(nameof(index), "layers are 0..31");
        Names[index] = name;
    }

    /// <summary>The layer's index, or -1 when no layer has that name.</summary>
    public static int NameToIndex(string name)
    {
        for (int i = 0; i < Names.Length; i++)
            if (Names[i] == name) return i;
        return -1;
    }

    public static string IndexToName(int index) => (uint)index < 32 ? Names[index] ?? "" : "";

    /// <summary>A mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int i = NameToIndex(n);
            if (i >= 0) mask |= 1 << i;
        }
        return mask;
    }

    public static int MaskOf(int layer) => (uint)layer < 32 ? 1 << layer : 0;

    public static bool InMask(int layer, int mask) => (uint)layer < 32 && (mask & (1 << layer)) != 0;
}
