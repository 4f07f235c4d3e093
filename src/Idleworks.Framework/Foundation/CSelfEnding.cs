
namespace Idleworks.Framework.Foundation;

/// <summary>A callback taking the scene object whose timed component has just ended.</summary>
public delegate void LifeTimeNotifierDelegate(SceneObject obj);

/// <summary>The shared end of the self-ending components.</summary>
internal static class CSelfEnding
{
    /// <summary>Tells the listener, then retires the object (through the pool or by destruction) or removes only the component.</summary>
    public static void End(Component component, LifeTimeNotifierDelegate? notifier, bool destroyObject, bool usePool, bool repool)
    {
        var obj = component.Owner;
        notifier?.Invoke(obj);
        if (destroyObject)
        {
            var pool = CObjectPoolingSystem.Instance;
            if (usePool && pool != null && !pool.IsDestroyed) pool.ReturnObject(obj, repool);
            // Without a pool in the scene the object still has to go, or it would try to end every frame.
            else SceneObject.Destroy(obj);
            return;
        }
        Component.Destroy(obj.GetComponent(component.GetType()));
    }
}
