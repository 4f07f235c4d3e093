namespace Idleworks.Engine.Services;

/// <summary>
/// The publisher's services: one set-up call at start, then mission events with a map of named parameters. Calls
/// return at once.
/// </summary>
public interface IPublisherServices
{
    bool IsSetUp { get; }

    void SetUp();

    void MissionStarted(int missionNumber, IReadOnlyDictionary<string, object>? parameters);

    void MissionComplete(IReadOnlyDictionary<string, object>? parameters);

    void MissionFailed(IReadOnlyDictionary<string, object>? parameters);

    void MissionAbandoned(IReadOnlyDictionary<string, object>? parameters);
}
