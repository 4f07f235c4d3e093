using System.Reflection;
using System.Text.Json;

namespace Idleworks.Engine.LevelData;

/// <summary>
/// Scenes and templates read from a level-data folder:
/// <list type="bullet">
/// <item>"scenes.json": <c>{"scenes": ["Host", "Level1"], "tags": ["Player"], "layers": {"Marker": 9}}</c>: the scene list
/// in build order, the tags objects may carry besides "Untagged", and the project's named layers (slots 0..31; the
/// engine's own names stay).</item>
/// <item>"Scenes/NAME.json": <c>{"objects": [ ... ]}</c>, the top-level objects of a listed scene.</item>
/// <item>"Templates/**/NAME.json": one object tree; the template's name is its path below "Templates" without the
/// extension ("Props/Crate"). Templates are built into <see cref="EngineRuntime.Templates"/> on first use: when level
/// data refers to them or when <see cref="LoadTemplate"/> is called.</item>
/// </list>
/// An object is <c>{"name", "tag", "layer", "active", "position", "rotation" (Euler degrees), "scale", "components":
/// [{"type", "enabled", "fields": {...}}], "children": [...]}</c>. In a scene file <c>{"template": "Props/Crate", ...}</c>
/// places a copy of a template: the object keys given change the copy (components and children are added to it), and
/// <c>"overrides": {"Lid/ShapeRenderer": {fields}}</c> sets fields of the components it brought.
/// Field values are written as their JSON counterparts; references are <c>{"ref": "Path/To/Object", "component": type}</c>
/// (paths from the file's top objects, in a template from its root, such as "Crate/Lid"; "." for the object holding the
/// field, "./Child" below it), <c>{"template": name}</c> and <c>{"asset": name}</c> (see <see cref="LevelAssets"/>); a
/// <see cref="CallList"/> is <c>[{"Target": {"ref": path, "component": type}, "Method": name, "Argument": value}]</c>.
/// JSON comments and trailing commas are allowed.
/// Anything that cannot be loaded throws <see cref="LevelDataException"/> naming the file, object and field.
/// </summary>
public sealed class LevelDataSource : ISceneSource
{
    public const string SceneListFileName = "scenes.json";
    public const string ScenesFolder = "Scenes";
    public const string TemplatesFolder = "Templates";
    const string Extension = ".json";
    const string DefaultTag = "Untagged";

    static readonly string[] SceneListKeys = { "scenes", "tags", "layers" };

    readonly string _dataDir;
    readonly List<string> _scenes = new();
    readonly HashSet<string> _tags = new(StringComparer.Ordinal) { DefaultTag };
    readonly Dictionary<string, string> _templateFiles = new(StringComparer.Ordinal);
    readonly List<string> _templatesBeingBuilt = new();
    readonly List<(int Index, string Name)> _layers = new();

    LevelDataSource(string dataDir, ComponentTypeIndex types)
    {
        _dataDir = dataDir;
        Types = types;
    }

    /// <summary>The level-data folder, as a full path.</summary>
    public string DataDirectory => _dataDir;

    /// <summary>Scene names in build order (scene 0 first).</summary>
    public IReadOnlyList<string> SceneList => _scenes;

    public IReadOnlyCollection<string> Tags => _tags;

    /// <summary>Names of the template files found, whether built yet or not.</summary>
    public IEnumerable<string> TemplateNames => _templateFiles.Keys;

    internal ComponentTypeIndex Types { get; }

    /// <summary>
    /// Reads the scene list (and with it the tag and layer tables) and indexes the template files. Component types named
    /// in the data are looked up in <paramref name="componentAssemblies"/> and the engine's own assembly.
    /// </summary>
    public static LevelDataSource Open(string dataDir, IReadOnlyList<Assembly> componentAssemblies)
    {
        ArgumentNullException.ThrowIfNull(dataDir);
        ArgumentNullException.ThrowIfNull(componentAssemblies);
        var full = Path.GetFullPath(dataDir);
        if (!Directory.Exists(full))
            throw new LevelDataException(SceneListFileName, null, null, "the level-data folder " + full + " does not exist");
        var types = new ComponentTypeIndex();
        types.Add(typeof(Component).Assembly);
        foreach (var a in componentAssemblies) types.Add(a);
        var source = new LevelDataSource(full, types);
        foreach (var clash in types.Ambiguities()) Log.Warning("level data: " + clash);
        source.ReadSceneList();
        source.IndexTemplates();
        return source;
    }

    public bool HasScene(string name) => _scenes.Contains(name);

    /// <summary>Puts this data's layer table in place again: a new run starts with the engine's names only.</summary>
    public void Attached()
    {
        Layers.ResetNames();
        foreach (var (index, name) in _layers) Layers.SetName(index, name);
    }

    /// <summary>Creates the scene's objects; on failure nothing of the scene remains and the error says where.</summary>
    public void BuildScene(string name) => BuildSceneObjects(name);

    internal List<SceneObject> BuildSceneObjects(string name)
    {
        if (!HasScene(name)) throw new LevelDataException(SceneListFileName, null, null, "no scene named '" + name + "' in the scene list");
        var display = ScenesFolder + "/" + name + Extension;
        // Hooks must not see a half-filled object, whoever calls this.
        using (EngineRuntime.Current.SuspendActivation())
            return LevelFileBuilder.BuildScene(this, FullPath(display), display);
    }

