using Idleworks.Framework.UI;

namespace Idleworks.Factory.ProductSpecific;

/// <summary>The end-of-level coin-multiplier tachometer.</summary>
public class CProductSpecificTachometerController : CTachometerControllerBase
{
}

/// <summary>The tachometer's face on the win screen.</summary>
public class CProductSpecificTachometerUI : CTachometerUIBase
{
}
