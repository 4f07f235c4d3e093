using System.Numerics;
using System.Text.Json;

namespace Idleworks.Engine.Rendering;

/// <summary>
/// How a renderer's surface looks: a shader name, a main colour and texture with scale and offset, and named float,
/// vector, colour and texture properties. Shared materials come from "Materials/" + name + ".json"; a renderer makes its
/// own instance the first time its material is changed through <see cref="Renderer.Material"/>.
/// The desktop draws the shaders "Standard" (lit), "Unlit", "Outline" (a highlight drawn around the shape),
/// "Particle" (additive, for particles) and "Locked" (greyed and faded into the fog, for areas not yet open); unknown
/// shaders draw as "Standard".
/// </summary>
public sealed class Material : IAsset
{
    public const string Folder = "Materials";
    public const string OutlineShader = "Outline";
    public const string OutlineWidthProperty = "OutlineWidth";

    readonly Dictionary<string, float> _floats = new();
    readonly Dictionary<string, Vector4> _vectors = new();
    readonly Dictionary<string, Color> _colors = new();
    readonly Dictionary<string, Texture?> _textures = new();

    public string AssetName { get; }
    public string Shader { get; set; } = "Standard";
    public Color Color { get; set; } = Color.White;
    public Texture? MainTexture { get; set; }
    public Vector2 MainTextureScale { get; set; } = Vector2.One;
    public Vector2 MainTextureOffset { get; set; }

    /// <summary>True for a renderer's own copy (changes affect that renderer only).</summary>
    public bool IsInstance { get; }

    public Material(string name = "Material")
    {
        AssetName = name;
    }

    internal Material(string name, bool instance)
    {
        AssetName = name;
        IsInstance = instance;
    }

    /// <summary>A copy with every property of <paramref name="source"/>; textures are shared, not copied.</summary>
    public Material(Material source) : this(source, source.AssetName + " (Instance)", true) { }

    Material(Material source, string name, bool instance)
    {
        AssetName = name;
        IsInstance = instance;
        Shader = source.Shader;
        Color = source.Color;
        MainTexture = source.MainTexture;
        MainTextureScale = source.MainTextureScale;
        MainTextureOffset = source.MainTextureOffset;
        foreach (var p in source._floats) _floats[p.Key] = p.Value;
        foreach (var p in source._vectors) _vectors[p.Key] = p.Value;
        foreach (var p in source._colors) _colors[p.Key] = p.Value;
        foreach (var p in source._textures) _textures[p.Key] = p.Value;
    }

    public bool IsOutline => Shader == OutlineShader;

    public void SetFloat(string name, float value) => _floats[name] = value;
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;
    public void SetVector(string name, Vector4 value) => _vectors[name] = value;
    public Vector4 GetVector(string name) => _vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;
    public void SetColor(string name, Color value) => _colors[name] = value;
    public Color GetColor(string name) => _colors.TryGetValue(name, out var v) ? v : Color.Black;
    public void SetTexture(string name, Texture? value) => _textures[name] = value;
    public Texture? GetTexture(string name) => _textures.TryGetValue(name, out var v) ? v : null;

    public bool HasFloat(string name) => _floats.ContainsKey(name);
    public bool HasVector(string name) => _vectors.ContainsKey(name);
    public bool HasColor(string name) => _colors.ContainsKey(name);
    public bool HasTexture(string name) => _textures.ContainsKey(name);

    /// <summary>True when any property of any kind has this name.</summary>
    public bool HasProperty(string name) => HasFloat(name) || HasVector(name) || HasColor(name) || HasTexture(name);

    public IReadOnlyDictionary<string, float> Floats => _floats;
    public IReadOnlyDictionary<string, Vector4> Vectors => _vectors;
    public IReadOnlyDictionary<string, Color> Colors => _colors;
    public IReadOnlyDictionary<string, Texture?> Textures => _textures;

