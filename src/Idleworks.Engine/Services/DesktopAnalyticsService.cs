/*
 * Turns analytics calls into JSON lines through one shared EventLineWriter: an event method opens
 * a line with Begin, adds its own fields to the returned writer and finishes with End, which
 * appends the custom dimensions and writes the line out. Only one line can be under construction
 * at a time, so Begin and End must pair up with no other event between them. Separately,
 * Initialise reads the remote configuration into memory and sets the time from which
 * GetRemoteConfigValue hands it out. Events don't wait for Initialise: early ones are written too,
 * with a single warning.
 */
using System.Text.Json;

namespace Idleworks.Engine.Services;

/// <summary>
/// The desktop's analytics service: each event becomes one JSON line in a file of the persistent data folder
/// (setting analytics.eventsFile; past analytics.maxFileBytes, 8 MB, it is moved aside to the name with ".1" added and
/// a new one begun). Lines carry "event" ("progression", "design" or "ad"), the event's own fields and the
/// custom dimensions set so far ("cd01" to "cd03"). Remote configuration comes from a JSON object of keys and values in
/// the read-only data folder (setting analytics.remoteConfigFile) and becomes ready a short, configured time after
/// <see cref="Initialise"/>, as a real download would.
/// </summary>
public sealed class DesktopAnalyticsService : IAnalyticsService, IRuntimeSystem, IDisposable
{
    readonly EventLineWriter _writer = new("analytics");
    readonly string?[] _dimensions = new string?[3];
    readonly Dictionary<string, string> _remote = new(StringComparer.Ordinal);
    readonly string _remoteConfigFile;
    readonly float _remoteConfigDelay;
    /// <summary>
    /// Infinity keeps the readiness test false until Initialise sets a real engine time.
    /// </summary>
    float _readyAt = float.PositiveInfinity;
    bool _warnedEarly;

    public DesktopAnalyticsService()
    {
        var settings = AppSettings.Current;
        _writer.FileName = settings.GetFileName("analytics.eventsFile", "analytics-events.jsonl");
        // The writer compares the file's size with this limit after each line, so a setting of 0
        // would move the file aside every time; the floor makes it 1024.
        _writer.MaxFileBytes = Math.Max(1024, settings.GetInt("analytics.maxFileBytes", 8 * 1024 * 1024));
        _remoteConfigFile = settings.GetFileName("analytics.remoteConfigFile", "remoteconfig.json");
        _remoteConfigDelay = MathF.Max(0f, settings.GetFloat("analytics.remoteConfigDelaySeconds", 1.5f));
    }

    /// <summary>The file the event lines go to.</summary>
    public string EventsFilePath => _writer.FilePath;

    public bool IsInitialised { get; private set; }

    /// <summary>
    /// Worked out from the clock on each read. It turns true even when the file was missing or
    /// malformed; lookups then return null.
    /// </summary>
    public bool IsRemoteConfigReady => IsInitialised && EngineTime.UnscaledNow >= _readyAt;

    public void Initialise()
    {
        // A repeated call neither rereads the file nor pushes the ready time back.
        if (IsInitialised) return;
        IsInitialised = true;
        LoadRemoteConfig();
        // With the default delay, a call at 10 s makes the values available from 11.5 s.
        _readyAt = EngineTime.UnscaledNow + _remoteConfigDelay;
        Log.Info("analytics: desktop stand-in writing to " + _writer.FilePath);
    }

