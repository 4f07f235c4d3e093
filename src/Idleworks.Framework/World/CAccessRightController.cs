namespace Idleworks.Framework.World;

/// <summary>
/// Which visitors may use a transfer zone or a station: by their component (a deny list wins outright over the allow
/// list) and by their object's tag (a denied tag is refused, then an enabled allow list must name the tag).
/// </summary>
[Serializable]
public class CAccessRightController
{
    public bool EnableAllowedComponent;
    public List<Component> AllowedComponents = new();
    public bool EnableDisallowedComponent;
    public List<Component> DisallowedComponents = new();
    public bool EnableAllowedSceneojectsWithTags;
    public List<string> AllowedSceneobjectTags = new();
    public bool EnableDisaAllowedSceneojectsWithTags;
    public List<string> DisAllowedSceneobjectTags = new();

    public bool GetIsAllowedComponent(Component comp)
    {
        if (EnableDisallowedComponent) return !DisallowedComponents.Contains(comp);
        if (EnableAllowedComponent) return AllowedComponents.Contains(comp);
        return true;
    }

    public bool GetIsAllowedSceneObject(string tag)
    {
        if (EnableDisaAllowedSceneojectsWithTags && DisAllowedSceneobjectTags.Contains(tag)) return false;
        if (EnableAllowedSceneojectsWithTags) return AllowedSceneobjectTags.Contains(tag);
        return true;
    }
}
