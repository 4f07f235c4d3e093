/*
 * Checks how plain JSON values become field values: numbers, text, enums, vectors, colours, lists,
 * nested records and the keys of the object itself. Most tests load a scene text through the rig,
 * find the object by name and compare its component's fields with what the text said or left out.
 * The last test goes through the runtime's scene loading instead, because it is about when
 * creation hooks run.
 */
using System.Numerics;

namespace Idleworks.Tests.Engine.LevelData;

public sealed class LevelValueTests : IDisposable
{
    readonly LevelDataRig _rig = new();
    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// A quaternion and its negative are the same rotation, so the sign of the dot product is
    /// dropped. The dot is the cosine of half the angle between the two, so 0.99999 allows about
    /// half a degree.
    /// </summary>
    static void Near(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, "expected " + expected + ", got " + actual);

    [Fact]
    public void ValuesOfEveryKindLandInTheirFields()
    {
        // Several values sit at an edge: Big does not fit an int, Small is the largest byte, V3
        // leaves out y, and Shade gives three parts of four. Maybe is set to null over its preset
        // 3, and Untouched is not mentioned at all.
        _rig.Load("""
            // comments and trailing commas are allowed
            { "objects": [ { "name": "Box", "components": [ { "type": "ValueSink", "fields": {
                "Count": -7, "Big": 9000000000, "Small": 255, "Speed": 1.5, "Precise": 0.1, "Flag": true,
                "Text": "hello", "Letter": "Q", "Mode": "Jump", "Marks": "A, C", "Maybe": null,
                "V2": [1, 2], "V3": { "x": 1, "z": 3 }, "V4": [1, 2, 3, 4], "Turn": [0, 90, 0],
                "Tint": "#FF000080", "Shade": [0, 0.5, 1],
                "Numbers": [3, 1, 2], "Words": ["a", "b"],
                "Entries": [ { "Cost": 1 }, { "Label": "second", "Steps": [0.5], "Next": { "Cost": 9 } } ],
                "Config": { "Steps": [1, 2] },
                "Limits": { "Min": -1, "Max": 1 },
                "Secret": 11,
            } } ] } ] }
            """);
        var v = _rig.Object("Box").GetComponent<ValueSink>()!;

        Assert.Equal((-7, 9000000000L, (byte)255, 1.5f, 0.1, true), (v.Count, v.Big, v.Small, v.Speed, v.Precise, v.Flag));
        Assert.Equal(("hello", 'Q', SinkMode.Jump, SinkMarks.A | SinkMarks.C, (int?)null), (v.Text, v.Letter, v.Mode, v.Marks, v.Maybe));
        Assert.Equal(new Vector2(1, 2), v.V2);
        Assert.Equal(new Vector3(1, 0, 3), v.V3);
        Assert.Equal(new Vector4(1, 2, 3, 4), v.V4);
        // The three numbers of Turn are angles in degrees about x, y and z, so [0, 90, 0] is a
        // quarter turn about the y axis.
        Near(Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2), v.Turn);
        // The hex digits run red, green, blue, alpha, and 80 in hex is 128.
        Assert.Equal(Color.FromBytes(255, 0, 0, 128), v.Tint);
        // With no fourth number the alpha becomes 1, so the colour is opaque.
        Assert.Equal(new Color(0, 0.5f, 1, 1), v.Shade);
        Assert.Equal(new[] { 3, 1, 2 }, v.Numbers);
        Assert.Equal(new[] { "a", "b" }, v.Words);
        Assert.Equal(2, v.Entries.Count);
        Assert.Equal((1, "preset"), (v.Entries[0].Cost, v.Entries[0].Label));
        Assert.Equal(("second", 9), (v.Entries[1].Label, v.Entries[1].Next!.Cost));
        Assert.Equal(new[] { 0.5f }, v.Entries[1].Steps);
        // A nested record keeps what its constructor set where the data is silent.
        Assert.Equal((5, "preset"), (v.Config.Cost, v.Config.Label));
        Assert.Equal(new[] { 1f, 2f }, v.Config.Steps);
        Assert.Equal((-1f, 1f), (v.Limits.Min, v.Limits.Max));
        Assert.Equal(11, v.Secret);
        Assert.Equal(42, v.Untouched);
    }

    [Fact]
    public void RangeFieldsTakeAPlainValueOrARange()
    {
        _rig.Load("""
            { "objects": [ { "name": "Sparks", "components": [ { "type": "ParticleSystem", "fields": {
                "StartLifetime": 2, "StartSize": { "Min": 0.1, "Max": 0.3 }, "StartColor": "#00FF00FF",
            } } ] } ] }
            """);
        var p = _rig.Object("Sparks").GetComponent<ParticleSystem>()!;
        // A plain value fills both ends of the range: 2 becomes Min 2 and Max 2.
        Assert.Equal((2f, 2f), (p.StartLifetime.Min, p.StartLifetime.Max));
        Assert.Equal((0.1f, 0.3f), (p.StartSize.Min, p.StartSize.Max));
        Assert.Equal(Color.Green, p.StartColor.Min);
    }

    /// <summary>
    /// The number is the enum's value and not its position: Jump is third in the list but is
    /// written as 5. The empty case leaves "fields" as an empty object, so Mode keeps its default,
    /// Idle.
    /// </summary>
    [Theory]
    [InlineData("\"Mode\": 5", SinkMode.Jump)]
    [InlineData("\"Mode\": \"Run\"", SinkMode.Run)]
    [InlineData("", SinkMode.Idle)]
    public void EnumsTakeNamesOrNumbers(string field, SinkMode expected)
    {
        _rig.Load("{ \"objects\": [ { \"name\": \"E\", \"components\": [ { \"type\": \"ValueSink\", \"fields\": { " + field + " } } ] } ] }");
        Assert.Equal(expected, _rig.Object("E").GetComponent<ValueSink>()!.Mode);
    }

    [Fact]
    public void ObjectKeysSetTheObjectItself()
    {
        _rig.Load("""
            { "objects": [
              { "name": "Parent", "tag": "Player", "layer": "Marker", "position": [1, 2, 3], "rotation": [0, 180, 0], "scale": [2, 2, 2],
                "children": [ { "name": "Hidden", "active": false, "layer": 4,
                                "components": [ { "type": "ValueSink", "enabled": false } ] } ] },
            ] }
            """);
        var parent = _rig.Object("Parent");
        // A layer may be given by name, as "Marker" for 9 here, or by number, as 4 on the child.
        Assert.Equal(("Player", 9), (parent.Tag, parent.Layer));
        Assert.Equal(new Vector3(1, 2, 3), parent.Transform.LocalPosition);
        Near(Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI), parent.Transform.LocalRotation);
        Assert.Equal(new Vector3(2, 2, 2), parent.Transform.LocalScale);
        var hidden = parent.Transform.Find("Hidden")!.Owner;
        Assert.False(hidden.ActiveSelf);
        Assert.Equal(4, hidden.Layer);
        Assert.False(hidden.GetComponent<ValueSink>()!.Enabled);
        // The child does not inherit the parent's "Player" tag.
        Assert.Equal("Untagged", hidden.Tag);
    }

    [Fact]
    public void HooksOfALoadedSceneSeeEveryFieldAlreadySet()
    {
        _rig.Write("Scenes/Test.json", """
            { "objects": [ { "name": "A", "components": [ { "type": "RefSink", "fields": { "Target": { "ref": "B" } } } ] },
                           { "name": "B" } ] }
            """);
        var source = _rig.Open();
        // The source and its scene list have to be in place before a scene from that list is
        // loaded.
        _rig.Runtime.Scenes.Source = source;
        _rig.Runtime.Scenes.SetSceneList(source.SceneList);

        Assert.True(_rig.Runtime.Scenes.LoadSceneNow(source.SceneList[0]));

        // A refers to B, which comes later in the file, so this holds only if B exists and the
        // field is set before A's creation hook runs.
        Assert.True(_rig.Object("A").GetComponent<RefSink>()!.SawTargetWhenCreated);
        Assert.Equal("Test", _rig.Runtime.Scenes.ActiveSceneName);
    }
}
