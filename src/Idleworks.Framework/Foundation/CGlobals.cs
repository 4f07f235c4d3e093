
namespace Idleworks.Framework.Foundation;

/// <summary>A holder object that level scripts can find through <see cref="Instance"/>.</summary>
public class CGlobals : Component
{
    public static CGlobals? Instance;

    protected override void OnCreated() => Instance = this;
}
