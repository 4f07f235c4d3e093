
namespace Idleworks.Tests.Engine.LevelData;

/// <summary>
/// A headless runtime and a throw-away level-data folder: write files into it, open it with this test assembly's
/// component types, build scenes. Scene "Test" is listed by default.
/// </summary>
internal sealed class LevelDataRig : IDisposable
{
    public const string DefaultSceneList = """
        { "scenes": ["Test"], "tags": ["Player"], "layers": { "Marker": 9 } }
        """;

    public HeadlessHost Host { get; } = HeadlessHost.Create();
    public string Dir { get; } = Path.Combine(Path.GetTempPath(), "idleworks-level-" + Guid.NewGuid().ToString("N"));
    readonly LogCapture _log = new();

    public IReadOnlyList<string> Errors => _log.Errors;
    public IReadOnlyList<string> Warnings => _log.Warnings;

    public LevelDataRig()
    {
        Directory.CreateDirectory(Dir);
        Write(LevelDataSource.SceneListFileName, DefaultSceneList);
        Write("Scenes/Test.json", """{ "objects": [] }""");
    }

    public EngineRuntime Runtime => Host.Runtime;

    public void Write(string relative, string text)
    {
        var path = Path.Combine(Dir, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    public LevelDataSource Open() => LevelDataSource.Open(Dir, new[] { typeof(LevelDataRig).Assembly });

    /// <summary>Writes <paramref name="sceneJson"/> as scene "Test" and builds it; returns its top-level objects.</summary>
    public List<SceneObject> Load(string sceneJson)
    {
        Write("Scenes/Test.json", sceneJson);
        return Open().BuildSceneObjects("Test");
    }

    /// <summary>The top-level object of that name in the last loaded scene.</summary>
    public SceneObject Object(string path) => SceneObject.Find(path) ?? throw new InvalidOperationException("no object " + path);

    public LevelDataException LoadFails(string sceneJson) => Assert.Throws<LevelDataException>(() => Load(sceneJson));

    public void Dispose()
    {
        _log.Dispose();
        Host.Dispose();
        try { Directory.Delete(Dir, true); }
        catch (IOException) { }
    }
}
