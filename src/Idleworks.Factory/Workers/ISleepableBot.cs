namespace Idleworks.Factory.Workers;

/// <summary>A worker that falls asleep after its working hours and is woken by a slap.</summary>
public interface ISleepableBot
{
    /// <summary>Asleep at its base, not on its way there.</summary>
    bool GetIsSpleeping();

    void AwakeBot(bool is_haptic_on);
    bool GetIsAwakeSignalReceived();
    Transform GetTransform();
    bool HasPath();
}
