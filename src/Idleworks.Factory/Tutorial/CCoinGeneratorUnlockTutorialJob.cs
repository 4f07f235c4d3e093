using Idleworks.Framework.Foundation;

namespace Idleworks.Factory.Tutorial;

/// <summary>A conditional job kept for levels that guide to a coin generator's unlock; it adds nothing to the base.</summary>
public class CCoinGeneratorUnlockTutorialJob : CConditionalJob
{
    public override void CheckComplete() => base.CheckComplete();
}
