namespace Idleworks.Framework.UI;

/// <summary>
/// Lets a button inside a template call into a component that exists only in the scene: the first call of
/// <see cref="TemplateMethod"/> names the component type (through its target) and the method; the button is wired to
/// the first scene component of that type once one exists.
/// </summary>
public class CButtonAddListenerInstance : Component
{
    public UiButton? TargetButton;
    public CallList TemplateMethod = new();
    [NonSerialized] public Component? SceneInstance;

    protected override void OnFirstFrame()
    {
        if (TemplateMethod.Count == 0) Enabled = false;
    }

    protected override void OnFrame()
    {
        if (SceneInstance != null)
        {
            Enabled = false;
            return;
        }
        if (TemplateMethod.Count == 0) return;
        var template = TemplateMethod.Calls[0];
        var type = template.Target?.GetType();
        if (type == null) return;
        var found = FindFirstOfType(type);
        if (found == null) return;
        SceneInstance = found;
        var call = new CallTarget(found, template.Method);
        TargetButton?.Clicked.AddListener(call.Invoke);
    }

    static Component? FindFirstOfType(Type type)
    {
        foreach (var c in SceneObject.FindAllOfType<Component>())
            if (c.GetType() == type || type.IsInstanceOfType(c)) return c;
        return null;
    }
}
