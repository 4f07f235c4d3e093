using System.Diagnostics.CodeAnalysis;

namespace Idleworks.Engine.Storage;

/// <summary>
/// Where the game keeps per-user files (saves, preferences) and where it finds the data shipped beside
/// the executable. The host overrides either from its command line; tests point them at temp folders.
/// Setting null goes back to the default.
/// </summary>
public static class DataPaths
{
    public const string AppFolderName = "Idleworks";

    static string? _persistent;
    static string? _readOnly;

    static DataPaths() => SingletonSlots.OnReset(Reset);

    [AllowNull]
    public static string PersistentDataPath
    {
        get => _persistent ??= DefaultPersistentDataPath();
        set => _persistent = value == null ? null : Path.GetFullPath(value);
    }

    [AllowNull]
    public static string ReadOnlyDataPath
    {
        get => _readOnly ??= DefaultReadOnlyDataPath();
        set => _readOnly = value == null ? null : Path.GetFullPath(value);
    }

    public static void Reset()
    {
        _persistent = null;
        _readOnly = null;
    }

    public static string DefaultReadOnlyDataPath() => Path.Combine(AppContext.BaseDirectory, "data");

    public static string DefaultPersistentDataPath() =>
        ResolvePersistentDataPath(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD(),
            Environment.GetEnvironmentVariable, Environment.GetFolderPath);

    internal static string ResolvePersistentDataPath(bool freedesktop, Func<string, string?> environment,
        Func<Environment.SpecialFolder, string> folders)
    {
        if (freedesktop)
        {
            // Relative values are invalid by the XDG rules and must be ignored.
            string? xdg = environment("XDG_DATA_HOME");
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
                return Path.Combine(xdg, AppFolderName);
            string? home = environment("HOME");
            if (string.IsNullOrEmpty(home)) home = folders(Environment.SpecialFolder.UserProfile);
            if (!string.IsNullOrEmpty(home))
                return Path.Combine(home, ".local", "share", AppFolderName);
        }
        else
        {
            // Local, not roaming: saves belong to this machine (and on macOS this is Application Support).
            string local = folders(Environment.SpecialFolder.LocalApplicationData);
            if (string.IsNullOrEmpty(local)) local = folders(Environment.SpecialFolder.ApplicationData);
            if (!string.IsNullOrEmpty(local))
                return Path.Combine(local, AppFolderName);
        }
        // No home folder at all (a bare service account): keep files beside the game rather than nowhere.
        return Path.Combine(AppContext.BaseDirectory, "userdata");
    }
}
