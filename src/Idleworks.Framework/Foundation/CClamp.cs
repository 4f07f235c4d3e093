namespace Idleworks.Framework.Foundation;

/// <summary>One level of a <see cref="CClamp"/>: the values in [MinVal, MaxVal), held at least ClampPeriodSec once taken.</summary>
public class CClampEntry
{
    public float MinVal;
    public float MaxVal;
    public float ClampPeriodSec;
    public int Level;
    public CTickTock Timer = new();
}

/// <summary>Turns a value into a level that, once taken, is held for at least its period whatever the value does.</summary>
public class CClamp
{
    public List<CClampEntry> Entries = new();
    public CClampEntry? CurrClampEntry;
    public int NormalizedValue;
    public float LastValue;

    public void AddLevel(int level, float min_val, float max_val, float clamp_duration_sec) =>
        Entries.Add(new CClampEntry { Level = level, MinVal = min_val, MaxVal = max_val, ClampPeriodSec = clamp_duration_sec });

    public void Update(float val)
    {
        LastValue = val;
        if (CurrClampEntry == null || CurrClampEntry.Timer.Tock() >= CurrClampEntry.ClampPeriodSec)
        {
            CClampEntry? found = null;
            for (int i = 0; i < Entries.Count; i++)
            {
                var e = Entries[i];
                if (e.MinVal <= val && val < e.MaxVal)
                {
                    found = e;
                    break;
                }
            }
            if (found == null)
            {
                CError.LogError("Clamp Entry Not Found");
                CurrClampEntry = null;
                return;
            }
            CurrClampEntry = found;
            found.Timer.Tick();
        }
        NormalizedValue = CurrClampEntry.Level;
    }

    public int GetNormalizedValue() => NormalizedValue;

    public float GetastValue() => LastValue;
}
