using Idleworks.Framework.App;

namespace Idleworks.Factory.ProductSpecific;

/// <summary>The game's scene manager on the host scene.</summary>
public class CProductSpecificSceneManager : CSceneManagerBase
{
}
