using Idleworks.Framework.App;

namespace Idleworks.Factory.ProductSpecific;

/// <summary>The factory level's processor. It never ends a round: progress is reported as the level's unlocks go on.</summary>
public class CArcadeIdleLevelProcessor : CLevelProcessorBase
{
    public override void StartLevel() => base.StartLevel();
}
