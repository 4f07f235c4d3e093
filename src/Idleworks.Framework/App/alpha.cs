namespace Idleworks.Framework.App;

// Level data names this component in lower case, so the name stays as it is.
#pragma warning disable CS8981
/// <summary>A placeholder a runner level may carry; it does nothing.</summary>
public class alpha : Component
{
    protected override void OnFirstFrame()
    {
    }

    protected override void OnFrame()
    {
    }
}
#pragma warning restore CS8981
