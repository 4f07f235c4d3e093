using System.Numerics;
using Idleworks.Factory.Demo;
using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.World;
using Idleworks.Tests.Foundation;

namespace Idleworks.Tests.World.Core;

/// <summary>
/// A headless level for the world core: event system, a running round, the job runner, an item pool, the entity
/// registry and the saved-items registry, with builders for stations (an entity with input and output markers on a
/// stand-in processor) and carriers (stack, loader, unloader and a kinematic body walking frame by frame). Saves go to
/// a scratch folder.
/// </summary>
internal sealed class WorldRig : IDisposable
{
    public const int ItemType = 7;

    public HeadlessHost Host { get; }
    public LogCapture Logs { get; }
    public ScratchFolder Saves { get; }
    public CObjectPoolingSystem Pool { get; private set; } = null!;
    public CEntityContainer Registry { get; private set; } = null!;
    public DemoStackableRegistry Items { get; private set; } = null!;
    public SceneObject ItemTemplate { get; private set; } = null!;
    public TestGameManager Game { get; private set; } = null!;

    readonly bool _ownsSaves;

    WorldRig(ScratchFolder saves, bool owns_saves, bool quiet)
    {
        _ownsSaves = owns_saves;
        Saves = saves;
        Logs = new LogCapture(quiet);
        Host = HeadlessHost.Create();
        DataPaths.PersistentDataPath = saves.Path;
        Rng.Seed(12345);
    }

    /// <summary>A level with its systems; <paramref name="build"/> adds the level's objects before the first frame.</summary>
    public static WorldRig Create(Action<WorldRig>? build = null, ScratchFolder? saves = null, bool quiet = true)
    {
        var rig = new WorldRig(saves ?? new ScratchFolder(), saves == null, quiet);
        rig.BuildSystems();
        build?.Invoke(rig);
        rig.Host.Step();
        return rig;
    }

    void BuildSystems()
    {
        new SceneObject("EventSystem").AddComponent<CSubjectCreator>();
        Game = new SceneObject("App").AddComponent<TestGameManager>();
        Game.SetState(EGameManagerState.Run);
        new SceneObject("JobRunner").AddComponent<CJobRunner>();
        ItemTemplate = MakeItemTemplate(Host, "Item", ItemType);
        using (Host.Runtime.SuspendActivation())
        {
            Pool = new SceneObject("Pool").AddComponent<CObjectPoolingSystem>();
            Pool.SourceObjectInfo = new[] { new CSourceObjectInfo { SourceObject = ItemTemplate, PoolCount = 40, RepoolCount = 20 } };
        }
        Registry = new SceneObject("Entities").AddComponent<CEntityContainer>();
        using (Host.Runtime.SuspendActivation())
        {
            Items = new SceneObject("Stackables").AddComponent<DemoStackableRegistry>();
            Items.Templates.Add(new DemoStackableTemplate { ObjectType = ItemType, Template = ItemTemplate });
        }
    }

