namespace Idleworks.Factory.Skins;

/// <summary>A skin of the factory's player, named by its <see cref="ESkinType"/>.</summary>
[Serializable]
public class CProductSpesificSkin : CSkinBase
{
    public ESkinType SkinType;

    public void Init() => RawSkinType = (int)SkinType;
}
