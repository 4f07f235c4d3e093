using System.Globalization;

namespace Idleworks.Engine.Storage;

/// <summary>
/// Saved files that cannot be read are renamed aside rather than overwritten by the next save, so that a player's
/// damaged progress can still be looked at or recovered by hand. The name keeps the original one and adds the moment
/// ("stackableinfo.damaged-20261227T013000123Z"); nothing ever deletes such a file.
/// </summary>
public static class DamagedFile
{
    /// <summary>A free name beside <paramref name="path"/> for a damaged copy of it.</summary>
    public static string AsideName(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
        string target = path + ".damaged-" + stamp;
        for (int n = 1; File.Exists(target); n++)
            target = path + ".damaged-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        return target;
    }

    /// <summary>
    /// Renames <paramref name="path"/> aside and logs why, naming both files; null (logged) when the file cannot be
    /// moved, in which case it stays where it is.
    /// </summary>
    public static string? MoveAside(string path, string reason)
    {
        string target = AsideName(path);
        try
        {
            File.Move(path, target);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error(path + " cannot be read (" + reason + ") and cannot be moved aside: " + ex.Message);
            return null;
        }
        Log.Error(path + " cannot be read (" + reason + "); kept as " + target + ", starting without it");
        return target;
    }
}
