
namespace Idleworks.Framework.Foundation;

/// <summary>
/// Whole-record XML files: written to and read from the persistent-data folder or an absolute path, and read
/// from the application's read-only data folder. Writes replace the file atomically, so a failed or interrupted
/// save keeps the previous file. A missing, unreadable or malformed file reads as not loaded (null); callers never
/// see an exception and never get "loaded" without a record.
/// </summary>
public class CNonvolatileAccessor<T> where T : class
{
    public void Write(T val, string file_name) => WriteAbsolute(val, DataPaths.PersistentDataPath + "/" + file_name);

    /// <summary>
    /// Serialized with the serializer for <typeparamref name="T"/> (the type the file is read back as), then written
    /// to a temporary file and renamed over the old one. A failure is logged and leaves the old file in place.
    /// </summary>
    public void WriteAbsolute(T val, string absolute_path)
    {
        try
        {
            XmlRecordSerializer.SaveToFile(absolute_path, val);
        }
        catch (Exception ex)
        {
            // Serialization problems (an unsupported record, a null value) must not reach gameplay code either.
            Log.Error("cannot write " + typeof(T).Name + " to " + absolute_path + ": " + ex.Message + " (previous file kept)");
        }
    }

    public T? Read(string file_name, out bool is_loaded) =>
        ReadAbsoulte(Path.Combine(DataPaths.PersistentDataPath, file_name), out is_loaded);

    public T? ReadAbsoulte(string absolute_path, out bool is_loaded)
    {
        Log.Info("Read Attempt: " + absolute_path);
        return ReadFile(absolute_path, out is_loaded, keepDamagedAside: true);
    }

    public T? ReadAbsoulteFromStreamingAsset(string file_name, out bool is_loaded)
    {
        // Only the phone build reads the shipped data folder here. On the desktop this reads the persistent-data
        // folder, where development snapshots are written; the phone's request-style read does not exist here.
        if (CEngineUtil.IsAndroid()) return ReadOnAndroid(file_name, out is_loaded);
        return Read(file_name, out is_loaded);
    }

    /// <summary>
    /// Reads from the read-only data folder (on the desktop, "data/" beside the executable) with a plain file read.
    /// A malformed file reads as not loaded, like every other read.
    /// </summary>
    public T? ReadOnAndroid(string file_name, out bool is_loaded)
    {
        string path = Path.Combine(DataPaths.ReadOnlyDataPath, file_name);
        Log.Info("Read Attempt On Android: " + path);
        if (!File.Exists(path))
        {
            Log.Info("Read Attempt On Android Failed, File not exist: " + path);
            is_loaded = false;
            return null;
        }
        return ReadFile(path, out is_loaded, keepDamagedAside: false);
    }

    public bool IsExist(string abs_path) => File.Exists(abs_path);

    public bool IsExistRelative(string rel_path)
    {
        string path = DataPaths.PersistentDataPath + "/" + rel_path;
        Log.Info("Read Attempt: " + path);
        return IsExist(path);
    }

    /// <summary>
    /// A saved file whose content is damaged is renamed aside (<see cref="DamagedFile"/>) when
    /// <paramref name="keepDamagedAside"/>: the caller starts without it and its next write must not destroy what the
    /// player had. Shipped read-only data is never moved.
    /// </summary>
    static T? ReadFile(string path, out bool is_loaded, bool keepDamagedAside)
    {
        is_loaded = false;
        // A file not written yet is the normal first-launch case: no error for it.
        if (!File.Exists(path)) return null;
        try
        {
            if (!XmlRecordSerializer.TryLoadFromFile(path, out T? record, out bool malformed))
            {
                if (malformed && keepDamagedAside) DamagedFile.MoveAside(path, "not a valid " + typeof(T).Name + " document");
                return null;
            }
            is_loaded = true;
            return record;
        }
        catch (Exception ex)
        {
            Log.Error("cannot read " + typeof(T).Name + " from " + path + ": " + ex.Message);
            return null;
        }
    }
}