    /// <summary>
    /// The template of that name from <see cref="EngineRuntime.Templates"/>, built from its file first when it is not
    /// there yet. Throws <see cref="LevelDataException"/> for an unknown name or a broken file; a template that failed
    /// is not registered.
    /// </summary>
    public SceneObject LoadTemplate(string name)
    {
        var library = EngineRuntime.Current.Templates;
        // A template already registered (built earlier, being built by a reference cycle, or made by code) is the one.
        var existing = library.Get(name);
        if (existing != null) return existing;
        if (!_templateFiles.TryGetValue(name, out var display))
            throw new LevelDataException(TemplatesFolder, null, null, "no template named '" + name + "'");
        int mark = _templatesBeingBuilt.Count;
        var root = library.Create(name);
        _templatesBeingBuilt.Add(name);
        try
        {
            // Object names cannot hold '/', so a template in a subfolder names its root after the file alone.
            root.Name = name[(name.LastIndexOf('/') + 1)..];
            LevelFileBuilder.BuildTemplate(this, FullPath(display), display, root);
            return root;
        }
        catch
        {
            // Templates built while this one was may point at it, so they go with it.
            for (int i = _templatesBeingBuilt.Count - 1; i >= mark; i--) library.Remove(_templatesBeingBuilt[i]);
            _templatesBeingBuilt.RemoveRange(mark, _templatesBeingBuilt.Count - mark);
            throw;
        }
        finally
        {
            if (mark == 0) _templatesBeingBuilt.Clear();
        }
    }

    public bool HasTemplate(string name) => _templateFiles.ContainsKey(name) || EngineRuntime.Current.Templates.Contains(name);

    internal bool IsKnownTag(string tag) => _tags.Contains(tag);

    string FullPath(string display) => Path.Combine(_dataDir, display.Replace('/', Path.DirectorySeparatorChar));

    // ---- the scene list ----

    void ReadSceneList()
    {
        using var doc = LevelJson.ParseFile(Path.Combine(_dataDir, SceneListFileName), SceneListFileName);
        var root = doc.RootElement;
        LevelDataException Fail(string? field, string problem) => new(SceneListFileName, null, field, problem);
        if (root.ValueKind != JsonValueKind.Object)
            throw Fail(null, "the scene list holds {\"scenes\": [ ... ]}, not " + LevelJson.KindName(root.ValueKind));
        LevelJson.CheckKeys(root, SceneListKeys, (key, problem) => Fail(key, problem));

        if (!root.TryGetProperty("scenes", out var scenes) || scenes.ValueKind != JsonValueKind.Array)
            throw Fail("scenes", "expected an array of scene names");
        int i = 0;
        foreach (var s in scenes.EnumerateArray())
        {
            string field = "scenes[" + i++ + "]";
            if (s.ValueKind != JsonValueKind.String) throw Fail(field, "expected a scene name, got " + LevelJson.KindName(s.ValueKind));
            var name = s.GetString()!;
            if (!IsSafeName(name)) throw Fail(field, "'" + name + "' cannot be a scene name (it names its file; no path characters)");
            if (_scenes.Contains(name)) throw Fail(field, "scene '" + name + "' is listed twice");
            var display = ScenesFolder + "/" + name + Extension;
            if (!File.Exists(FullPath(display))) throw Fail(field, "scene '" + name + "' has no file " + display);
            _scenes.Add(name);
        }

        if (root.TryGetProperty("tags", out var tags))
        {
            if (tags.ValueKind != JsonValueKind.Array) throw Fail("tags", "expected an array of tag names");
            int j = 0;
            foreach (var t in tags.EnumerateArray())
            {
                string field = "tags[" + j++ + "]";
                if (t.ValueKind != JsonValueKind.String || t.GetString()!.Length == 0) throw Fail(field, "expected a tag name");
                _tags.Add(t.GetString()!);
            }
        }

        // The file is the project's whole layer table, so a table from an earlier folder does not linger.
        Layers.ResetNames();
        if (root.TryGetProperty("layers", out var layers))
        {
            if (layers.ValueKind != JsonValueKind.Object) throw Fail("layers", "expected {\"LayerName\": index, ...}");
            LevelJson.CheckDuplicates(layers, (key, problem) => Fail("layers." + key, problem));
            var taken = new Dictionary<int, string>();
            foreach (var p in layers.EnumerateObject())
            {
                string field = "layers." + p.Name;
                if (p.Name.Length == 0) throw Fail(field, "a layer needs a name");
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int index) || index < 0 || index > 31)
                    throw Fail(field, "expected a layer index 0..31");
                if (taken.TryGetValue(index, out var other)) throw Fail(field, "layer " + index + " is already \"" + other + "\"");
                var current = Layers.IndexToName(index);
                if (current.Length > 0 && current != p.Name)
                    throw Fail(field, "layer " + index + " is the engine's \"" + current + "\"");
                int existing = Layers.NameToIndex(p.Name);
                if (existing >= 0 && existing != index) throw Fail(field, "\"" + p.Name + "\" is already layer " + existing);
                taken[index] = p.Name;
                Layers.SetName(index, p.Name);
                _layers.Add((index, p.Name));
            }
        }
    }

    static bool IsSafeName(string name) =>
        name.Length > 0 && name.Trim() == name && name != "." && name != ".." &&
        name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0 && name.IndexOfAny(new[] { '/', '\\', ':' }) < 0;

    void IndexTemplates()
    {
        var dir = Path.Combine(_dataDir, TemplatesFolder);
        if (!Directory.Exists(dir)) return;
        foreach (var file in Directory.EnumerateFiles(dir, "*" + Extension, SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var relative = Path.GetRelativePath(dir, file).Replace(Path.DirectorySeparatorChar, '/');
            if (!relative.EndsWith(Extension, StringComparison.Ordinal)) continue;
            var name = relative[..^Extension.Length];
            _templateFiles[name] = TemplatesFolder + "/" + relative;
        }
    }
}
