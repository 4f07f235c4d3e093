/*
 * Loads a fixed number of saved flags into memory in Init, after which GetKey reads just the array
 * and SetKey updates both array and store. Init must run first, because Keys starts empty and any
 * index would throw.
 */
using System.Globalization;

namespace Idleworks.Framework.Foundation;

/// <summary>A cached array of saved flags; element i lives under prefix + i.</summary>
public class CBinaryKeySaverLoader
{
    public int MaxKey;
    public bool[] Keys = Array.Empty<bool>();
    public string Prefix = "";

    public void Init(string prefix, int max_key)
    {
        MaxKey = max_key;
        Keys = new bool[max_key];
        Prefix = prefix;
        string inited = prefix + "_inited";
        // The marker is written once per prefix and does not affect how the flags below are
        // loaded.
        if (!CPrefKeyManager.GetKeyVal(inited, out int _, 0)) CPrefKeyManager.SetKeyVal(inited, 1);
        for (int i = 0; i < max_key; i++)
        {
            CPrefKeyManager.GetKeyVal(ElementKey(i), out bool v, false);
            Keys[i] = v;
        }
    }

    public bool GetKey(int ind) => Keys[ind];

    public void SetKey(int ind, bool value)
    {
        Keys[ind] = value;
        CPrefKeyManager.SetKeyVal(ElementKey(ind), value);
    }

    string ElementKey(int i) => Prefix + i.ToString(CultureInfo.InvariantCulture);
}
