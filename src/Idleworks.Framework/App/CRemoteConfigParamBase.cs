namespace Idleworks.Framework.App;

/// <summary>The base of a game's remotely configured parameter set.</summary>
[Serializable]
public class CRemoteConfigParamBase
{
    public int CustomDimension1 = -1;
    public int CustomDimension2 = -1;
    public int CustomDimension3 = -1;
}
