namespace Idleworks.Framework.Foundation;

/// <summary>A state of a <see cref="CFSMContenxtBase"/>; every hook is empty in the base.</summary>
public class CFSMStateBase
{
    public CFSMContenxtBase CFSMContenxt;
    public string Name;

    public CFSMStateBase(string name, CFSMContenxtBase context)
    {
        Name = name;
        CFSMContenxt = context;
    }

    public string GetName() => Name;

    public virtual void OnEnter() { }
    public virtual void OnExit() { }
    public virtual void OnUpdate() { }
    public virtual void OnForcedExit(CFSMStateBase exit_state) { }
    public virtual void Reset() { }
    public virtual int GetSubstateNumber() => -1;
}
