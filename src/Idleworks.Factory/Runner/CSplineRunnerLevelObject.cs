using Idleworks.Factory.ProductSpecific;

namespace Idleworks.Factory.Runner;

/// <summary>A spline-runner level: eight stages and a 30 s time limit unless its level data says otherwise.</summary>
public class CSplineRunnerLevelObject : CProductSpecificLevelObject
{
    public CSplineRunnerLevelObject()
    {
        MaxStagePerLevel = 8;
        LevelTimeLimitEnabled = true;
        LevelTimeLimitSec = 30f;
    }
}