    /// <summary>A highlight outline material of the given colour and width (world units).</summary>
    public static Material CreateOutline(Color color, float width, string name = "Outline")
    {
        var m = new Material(name) { Shader = OutlineShader, Color = color };
        m.SetFloat(OutlineWidthProperty, width);
        return m;
    }

    /// <summary>The shared material "Materials/" + name + ".json", or null (logged once) when it is missing or broken.</summary>
    public static Material? Load(string name) =>
        AssetCache.Current.GetOrLoad(AssetCache.NameIn(Folder, name), static n =>
        {
            var text = PackagedResources.LoadText(AssetCache.PathOf(Folder, n, ".json"));
            return text == null ? null : Parse(n, text);
        });

    /// <summary>
    /// Reads a material file: {"shader", "color" ("#RRGGBBAA"), "mainTexture" (a name under "Textures/"),
    /// "mainTextureScale" and "mainTextureOffset" ([x, y]), "floats", "vectors" ([x, y, z, w]), "colors", "textures"}.
    /// Every member is optional. A malformed file gives null and a logged error naming it.
    /// </summary>
    public static Material? Parse(string name, string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the file is not a JSON object");
            var m = new Material(name);
            foreach (var p in root.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "shader": m.Shader = p.Value.GetString() ?? m.Shader; break;
                    case "color": m.Color = ReadColor(p.Value, p.Name); break;
                    case "mainTexture": m.MainTexture = LoadTexture(p.Value); break;
                    case "mainTextureScale": m.MainTextureScale = ReadVector2(p.Value, p.Name); break;
                    case "mainTextureOffset": m.MainTextureOffset = ReadVector2(p.Value, p.Name); break;
                    case "floats":
                        foreach (var f in p.Value.EnumerateObject()) m.SetFloat(f.Name, f.Value.GetSingle());
                        break;
                    case "vectors":
                        foreach (var v in p.Value.EnumerateObject()) m.SetVector(v.Name, ReadVector4(v.Value, v.Name));
                        break;
                    case "colors":
                        foreach (var c in p.Value.EnumerateObject()) m.SetColor(c.Name, ReadColor(c.Value, c.Name));
                        break;
                    case "textures":
                        foreach (var t in p.Value.EnumerateObject()) m.SetTexture(t.Name, LoadTexture(t.Value));
                        break;
                    default:
                        Log.Warning("material \"" + name + "\": unknown member \"" + p.Name + "\" ignored");
                        break;
                }
            }
            return m;
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException)
        {
            Log.Error("material \"" + name + "\" is malformed: " + ex.Message);
            return null;
        }
    }

    static Texture? LoadTexture(JsonElement e)
    {
        var n = e.GetString();
        return string.IsNullOrEmpty(n) ? null : Texture.Load(n);
    }

    static Color ReadColor(JsonElement e, string what)
    {
        if (e.ValueKind == JsonValueKind.String && Color.TryParseHex(e.GetString(), out var c)) return c;
        if (e.ValueKind == JsonValueKind.Array)
        {
            var v = ReadVector4(e, what, 1f);
            return new Color(v.X, v.Y, v.Z, v.W);
        }
        throw new FormatException("\"" + what + "\" must be \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a]");
    }

    static Vector2 ReadVector2(JsonElement e, string what)
    {
        var v = ReadVector4(e, what);
        return new Vector2(v.X, v.Y);
    }

    static Vector4 ReadVector4(JsonElement e, string what, float defaultW = 0f)
    {
        if (e.ValueKind != JsonValueKind.Array) throw new FormatException("\"" + what + "\" must be an array of numbers");
        Span<float> values = stackalloc float[] { 0f, 0f, 0f, defaultW };
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            if (i >= 4) throw new FormatException("\"" + what + "\" has more than four numbers");
            values[i++] = item.GetSingle();
        }
        return new Vector4(values[0], values[1], values[2], values[3]);
    }

    public override string ToString() => AssetName + " (" + Shader + ", " + Color.ToHex() + ")";
}
