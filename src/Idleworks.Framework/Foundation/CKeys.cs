namespace Idleworks.Framework.Foundation;

/// <summary>
/// An object's saved-key prefix, "pub" + public key + "priv" + private key, set in the level data.
/// Keys are run together without separators, so every saving object needs a distinct pair.
/// </summary>
[Serializable]
public class CKeys
{
    public string PublicKey = "";
    public string PrivateKey = "";

    public string GetKey() => "pub" + PublicKey + "priv" + PrivateKey;

    public void Save(string param_name, int val) => CPrefKeyManager.SetKeyVal(GetKey() + param_name, val);
    public void Save(string param_name, float val) => CPrefKeyManager.SetKeyVal(GetKey() + param_name, val);
    public void Save(string param_name, bool val) => CPrefKeyManager.SetKeyVal(GetKey() + param_name, val);
    public void Save(string param_name, string val) => CPrefKeyManager.SetKeyVal(GetKey() + param_name, val);

    public void Load(string param_name, out int val, int default_val) => CPrefKeyManager.GetKeyVal(GetKey() + param_name, out val, default_val);
    public void Load(string param_name, out float val, float default_val) => CPrefKeyManager.GetKeyVal(GetKey() + param_name, out val, default_val);
    public void Load(string param_name, out bool val, bool default_val) => CPrefKeyManager.GetKeyVal(GetKey() + param_name, out val, default_val);
    public void Load(string param_name, out string val, string default_val) => CPrefKeyManager.GetKeyVal(GetKey() + param_name, out val, default_val);
}
