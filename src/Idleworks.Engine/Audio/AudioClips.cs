using System.Runtime.CompilerServices;

namespace Idleworks.Engine.Audio;

/// <summary>
/// Audio clips by name, read from wave files under "Audio/" in the read-only data folder and kept once read.
/// "Coin1", "Audio/Coin1" and "Audio/Coin1.wav" name the same clip. An unknown or unreadable clip gives null and one
/// logged error.
/// </summary>
public static class AudioClips
{
    public const string Folder = "Audio";

    static readonly object Gate = new();
    // Keyed by full path so that tests pointing the data folder elsewhere do not see stale clips.
    static readonly Dictionary<string, AudioClip?> Cache = new(StringComparer.Ordinal);

    // Level data may name a clip before any audio code runs, so the loader is registered when the engine loads.
#pragma warning disable CA2255 // the engine is the module that owns the asset kind
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterLoader() => LevelAssets.Register(Load);

    public static AudioClip? Load(string name)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            Log.Error("audio clip name is empty");
            return null;
        }
        string relative = name.Replace('\\', '/');
        if (relative.StartsWith(Folder + "/", StringComparison.OrdinalIgnoreCase)) relative = relative[(Folder.Length + 1)..];
        string clipName = relative.EndsWith(".wav", StringComparison.OrdinalIgnoreCase) ? relative[..^4] : relative;
        string? path = PackagedResources.Resolve(Folder + "/" + clipName + ".wav");
        if (path == null) return null;
        lock (Gate)
        {
            if (Cache.TryGetValue(path, out var cached)) return cached;
        }
        var bytes = PackagedResources.LoadBytes(Folder + "/" + clipName + ".wav");
        var clip = bytes == null ? null : AudioClip.FromWav(Folder + "/" + clipName, bytes, path);
        lock (Gate) Cache[path] = clip;
        return clip;
    }

    /// <summary>Forgets every clip read so far (after the data folder changed).</summary>
    public static void ClearCache()
    {
        lock (Gate) Cache.Clear();
    }
}
