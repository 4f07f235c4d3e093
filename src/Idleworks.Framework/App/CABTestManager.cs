using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.App;

/// <summary>
/// The game's A/B test: reads the remote parameter "mochalinepos" once per job life, as soon as the analytics
/// service's remote configuration has a value for it, and calls the hook of its value, "early" or "late". It keeps
/// asking while the configuration is not ready or the key has no value.
/// </summary>
public class CABTestManager : CJobBase
{
    public const string MochaLinePosKey = "mochalinepos";

    public bool IsEnabled;
    [NonSerialized] public bool IsRemoteConfigDone;
    [NonSerialized] public IRemoteConfigProvider? RemoteConfigProvider;

    /// <summary>The unlockers of four production lines, for hooks that move a line; the base hooks leave them alone.</summary>
    public Component? BonibonUnlocker;
    public Component? JelibonUnlocker;
    public Component? CandystickUnlocker;
    public Component? MochalineUnlocker;

    public override void OnStarted()
    {
        base.OnStarted();
        RemoteConfigProvider = CAnalyticsServiceRemoteConfigProvider.Instance;
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        if (IsEnabled) HandleRemoteConfig();
    }

    public void HandleRemoteConfig()
    {
        if (IsRemoteConfigDone || RemoteConfigProvider == null || !RemoteConfigProvider.GetIsReady()) return;
        string? value = RemoteConfigProvider.GetValue(MochaLinePosKey);
        if (value == null) return;
        if (value == "early") SetMochalineEarly();
        else if (value == "late") SetMochalineLate();
        IsRemoteConfigDone = true;
    }

    public virtual void SetMochalineEarly() { }

    public virtual void SetMochalineLate() { }
}
