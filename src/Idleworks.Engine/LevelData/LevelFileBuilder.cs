/*
 * Turns the JSON of a single scene or template file into live objects, components and field
 * values. BuildScene and BuildTemplate each make a builder for their file, run BuildObject down
 * the tree and then call FillFields. BuildObject records object paths in _byPath and queues raw
 * field data in _pending; FillFields drains that queue through Read, which picks a reader by the
 * field's type and comes back to itself for list elements, record fields and call arguments.
 * References are looked up in _byPath, so no value may be read before the whole tree exists. Both
 * passes keep _objectPath current, because Fail puts it into the errors and "./" references start
 * from it.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Idleworks.Engine.LevelData;

/// <summary>
/// Builds the objects of one level-data file in two passes: first every object and component (so that any path in the
/// file can be referenced), then every field value. A failure destroys what this file created before it is reported,
/// so no half-built scene or template remains.
/// </summary>
internal sealed class LevelFileBuilder
{
    static readonly string[] SceneKeys = { "objects" };
    static readonly string[] ObjectKeys = { "name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children" };
    /// <summary>
    /// "overrides" is allowed here and not in ObjectKeys, because BuildObject names the template
    /// when it handles overrides and has that name for a placed copy alone.
    /// </summary>
    static readonly string[] InstanceKeys = { "template", "name", "tag", "layer", "active", "position", "rotation", "scale", "overrides", "components", "children" };
    static readonly string[] ComponentKeys = { "type", "enabled", "fields" };
    static readonly string[] RefKeys = { "ref", "component" };
    static readonly string[] TemplateKeys = { "template", "component" };
    static readonly string[] AssetKeys = { "asset" };
    static readonly string[] CallKeys = { "Target", "Method", "Argument" };

    readonly LevelDataSource _source;
    readonly string _file;
    /// <summary>
    /// A list per path, because siblings may share a name. That is accepted while building and
    /// becomes an error in ResolvePath once a reference uses the shared path. Lookups are
    /// case-sensitive.
    /// </summary>
    readonly Dictionary<string, List<SceneObject>> _byPath = new(StringComparer.Ordinal);
    // Path of each placed template copy -> its template's name, for errors that may be the template's fault.
    readonly Dictionary<string, string> _copies = new(StringComparer.Ordinal);
    /// <summary>
    /// Filled in the order of the tree: for one object first the overrides of its copy, then its
    /// own components, then its children. FillFields keeps that order.
    /// </summary>
    readonly List<Pending> _pending = new();
    /// <summary>
    /// Top-level objects of a scene, for returning them and for taking them back on failure. Stays
    /// empty for a template file, whose root is handed in by the caller.
    /// </summary>
    readonly List<SceneObject> _roots = new();
    /// <summary>
    /// Path of the object being worked on, or null before a top-level object has a name. Must be
    /// set before anything that can fail, or the error points at the previous object.
    /// </summary>
    string? _objectPath;
    /// <summary>
    /// The object whose component is being filled, which is what the reference "." gives. Set in
    /// the second pass.
    /// </summary>
    SceneObject? _holder;
    bool _isTemplateFile;

    /// <summary>
    /// Fields points into the open JsonDocument, so an entry must not be used after the document is
    /// disposed. Path is where errors and "./" references of this entry start, and for an override
    /// it is the child's path, not the copy's.
    /// </summary>
    readonly record struct Pending(Component Component, SceneObject Holder, string Path, JsonElement Fields);

    LevelFileBuilder(LevelDataSource source, string file)
    {
        _source = source;
        _file = file;
    }

    /// <summary>Creates the scene's top-level objects; throws <see cref="LevelDataException"/> with nothing left behind.</summary>
    public static List<SceneObject> BuildScene(LevelDataSource source, string fullPath, string displayName)
    {
        // The document has to stay open until FillFields is done, since the queued entries read
        // from it. Parsing comes before the try because a file that does not parse has created
        // nothing to take back.
        using var doc = LevelJson.ParseFile(fullPath, displayName);
        var b = new LevelFileBuilder(source, displayName);
        try
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw b.Fail(null, "a scene file holds {\"objects\": [ ... ]}, not " + LevelJson.KindName(root.ValueKind));
            LevelJson.CheckKeys(root, SceneKeys, (key, problem) => b.Fail(key, problem));
            if (root.TryGetProperty("objects", out var objects))
            {
                if (objects.ValueKind != JsonValueKind.Array) throw b.Wrong("objects", "an array of objects", objects);
                int i = 0;
                foreach (var o in objects.EnumerateArray()) b.BuildObject(o, null, "", null, "objects[" + i++ + "]");
            }
            b.FillFields();
            return b._roots;
        }
        catch (Exception ex)
        {
            // This takes back the scene's own objects. Templates that were loaded on the way
            // belong to the library and stay registered, so a later attempt finds them ready.
            foreach (var r in b._roots) SceneObject.DestroyImmediate(r);
            throw b.AsLevelError(ex);
        }
    }

    /// <summary>Builds a template's tree on its (already created) root. The caller removes the template on failure.</summary>
    public static void BuildTemplate(LevelDataSource source, string fullPath, string displayName, SceneObject root)
    {
        using var doc = LevelJson.ParseFile(fullPath, displayName);
        // There is no clean-up here because the root was created by LoadTemplate, which also
        // removes the templates that were built while this one was.
        var b = new LevelFileBuilder(source, displayName) { _isTemplateFile = true };
        try
        {
            b.BuildObject(doc.RootElement, null, "", root, "the template");
            b.FillFields();
        }
        catch (Exception ex)
        {
            throw b.AsLevelError(ex);
        }
    }

    /// <summary>
    /// A LevelDataException passes through as it is, since it already carries its location.
    /// Anything else is wrapped with the object reached so far, and with no field, because the
    /// field is not known at this level.
    /// </summary>
    Exception AsLevelError(Exception ex) =>
        ex as LevelDataException ?? new LevelDataException(_file, _objectPath, null, ex.GetType().Name + ": " + ex.Message, ex);

    LevelDataException Fail(string? field, string problem, Exception? inner = null) =>
        new(_file, _objectPath, field, problem, inner);

    LevelDataException Wrong(string field, string expected, JsonElement got) =>
        Fail(field, "expected " + expected + ", got " + LevelJson.KindName(got.ValueKind));

    // ---- first pass: objects and components ----

    SceneObject BuildObject(JsonElement e, Transform? parent, string parentPath, SceneObject? preset, string where)
    {
        // Until the name has been read, errors give the parent's path and use the position as the
        // field: a bad second child of "Crate" is reported as object "Crate", field "children[1]".
        // For a top-level object there is no path yet.
        _objectPath = parentPath.Length == 0 ? null : parentPath;
        if (e.ValueKind != JsonValueKind.Object) throw Fail(where, "expected an object, got " + LevelJson.KindName(e.ValueKind));
        bool isInstance = e.TryGetProperty("template", out var templateElement);
        SceneObject? template = null;
        if (isInstance)
        {
            // As a result, a template file loads other templates from FillFields alone, when its
            // own objects and components all exist. Two templates that refer to each other can
            // therefore find each other's components, even though some field values are not set
            // yet.
            if (_isTemplateFile) throw Fail(where + ".template", "template copies can be placed in scene files only");
            if (templateElement.ValueKind != JsonValueKind.String) throw Wrong(where + ".template", "a template name", templateElement);
            // May build the template right now. That runs in a builder of its own, so the paths,
            // queue and current object of this one are not touched.
            template = LoadTemplateFor(templateElement.GetString()!, where + ".template");
        }
        // A "name" key wins, then the name the given root or the template already has, then
        // "Object". A template root that is renamed this way also changes the paths in its file:
        // with "name": "Box" its child is "Box/Lid".
        string name = preset?.Name ?? template?.Name ?? "Object";
        if (e.TryGetProperty("name", out var nameElement))
        {
            if (nameElement.ValueKind != JsonValueKind.String) throw Wrong(where + ".name", "a string", nameElement);
            name = nameElement.GetString()!;
            // '/' separates the parts of a path, both in references and in override keys, so a
            // name holding one could not be told from a parent and child.
            if (name.Contains('/')) throw Fail(where + ".name", "object names cannot contain '/' (\"" + name + "\")");
        }
        string path = parentPath.Length == 0 ? name : parentPath + "/" + name;
        _objectPath = path;
        // Checked after the path is known, so that a misspelt key is reported with the object it
        // stands in.
        LevelJson.CheckKeys(e, isInstance ? InstanceKeys : ObjectKeys, (key, problem) => Fail(key, problem));

        SceneObject obj;
        if (template != null) obj = Cloner.Clone(template, parent, null, null);
        else obj = preset ?? new SceneObject(name, parent);
        // Tracked at once, so that a failure further down still finds this tree to take back.
        if (parent == null && preset == null) _roots.Add(obj);
        // Needed for copies and given roots, which arrive with a name of their own; the paths
        // recorded next must match the real names.
        obj.Name = name;
        AddPath(path, obj);
        if (template != null)
        {
            // Must run before the file's own children are built. Those record their paths
            // themselves and would otherwise be listed twice, which makes a reference to them
            // ambiguous. A child added under a name the template already uses is still listed
            // twice, because then there really are two.
            AddDescendantPaths(obj, path);
            _copies[path] = templateElement.GetString()!;
        }

        // Handles the keys that set a plain value. "name" and "template" were used above, and the
        // keys holding further structure follow below in a fixed order, whatever their order in
        // the file. On a copy, a key that is absent leaves the template's value.
        foreach (var p in e.EnumerateObject())
        {
            var v = p.Value;
            switch (p.Name)
            {
                case "tag":
                    if (v.ValueKind != JsonValueKind.String) throw Wrong("tag", "a string", v);
                    var tag = v.GetString()!;
                    if (!_source.IsKnownTag(tag)) throw Fail("tag", "unknown tag '" + tag + "' (not in the tag list of " + LevelDataSource.SceneListFileName + ")");
                    obj.Tag = tag;
                    break;
                case "layer":
                    obj.Layer = ReadLayer(v);
                    break;
                case "active":
                    if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Wrong("active", "a bool", v);
                    obj.SetActive(v.GetBoolean());
                    break;
                case "position":
                    obj.Transform.LocalPosition = ReadVector3(v, "position");
                    break;
                case "rotation":
                    obj.Transform.LocalRotation = Transform.EulerToQuaternion(ReadVector3(v, "rotation"));
                    break;
                case "scale":
                    obj.Transform.LocalScale = ReadVector3(v, "scale");
                    break;
            }
        }

        // Done before the components and children of this entry are added, so an override key is
        // matched against what the template brought and cannot hit a component that the scene file
        // adds.
        if (e.TryGetProperty("overrides", out var overrides)) AddOverrides(obj, path, overrides, templateElement.GetString()!);
        if (e.TryGetProperty("components", out var components))
        {
            if (components.ValueKind != JsonValueKind.Array) throw Wrong("components", "an array of components", components);
            int i = 0;
            foreach (var c in components.EnumerateArray()) AddComponent(obj, path, c, "components[" + i++ + "]");
        }
        if (e.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array) throw Wrong("children", "an array of objects", children);
            int i = 0;
            // The child gets this object's path as its prefix, so "Crate" with a child "Lid" is
            // recorded as "Crate/Lid".
            foreach (var c in children.EnumerateArray()) BuildObject(c, obj.Transform, path, null, "children[" + i++ + "]");
        }
        return obj;
    }

    void AddPath(string path, SceneObject obj)
    {
        if (!_byPath.TryGetValue(path, out var same)) _byPath[path] = same = new List<SceneObject>(1);
        same.Add(obj);
    }

    /// <summary>
    /// Makes the insides of a copy reachable for references, at any depth: a copy placed as
    /// "Yard/Box" whose template has a child "Lid" gets the entry "Yard/Box/Lid".
    /// </summary>
    void AddDescendantPaths(SceneObject obj, string path)
    {
        foreach (var child in obj.Transform.Children)
        {
            var childPath = path + "/" + child.Owner.Name;
            AddPath(childPath, child.Owner);
            AddDescendantPaths(child.Owner, childPath);
        }
    }

    /// <summary>
    /// Wraps the template's error instead of letting it through, so the message names the place
    /// that asked for the template as well as the fault inside it: "Scenes/A.json, field
    /// "objects[0].template": template 'Crate' could not be loaded: Templates/Crate.json, ...". The
    /// name is checked first, so an unknown one is reported in short form.
    /// </summary>
    SceneObject LoadTemplateFor(string name, string field)
    {
        if (!_source.HasTemplate(name)) throw Fail(field, "no template named '" + name + "'");
        try
        {
            return _source.LoadTemplate(name);
        }
        catch (LevelDataException ex)
        {
            throw Fail(field, "template '" + name + "' could not be loaded: " + ex.Message, ex);
        }
    }

    /// <summary>
    /// Field values for components of a placed template copy: {"Mover": {...}, "Lid/ShapeRenderer": {...}}, the key being
    /// the path below the copy (if any) and the component type; the copy's own values stay where the data is silent.
    /// </summary>
    void AddOverrides(SceneObject instance, string path, JsonElement overrides, string templateName)
    {
        // A missing child or component is as likely a fault of the template as of the scene: name both files.
        string inTemplate = " (none in " + LevelDataSource.TemplatesFolder + "/" + templateName + ".json)";
        if (overrides.ValueKind != JsonValueKind.Object) throw Wrong("overrides", "{\"Child/ComponentType\": {fields}}", overrides);
        LevelJson.CheckDuplicates(overrides, (key, problem) => Fail("overrides." + key, problem));
        foreach (var p in overrides.EnumerateObject())
        {
            string field = "overrides." + p.Name;
            // The last '/' splits the key: "Lid/ShapeRenderer" gives child path "Lid" and type
            // "ShapeRenderer". For "Mover" the index is -1, so the path is empty, the type is the
            // whole key and the target is the copy itself. Full type names work too, as they hold
            // dots and no '/'.
            int slash = p.Name.LastIndexOf('/');
            string childPath = slash < 0 ? "" : p.Name[..slash];
            string typeName = p.Name[(slash + 1)..];
            var target = instance;
            if (childPath.Length > 0)
                target = instance.Transform.Find(childPath)?.Owner ?? throw Fail(field, "the copy has no object at '" + childPath + "'" + inTemplate);
            var type = _source.Types.Resolve(typeName, out var error) ?? throw Fail(field, error);
            var component = target.GetComponent(type) ?? throw Fail(field, "object '" + PathOf(target) + "' has no " + type.Name + " component" + inTemplate);
            if (p.Value.ValueKind != JsonValueKind.Object) throw Wrong(field, "an object of field values", p.Value);
            // Queued like any other component, so overrides may refer to objects further down the
            // file. The child's path is stored, which makes "./Hinge" in an override for "Lid"
            // mean the Hinge below Lid. The names of the fields are checked in the second pass.
            _pending.Add(new Pending(component, target, childPath.Length == 0 ? path : path + "/" + childPath, p.Value));
        }
    }

    /// <summary>
    /// A name has to be in the layer table, whereas a number from 0 to 31 is taken even when that
    /// slot has no name.
    /// </summary>
    int ReadLayer(JsonElement v)
    {
        if (v.ValueKind == JsonValueKind.String)
        {
            var layerName = v.GetString()!;
            int index = Layers.NameToIndex(layerName);
            if (index < 0) throw Fail("layer", "unknown layer '" + layerName + "'");
            return index;
        }
        if (v.ValueKind == JsonValueKind.Number)
        {
            if (!v.TryGetInt32(out int index) || index < 0 || index > 31) throw Fail("layer", "layer numbers are 0..31");
            return index;
        }
        throw Wrong("layer", "a layer name or number", v);
    }

    void AddComponent(SceneObject obj, string path, JsonElement e, string where)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Wrong(where, "a component ({\"type\": ..., \"fields\": {...}})", e);
        LevelJson.CheckKeys(e, ComponentKeys, (key, problem) => Fail(where + "." + key, problem));
        if (!e.TryGetProperty("type", out var typeElement) || typeElement.ValueKind != JsonValueKind.String)
            throw Fail(where + ".type", "a component needs a \"type\" naming its class");
        var typeName = typeElement.GetString()!;
        var type = _source.Types.Resolve(typeName, out var error) ?? throw Fail(where + ".type", error);
        if (type.IsAbstract) throw Fail(where + ".type", type.Name + " is abstract");
        // Checked ahead of the creation to give a clear message. Non-public constructors count, in
        // step with the "true" passed to Activator.CreateInstance below; change both together.
        if (type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) == null)
            throw Fail(where + ".type", type.Name + " has no parameterless constructor");
        Component component;
        try
        {
            component = (Component)Activator.CreateInstance(type, true)!;
        }
        catch (TargetInvocationException ex)
        {
            // Reflection wraps what a constructor throws, so the inner exception holds the real
            // reason and its message is the one shown.
            throw Fail(where + ".type", "creating " + type.Name + " failed: " + (ex.InnerException ?? ex).Message, ex);
        }
        if (e.TryGetProperty("enabled", out var enabled))
        {
            if (enabled.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Wrong(where + ".enabled", "a bool", enabled);
            // Set before AddComponent, so the component joins its object already in the enabled
            // state the data asks for.
            component.Enabled = enabled.GetBoolean();
        }
        // The default element has the kind Undefined, which FillFields takes as "no values given".
        JsonElement fields = default;
        if (e.TryGetProperty("fields", out var f))
        {
            if (f.ValueKind != JsonValueKind.Object) throw Wrong(type.Name + ".fields", "an object of field values", f);
            fields = f;
        }
        // The component joins its object now and gets its values in the second pass, so that a
        // reference from elsewhere in the file can find it by type.
        obj.AddComponent(component);
        _pending.Add(new Pending(component, obj, path, fields));
    }

    // ---- second pass: field values ----

    void FillFields()
    {
        // Nothing reached from here adds to _pending, since a template loaded by a reference has
        // its own builder. That keeps this loop over the list valid.
        foreach (var p in _pending)
        {
            if (p.Fields.ValueKind != JsonValueKind.Object) continue;
            _objectPath = p.Path;
            _holder = p.Holder;
            var type = p.Component.GetType();
            LevelJson.CheckDuplicates(p.Fields, (key, problem) => Fail(type.Name + "." + key, problem));
            foreach (var prop in p.Fields.EnumerateObject())
            {
                string field = type.Name + "." + prop.Name;
                var info = SerializedFields.Find(type, prop.Name) ?? throw Fail(field, NoField(type, prop.Name));
                try
                {
                    // The present value goes in so that a record can be filled in place. Writing
                    // the result back is needed even then, because for a struct GetValue gives a
                    // boxed copy and the owner would not see the change.
                    info.SetValue(p.Component, Read(prop.Value, info.FieldType, info.GetValue(p.Component), field));
                }
                catch (Exception ex) when (ex is not LevelDataException)
                {
                    // A record's constructor that throws, say: still say which field was being set.
                    throw Fail(field, (ex.InnerException ?? ex).GetType().Name + ": " + (ex.InnerException ?? ex).Message, ex);
                }
            }
            // Asked after the last field of this entry, so that the values are judged together.
            // Components later in the queue may still be unfilled at this point, so a check must
            // not rely on the values of other components.
            if (p.Component is ILevelDataCheck check && check.CheckLevelData(out string badField) is string problem)
                throw Fail(type.Name + "." + badField, problem);
        }
    }

    /// <summary>
    /// Turns a JSON value into an object to store in a field of type t. The order of the tests
    /// matters: known types such as Vector3 or CallList come before the general rules for lists and
    /// structs. "current" is the value the field holds now and is used by records alone; "field" is
    /// the name shown in errors and grows on the way down, as in "Mover.Steps[2]".
    /// </summary>
    object? Read(JsonElement e, Type t, object? current, string field)
    {
        var underlying = Nullable.GetUnderlyingType(t);
        // A boxed nullable is either null or the boxed plain value, so the result for the
        // underlying type can be stored as it is.
        if (underlying != null) return e.ValueKind == JsonValueKind.Null ? null : Read(e, underlying, null, field);
        if (t == typeof(string))
        {
            return e.ValueKind switch
            {
                JsonValueKind.String => e.GetString(),
                JsonValueKind.Null => null,
                _ => throw Wrong(field, "a string", e),
            };
        }
        if (t == typeof(bool))
        {
            if (e.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Wrong(field, "a bool", e);
            return e.GetBoolean();
        }
        if (t.IsEnum) return ReadEnum(e, t, field);
        // char is a primitive as well and is read from a string inside ReadNumber.
        if (t.IsPrimitive || t == typeof(decimal)) return ReadNumber(e, t, field);
        if (t == typeof(Vector2))
        {
            var v = ReadFloats(e, field, "xy", 2, 2, 0f);
            return new Vector2(v[0], v[1]);
        }
        if (t == typeof(Vector3)) return ReadVector3(e, field);
        if (t == typeof(Vector4))
        {
            var v = ReadFloats(e, field, "xyzw", 4, 4, 0f);
            return new Vector4(v[0], v[1], v[2], v[3]);
        }
        // Written as Euler degrees, like an object's "rotation", and not as four quaternion parts.
        if (t == typeof(Quaternion)) return Transform.EulerToQuaternion(ReadVector3(e, field));
        if (t == typeof(Color)) return ReadColor(e, field);
        if (t == typeof(CallTarget)) return e.ValueKind == JsonValueKind.Null ? null : ReadCall(e, field);
        if (t == typeof(CallList)) return ReadCallList(e, field);
        // JSON does not say which .NET type is meant, so there is nothing to choose a reader by.
        if (t == typeof(object)) throw Fail(field, "fields of type object cannot be set from level data; give the field a type");
        if (SerializedFields.IsList(t)) return ReadList(e, t, field);
        if (typeof(IAsset).IsAssignableFrom(t) || SerializedFields.IsSceneReference(t) || t.IsInterface) return ReadReference(e, t, field);
        // A JSON object skips the conversion and is read field by field. When no conversion fits,
        // the record reader below gets the value and reports its kind as wrong.
        if (e.ValueKind != JsonValueKind.Object && ReadThroughConversion(e, t, field, out var converted)) return converted;
        if (SerializedFields.IsRecord(t) || IsPlainStruct(t)) return ReadRecord(e, t, current, field);
        throw Fail(field, "fields of type " + t.Name + " cannot be set from level data");
    }

    /// <summary>
    /// A range-like value (a constant-or-range field, say) can also be written as the plain value it converts from:
    /// a number for a type with an implicit conversion from float, a colour for one from <see cref="Color"/>.
    /// </summary>
    bool ReadThroughConversion(JsonElement e, Type t, string field, out object? value)
    {
        value = null;
        Type? from = e.ValueKind == JsonValueKind.Number ? typeof(float)
            : e.ValueKind is JsonValueKind.String or JsonValueKind.Array ? typeof(Color) : null;
        if (from == null) return false;
        // The return type is tested because a type can also declare implicit conversions from
        // itself to something else, and those have the same method name. For the number 2.5 this
        // looks for a conversion from float to t; for "#FF0000" or an array, one from Color to t.
        var op = t.GetMethods(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
            .FirstOrDefault(m => m.Name == "op_Implicit" && m.ReturnType == t && m.GetParameters() is { Length: 1 } ps && ps[0].ParameterType == from);
        if (op == null) return false;
        value = op.Invoke(null, new[] { from == typeof(float) ? ReadNumber(e, typeof(float), field) : ReadColor(e, field) });
        return true;
    }

    // Level data names fields by their public names; a code name ("_color") gets the name to use instead.
    static string NoField(Type type, string name)
    {
        // Example: "_color" is trimmed to "color" and raised to "Color", and the hint is added if
        // the type has a field of that name. A name without a leading underscore, or made of
        // nothing else, gets the plain message.
        string problem = type.Name + " has no level-data field '" + name + "'";
        var trimmed = name.TrimStart('_');
        if (trimmed.Length == 0 || trimmed.Length == name.Length) return problem;
        var suggestion = char.ToUpperInvariant(trimmed[0]) + trimmed[1..];
        return SerializedFields.Find(type, suggestion) != null ? problem + "; level data names it '" + suggestion + "'" : problem;
    }

    /// <summary>
    /// A struct without any level-data field is left out, so that Read reports it as unsupported
    /// instead of accepting an empty object for it.
    /// </summary>
    static bool IsPlainStruct(Type t) => t.IsValueType && !t.IsPrimitive && !t.IsEnum && SerializedFields.Of(t).Length > 0;

    object ReadNumber(JsonElement e, Type t, string field)
    {
        if (t == typeof(char))
        {
            if (e.ValueKind != JsonValueKind.String) throw Wrong(field, "a one-character string", e);
            var s = e.GetString()!;
            // Length counts UTF-16 units, so a character that needs a surrogate pair, such as most
            // emoji, has length 2 and is refused.
            if (s.Length != 1) throw Fail(field, "expected a one-character string, got \"" + s + "\"");
            return s[0];
        }
        if (e.ValueKind != JsonValueKind.Number) throw Wrong(field, "a number", e);
        // A null from an arm means that the number does not fit and leads to the error below: 300
        // for a byte or 2.5 for an int. The float arm also tests the converted value, because 1e39
        // is a valid double that turns into infinity as a float.
        object? value = Type.GetTypeCode(t) switch
        {
            TypeCode.Single => e.TryGetDouble(out var d) && float.IsFinite((float)d) ? (float)d : null,
            TypeCode.Double => e.TryGetDouble(out var d) ? d : null,
            TypeCode.Decimal => e.TryGetDecimal(out var m) ? m : null,
            TypeCode.Int32 => e.TryGetInt32(out var i) ? i : null,
            TypeCode.Int64 => e.TryGetInt64(out var l) ? l : null,
            TypeCode.Int16 => e.TryGetInt16(out var s) ? s : null,
            TypeCode.SByte => e.TryGetSByte(out var sb) ? sb : null,
            TypeCode.Byte => e.TryGetByte(out var b) ? b : null,
            TypeCode.UInt16 => e.TryGetUInt16(out var us) ? us : null,
            TypeCode.UInt32 => e.TryGetUInt32(out var ui) ? ui : null,
            TypeCode.UInt64 => e.TryGetUInt64(out var ul) ? ul : null,
            _ => throw Fail(field, "fields of type " + t.Name + " cannot be set from level data"),
        };
        return value ?? throw Fail(field, e.GetRawText() + " is not a valid " + t.Name + " (whole numbers for integer fields, within range)");
    }

    object ReadEnum(JsonElement e, Type t, string field)
    {
        // Combined flags are usually not members of their own: with A = 1 and B = 2, "A, B" or 3
        // is valid but not defined. So the IsDefined test applies to ordinary enums alone, where
        // it turns away numbers and combinations that have no member.
        bool flags = t.IsDefined(typeof(FlagsAttribute), false);
        if (e.ValueKind == JsonValueKind.String)
        {
            var s = e.GetString()!;
            // Digits in a string would parse as a number; names are the string form, numbers the number form.
            if (s.Length > 0 && !char.IsAsciiDigit(s[0]) && s[0] != '-' && Enum.TryParse(t, s, false, out var named) &&
                (flags || Enum.IsDefined(t, named!)))
                return named!;
            throw Fail(field, "'" + s + "' is not a " + t.Name + " (one of " + string.Join(", ", Enum.GetNames(t)) + ")");
        }
        if (e.ValueKind == JsonValueKind.Number)
        {
            if (!e.TryGetInt64(out long n)) throw Fail(field, e.GetRawText() + " is not a " + t.Name + " value");
            var value = Enum.ToObject(t, n);
            if (!flags && !Enum.IsDefined(t, value)) throw Fail(field, n + " is not a " + t.Name + " value");
            return value;
        }
        throw Wrong(field, "a " + t.Name + " name or number", e);
    }

    Vector3 ReadVector3(JsonElement e, string field)
    {
        var v = ReadFloats(e, field, "xyz", 3, 3, 0f);
        return new Vector3(v[0], v[1], v[2]);
    }

    /// <summary>[a, b, ...] with min..max numbers, or {"x": .., "y": ..} with the named channels (missing ones take the default).</summary>
    float[] ReadFloats(JsonElement e, string field, string channels, int min, int max, float missing)
    {
        // The result has one slot per channel, whatever the input gives. min and max bind the
        // array form alone; the object form may leave out any channel, so {"y": 2} for "xyz" gives
        // 0, 2, 0. That holds for "scale" as well, where a channel left out becomes 0 and not 1.
        var result = new float[channels.Length];
        Array.Fill(result, missing);
        if (e.ValueKind == JsonValueKind.Array)
        {
            int n = e.GetArrayLength();
            if (n < min || n > max)
                throw Fail(field, "expected " + (min == max ? min.ToString() : min + " or " + max) + " numbers, got " + n);
            int i = 0;
            foreach (var item in e.EnumerateArray()) result[i++] = ReadFloat(item, field);
            return result;
        }
        if (e.ValueKind == JsonValueKind.Object)
        {
            LevelJson.CheckDuplicates(e, (key, problem) => Fail(field, problem));
            foreach (var p in e.EnumerateObject())
            {
                // The position of the letter in "channels" is the slot: for "xyz", both "y" and
                // "Y" give 1. A key that is empty or longer than one letter gives -1 and is
                // refused.
                int i = p.Name.Length == 1 ? channels.IndexOf(char.ToLowerInvariant(p.Name[0])) : -1;
                if (i < 0) throw Fail(field, "unknown key '" + p.Name + "' (expected " + string.Join(", ", channels.ToCharArray()) + ")");
                result[i] = ReadFloat(p.Value, field + "." + p.Name);
            }
            return result;
        }
        throw Wrong(field, "[" + string.Join(", ", channels.ToCharArray()) + "]", e);
    }

    float ReadFloat(JsonElement e, string field)
    {
        if (e.ValueKind != JsonValueKind.Number) throw Wrong(field, "a number", e);
        // Tested after the cast, because a number can be a finite double and still overflow a
        // float.
        if (!e.TryGetDouble(out var d) || !float.IsFinite((float)d)) throw Fail(field, e.GetRawText() + " is out of range");
        return (float)d;
    }

    Color ReadColor(JsonElement e, string field)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            var s = e.GetString();
            if (Color.TryParseHex(s, out var c)) return c;
            throw Fail(field, "'" + s + "' is not a colour (\"#RRGGBB\" or \"#RRGGBBAA\")");
        }
        if (e.ValueKind is not (JsonValueKind.Array or JsonValueKind.Object))
            throw Wrong(field, "a colour (\"#RRGGBB\", [r, g, b, a] or {\"r\": ..})", e);
        var v = ReadFloats(e, field, "rgba", 3, 4, 0f);
        // ReadFloats returns 0 for an alpha that is not given, which looks the same as an alpha
        // written as 0. So the input is looked at again: [1, 0, 0] becomes opaque red with alpha
        // 1, while [1, 0, 0, 0] keeps alpha 0.
        bool alphaGiven = e.ValueKind == JsonValueKind.Array ? e.GetArrayLength() == 4 : HasChannel(e, 'a');
        return new Color(v[0], v[1], v[2], alphaGiven ? v[3] : 1f);
    }

    /// <summary>
    /// Ignores case like ReadFloats does; if the two differed, an alpha given as "A" would be read
    /// and then replaced by 1.
    /// </summary>
    static bool HasChannel(JsonElement e, char channel)
    {
        foreach (var p in e.EnumerateObject())
            if (p.Name.Length == 1 && char.ToLowerInvariant(p.Name[0]) == channel) return true;
        return false;
    }

    /// <summary>
    /// The data replaces the list as a whole. Elements are read without a current value, so nothing
    /// is merged with what the field held, on an overridden template copy either. JSON null gives a
    /// null list and [] an empty one.
    /// </summary>
    object? ReadList(JsonElement e, Type t, string field)
    {
        if (e.ValueKind == JsonValueKind.Null) return null;
        if (e.ValueKind != JsonValueKind.Array) throw Wrong(field, "an array", e);
        var elem = SerializedFields.ElementType(t);
        int n = e.GetArrayLength();
        if (t.IsArray)
        {
            var array = Array.CreateInstance(elem, n);
            int i = 0;
            foreach (var item in e.EnumerateArray())
            {
                array.SetValue(Read(item, elem, null, field + "[" + i + "]"), i);
                i++;
            }
            return array;
        }
        // Needs a constructor that takes one int. For List<T> that is the capacity and not the
        // count, so the list starts out empty and the elements are added.
        var list = (System.Collections.IList)Activator.CreateInstance(t, n)!;
        int j = 0;
        foreach (var item in e.EnumerateArray()) list.Add(Read(item, elem, null, field + "[" + j++ + "]"));
        return list;
    }

    object? ReadRecord(JsonElement e, Type t, object? current, string field)
    {
        if (e.ValueKind == JsonValueKind.Null)
        {
            // A struct field cannot hold null, whereas a class field is cleared by it.
            if (t.IsValueType) throw Wrong(field, "an object", e);
            return null;
        }
        if (e.ValueKind != JsonValueKind.Object) throw Wrong(field, "an object of " + t.Name + " fields", e);
        // Fill the instance the owner already holds, so values its constructor set and the data leaves out survive.
        object target = current != null && current.GetType() == t ? current : Activator.CreateInstance(t, true)!;
        LevelJson.CheckDuplicates(e, (key, problem) => Fail(field + "." + key, problem));
        foreach (var p in e.EnumerateObject())
        {
            string sub = field + "." + p.Name;
            var info = SerializedFields.Find(t, p.Name) ?? throw Fail(sub, NoField(t, p.Name));
            // Passes the nested value along, so records inside records keep what the data leaves
            // out too. If a record holds Min 1 and Max 5, {"Max": 9} ends with Min 1 and Max 9.
            // For a struct, target is a box that gathers the changes, and the caller stores it.
            info.SetValue(target, Read(p.Value, info.FieldType, info.GetValue(target), sub));
        }
        return target;
    }

    // ---- references ----

    object? ReadReference(JsonElement e, Type t, string field)
    {
        // An explicit null clears the field, whatever kind of reference it takes.
        if (e.ValueKind == JsonValueKind.Null) return null;
        // Decides which forms the field accepts: an asset type takes "asset" alone, a scene object
        // or component type takes "ref" or "template", and any other interface takes all three,
        // since assets and components alike may implement it.
        bool assetField = typeof(IAsset).IsAssignableFrom(t);
        bool sceneField = !assetField;
        const string sceneForms = "{\"ref\": path} or {\"template\": name}";
        if (e.ValueKind != JsonValueKind.Object)
            throw Wrong(field, t.IsInterface && !assetField ? sceneForms + " or {\"asset\": name}" : assetField ? "{\"asset\": name}" : sceneForms, e);

        if (e.TryGetProperty("asset", out var assetName))
        {
            LevelJson.CheckKeys(e, AssetKeys, (key, problem) => Fail(field, problem));
            if (!assetField && !t.IsInterface) throw Fail(field, "a " + t.Name + " field takes " + sceneForms + ", not an asset");
            if (assetName.ValueKind != JsonValueKind.String) throw Wrong(field + ".asset", "an asset name", assetName);
            var name = assetName.GetString()!;
            if (!LevelAssets.TryLoad(t, name, out var asset, out var error)) throw Fail(field, error);
            if (!t.IsInstanceOfType(asset)) throw Fail(field, "asset '" + name + "' is a " + asset!.GetType().Name + ", not a " + t.Name);
            return asset;
        }
        if (assetField) throw Fail(field, "a " + t.Name + " field takes {\"asset\": name}");

        SceneObject obj;
        if (e.TryGetProperty("ref", out var pathElement))
        {
            LevelJson.CheckKeys(e, RefKeys, (key, problem) => Fail(field, problem));
            if (pathElement.ValueKind != JsonValueKind.String) throw Wrong(field + ".ref", "an object path", pathElement);
            obj = ResolvePath(pathElement.GetString()!, field);
        }
        else if (e.TryGetProperty("template", out var templateElement))
        {
            LevelJson.CheckKeys(e, TemplateKeys, (key, problem) => Fail(field, problem));
            if (templateElement.ValueKind != JsonValueKind.String) throw Wrong(field + ".template", "a template name", templateElement);
            // This is the template itself and not a copy of it, so the field shares one object
            // with everything else that names this template.
            obj = LoadTemplateFor(templateElement.GetString()!, field);
        }
        else throw Fail(field, "expected " + sceneForms + (t.IsInterface && sceneField ? " or {\"asset\": name}" : ""));
        return Select(obj, t, e, field);
    }

    SceneObject ResolvePath(string path, string field)
    {
        // Gives the object directly and not through its path, so it works even when a sibling has
        // the same name. "./" does go through the path and fails if that is shared.
        if (path == ".") return _holder!;
        // path[1..] keeps the slash: "./Lid" in a component on "Yard/Crate" becomes "Yard/Crate" +
        // "/Lid". Any other path is taken from the top of the file, whatever object the field is
        // on.
        string full = path.StartsWith("./", StringComparison.Ordinal) ? _objectPath + path[1..] : path;
        if (!_byPath.TryGetValue(full, out var found))
            throw Fail(field, "no object at path '" + path + "' in this file" + CopyHolding(full));
        if (found.Count > 1)
            throw Fail(field, "path '" + path + "' names " + found.Count + " objects; give them distinct names");
        return found[0];
    }

    /// <summary>" (below a copy of Templates/X.json)" when the path lies inside a template copy, else "".</summary>
    string CopyHolding(string missingPath)
    {
        // Tries the parents from the nearest up. For "Yard/Crate/Lid/Hinge" it looks up
        // "Yard/Crate/Lid" and then "Yard/Crate", and stops at the first that is a copy. The full
        // path itself is not tried; a caller that wants it included adds a trailing '/', as Select
        // does.
        for (int slash = missingPath.LastIndexOf('/'); slash > 0; slash = missingPath.LastIndexOf('/', slash - 1))
        {
            if (_copies.TryGetValue(missingPath[..slash], out var template))
                return " (below a copy of " + LevelDataSource.TemplatesFolder + "/" + template + ".json)";
        }
        return "";
    }

    object Select(SceneObject obj, Type t, JsonElement e, string field)
    {
        bool named = e.TryGetProperty("component", out var componentElement);
        if (t == typeof(SceneObject) || t == typeof(Transform))
        {
            if (named) throw Fail(field, "a " + t.Name + " field takes the object itself; \"component\" does not apply");
            return t == typeof(SceneObject) ? obj : obj.Transform;
        }
        // "component" narrows the search to a type that must still fit the field. Without it the
        // field's own type is searched for, which may be a base class or an interface.
        var want = t;
        if (named)
        {
            if (componentElement.ValueKind != JsonValueKind.String) throw Wrong(field + ".component", "a component type name", componentElement);
            var type = _source.Types.Resolve(componentElement.GetString()!, out var error) ?? throw Fail(field, error);
            if (!t.IsAssignableFrom(type)) throw Fail(field, type.Name + " is not a " + t.Name);
            want = type;
        }
        // The first match in the object's component order wins, so with two components of one type
        // the second cannot be reached by a reference.
        foreach (var c in obj.Components)
            if (!c.IsDestroyed && want.IsInstanceOfType(c)) return c;
        throw Fail(field, "object '" + PathOf(obj) + "' has no " + want.Name + " component" + CopyHolding(PathOf(obj) + "/"));
    }

    /// <summary>
    /// Climbs from the object to the top and then reverses the parts. It stops below the holder of
    /// the templates, so an object inside a template is shown as "Crate/Lid", the way its own file
    /// writes it.
    /// </summary>
    string PathOf(SceneObject obj)
    {
        var parts = new List<string>();
        var holder = EngineRuntime.Current.TemplateHolder;
        for (var t = obj.Transform; t != null && t.Owner != holder; t = t.Parent) parts.Add(t.Owner.Name);
        parts.Reverse();
        return string.Join("/", parts);
    }

    // ---- calls by name ----

    object? ReadCallList(JsonElement e, string field)
    {
        if (e.ValueKind == JsonValueKind.Null) return null;
        if (e.ValueKind != JsonValueKind.Array) throw Wrong(field, "an array of calls", e);
        // Starts from an empty list, so calls the field held before, such as those from a
        // template, are replaced and not added to.
        var list = new CallList();
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            string sub = field + "[" + i++ + "]";
            if (item.ValueKind == JsonValueKind.Null) throw Wrong(sub, "a call", item);
            list.Add(ReadCall(item, sub));
        }
        return list;
    }

    CallTarget ReadCall(JsonElement e, string field)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Wrong(field, "a call ({\"Target\": ..., \"Method\": ...})", e);
        LevelJson.CheckKeys(e, CallKeys, (key, problem) => Fail(field + "." + key, problem));
        if (!e.TryGetProperty("Target", out var targetElement) || targetElement.ValueKind == JsonValueKind.Null)
            throw Fail(field + ".Target", "a call needs a target: {\"ref\": path, \"component\": type}");
        // The reference is read as a plain Component, which any component satisfies. Without a
        // type name, Select would take the object's first component, whichever that is.
        if (targetElement.ValueKind == JsonValueKind.Object && !targetElement.TryGetProperty("component", out _))
            throw Fail(field + ".Target", "a call target names its component: {\"ref\": path, \"component\": type}");
        // Cannot be null here, as a null target was refused above, and Select returns a component
        // for this type or throws.
        var target = (Component)ReadReference(targetElement, typeof(Component), field + ".Target")!;
        if (!e.TryGetProperty("Method", out var methodElement) || methodElement.ValueKind != JsonValueKind.String ||
            methodElement.GetString()!.Length == 0)
            throw Fail(field + ".Method", "a call needs a method name");
        var method = methodElement.GetString()!;
        var call = new CallTarget { Target = target, Method = method };
        var type = target.GetType();

        if (e.TryGetProperty("Argument", out var argument))
        {
            // The argument is read by the type of the method's parameter, so the overloads have to
            // be known before the value can be.
            var options = CallTarget.OneParameterMethods(type, method);
            if (options.Count == 0)
            {
                // Called for its error text; the method it may return is not used.
                CallTarget.FindMethod(type, method, true, null, out var error);
                throw Fail(field + ".Method", error);
            }
            string argField = field + ".Argument";
            if (options.Count == 1)
            {
                call.Argument = Read(argument, options[0].GetParameters()[0].ParameterType, null, argField);
            }
            else
            {
                var fits = new List<object?>();
                foreach (var m in options)
                {
                    // Tries the argument against each overload, and a failed read means that this
                    // one does not fit. With overloads for int and string, 5 fits int alone and is
                    // used. With int and float, 5 fits both and is refused as ambiguous, while 2.5
                    // fits float alone.
                    try { fits.Add(Read(argument, m.GetParameters()[0].ParameterType, null, argField)); }
                    catch (LevelDataException) { }
                }
                var kinds = string.Join(", ", options.Select(m => m.GetParameters()[0].ParameterType.Name));
                if (fits.Count == 0) throw Fail(argField, type.Name + "." + method + " takes " + kinds + "; none fits " + LevelJson.KindName(argument.ValueKind));
                if (fits.Count > 1) throw Fail(argField, "the argument fits several overloads of " + type.Name + "." + method + " (" + kinds + ")");
                call.Argument = fits[0];
            }
            // Kept apart from the value because null can be a real argument: "Argument": null for
            // a string parameter is a call with null, not a call without an argument.
            call.HasArgument = true;
        }
        // Binding at load time makes a method that cannot be called fail here, with the file and
        // field named, and not when the call is made.
        if (!call.TryBind(out var bindError)) throw Fail(field + ".Method", bindError);
        return call;
    }
}
