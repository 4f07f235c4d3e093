using Idleworks.Factory;

namespace Idleworks.Desktop;

/// <summary>
/// One run of the game: data and save folders, the log file, the preference store, the level data and the first scene,
/// on the engine's one main loop (<see cref="HeadlessHost"/>); the window adds drawing to it.
/// Disposing it closes the store, so every write is on disk when the process ends.
/// </summary>
internal sealed class GameSession : IDisposable
{
    SqlitePreferenceStore? _store;

    public HeadlessHost Host { get; }
    public EngineRuntime Runtime => Host.Runtime;

    /// <summary>Why the last scene failed to build; null while every scene loaded.</summary>
    public string? SceneError { get; private set; }

    GameSession(HeadlessHost host)
    {
        Host = host;
        Runtime.Scenes.SceneLoadFailed += (scene, error) => SceneError = "scene '" + scene + "' failed to load: " + error;
        Runtime.Scenes.SceneLoaded += _ => SceneError = null;
    }

    public static GameSession? Start(DesktopOptions options)
    {
        if (options.DataDir != null) DataPaths.ReadOnlyDataPath = Path.GetFullPath(options.DataDir);
        if (options.SaveDir != null) DataPaths.PersistentDataPath = Path.GetFullPath(options.SaveDir);
        Directory.CreateDirectory(DataPaths.PersistentDataPath);
        Log.SetLogFile(Path.Combine(DataPaths.PersistentDataPath, "idleworks.log"));
        Log.Info("data: " + DataPaths.ReadOnlyDataPath + "; saves: " + DataPaths.PersistentDataPath);

        var host = HeadlessHost.Create(options.Width, options.Height);
        host.Runtime.DeveloperMode = options.Developer;
        if (options.Seed is int seed)
        {
            Rng.Seed(seed);
            // Path plans are also cut per frame by wall time, which differs from machine to machine; a seeded run is
            // limited by the count of expanded cells alone, so that it repeats.
            host.Runtime.GetSystem<NavigationWorld>().PathfindingMillisecondsPerFrame = float.MaxValue;
        }
        var session = new GameSession(host);
        session._store = new SqlitePreferenceStore(Path.Combine(DataPaths.PersistentDataPath, SqlitePreferenceStore.DefaultFileName));
        Prefs.Store = session._store;

        try
        {
            host.UseLevelData(DataPaths.ReadOnlyDataPath, GameAssemblies.All);
        }
        catch (LevelDataException ex)
        {
            Log.Error("level data could not be loaded: " + ex.Message);
            session.Dispose();
            return null;
        }

        if (!host.StartScenes(options.Scene))
        {
            session.Dispose();
            return null;
        }
        return session;
    }

    public void Dispose()
    {
        // The runtime's shutdown puts the preference store back in memory; the file store is closed after it.
        Host.Dispose();
        _store?.Dispose();
        _store = null;
        Log.SetLogFile(null);
    }
}
