using System.Numerics;

namespace Idleworks.Framework.Foundation;

/// <summary>
/// Typed access to the preference store, the one layer every saved value goes through. Writes go to the
/// store at once; reads return whether the key existed and leave the caller's default otherwise.
/// A bool is the int 1 or 0 and reads true only for 1; a 3-vector is three float keys K.x, K.y, K.z.
/// </summary>
public static class CPrefKeyManager
{
    public static void SetKeyVal(string key, int val) => Prefs.SetInt(key, val);

    public static bool GetKeyVal(string key, out int val, int default_value)
    {
        val = default_value;
        if (!Prefs.HasKey(key)) return false;
        val = Prefs.GetInt(key, default_value);
        return true;
    }

    public static void SetKeyVal(string key, float val) => Prefs.SetFloat(key, val);

    public static bool GetKeyVal(string key, out float val, float default_value)
    {
        val = default_value;
        if (!Prefs.HasKey(key)) return false;
        val = Prefs.GetFloat(key, default_value);
        return true;
    }

    public static void SetKeyVal(string key, string val) => Prefs.SetString(key, val);

    public static bool GetKeyVal(string key, out string val, string default_val)
    {
        val = default_val;
        if (!Prefs.HasKey(key)) return false;
        val = Prefs.GetString(key, default_val);
        return true;
    }

    public static void SetKeyVal(string key, bool val) => Prefs.SetInt(key, val ? 1 : 0);

    public static bool GetKeyVal(string key, out bool val, bool default_value)
    {
        val = default_value;
        if (!Prefs.HasKey(key)) return false;
        val = Prefs.GetInt(key, default_value ? 1 : 0) == 1;
        return true;
    }

    public static void SetKeyVal(string key, Vector3 val)
    {
        Prefs.SetFloat(key + ".x", val.X);
        Prefs.SetFloat(key + ".y", val.Y);
        Prefs.SetFloat(key + ".z", val.Z);
    }

    /// <summary>Reads x, y, z in that order and stops at the first missing one; the rest keep the default.</summary>
    public static bool GetKeyVal(string key, out Vector3 val, Vector3 default_value)
    {
        val = default_value;
        if (!GetKeyVal(key + ".x", out float x, default_value.X)) return false;
        val.X = x;
        if (!GetKeyVal(key + ".y", out float y, default_value.Y)) return false;
        val.Y = y;
        if (!GetKeyVal(key + ".z", out float z, default_value.Z)) return false;
        val.Z = z;
        return true;
    }
}
