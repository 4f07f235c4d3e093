using Idleworks.Framework.App;

namespace Idleworks.Factory.Runner;

/// <summary>One section of the runner level's end platform.</summary>
public class CProductSpecificLevelEndPlatformSection : CLevelEndPlatformSectionBase
{
}
