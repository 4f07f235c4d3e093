/*
 * Checks how the three kinds of reference in level JSON resolve: "ref" to an object or component
 * by path, "template" to a reusable object tree, and "asset" to something a registered loader
 * supplies. xUnit builds a new instance per test, so the constructor writes the crate template
 * into a fresh rig before the test loads its scene. The tests then compare with Assert.Same,
 * because an equal-looking copy in a field would be a wrong result.
 */
using System.Numerics;

namespace Idleworks.Tests.Engine.LevelData;

public sealed class LevelReferenceTests : IDisposable
{
    /// <summary>
    /// The root has no name here and takes the file's, which "Crate/Lid" relies on. The three
    /// references cover a path relative to the object, a path from the root's name, and "." for the
    /// object itself.
    /// </summary>
    const string CrateTemplate = """
        {
          "components": [ { "type": "RefSink", "fields": {
            "Target": { "ref": "./Lid" }, "Values": { "ref": "Crate/Lid" }, "Peer": { "ref": "." } } } ],
          "children": [ { "name": "Lid", "position": [0, 1, 0], "components": [ { "type": "ValueSink", "fields": { "Count": 1 } } ] } ],
        }
        """;

    readonly LevelDataRig _rig = new();

    public LevelReferenceTests() => _rig.Write("Templates/Props/Crate.json", CrateTemplate);

    public void Dispose()
    {
        // Loaders are registered on LevelAssets and not on the rig, so one left behind could reach
        // the next test. This also runs after tests that registered none.
        LevelAssets.Unregister<SinkTexture>();
        _rig.Dispose();
    }

    [Fact]
    public void PathsInsideASceneResolveToObjectsTransformsAndComponents()
    {
        // The field's type decides what a path yields: "Shelf/Slot" gives the object for Target
        // and the ValueSink for Values and for the interface-typed Marker. Any is a plain
        // Component, so its entry names the type it wants. Shelf comes after Hub in the data, so
        // references can only be resolved once both exist.
        _rig.Load("""
            { "objects": [
              { "name": "Hub", "components": [ { "type": "RefSink", "fields": {
                  "Target": { "ref": "Shelf/Slot" }, "Anchor": { "ref": "./Arm" },
                  "Values": { "ref": "Shelf/Slot" }, "Any": { "ref": "Shelf/Slot", "component": "ValueSink" },
                  "Marker": { "ref": "Shelf/Slot" }, "Peer": { "ref": "." },
                  "Items": [ { "ref": "Shelf" }, { "ref": "Hub/Arm" }, null ] } } ],
                "children": [ { "name": "Arm" } ] },
              { "name": "Shelf", "children": [ { "name": "Slot", "components": [ { "type": "ValueSink" } ] } ] },
            ] }
            """);
        var hub = _rig.Object("Hub");
        var r = hub.GetComponent<RefSink>()!;
        var slot = _rig.Object("Shelf/Slot");
        var values = slot.GetComponent<ValueSink>()!;

        Assert.Same(slot, r.Target);
        Assert.Same(hub.Transform.Find("Arm"), r.Anchor);
        Assert.Same(values, r.Values);
        Assert.Same(values, r.Any);
        Assert.Same(values, r.Marker);
        Assert.Same(r, r.Peer);
        Assert.Equal(new[] { _rig.Object("Shelf"), hub.Transform.Find("Arm")!.Owner, null }, r.Items);
    }

    [Fact]
    public void TemplatesAreBuiltOnFirstReferenceAndTheirCopiesPointInsideThemselves()
    {
        _rig.Load("""
            { "objects": [ { "name": "Spawner", "components": [ { "type": "RefSink", "fields": {
                "Template": { "template": "Props/Crate" },
                "Any": { "template": "Props/Crate", "component": "RefSink" } } } ] } ] }
            """);
        var spawner = _rig.Object("Spawner").GetComponent<RefSink>()!;
        var template = _rig.Runtime.Templates.Get("Props/Crate");

        Assert.NotNull(template);
        Assert.Same(template, spawner.Template);
        Assert.Same(template!.GetComponent<RefSink>(), spawner.Any);
        Assert.Equal("Crate", template.Name);
        Assert.True(template.IsTemplate);
        var inTemplate = template.GetComponent<RefSink>()!;
        var lid = template.Transform.Find("Lid")!.Owner;
        Assert.Same(lid, inTemplate.Target);
        Assert.Same(lid.GetComponent<ValueSink>(), inTemplate.Values);

        // Clone must redirect references that point inside the template to the matching parts of
        // the copy; otherwise a change through copied.Target would reach the template's lid.
        var copy = SceneObject.Clone(template);
        var copied = copy.GetComponent<RefSink>()!;
        Assert.Same(copy.Transform.Find("Lid")!.Owner, copied.Target);
        Assert.Same(copied, copied.Peer);
    }

