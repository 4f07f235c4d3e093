namespace Idleworks.Factory.Skins;

/// <summary>One look of the player: the model parts (hats, outfits) shown together, known by an integer id.</summary>
[Serializable]
public class CSkinBase
{
    [NonSerialized] public int RawSkinType;
    public SceneObject?[] Parts = Array.Empty<SceneObject?>();

    public void Activate(bool val)
    {
        foreach (var part in Parts) part?.SetActive(val);
    }

    public int GetSkinType() => RawSkinType;
}
