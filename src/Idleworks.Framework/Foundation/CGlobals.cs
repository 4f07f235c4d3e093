
namespace Idleworks.Framework.Foundation;

/// <summary>A holder object that level scripts can find through <see cref="Instance"/>.</summary>
public class CGlobals : Component
{
    static readonly SingletonSlot<CGlobals> s_instance = new();
    public static CGlobals? Instance { get => s_instance.Value; set => s_instance.Value = value; }

    protected override void OnCreated() => s_instance.Claim(this);

    protected override void OnDestroyed() => s_instance.Release(this);
}
