using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.World;

/// <summary>
/// The daily-mission manager of the level scene. This holds only what the wallet uses of it: the scene's instance and
/// the credit of a mission class.
/// </summary>
public class CMissionManager : CJobBase
{
    static readonly SingletonSlot<CMissionManager> s_instance = new();
    public static CMissionManager? Instance { get => s_instance.Value; set => s_instance.Value = value; }

    protected override void OnCreated()
    {
        base.OnCreated();
        s_instance.Claim(this);
    }

    protected override void OnDestroyed() => s_instance.Release(this);

    /// <summary>Credits the first mission of the current day whose class is <paramref name="mission_id"/>.</summary>
    public virtual void NotifyMission(int mission_id, int increment) { }
}