    [Fact]
    public void ATemplatePlacedInASceneTakesItsOverridesAndItsPartsCanBeReferenced()
    {
        // An override key is a child path followed by a component type. Count ends up with three
        // separate values: 7 on the placed lid, 3 on the ValueSink added to the root, and still 1
        // in the template.
        _rig.Load("""
            { "objects": [
              { "template": "Props/Crate", "name": "Crate A", "position": [5, 0, 0], "tag": "Player",
                "overrides": { "Lid/ValueSink": { "Count": 7, "Text": "over" } },
                "components": [ { "type": "ValueSink", "fields": { "Count": 3 } } ] },
              { "template": "Props/Crate" },
              { "name": "Watcher", "components": [ { "type": "RefSink", "fields": { "Values": { "ref": "Crate A/Lid" } } } ] },
            ] }
            """);
        var a = _rig.Object("Crate A");
        var lid = a.Transform.Find("Lid")!.Owner;
        var template = _rig.Runtime.Templates.Get("Props/Crate")!;

        Assert.Equal((new Vector3(5, 0, 0), "Player"), (a.Transform.LocalPosition, a.Tag));
        Assert.False(a.IsTemplate);
        Assert.Equal((7, "over"), (lid.GetComponent<ValueSink>()!.Count, lid.GetComponent<ValueSink>()!.Text));
        Assert.Equal(3, a.GetComponent<ValueSink>()!.Count);
        Assert.Same(lid, a.GetComponent<RefSink>()!.Target);
        Assert.Same(lid.GetComponent<ValueSink>(), _rig.Object("Watcher").GetComponent<RefSink>()!.Values);
        // The template itself is untouched, and an unnamed copy takes the template's name.
        Assert.Equal(1, template.Transform.Find("Lid")!.Owner.GetComponent<ValueSink>()!.Count);
        Assert.NotNull(_rig.Object("Crate"));
    }

    [Fact]
    public void TemplatesMayReferToEachOther()
    {
        // The two templates form a cycle, so a loader that built the referenced template anew at
        // every reference would never finish. Both fields must end at the one instance held per
        // name.
        _rig.Write("Templates/Ping.json", """{ "components": [ { "type": "RefSink", "fields": { "Template": { "template": "Pong" } } } ] }""");
        _rig.Write("Templates/Pong.json", """{ "components": [ { "type": "RefSink", "fields": { "Template": { "template": "Ping" } } } ] }""");
        var source = _rig.Open();

        var ping = source.LoadTemplate("Ping");

        var pong = _rig.Runtime.Templates.Get("Pong")!;
        Assert.Same(pong, ping.GetComponent<RefSink>()!.Template);
        Assert.Same(ping, pong.GetComponent<RefSink>()!.Template);
        Assert.Same(ping, source.LoadTemplate("Ping"));
    }

    [Fact]
    public void AssetsResolveThroughTheLoaderOfTheirKind()
    {
        LevelAssets.Register(name => name == "Wood" ? new SinkTexture(name) : null);

        _rig.Load("""{ "objects": [ { "name": "A", "components": [ { "type": "RefSink", "fields": { "Texture": { "asset": "Wood" } } } ] } ] }""");

        Assert.Equal("Wood", _rig.Object("A").GetComponent<RefSink>()!.Texture!.AssetName);

        // The loader returns null for "Oak", which has to fail the load and report the file, the
        // object and the component field that hold the bad entry.
        var ex = Assert.Throws<LevelDataException>(() => _rig.Load(
            """{ "objects": [ { "name": "B", "components": [ { "type": "RefSink", "fields": { "Texture": { "asset": "Oak" } } } ] } ] }"""));
        Assert.Equal(("Scenes/Test.json", "B", "RefSink.Texture"), (ex.File, ex.ObjectPath, ex.Field));
        Assert.Contains("Oak", ex.Message);
        // The failed load must leave no half-built object in the scene.
        Assert.Null(SceneObject.Find("B"));
    }
}
