/*
 * Gives the level loader something to fill and the tests something to read back. The fields of the
 * two sinks cover many kinds of value and reference, and several start at a non-default value so
 * that a test can tell a skipped field from an overwritten one. CallReceiver instead notes which
 * method ran and with what argument, in Heard or Total.
 */
using System.Numerics;

namespace Idleworks.Tests.Engine.LevelData;

// Component types the level-data tests name in their JSON; the names are unique in this assembly so that short names resolve.

public enum SinkMode { Idle, Run, Jump = 5 }

[Flags]
public enum SinkMarks { None = 0, A = 1, B = 2, C = 4 }

public sealed class SinkSettings
{
    public int Cost = 5;
    public string Label = "preset";
    public List<float> Steps = new();
    public SinkSettings? Next;
}

public struct SinkRange
{
    public float Min;
    public float Max;
}

public sealed class SinkTexture : IAsset
{
    public SinkTexture(string name) => AssetName = name;
    public string AssetName { get; }
}

public interface ISinkMarker
{
}

public sealed class ValueSink : Component, ISinkMarker
{
    public int Count;
    public long Big;
    public byte Small;
    public float Speed;
    public double Precise;
    public bool Flag;
    public string? Text = "preset";
    public char Letter;
    public SinkMode Mode;
    public SinkMarks Marks;
    /// <summary>
    /// Starts at 3 so that an explicit null in the data can be told from a key that was ignored.
    /// </summary>
    public int? Maybe = 3;
    public Vector2 V2;
    public Vector3 V3;
    public Vector4 V4;
    public Quaternion Turn = Quaternion.Identity;
    public Color Tint;
    public Color Shade;
    public int[] Numbers = Array.Empty<int>();
    public List<string> Words = new();
    public List<SinkSettings> Entries = new();
    public SinkSettings Config = new();
    public SinkRange Limits;
    public int Untouched = 42;
    /// <summary>
    /// Private, yet filled from data because of the attribute. The data calls it "Secret", without
    /// the underscore, and the property of that name reads it back.
    /// </summary>
    [Serialized] int _secret = 0;
    int _notData;

    public int Secret => _secret;
    public int NotData { get => _notData; set => _notData = value; }
}

public sealed class RefSink : Component
{
    public SceneObject? Target;
    public Transform? Anchor;
    public ValueSink? Values;
    public Component? Any;
    public ISinkMarker? Marker;
    public RefSink? Peer;
    public SceneObject? Template;
    public SinkTexture? Texture;
    public List<SceneObject> Items = new();
    public bool SawTargetWhenCreated;

    /// <summary>
    /// Records whether Target was filled by the time this hook ran, which holds only if references
    /// are resolved before hooks are called.
    /// </summary>
    protected internal override void OnCreated() => SawTargetWhenCreated = Target != null;
}

public sealed class CallReceiver : Component
{
    public CallList OnClick = new();
    public CallTarget? Single;

    [NonSerialized] public List<string> Heard = new();
    [NonSerialized] public int Total;

    public void Add(int n) => Total += n;

    public void Ping() => Heard.Add("Ping");
    public void SetCount(int n) => Heard.Add("SetCount " + n);
    /// <summary>
    /// The invariant culture keeps the decimal point, so 1.5 gives "SetSpeed 1.5" whatever the
    /// machine's locale.
    /// </summary>
    public void SetSpeed(float f) => Heard.Add("SetSpeed " + f.ToString(System.Globalization.CultureInfo.InvariantCulture));
    public void Say(string? s) => Heard.Add("Say " + (s ?? "null"));
    public void Toggle(bool b) => Heard.Add("Toggle " + b);
    public void Choose(SinkMode m) => Heard.Add("Choose " + m);
    public void Point(SceneObject o) => Heard.Add("Point " + o.Name);
    public void Aim(ValueSink v) => Heard.Add("Aim " + v.Name);
    public void Boom() => throw new InvalidOperationException("boom");
    public int Compute() => 1;
    /// <summary>
    /// The numbers are joined as text, not added: 1 and 2 give "Two 12".
    /// </summary>
    public void Two(int a, int b) => Heard.Add("Two " + a + b);
    /// <summary>
    /// The two overloads differ only in int against enum, and the recorded text tells which one was
    /// picked.
    /// </summary>
    public void Either(int n) => Heard.Add("Either int " + n);
    public void Either(SinkMode m) => Heard.Add("Either mode " + m);
}
