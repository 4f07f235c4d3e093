using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.World;

/// <summary>Payload of a paid-access check: which currency was asked for and whether it was not enough.</summary>
public class CCurrencyStatus : CObserverArgs
{
    public int CurrencyIndex;
    public bool NotEnoughCurrency;
}
