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

    /// <summary>
    /// The full key of a saved value: <see cref="GetKey()"/> + <paramref name="param_name"/>. Objects that save as
    /// they go (every frame of a purchase) ask for the same few keys over and over, so the last two are kept; a key
    /// part changed since is seen by reference, strings never changing in place.
    /// </summary>
    public string GetKey(string param_name)
    {
        for (int i = 0; i < 2; i++)
        {
            ref var c = ref (i == 0 ? ref _cached0 : ref _cached1);
            if (ReferenceEquals(c.Param, param_name) && ReferenceEquals(c.Public, PublicKey) && ReferenceEquals(c.Private, PrivateKey))
                return c.Key!;
        }
        string key = GetKey() + param_name;
        _cached1 = _cached0;
        _cached0 = new CachedKey { Public = PublicKey, Private = PrivateKey, Param = param_name, Key = key };
        return key;
    }

    struct CachedKey
    {
        public string? Public, Private, Param, Key;
    }

    [NonSerialized] CachedKey _cached0, _cached1;

    public void Save(string param_name, int val) => CPrefKeyManager.SetKeyVal(GetKey(param_name), val);
    public void Save(string param_name, float val) => CPrefKeyManager.SetKeyVal(GetKey(param_name), val);
    public void Save(string param_name, bool val) => CPrefKeyManager.SetKeyVal(GetKey(param_name), val);
    public void Save(string param_name, string val) => CPrefKeyManager.SetKeyVal(GetKey(param_name), val);

    public void Load(string param_name, out int val, int default_val) => CPrefKeyManager.GetKeyVal(GetKey(param_name), out val, default_val);
    public void Load(string param_name, out float val, float default_val) => CPrefKeyManager.GetKeyVal(GetKey(param_name), out val, default_val);
    public void Load(string param_name, out bool val, bool default_val) => CPrefKeyManager.GetKeyVal(GetKey(param_name), out val, default_val);
    public void Load(string param_name, out string val, string default_val) => CPrefKeyManager.GetKeyVal(GetKey(param_name), out val, default_val);
}
