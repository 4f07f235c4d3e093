using System.Globalization;
using System.Text.Json;

namespace Idleworks.Engine.Settings;

/// <summary>Where a setting's value came from.</summary>
public enum SettingSource { None, Defaults, UserFile, Environment }

/// <summary>
/// The program's settings, read once from three layers, each overriding the one before:
/// <list type="number">
/// <item>the shipped defaults, "settings.json" in the read-only data folder;</item>
/// <item>the user's file, "settings.json" in the persistent data folder (optional);</item>
/// <item>environment variables: "IDLEWORKS_" followed by the key in capitals with every dot turned into an underscore
/// (ads.sdkKey is IDLEWORKS_ADS_SDKKEY, ads.adUnits.LevelEndIntersitial is IDLEWORKS_ADS_ADUNITS_LEVELENDINTERSITIAL).
/// An empty variable counts as unset.</item>
/// </list>
/// The files hold nested JSON objects; a key is the path of names joined by dots, compared without regard to case.
/// A file that cannot be parsed is logged and ignored as a whole, so the layers below stay in force; a value of the
/// wrong type is logged and the caller's fallback is used. Values are never logged: some of them (the ads SDK key)
/// are secrets.
/// </summary>
/// <remarks>
/// Keys read by the engine's stand-in services (their defaults ship in data/settings.json):
/// ads.sdkKey, ads.adUnits.&lt;placement&gt;, ads.adUnitsIos.&lt;placement&gt;, ads.initDelaySeconds, ads.loadDelaySeconds,
/// ads.failLoads, ads.failShows, ads.adSeconds, ads.closableAfterSeconds, ads.rewardLabel, ads.rewardAmount;
/// analytics.eventsFile, analytics.remoteConfigFile, analytics.remoteConfigDelaySeconds, analytics.adNetworkName;
/// publisher.eventsFile.
/// </remarks>
public sealed class AppSettings
{
    public const string FileName = "settings.json";
    public const string EnvironmentPrefix = "IDLEWORKS_";

    static AppSettings? _current;

    static AppSettings() => SingletonSlots.OnReset(Reset);

    readonly Dictionary<string, string> _defaults;
    readonly Dictionary<string, string> _user;
    readonly Func<string, string?> _environment;

    AppSettings(Dictionary<string, string> defaults, Dictionary<string, string> user, Func<string, string?> environment)
    {
        _defaults = defaults;
        _user = user;
        _environment = environment;
    }

    /// <summary>The settings in force: loaded from the data folders and the process environment on first use.</summary>
    public static AppSettings Current
    {
        get => _current ??= Load();
        set => _current = value;
    }

    /// <summary>Forgets <see cref="Current"/>, so that the next use loads the files again.</summary>
    public static void Reset() => _current = null;

    /// <summary>Reads the shipped defaults, the user file and the process environment.</summary>
    public static AppSettings Load() =>
        Load(Path.Combine(DataPaths.ReadOnlyDataPath, FileName), Path.Combine(DataPaths.PersistentDataPath, FileName),
            Environment.GetEnvironmentVariable);

    public static AppSettings Load(string? defaultsPath, string? userPath, Func<string, string?>? environment)
    {
        var defaults = ReadFile(defaultsPath, required: true);
        var user = ReadFile(userPath, required: false);
        return new AppSettings(defaults, user, environment ?? NoEnvironment);
    }

    /// <summary>Settings from JSON texts instead of files (tests, tools). A null text is an empty layer.</summary>
    public static AppSettings FromJson(string? defaultsJson, string? userJson = null, Func<string, string?>? environment = null) =>
        new(defaultsJson == null ? NewTable() : Parse(defaultsJson, "settings defaults"),
            userJson == null ? NewTable() : Parse(userJson, "user settings"), environment ?? NoEnvironment);

    static string? NoEnvironment(string name) => null;

    public static string EnvironmentVariableFor(string key) =>
        EnvironmentPrefix + key.ToUpperInvariant().Replace('.', '_');

    /// <summary>Every key the two files define, in no particular order.</summary>
    public IEnumerable<string> Keys => _defaults.Keys.Union(_user.Keys, StringComparer.OrdinalIgnoreCase);

    public SettingSource SourceOf(string key)
    {
        if (!string.IsNullOrEmpty(_environment(EnvironmentVariableFor(key)))) return SettingSource.Environment;
        if (_user.ContainsKey(key)) return SettingSource.UserFile;
        if (_defaults.ContainsKey(key)) return SettingSource.Defaults;
        return SettingSource.None;
    }

