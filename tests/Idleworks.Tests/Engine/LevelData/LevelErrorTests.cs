
/*
 * Checks that bad level data is refused with an error precise enough to find the mistake: file,
 * object path, field and, for syntax errors, the line. Scenes, templates and the scene list are
 * written as text into the rig's folder and then opened or loaded. Loading directly throws
 * LevelDataException, while loading through the runtime's Scenes logs the error and returns false.
 * In both cases no half-built objects may stay behind. The two tables pair a faulty text with the
 * place and words expected in the report.
 */
namespace Idleworks.Tests.Engine.LevelData;

public sealed class LevelErrorTests : IDisposable
{
    readonly LevelDataRig _rig = new();

    /// <summary>
    /// The templates form a chain: UsesBroken refers to Broken, whose Count holds a string instead
    /// of a number, and Good is sound. They do no harm by lying in the folder, as a template is
    /// read only when something asks for it.
    /// </summary>
    public LevelErrorTests()
    {
        _rig.Write("Templates/Broken.json", """{ "components": [ { "type": "ValueSink", "fields": { "Count": "many" } } ] }""");
        _rig.Write("Templates/Good.json", """{ "components": [ { "type": "ValueSink" } ] }""");
        _rig.Write("Templates/UsesBroken.json", """{ "components": [ { "type": "RefSink", "fields": { "Template": { "template": "Broken" } } } ] }""");
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>A scene whose object "Shelf/Box" carries the given components.</summary>
    static string OnBox(string components) =>
        "{ \"objects\": [ { \"name\": \"Shelf\", \"children\": [ { \"name\": \"Box\", \"components\": [ " + components + " ] } ] } ] }";

    /// <summary>
    /// These helpers place one component on Shelf/Box, so that a row needs to spell out only the
    /// faulty fields. The box is nested on purpose: the error must give the whole path "Shelf/Box",
    /// not just the name "Box".
    /// </summary>
    static string Sink(string fields) => OnBox("{ \"type\": \"ValueSink\", \"fields\": { " + fields + " } }");
    static string Refs(string fields) => OnBox("{ \"type\": \"RefSink\", \"fields\": { " + fields + " } }");
    /// <summary>
    /// The call becomes the first entry of the OnClick list, which is why the expected field names
    /// start with "CallReceiver.OnClick[0]".
    /// </summary>
    static string Calls(string call) => OnBox("{ \"type\": \"CallReceiver\", \"fields\": { \"OnClick\": [ " + call + " ] } }");

    // scene text, object path named, field named, words of the problem
    public static TheoryData<string, string?, string?, string> Malformed => new()
    {
        { "{ \"objects\": [ { \"name\": \"A\",, } ] }", null, null, "invalid JSON" },
        { "[]", null, null, "a scene file holds" },
        { "{ \"objects\": [ { \"name\": \"A\", \"colour\": 1 } ] }", "A", "colour", "unknown key 'colour'" },
        { "{ \"objects\": [ { \"name\": \"A\", \"tag\": \"Villain\" } ] }", "A", "tag", "unknown tag 'Villain'" },
        { "{ \"objects\": [ { \"name\": \"A\", \"layer\": \"Nowhere\" } ] }", "A", "layer", "unknown layer 'Nowhere'" },
        { "{ \"objects\": [ { \"name\": \"A\", \"position\": [1, 2] } ] }", "A", "position", "expected 3 numbers, got 2" },
        { "{ \"objects\": [ { \"name\": \"A/B\" } ] }", null, "objects[0].name", "cannot contain '/'" },
        { OnBox("{ \"type\": \"Nope\" }"), "Shelf/Box", "components[0].type", "unknown component type 'Nope'" },
        { OnBox("{ \"type\": \"Component\" }"), "Shelf/Box", "components[0].type", "abstract" },
        { Sink("\"Nope\": 1"), "Shelf/Box", "ValueSink.Nope", "no level-data field 'Nope'" },
        { Sink("\"NotData\": 1"), "Shelf/Box", "ValueSink.NotData", "no level-data field" },
        { Sink("\"_secret\": 1"), "Shelf/Box", "ValueSink._secret", "no level-data field '_secret'; level data names it 'Secret'" },
        { OnBox("{ \"type\": \"UiRect\", \"fields\": { \"HasSynced\": true } }"), "Shelf/Box", "UiRect.HasSynced", "no level-data field 'HasSynced'" },
        { Sink("\"Count\": \"three\""), "Shelf/Box", "ValueSink.Count", "expected a number, got a string" },
        { Sink("\"Count\": 1.5"), "Shelf/Box", "ValueSink.Count", "not a valid Int32" },
        { Sink("\"Small\": 256"), "Shelf/Box", "ValueSink.Small", "not a valid Byte" },
        { Sink("\"Flag\": 1"), "Shelf/Box", "ValueSink.Flag", "expected a bool" },
        { Sink("\"Mode\": \"Sprint\""), "Shelf/Box", "ValueSink.Mode", "'Sprint' is not a SinkMode" },
        { Sink("\"Mode\": 4"), "Shelf/Box", "ValueSink.Mode", "4 is not a SinkMode" },
        { Sink("\"V3\": { \"x\": 1, \"w\": 2 }"), "Shelf/Box", "ValueSink.V3", "unknown key 'w'" },
        { Sink("\"Tint\": \"#12345\""), "Shelf/Box", "ValueSink.Tint", "not a colour" },
        { Sink("\"Numbers\": [1, \"2\"]"), "Shelf/Box", "ValueSink.Numbers[1]", "expected a number" },
        { Sink("\"Entries\": [ { \"Cost\": 1 }, { \"Price\": 2 } ]"), "Shelf/Box", "ValueSink.Entries[1].Price", "no level-data field 'Price'" },
        { Sink("\"Config\": { \"Next\": { \"Cost\": true } }"), "Shelf/Box", "ValueSink.Config.Next.Cost", "expected a number" },
        { Sink("\"Count\": 1, \"Count\": 2"), "Shelf/Box", "ValueSink.Count", "given twice" },
        { Refs("\"Target\": { \"ref\": \"Shelf/Crate\" }"), "Shelf/Box", "RefSink.Target", "no object at path 'Shelf/Crate'" },
        { Refs("\"Values\": { \"ref\": \"Shelf\" }"), "Shelf/Box", "RefSink.Values", "object 'Shelf' has no ValueSink component" },
        { Refs("\"Target\": \"Shelf\""), "Shelf/Box", "RefSink.Target", "expected {\"ref\": path}" },
        { Refs("\"Target\": { \"template\": \"Missing\" }"), "Shelf/Box", "RefSink.Target", "no template named 'Missing'" },
        { Refs("\"Target\": { \"template\": \"Broken\" }"), "Shelf/Box", "RefSink.Target", "Templates/Broken.json" },
        { Refs("\"Target\": { \"template\": \"UsesBroken\" }"), "Shelf/Box", "RefSink.Target", "Templates/Broken.json" },
        { Refs("\"Texture\": { \"asset\": \"Wood\" }"), "Shelf/Box", "RefSink.Texture", "no asset loader is registered for SinkTexture" },
        { Refs("\"Texture\": { \"ref\": \"Shelf\" }"), "Shelf/Box", "RefSink.Texture", "takes {\"asset\": name}" },
        { "{ \"objects\": [ { \"template\": \"Missing\" } ] }", null, "objects[0].template", "no template named 'Missing'" },
        { "{ \"objects\": [ { \"template\": \"Good\", \"overrides\": { \"Lid/ValueSink\": {} } } ] }", "Good", "overrides.Lid/ValueSink", "no object at 'Lid'" },
        { "{ \"objects\": [ { \"template\": \"Good\", \"overrides\": { \"ValueSink\": { \"Nope\": 1 } } } ] }", "Good", "ValueSink.Nope", "no level-data field" },
        { Calls("{ \"Target\": { \"ref\": \"Shelf/Box\", \"component\": \"CallReceiver\" }, \"Method\": \"Fly\" }"), "Shelf/Box", "CallReceiver.OnClick[0].Method", "no public void method Fly" },
        { Calls("{ \"Target\": { \"ref\": \"Shelf/Box\", \"component\": \"CallReceiver\" }, \"Method\": \"Compute\" }"), "Shelf/Box", "CallReceiver.OnClick[0].Method", "returns a value" },
        { Calls("{ \"Target\": { \"ref\": \"Shelf/Box\", \"component\": \"CallReceiver\" }, \"Method\": \"SetCount\" }"), "Shelf/Box", "CallReceiver.OnClick[0].Method", "needs an argument" },
        { Calls("{ \"Target\": { \"ref\": \"Shelf/Box\", \"component\": \"CallReceiver\" }, \"Method\": \"Ping\", \"Argument\": 1 }"), "Shelf/Box", "CallReceiver.OnClick[0].Method", "takes no argument" },
        { Calls("{ \"Target\": { \"ref\": \"Shelf/Box\", \"component\": \"CallReceiver\" }, \"Method\": \"SetCount\", \"Argument\": \"x\" }"), "Shelf/Box", "CallReceiver.OnClick[0].Argument", "expected a number" },
        { Calls("{ \"Target\": { \"ref\": \"Shelf/Box\", \"component\": \"CallReceiver\" }, \"Method\": \"Two\", \"Argument\": 1 }"), "Shelf/Box", "CallReceiver.OnClick[0].Method", "takes 2 parameters" },
        { Calls("{ \"Target\": { \"ref\": \"Shelf/Box\", \"component\": \"CallReceiver\" }, \"Method\": \"Either\", \"Argument\": 1 }"), "Shelf/Box", "CallReceiver.OnClick[0].Argument", "several overloads" },
        { Calls("{ \"Target\": { \"ref\": \"Shelf/Box\" }, \"Method\": \"Ping\" }"), "Shelf/Box", "CallReceiver.OnClick[0].Target", "names its component" },
        { Calls("{ \"Target\": { \"ref\": \"Shelf/Box\", \"component\": \"ValueSink\" }, \"Method\": \"Ping\" }"), "Shelf/Box", "CallReceiver.OnClick[0].Target", "has no ValueSink component" },
        { Calls("{ \"Method\": \"Ping\" }"), "Shelf/Box", "CallReceiver.OnClick[0].Target", "needs a target" },
        { Calls("{ \"Target\": { \"ref\": \"Shelf/Box\", \"component\": \"CallReceiver\" }, \"Method\": \"Ping\", \"Delay\": 1 }"), "Shelf/Box", "CallReceiver.OnClick[0].Delay", "unknown key" },
    };

    /// <summary>
    /// Runs every row of Malformed as the whole scene. For example, Small set to 256 exceeds a
    /// byte's maximum of 255, so the error names object "Shelf/Box", field "ValueSink.Small" and
    /// "not a valid Byte". Indices count from zero: in Numbers [1, "2"] the fault is at
    /// "Numbers[1]". The object path is null when the fault comes before an object has a usable
    /// name, as with "A/B", and the field then gives the position instead, "objects[0].name".
    /// </summary>
    [Theory]
    [MemberData(nameof(Malformed))]
    public void MalformedSceneDataNamesTheFileObjectAndField(string scene, string? objectPath, string? field, string problem)
    {
        var ex = _rig.LoadFails(scene);

        // The file is the scene even when the fault lies in a template it refers to; the rows for
        // Broken and UsesBroken then expect the template's file name within the message.
        Assert.Equal("Scenes/Test.json", ex.File);
        Assert.Equal(objectPath, ex.ObjectPath);
        // This is an exact match, so renaming a field of the sink components or changing how
        // nested paths are written breaks the rows that name it.
        Assert.Equal(field, ex.Field);
        // Only part of the message is compared, which leaves the rest of the wording free to
        // change.
        Assert.Contains(problem, ex.Message);
        Assert.StartsWith("Scenes/Test.json", ex.Message);
        // Loading stopped and took back what it had built.
        Assert.Empty(_rig.Runtime.Objects);
    }

    [Fact]
    public void ASyntaxErrorGivesItsLine()
    {
        // The comma is missing after object A on the third line, but the parser can notice only
        // when it meets the next brace, on the fourth. Lines are counted from 1.
        var ex = _rig.LoadFails("{\n  \"objects\": [\n    { \"name\": \"A\" }\n    { \"name\": \"B\" }\n  ]\n}");

        Assert.Equal(4, ex.Line);
        Assert.Contains("Scenes/Test.json, line 4", ex.Message);
    }

    /// <summary>
    /// Follows a failure through two levels of templates: the outer exception names the file that
    /// was asked for, and its InnerException names the file with the actual mistake.
    /// </summary>
    [Fact]
    public void ABrokenTemplateIsReportedByItsOwnFileAndLeftUnregistered()
    {
        var source = _rig.Open();

        var ex = Assert.Throws<LevelDataException>(() => source.LoadTemplate("UsesBroken"));

        Assert.Equal("Templates/UsesBroken.json", ex.File);
        var inner = Assert.IsType<LevelDataException>(ex.InnerException);
        // Broken.json gives its root no name, so the object path is the template's own name,
        // "Broken".
        Assert.Equal(("Templates/Broken.json", "Broken", "ValueSink.Count"), (inner.File, inner.ObjectPath, inner.Field));
        // Neither template may stay registered, or a later lookup would hand out a half-built
        // object.
        Assert.False(_rig.Runtime.Templates.Contains("UsesBroken"));
        Assert.False(_rig.Runtime.Templates.Contains("Broken"));
        // The same source still loads a sound template, so one failure does not spoil it for later
        // use.
        Assert.NotNull(source.LoadTemplate("Good"));
    }

    [Fact]
    public void AShortTypeNameSharedByTwoComponentsIsReportedWhenTheDataOpensBeforeAnySceneUsesIt()
    {
        // The tests hold several components named Probe, in different classes.
        _rig.Open();
        // Opening is enough to raise the warning, since the rig's default scene has no components
        // at all. The "+" is how .NET writes the full name of a nested class, here Probe inside
        // SceneLoadTests.
        Assert.Contains(_rig.Warnings, w => w.Contains("component type name 'Probe' is ambiguous") &&
            w.Contains("Idleworks.Tests.Engine.Core.SceneLoadTests+Probe"));
    }

    [Fact]
    public void TheShippedGamesComponentNamesAreUnambiguous()
    {
        // The source is opened directly rather than through the rig, whose Open would bring in
        // this test assembly and its ambiguous Probe. The rig still serves here, as its log
        // capture collects the warnings.
        LevelDataSource.Open(Path.Combine(AppContext.BaseDirectory, "data"), Idleworks.Factory.GameAssemblies.All);
        Assert.DoesNotContain(_rig.Warnings, w => w.Contains("is ambiguous"));
    }

    /// <summary>
    /// Loads a broken scene through the runtime's Scenes, where the caller gets false and a logged
    /// error instead of an exception, and then recovers in the same runtime.
    /// </summary>
    [Fact]
    public void ASceneThatFailsThroughTheDirectorIsLoggedAndLeavesNothing()
    {
        _rig.Write("Scenes/Test.json", Sink("\"Count\": \"three\""));
        _rig.Host.UseLevelData(_rig.Dir, typeof(LevelDataRig).Assembly);
        // Attaching the data succeeds although the scene is faulty: the scene list is checked at
        // this point, the contents of a scene only when it is loaded.
        Assert.Equal(1, _rig.Runtime.Scenes.BuildCount);

        Assert.False(_rig.Runtime.Scenes.LoadSceneNow("Test"));

        Assert.Empty(_rig.Runtime.Objects);
        // One log entry has to hold file, object and field together; three separate entries would
        // not satisfy this predicate.
        Assert.Contains(_rig.Errors, e => e.Contains("Scenes/Test.json") && e.Contains("Shelf/Box") && e.Contains("ValueSink.Count"));
        // Running frames after the failure shows that the runtime goes on working with no scene
        // built.
        _rig.Host.StepFrames(2);

        // The file mended, the same scene loads by its index.
        _rig.Write("Scenes/Test.json", Sink("\"Count\": 3"));
        // The file was rewritten after the data was attached, so loading has to read it afresh.
        // Index 0 is the only scene in the list, and unlike with LoadSceneNow the result is looked
        // up after a step.
        _rig.Runtime.Scenes.LoadScene(0);
        _rig.Host.Step();
        Assert.NotNull(SceneObject.Find("Shelf/Box"));
    }

    // scene list text, field named, words of the problem
    public static TheoryData<string, string?, string> BadSceneLists => new()
    {
        { "{ \"scenes\": [\"Test\"], }, }", null, "invalid JSON" },
        { "{ \"tags\": [] }", "scenes", "expected an array of scene names" },
        { "{ \"scenes\": [\"Test\", \"Other\"] }", "scenes[1]", "has no file Scenes/Other.json" },
        { "{ \"scenes\": [\"Test\", \"Test\"] }", "scenes[1]", "listed twice" },
        { "{ \"scenes\": [\"../Test\"] }", "scenes[0]", "cannot be a scene name" },
        { "{ \"scenes\": [\"Test\"], \"layers\": { \"UI2\": 5 } }", "layers.UI2", "engine's \"UI\"" },
        { "{ \"scenes\": [\"Test\"], \"layers\": { \"A\": 8, \"B\": 8 } }", "layers.B", "already \"A\"" },
        { "{ \"scenes\": [\"Test\"], \"layers\": { \"A\": 32 } }", "layers.A", "0..31" },
        { "{ \"scenes\": [\"Test\"], \"sounds\": [] }", "sounds", "unknown key 'sounds'" },
    };

    /// <summary>
    /// The scene list is checked as a whole on opening, before a scene is built. Where two entries
    /// clash the later one is reported: with layers A and B both at 8, the field is "layers.B" and
    /// the message says the number is already "A". Layer numbers run from 0 to 31, so 32 is
    /// refused, and 5 is refused for "UI2" because the engine's own UI layer holds it. A syntax
    /// error has no field, hence the null in the first row.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadSceneLists))]
    public void ABadSceneListIsRefusedAtOpen(string sceneList, string? field, string problem)
    {
        // This replaces the valid list that the rig wrote when it was created; the scene file
        // Test.json stays, so only the list can be at fault.
        _rig.Write(LevelDataSource.SceneListFileName, sceneList);

        var ex = Assert.Throws<LevelDataException>(() => _rig.Open());

        // Comparing tuples checks file and field in one step, and a failure shows both values.
        Assert.Equal((LevelDataSource.SceneListFileName, field), (ex.File, ex.Field));
        Assert.Contains(problem, ex.Message);
    }
}
