namespace Idleworks.Engine.Services;

/// <summary>
/// The desktop's publisher services: the set-up call and every mission event become one JSON line each in a file of
/// the persistent data folder (setting publisher.eventsFile): "event" is "setup", "missionStarted", "missionComplete",
/// "missionFailed" or "missionAbandoned", with "mission" for a start and the caller's map under "parameters".
/// </summary>
public sealed class DesktopPublisherServices : IPublisherServices, IRuntimeSystem, IDisposable
{
    readonly EventLineWriter _writer = new("publisher services");
    bool _warnedEarly;

    public DesktopPublisherServices() =>
        _writer.FileName = AppSettings.Current.GetFileName("publisher.eventsFile", "publisher-events.jsonl");

    public string EventsFilePath => _writer.FilePath;

    public bool IsSetUp { get; private set; }

    public void SetUp()
    {
        if (IsSetUp)
        {
            Log.Warning("publisher services: set up again; the second call is ignored");
            return;
        }
        IsSetUp = true;
        _writer.Begin("setup");
        _writer.End();
        Log.Info("publisher services: desktop stand-in set up, writing to " + _writer.FilePath);
    }

    public void MissionStarted(int missionNumber, IReadOnlyDictionary<string, object>? parameters)
    {
        var json = Begin("missionStarted");
        json.WriteNumber("mission", missionNumber);
        End(parameters);
    }

    public void MissionComplete(IReadOnlyDictionary<string, object>? parameters)
    {
        Begin("missionComplete");
        End(parameters);
    }

    public void MissionFailed(IReadOnlyDictionary<string, object>? parameters)
    {
        Begin("missionFailed");
        End(parameters);
    }

    public void MissionAbandoned(IReadOnlyDictionary<string, object>? parameters)
    {
        Begin("missionAbandoned");
        End(parameters);
    }

    System.Text.Json.Utf8JsonWriter Begin(string eventName)
    {
        if (!IsSetUp && !_warnedEarly)
        {
            _warnedEarly = true;
            Log.Warning("publisher services: events sent before the set-up call");
        }
        return _writer.Begin(eventName);
    }

    void End(IReadOnlyDictionary<string, object>? parameters)
    {
        var json = _writer.Json;
        json.WriteStartObject("parameters");
        if (parameters != null)
            foreach (var (key, value) in parameters)
                EventLineWriter.WriteValue(json, key ?? "", value);
        json.WriteEndObject();
        _writer.End();
    }

    public void Dispose() => _writer.Close();
}
