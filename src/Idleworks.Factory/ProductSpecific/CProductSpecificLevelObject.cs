using Idleworks.Framework.App;

namespace Idleworks.Factory.ProductSpecific;

/// <summary>A level of the factory game; it hands its level processor to the round controller when it becomes active.</summary>
public class CProductSpecificLevelObject : CLevelObject
{
    public int MaxStagePerLevel;
    public bool LevelTimeLimitEnabled;
    public float LevelTimeLimitSec;
    public CLevelProcessorBase? LevelProcessor;

    public override void LoadLevelObjects() => base.LoadLevelObjects();

    public override void MakeActive(CGameManagerBase game_manager)
    {
        base.MakeActive(game_manager);
        game_manager.LevelProcessor = LevelProcessor;
    }

    public override void DisposeAllLevelSpecificGarbage() => base.DisposeAllLevelSpecificGarbage();
}
