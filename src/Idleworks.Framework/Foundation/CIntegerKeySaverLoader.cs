/*
 * Mirrors a run of stored ints in memory: Init sizes the array and fills it from the store, reads
 * use the array alone, and writes go to both. Init must run first, as Keys starts empty.
 */
using System.Globalization;

namespace Idleworks.Framework.Foundation;

/// <summary>A cached array of saved ints; element i lives under prefix + i.</summary>
public class CIntegerKeySaverLoader
{
    public int MaxKey;
    public int[] Keys = Array.Empty<int>();
    public string Prefix = "";

    public void Init(string prefix, int max_key)
    {
        MaxKey = max_key;
        Keys = new int[max_key];
        // Must be set before the loop, because ElementKey builds "lvl3" from prefix "lvl" and
        // index 3.
        Prefix = prefix;
        string inited = prefix + "_inited";
        if (!CPrefKeyManager.GetKeyVal(inited, out int _, 0)) CPrefKeyManager.SetKeyVal(inited, 1);
        for (int i = 0; i < max_key; i++)
        {
            CPrefKeyManager.GetKeyVal(ElementKey(i), out int v, 0);
            Keys[i] = v;
        }
    }

    public int GetKey(int ind) => Keys[ind];

    public void SetKey(int ind, int value)
    {
        // An index out of range throws here, before anything is stored.
        Keys[ind] = value;
        CPrefKeyManager.SetKeyVal(ElementKey(ind), value);
    }

    public void IncreaseBy(int ind, int val) => SetKey(ind, GetKey(ind) + val);

    string ElementKey(int i) => Prefix + i.ToString(CultureInfo.InvariantCulture);
}
