namespace Idleworks.Engine.Core;

/// <summary>
/// An asynchronous scene load. Progress climbs to 0.9 over a few frames while the scene is prepared; while
/// <see cref="AllowSceneActivation"/> is false it holds there; once allowed, the switch happens at the end of a frame
/// and the operation is done with progress 1. A scene that fails to build ends the operation too, with
/// <see cref="Error"/> saying what is wrong.
/// </summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }
    public float Progress { get; internal set; }
    public bool AllowSceneActivation { get; set; } = true;
    public bool IsDone { get; internal set; }

    /// <summary>Why the scene failed to build (file, object and field for level data); null while it has not failed.</summary>
    public string? Error { get; internal set; }

    public bool Failed => Error != null;

    public event Action<SceneLoadOperation>? Completed;

    internal void Finish(string? error)
    {
        Error = error;
        Progress = 1f;
        IsDone = true;
        try { Completed?.Invoke(this); }
        catch (Exception ex) { Log.Exception(ex, "scene load completion of " + SceneName); }
    }
}