    /// <summary>A half-metre box item with a trigger collider that gives its size.</summary>
    public static SceneObject MakeItemTemplate(HeadlessHost host, string name, int type)
    {
        var template = host.Runtime.Templates.Create(name);
        var box = template.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.5f);
        box.IsTrigger = true;
        var item = template.AddComponent<DemoItem>();
        item.ItemType = type;
        item.SizeCollider = box;
        return template;
    }

    public DemoItem SpawnItem(Vector3 position)
    {
        var item = CEngineUtil.CloneFromPool(ItemTemplate, true)!.GetComponent<DemoItem>()!;
        item.Transform.Position = position;
        return item;
    }

    /// <summary>Puts <paramref name="count"/> items on a marker, already in place.</summary>
    public void Stock(CMarkerBase marker, int count)
    {
        var placer = marker.GetObjectPlacer()!;
        for (int i = 0; i < count; i++)
        {
            var item = SpawnItem(Vector3.Zero);
            item.Transform.Position = placer.GetPlacement(item);
            placer.AddObjectExternal(item);
        }
    }

    // ---- stations ----

    public sealed class Station
    {
        public DemoEntity Entity = null!;
        public DemoItemStation Processor = null!;
        public List<DemoMarker> Inputs = new();
        public List<DemoMarker> Outputs = new();
    }

    /// <summary>
    /// An entity at <paramref name="position"/> (with the stand-in station processor unless told otherwise) with its markers 2 m in front of it (+z), 2.5 m apart along x; each
    /// marker is a 2 × 2 m trigger with a 2 × 2 grid placer that piles layers 0.5 m apart.
    /// </summary>
    public Station AddStation(string name, Vector3 position, int entityType, int inputs = 0, int outputs = 0,
        Action<Station>? configure = null, int subType = 0, int zone = 0, bool stand_in = true)
    {
        var s = new Station();
        using (Host.Runtime.SuspendActivation())
        {
            var root = new SceneObject(name);
            root.Transform.Position = position;
            s.Entity = root.AddComponent<DemoEntity>();
            s.Entity.EntityType = entityType;
            s.Entity.SubEntityType = subType;
            s.Entity.Zone = zone;
            if (stand_in) s.Processor = root.AddComponent<DemoItemStation>();
            int n = 0;
            for (int i = 0; i < inputs; i++) s.Inputs.Add(AddMarker(root, name + " in " + i, EMarkerMode.Input, i, n++));
            for (int i = 0; i < outputs; i++) s.Outputs.Add(AddMarker(root, name + " out " + i, EMarkerMode.Output, i, n++));
            configure?.Invoke(s);
        }
        return s;
    }

    static DemoMarker AddMarker(SceneObject root, string name, EMarkerMode mode, int index, int slot)
    {
        var o = new SceneObject(name, root.Transform);
        o.Transform.LocalPosition = new Vector3(slot * 2.5f, 0f, 2f);
        var trigger = o.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(2f, 1f, 2f);
        trigger.Center = new Vector3(0f, 0.5f, 0f);
        var marker = o.AddComponent<DemoMarker>();
        marker.MarkerMode = mode;
        marker.MarkerIndex = index;
        marker.MarkerOrigin = o.Transform;
        marker.MaxText = new SceneObject("Max", o.Transform).AddComponent<UiText>();
        var placer = o.AddComponent<CGridPlacer>();
        placer.ColumnCount = 2;
        placer.RowCount = 2;
        placer.Width = 2f;
        placer.Length = 2f;
        placer.HeightStep = 0.5f;
        return marker;
    }

    // ---- carriers ----

    public sealed class Carrier
    {
        public SceneObject Root = null!;
        public CObjectStackBase Stack = null!;
        public CStackLoaderBase Loader = null!;
        public CStackUnloaderBase Unloader = null!;
        public TestWalker Walker = null!;
    }

    /// <summary>A walker with a kinematic body and a small solid sphere, carrying a stack that starts 1 m above its feet.</summary>
    public Carrier AddCarrier(string name, Vector3 position, Action<Carrier>? configure = null, string tag = "Untagged")
    {
        var c = new Carrier();
        using (Host.Runtime.SuspendActivation())
        {
            c.Root = new SceneObject(name) { Tag = tag };
            c.Root.Transform.Position = position;
            var body = c.Root.AddComponent<RigidBody>();
            body.IsKinematic = true;
            body.UseGravity = false;
            var sphere = c.Root.AddComponent<SphereCollider>();
            sphere.Radius = 0.3f;
            sphere.Center = new Vector3(0f, 0.3f, 0f);
            var start = new SceneObject("StackStart", c.Root.Transform);
            start.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            c.Stack = c.Root.AddComponent<CObjectStackBase>();
            c.Stack.StackStartTransform = start.Transform;
            c.Loader = c.Root.AddComponent<CStackLoaderBase>();
            c.Unloader = c.Root.AddComponent<CStackUnloaderBase>();
            c.Walker = c.Root.AddComponent<TestWalker>();
            configure?.Invoke(c);
        }
        return c;
    }

    // ---- stepping ----

    public void Step(int frames = 1) => Host.StepFrames(frames);

    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    public void StepUntil(Func<bool> condition, float maxSeconds = 10f, string? what = null)
    {
        float end = EngineTime.UnscaledNow + maxSeconds;
        while (!condition())
        {
            if (EngineTime.UnscaledNow > end) Assert.Fail("timed out waiting for " + (what ?? "the condition"));
            Host.Step();
        }
    }

    /// <summary>Walks the carrier to a point and waits there until it stands still on it.</summary>
    public void WalkTo(Carrier carrier, Vector3 point, float maxSeconds = 10f)
    {
        carrier.Walker.Target = point;
        StepUntil(() => carrier.Walker.Arrived, maxSeconds, carrier.Root.Name + " to reach " + point);
    }

    public void Dispose()
    {
        Logs.Dispose();
        Host.Dispose();
        if (_ownsSaves) Saves.Dispose();
    }
}

/// <summary>Moves its object toward <see cref="Target"/> at a fixed speed, a little every frame.</summary>
public sealed class TestWalker : Component
{
    public Vector3? Target;
    public float SpeedMeterPerSec = 4f;

    public bool Arrived => Target == null || Vector3.Distance(Transform.Position, Target.Value) < 1e-4f;

    protected internal override void OnFrame()
    {
        if (Target == null) return;
        var to = Target.Value - Transform.Position;
        float step = SpeedMeterPerSec * EngineTime.Delta;
        Transform.Position = to.Length() <= step ? Target.Value : Transform.Position + Vector3.Normalize(to) * step;
    }
}
