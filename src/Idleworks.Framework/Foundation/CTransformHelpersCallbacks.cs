namespace Idleworks.Framework.Foundation;

/// <summary>Callbacks of the transform helper components.</summary>
public class CTransformHelpersCallbacks
{
    public delegate void OnCompleteDelegate();

    public OnCompleteDelegate? OnCompleteCallBack;
}
