using Idleworks.Framework.Motion;

namespace Idleworks.Factory.ProductSpecific;

/// <summary>The game's animator controller on machines (the candy machine, the cow), addressed by the game's ids.</summary>
public class CProductSpecificAnimatorController : CAnimatorControllerBase
{
}
