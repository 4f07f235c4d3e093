namespace Idleworks.Framework.Foundation;

/// <summary>
/// The synchronous event bus: <see cref="Publish"/> calls every observer of the key, in subscription order,
/// before it returns. A key without a subject (the bus before <see cref="CSubjectCreator"/> ran, or a key
/// outside its range) throws <see cref="KeyNotFoundException"/> to the caller, and so does an observer's exception.
/// </summary>
public sealed class CSOA
{
    static readonly SingletonSlot<CSOA> s_instance = new();
    public static CSOA? Instance { get => s_instance.Value; set => s_instance.Value = value; }
    public readonly CSubjectContainer Container = new();

    CSOA() { }

    public static CSOA GetInstance() => Instance ??= new CSOA();

    public static CSubjectContainer GetSubjects() => GetInstance().Container;

    public static void AddSubject(int key, CSubject subject) => GetInstance().Container.AddSubject(key, subject);

    /// <summary>Drops every subject with all its subscriptions.</summary>
    public static void Reset() => GetInstance().Container.Reset();

    public static void Subscribe(int subject_key, IObserver subscriber, bool unsubscribe_when_scene_unload) =>
        GetInstance().Container.GetSubject(subject_key).Subscribe(subscriber, unsubscribe_when_scene_unload);

    public static void Unsubscribe(int subject_key, IObserver observer) =>
        GetInstance().Container.Unsubscribe(subject_key, observer);

    public static void Publish(int subject_key, CObserverArgs args) =>
        GetInstance().Container.GetSubject(subject_key).Notify(args);

    /// <summary>Drops the subscriptions made with the scene-unload flag; the app root calls it as the level scene goes.</summary>
    public static void OnSceneDestroyed() => GetInstance().Container.UnsubscribeAllSceneDependentSubscribers();
}
