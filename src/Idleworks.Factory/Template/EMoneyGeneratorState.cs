namespace Idleworks.Factory.Template;

/// <summary>The steps of a money generator: pick the next wait, wait it out, throw a coin.</summary>
public enum EMoneyGeneratorState
{
    Idle = 0,
    Wait = 1,
    Generate = 2,
}
