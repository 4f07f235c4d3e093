using Idleworks.Framework.App;

namespace Idleworks.Factory.Runner;

/// <summary>The runner level's end platform.</summary>
public class CProductSpecificLevelEndPlatformCreator : CLevelEndPlatformCreatorBase
{
}
