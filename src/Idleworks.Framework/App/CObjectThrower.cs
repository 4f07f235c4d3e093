namespace Idleworks.Framework.App;

/// <summary>A placeholder thrower of a runner level: it holds the template of what it would throw.</summary>
public class CObjectThrower : Component
{
    public SceneObject? Bullet;
}
