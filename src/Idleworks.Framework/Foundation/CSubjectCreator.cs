
namespace Idleworks.Framework.Foundation;

/// <summary>
/// Builds the event bus once per run, in the host scene: zeroes the game clock, resets the bus and creates one
/// subject for every key from 1 to <see cref="SubjectCount"/>. It must run before anything subscribes or publishes.
/// A later creator (the host scene loaded again) leaves the bus, its subscriptions and the clock alone.
/// </summary>
public class CSubjectCreator : Component
{
    public const int SubjectCount = 256;

    static readonly SingletonSlot<CSubjectCreator> s_instance = new();

    public static CSubjectCreator? Instance { get => s_instance.Value; set => s_instance.Value = value; }

    protected override void OnCreated()
    {
        // The first creator is kept across scenes; only a creator of a runtime that has since shut down counts as gone.
        if (Exists(Instance)) return;
        CTime.GetInstance().Zeroize();
        CSOA.Reset();
        for (int key = 1; key <= SubjectCount; key++) CSOA.AddSubject(key, new CSubject());
        SceneObject.KeepAcrossScenes(Owner);
        s_instance.Claim(this);
    }

    protected override void OnDestroyed() => s_instance.Release(this);
}
