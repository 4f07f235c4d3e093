using Idleworks.Framework.Foundation;

namespace Idleworks.Factory.Tutorial;

/// <summary>The onboarding tutorial's state, published on every change of it.</summary>
public class CTutorialOnboardingStatus : CObserverArgs
{
    public bool IsComplete;

    public CTutorialOnboardingStatus(bool is_complete)
    {
        Key = CGameSubjects.TutorialOnboardingStatus;
        IsComplete = is_complete;
    }
}
