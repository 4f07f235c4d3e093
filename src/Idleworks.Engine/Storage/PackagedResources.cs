namespace Idleworks.Engine.Storage;

/// <summary>
/// Reads files shipped in the read-only data folder by relative path ("Languages/texts.xml").
/// Paths may come from level files, so anything that would leave the data folder is refused.
/// A missing or refused file gives null and a logged error.
/// </summary>
public static class PackagedResources
{
    public static string? LoadText(string relativePath)
    {
        string? path = Resolve(relativePath);
        if (path == null) return null;
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception ex) when (IsReadFailure(ex))
        {
            LogReadFailure(relativePath, path, ex);
            return null;
        }
    }

    public static byte[]? LoadBytes(string relativePath)
    {
        string? path = Resolve(relativePath);
        if (path == null) return null;
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception ex) when (IsReadFailure(ex))
        {
            LogReadFailure(relativePath, path, ex);
            return null;
        }
    }

    /// <summary>The full path of a packaged file, or null (logged) when the path is not a safe relative one.</summary>
    public static string? Resolve(string relativePath)
    {
        if (!IsSafeRelativePath(relativePath))
        {
            Log.Error("refused packaged resource path \"" + relativePath + "\": it must be relative and stay inside the data folder");
            return null;
        }
        string root = Path.GetFullPath(DataPaths.ReadOnlyDataPath);
        string full = Path.GetFullPath(Path.Combine(root, relativePath.Replace('\\', '/')));
        string rootWithSeparator = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootWithSeparator, StringComparison.Ordinal))
        {
            Log.Error("refused packaged resource path \"" + relativePath + "\": it leaves the data folder");
            return null;
        }
        return full;
    }

    internal static bool IsSafeRelativePath(string? relativePath)
    {
        if (string.IsNullOrWhiteSpace(relativePath)) return false;
        if (relativePath.Contains('\0')) return false;
        // Both separators count so that "..\x" and "C:\x" are caught on every platform.
        if (relativePath[0] is '/' or '\\' || Path.IsPathRooted(relativePath)) return false;
        if (relativePath.Length >= 2 && relativePath[1] == ':') return false;
        foreach (var segment in relativePath.Split('/', '\\'))
        {
            if (segment == "..") return false;
        }
        return true;
    }

    static bool IsReadFailure(Exception ex) => ex is IOException or UnauthorizedAccessException;

    static void LogReadFailure(string relativePath, string path, Exception ex)
    {
        if (ex is FileNotFoundException or DirectoryNotFoundException)
            Log.Error("packaged resource not found: " + relativePath + " (looked for " + path + ")");
        else
            Log.Error("cannot read packaged resource " + relativePath + " (" + path + "): " + ex.Message);
    }
}
