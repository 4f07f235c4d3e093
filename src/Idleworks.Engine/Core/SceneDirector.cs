namespace Idleworks.Engine.Core;

/// <summary>
/// The scene list and scene loading. A load destroys every object not kept across scenes, raises
/// <see cref="SceneUnloaded"/> (the point where scene-bound state is dropped), builds the new scene and raises
/// <see cref="SceneLoaded"/>, or, when the scene fails to build, <see cref="SceneLoadFailed"/> instead: a broken scene is
/// never reported as loaded. Requests made during a frame are carried out at its end.
/// </summary>
public sealed class SceneDirector
{
    readonly EngineRuntime _runtime;
    readonly List<string> _scenes = new();
    readonly Dictionary<string, Action> _builders = new();
    string? _pendingScene;
    SceneLoadOperation? _pendingAsync;
    ISceneSource? _source;

    internal SceneDirector(EngineRuntime runtime) => _runtime = runtime;

    /// <summary>Scenes not registered as builders come from here.</summary>
    public ISceneSource? Source
    {
        get => _source;
        set
        {
            _source = value;
            value?.Attached();
        }
    }

    public IReadOnlyList<string> SceneNames => _scenes;
    public int BuildCount => _scenes.Count;

    public string ActiveSceneName { get; private set; } = "";

    /// <summary>Index of the active scene in the list, or -1 when it is not in the list.</summary>
    public int ActiveSceneIndex => _scenes.IndexOf(ActiveSceneName);

    /// <summary>Raised with the old scene's name after its objects are destroyed.</summary>
    public event Action<string>? SceneUnloaded;

    /// <summary>Raised with the new scene's name after it is built and its objects are created.</summary>
    public event Action<string>? SceneLoaded;

    /// <summary>Raised with the scene's name and the reason (file, object, field) when a scene fails to build.</summary>
    public event Action<string, string>? SceneLoadFailed;

    /// <summary>The reason the last failed scene load gave; null until one fails.</summary>
    public string? LastLoadError { get; private set; }

    public void SetSceneList(IEnumerable<string> names)
    {
        _scenes.Clear();
        _scenes.AddRange(names);
    }

    /// <summary>Registers a scene built by code; it joins the end of the scene list if it is not in it.</summary>
    public void Register(string name, Action build)
    {
        _builders[name] = build;
        if (!_scenes.Contains(name)) _scenes.Add(name);
    }

    public string? NameOf(int index) => index >= 0 && index < _scenes.Count ? _scenes[index] : null;

    public bool Exists(string name) => _builders.ContainsKey(name) || (Source?.HasScene(name) ?? false);

    /// <summary>Loads a scene at the end of this frame. An unknown name is logged and ignored.</summary>
    public void LoadScene(string name)
    {
        if (!Exists(name)) { Log.Error("LoadScene: no scene named '" + name + "'"); return; }
        _pendingScene = name;
    }

    public void LoadScene(int index)
    {
        var name = NameOf(index);
        if (name == null) { Log.Error("LoadScene: scene index " + index + " is outside the scene list (" + _scenes.Count + " scenes)"); return; }
        LoadScene(name);
    }

    /// <summary>Starts an asynchronous load; null (with an error logged) for an unknown scene.</summary>
    public SceneLoadOperation? LoadSceneAsync(string name)
    {
        if (!Exists(name)) { Log.Error("LoadSceneAsync: no scene named '" + name + "'"); return null; }
        _pendingAsync = new SceneLoadOperation(name);
        return _pendingAsync;
    }

    public SceneLoadOperation? LoadSceneAsync(int index)
    {
        var name = NameOf(index);
        if (name == null) { Log.Error("LoadSceneAsync: scene index " + index + " is outside the scene list"); return null; }
        return LoadSceneAsync(name);
    }

    /// <summary>Loads a scene at once (the host's first scene, tests). Returns false when it does not exist or fails to build.</summary>
    public bool LoadSceneNow(string name)
    {
        if (!Exists(name)) { Log.Error("no scene named '" + name + "'"); return false; }
        return Switch(name);
    }

    internal void ProcessPending()
    {
        if (_pendingAsync != null)
        {
            var op = _pendingAsync;
            if (op.Progress < 0.9f) op.Progress = MathF.Min(0.9f, op.Progress + 0.3f);
            else if (op.AllowSceneActivation)
            {
                _pendingAsync = null;
                _pendingScene = null;
                bool loaded = Switch(op.SceneName);
                op.Finish(loaded ? null : LastLoadError);
                return;
            }
        }
        if (_pendingScene != null)
        {
            var name = _pendingScene;
            _pendingScene = null;
            Switch(name);
        }
    }

    bool Switch(string name)
    {
        var old = ActiveSceneName;
        _runtime.DestroySceneObjects();
        _runtime.NotifySceneUnloaded();
        if (old.Length > 0)
        {
            try { SceneUnloaded?.Invoke(old); }
            catch (Exception ex) { Log.Exception(ex, "scene unloaded handler for " + old); }
        }
        ActiveSceneName = name;
        string? error = null;
        using (_runtime.SuspendActivation())
        {
            try
            {
                if (_builders.TryGetValue(name, out var build)) build();
                else Source!.BuildScene(name);
            }
            catch (Exception ex)
            {
                error = ex.Message;
                Log.Error("scene '" + name + "' failed to load: " + error);
            }
        }
        if (error != null)
        {
            LastLoadError = error;
            try { SceneLoadFailed?.Invoke(name, error); }
            catch (Exception ex) { Log.Exception(ex, "scene load failure handler for " + name); }
            return false;
        }
        try { SceneLoaded?.Invoke(name); }
        catch (Exception ex) { Log.Exception(ex, "scene loaded handler for " + name); }
        return true;
    }
}