    /// <summary>The value of the highest layer that sets the key, or null when none does.</summary>
    public string? GetString(string key)
    {
        string? env = _environment(EnvironmentVariableFor(key));
        if (!string.IsNullOrEmpty(env)) return env;
        if (_user.TryGetValue(key, out var u)) return u;
        return _defaults.TryGetValue(key, out var d) ? d : null;
    }

    public string GetString(string key, string fallback) => GetString(key) ?? fallback;

    public bool GetBool(string key, bool fallback)
    {
        string? text = GetString(key);
        if (text == null) return fallback;
        switch (text.Trim().ToLowerInvariant())
        {
            case "true" or "1" or "yes" or "on": return true;
            case "false" or "0" or "no" or "off": return false;
        }
        return WrongType(key, "true or false", fallback);
    }

    public int GetInt(string key, int fallback)
    {
        string? text = GetString(key);
        if (text == null) return fallback;
        return int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : WrongType(key, "a whole number", fallback);
    }

    public float GetFloat(string key, float fallback)
    {
        string? text = GetString(key);
        if (text == null) return fallback;
        if (float.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v)) return v;
        return WrongType(key, "a number", fallback);
    }

    /// <summary>
    /// The ad-unit id set for an ad placement (its name, as "LevelEndIntersitial"): ads.adUnits.&lt;placement&gt; on every
    /// platform but iOS, ads.adUnitsIos.&lt;placement&gt; on iOS; null when none is set.
    /// </summary>
    public string? GetAdUnit(string placement, bool ios) => GetString((ios ? "ads.adUnitsIos." : "ads.adUnits.") + placement);

    /// <summary>
    /// A plain file name read from a setting (an event log, a data file): a value that names a folder, climbs out of
    /// its folder or is rooted could make outside input write anywhere, so it is refused with a logged error.
    /// </summary>
    public string GetFileName(string key, string fallback)
    {
        string? text = GetString(key);
        if (text == null) return fallback;
        text = text.Trim();
        if (IsPlainFileName(text)) return text;
        Log.Error("setting " + key + " (" + SourceOf(key) + ") must be a plain file name without folders; using " + fallback);
        return fallback;
    }

    internal static bool IsPlainFileName(string name) =>
        name.Length > 0 && name != "." && name != ".." && name.IndexOfAny(['/', '\\', ':', '\0']) < 0 &&
        name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0;

    T WrongType<T>(string key, string expected, T fallback)
    {
        Log.Error("setting " + key + " (" + SourceOf(key) + ") must be " + expected + "; using the default");
        return fallback;
    }

    static Dictionary<string, string> NewTable() => new(StringComparer.OrdinalIgnoreCase);

    static Dictionary<string, string> ReadFile(string? path, bool required)
    {
        if (string.IsNullOrEmpty(path)) return NewTable();
        string text;
        try
        {
            if (!File.Exists(path))
            {
                if (required) Log.Error("settings file not found: " + path + "; built-in fallbacks apply");
                return NewTable();
            }
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("cannot read settings file " + path + ": " + ex.Message);
            return NewTable();
        }
        return Parse(text, path);
    }

    static Dictionary<string, string> Parse(string json, string what)
    {
        var table = NewTable();
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error("settings in " + what + " must be a JSON object; the file is ignored");
                return table;
            }
            Flatten(doc.RootElement, "", table);
        }
        catch (JsonException ex)
        {
            Log.Error("malformed settings in " + what + " (line " + (ex.LineNumber + 1) + "): the file is ignored");
            table.Clear();
        }
        return table;
    }

    static void Flatten(JsonElement e, string prefix, Dictionary<string, string> into)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                    Flatten(p.Value, prefix.Length == 0 ? p.Name : prefix + "." + p.Name, into);
                break;
            case JsonValueKind.Array:
                int i = 0;
                foreach (var item in e.EnumerateArray())
                    Flatten(item, prefix + "." + (i++).ToString(CultureInfo.InvariantCulture), into);
                break;
            case JsonValueKind.String:
                into[prefix] = e.GetString()!;
                break;
            case JsonValueKind.Number:
                into[prefix] = e.GetRawText();
                break;
            case JsonValueKind.True:
                into[prefix] = "true";
                break;
            case JsonValueKind.False:
                into[prefix] = "false";
                break;
            // null leaves the key to the layers below.
        }
    }
}
