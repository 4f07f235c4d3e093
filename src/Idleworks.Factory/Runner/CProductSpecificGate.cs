using Idleworks.Framework.App;

namespace Idleworks.Factory.Runner;

/// <summary>A runner gate that names the runner value it changes.</summary>
public class CProductSpecificGate : CGate
{
    public EGateId GateId;
}
