namespace Idleworks.Framework.UI;

/// <summary>Switches a group of objects on and off with its own object.</summary>
public class CEnableDisableTogether : Component
{
    public SceneObject[] Objects = Array.Empty<SceneObject>();

    protected override void OnEnabled() => SetAll(true);

    protected override void OnDisabled() => SetAll(false);

    void SetAll(bool active)
    {
        foreach (var o in Objects)
            if (SceneObject.Exists(o)) o.SetActive(active);
    }
}
