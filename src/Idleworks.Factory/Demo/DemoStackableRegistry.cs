using Idleworks.Framework.World;

namespace Idleworks.Factory.Demo;

/// <summary>One item type and the template its saved items are recreated from.</summary>
[Serializable]
public sealed class DemoStackableTemplate
{
    public int ObjectType;
    public SceneObject? Template;
}

/// <summary>The demo's saved-items registry: files its templates when created and reads the file before its first frame.</summary>
public sealed class DemoStackableRegistry : CStackableObjectRegistry
{
    public List<DemoStackableTemplate> Templates = new();

    protected override void OnCreated()
    {
        base.OnCreated();
        foreach (var entry in Templates)
            if (entry?.Template != null) StackableRawRegistry.Add(entry.ObjectType, entry.Template);
    }

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        LoadObjects();
    }
}
