using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace Idleworks.Engine.Services;

/// <summary>
/// Appends one JSON object per line to a file in the persistent data folder, for the stand-in services' event logs.
/// Every line starts with "utc" (ISO 8601) and "time" (engine unscaled seconds). Numbers are written culture-invariant;
/// a number that is not finite is written as null, since JSON has no such value. A write that fails is logged (once
/// until writing works again) and the game goes on.
/// </summary>
internal sealed class EventLineWriter
{
    readonly ArrayBufferWriter<byte> _buffer = new(512);
    readonly Utf8JsonWriter _json;
    readonly string _what;
    bool _failing;

    public EventLineWriter(string what)
    {
        _what = what;
        _json = new Utf8JsonWriter(_buffer, new JsonWriterOptions { Indented = false });
    }

    public string FileName { get; set; } = "events.jsonl";

    public string FilePath => Path.Combine(DataPaths.PersistentDataPath, FileName);

    /// <summary>The writer of the line being built.</summary>
    public Utf8JsonWriter Json => _json;

    public Utf8JsonWriter Begin(string eventName)
    {
        _buffer.Clear();
        _json.Reset(_buffer);
        _json.WriteStartObject();
        _json.WriteString("utc", DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
        WriteNumber(_json, "time", EngineTime.UnscaledNow);
        _json.WriteString("event", eventName);
        return _json;
    }

    public void End()
    {
        _json.WriteEndObject();
        _json.Flush();
        string path = FilePath;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            stream.Write(_buffer.WrittenSpan);
            stream.WriteByte((byte)'\n');
            _failing = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (!_failing) Log.Error(_what + ": cannot write event line to " + path + ": " + ex.Message);
            _failing = true;
        }
    }

    public static void WriteNumber(Utf8JsonWriter json, string name, float value)
    {
        if (float.IsFinite(value)) json.WriteNumber(name, value);
        else json.WriteNull(name);
    }

    /// <summary>Writes a value of a caller's parameter map as the closest JSON value.</summary>
    public static void WriteValue(Utf8JsonWriter json, string name, object? value)
    {
        switch (value)
        {
            case null: json.WriteNull(name); break;
            case string s: json.WriteString(name, s); break;
            case bool b: json.WriteBoolean(name, b); break;
            case int i: json.WriteNumber(name, i); break;
            case long l: json.WriteNumber(name, l); break;
            case float f: WriteNumber(json, name, f); break;
            case double d when double.IsFinite(d): json.WriteNumber(name, d); break;
            case double: json.WriteNull(name); break;
            case IFormattable f: json.WriteString(name, f.ToString(null, CultureInfo.InvariantCulture)); break;
            default: json.WriteString(name, value.ToString()); break;
        }
    }
}