    void LoadRemoteConfig()
    {
        _remote.Clear();
        string? path = PackagedResources.Resolve(_remoteConfigFile);
        if (path == null) return;
        if (!File.Exists(path))
        {
            Log.Warning("analytics: no remote configuration file " + _remoteConfigFile + "; every key is unset");
            return;
        }
        string? text = PackagedResources.LoadText(_remoteConfigFile);
        if (text == null) return;
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error("analytics: remote configuration " + _remoteConfigFile + " must be a JSON object of keys and values");
                return;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                // A null counts as no entry; after an earlier duplicate of the same key, it leaves
                // that value in place.
                if (p.Value.ValueKind == JsonValueKind.Null) continue;
                // Strings lose their quotes and other values keep their raw JSON text, so 1.50
                // stays "1.50". The last duplicate wins.
                _remote[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText();
            }
        }
        catch (JsonException ex)
        {
            _remote.Clear();
            // LineNumber counts from zero, hence the 1 added.
            Log.Error("analytics: malformed remote configuration " + _remoteConfigFile + " (line " + (ex.LineNumber + 1) + "); every key is unset");
        }
    }

    public string? GetRemoteConfigValue(string key) =>
        IsRemoteConfigReady && key != null && _remote.TryGetValue(key, out var v) ? v : null;

    public void SetCustomDimension(int slot, string? value)
    {
        if (slot < 1 || slot > 3)
        {
            Log.Error("analytics: custom dimension " + slot + " does not exist (1 to 3)");
            return;
        }
        // Slot 1 lands at index 0. Null drops the dimension from later lines, while an empty
        // string is still written.
        _dimensions[slot - 1] = value;
    }

    public void ProgressionEvent(ProgressionStatus status, string progression01, string? progression02, string? progression03, int score)
    {
        var json = Begin("progression");
        json.WriteNumber("status", (int)status);
        json.WriteString("statusName", status.ToString());
        json.WriteString("progression01", progression01 ?? "");
        if (!string.IsNullOrEmpty(progression02)) json.WriteString("progression02", progression02);
        if (!string.IsNullOrEmpty(progression03)) json.WriteString("progression03", progression03);
        json.WriteNumber("score", score);
        End();
    }

    /// <summary>
    /// A null id becomes an empty span and is written as "".
    /// </summary>
    public void DesignEvent(string eventId) => DesignEvent(eventId.AsSpan());

    public void DesignEvent(string eventId, float value) => DesignEvent(eventId.AsSpan(), value);

    public void DesignEvent(ReadOnlySpan<char> eventId)
    {
        var json = Begin("design");
        json.WriteString("id", eventId);
        End();
    }

    public void DesignEvent(ReadOnlySpan<char> eventId, float value)
    {
        var json = Begin("design");
        json.WriteString("id", eventId);
        // The helper writes NaN and infinities as null, which the JSON writer itself would reject
        // with an exception.
        EventLineWriter.WriteNumber(json, "value", value);
        End();
    }

    public void AdEvent(AnalyticsAdAction action, AnalyticsAdType adType, string adNetwork, string placement)
    {
        var json = Begin("ad");
        json.WriteNumber("action", (int)action);
        json.WriteString("actionName", action.ToString());
        json.WriteNumber("adType", (int)adType);
        json.WriteString("adTypeName", adType.ToString());
        json.WriteString("network", adNetwork ?? "");
        json.WriteString("placement", placement ?? "");
        End();
    }

    /// <summary>
    /// Returns the shared writer with its object still open; calling this again before End discards
    /// the unfinished line.
    /// </summary>
    Utf8JsonWriter Begin(string eventName)
    {
        if (!IsInitialised && !_warnedEarly)
        {
            _warnedEarly = true;
            Log.Warning("analytics: events sent before the service was initialised");
        }
        return _writer.Begin(eventName);
    }

    void End()
    {
        var json = _writer.Json;
        for (int i = 0; i < _dimensions.Length; i++)
            if (_dimensions[i] != null) json.WriteString(DimensionNames[i], _dimensions[i]);
        _writer.End();
    }

    /// <summary>
    /// Runs parallel to _dimensions: a further slot needs a name here, a longer array and a wider
    /// range check in SetCustomDimension.
    /// </summary>
    static readonly string[] DimensionNames = ["cd01", "cd02", "cd03"];

    public void Dispose() => _writer.Close();
}
