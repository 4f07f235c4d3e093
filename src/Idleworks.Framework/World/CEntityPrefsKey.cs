using System.Globalization;

namespace Idleworks.Framework.World;

/// <summary>
/// The saved-key prefix of an unlock zone or an upgradable: "pub" + public key + "priv" + index, then the parameter
/// name, run together without separators. Every zone and upgradable needs its own pair.
/// </summary>
[Serializable]
public class CEntityPrefsKey
{
    public string PublicKey = "";
    public int PrivateKeyInd;

    public string GetKey(string param_name) => "pub" + PublicKey + "priv" + PrivateKeyInd.ToString(CultureInfo.InvariantCulture) + param_name;
}
