using Idleworks.Factory;

namespace Idleworks.Desktop;

/// <summary>
/// One run of the game: data and save folders, the log file, the preference store, the level data and the first scene.
/// Disposing it closes the store, so every write is on disk when the process ends.
/// </summary>
internal sealed class GameSession : IDisposable
{
    SqlitePreferenceStore? _store;

    public EngineRuntime Runtime { get; }

    GameSession(EngineRuntime runtime) => Runtime = runtime;

    public static GameSession? Start(DesktopOptions options)
    {
        if (options.DataDir != null) DataPaths.ReadOnlyDataPath = Path.GetFullPath(options.DataDir);
        if (options.SaveDir != null) DataPaths.PersistentDataPath = Path.GetFullPath(options.SaveDir);
        Directory.CreateDirectory(DataPaths.PersistentDataPath);
        Log.SetLogFile(Path.Combine(DataPaths.PersistentDataPath, "idleworks.log"));
        Log.Info("data: " + DataPaths.ReadOnlyDataPath + "; saves: " + DataPaths.PersistentDataPath);

        var runtime = new EngineRuntime { DeveloperMode = options.Developer };
        runtime.Input.ScreenWidth = options.Width;
        runtime.Input.ScreenHeight = options.Height;
        var session = new GameSession(runtime);
        session._store = new SqlitePreferenceStore(Path.Combine(DataPaths.PersistentDataPath, SqlitePreferenceStore.DefaultFileName));
        Prefs.Store = session._store;

        try
        {
            var source = LevelDataSource.Open(DataPaths.ReadOnlyDataPath, GameAssemblies.All);
            runtime.Scenes.Source = source;
            runtime.Scenes.SetSceneList(source.SceneList);
        }
        catch (LevelDataException ex)
        {
            Log.Error("level data could not be loaded: " + ex.Message);
            session.Dispose();
            return null;
        }

        string? first = options.Scene ?? runtime.Scenes.NameOf(0);
        if (first == null || !runtime.Scenes.LoadSceneNow(first))
        {
            Log.Error("no scene to start: " + (first ?? "the scene list is empty"));
            session.Dispose();
            return null;
        }
        return session;
    }

    public void Dispose()
    {
        Runtime.Shutdown();
        Prefs.Store = new MemoryPreferenceStore();
        _store?.Dispose();
        _store = null;
        Log.SetLogFile(null);
    }
}
