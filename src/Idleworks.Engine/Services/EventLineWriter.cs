using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace Idleworks.Engine.Services;

/// <summary>
/// Appends one JSON object per line to a file in the persistent data folder, for the stand-in services' event logs.
/// Every line starts with "utc" (ISO 8601) and "time" (engine unscaled seconds). Numbers are written culture-invariant;
/// a number that is not finite is written as null, since JSON has no such value. A write that fails is logged (once
/// until writing works again) and the game goes on. A file that grows past <see cref="MaxFileBytes"/> is moved aside to
/// the same name with ".1" added (replacing the one moved aside before), so that months of play keep at most two files'
/// worth of lines on the device.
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

    /// <summary>The size past which the file is moved aside and a new one begun.</summary>
    public long MaxFileBytes { get; set; } = 8L * 1024 * 1024;

    public string FilePath
    {
        get
        {
            // Worked out again only when the folder or the name changed: a line is written every few seconds of play.
            string folder = DataPaths.PersistentDataPath, name = FileName;
            if (!ReferenceEquals(folder, _pathFolder) || !ReferenceEquals(name, _pathName))
            {
                _pathFolder = folder;
                _pathName = name;
                _path = Path.Combine(folder, name);
            }
            return _path!;
        }
    }

    string? _pathFolder, _pathName, _path;
    // The file stays open between lines; it is opened again when the path changes or the file has gone.
    FileStream? _stream;
    string? _streamPath;

    /// <summary>The writer of the line being built.</summary>
    public Utf8JsonWriter Json => _json;

    public Utf8JsonWriter Begin(string eventName)
    {
        _buffer.Clear();
        _json.Reset(_buffer);
        _json.WriteStartObject();
        Span<char> utc = stackalloc char[32];
        DateTime.UtcNow.TryFormat(utc, out int length, "yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture);
        _json.WriteString("utc", utc[..length]);
        WriteNumber(_json, "time", EngineTime.UnscaledNow);
        _json.WriteString("event", eventName);
        return _json;
    }

    public void End()
    {
        _json.WriteEndObject();
        _json.Flush();
        _buffer.Write("\n"u8);
        string path = FilePath;
        try
        {
            var stream = Open(path);
            stream.Write(_buffer.WrittenSpan);
            stream.Flush();
            _failing = false;
            if (stream.Position > MaxFileBytes) MoveAside(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Close();
            if (!_failing) Log.Error(_what + ": cannot write event line to " + path + ": " + ex.Message);
            _failing = true;
        }
    }

    FileStream Open(string path)
    {
        if (_stream != null && ReferenceEquals(path, _streamPath) && File.Exists(path)) return _stream;
        Close();
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // No buffer of its own: a line is written whole, and a reader sees it as soon as it is written.
        _stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
        _streamPath = path;
        return _stream;
    }

    void MoveAside(string path)
    {
        Close();
        File.Move(path, path + ".1", overwrite: true);
    }

    /// <summary>Closes the file; the next line opens it again.</summary>
    public void Close()
    {
        _stream?.Dispose();
        _stream = null;
        _streamPath = null;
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
