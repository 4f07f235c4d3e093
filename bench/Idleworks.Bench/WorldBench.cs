/*
 * Times a whole item economy: sources are stocked from a pool, carriers take towers to sinks, and
 * the sinks return the items, so the load can go on without end. Run first creates the shared
 * services and the item template, then the pool, then the stations and carriers. Station and
 * Carrier only assemble objects; Run calls them with activation suspended, so settings made after
 * they return are still in place before anything wakes. A long stretch of play precedes the
 * measurement.
 */
using System.Numerics;
using Idleworks.Factory.Demo;
using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.World;

namespace Idleworks.Bench;

/// <summary>
/// 200 carriers shuttling items between 100 markers: 50 stocked output markers and 50 input markers that send what
/// arrives back to the pool, four carriers per pair, each collecting a tower, walking over and unloading it.
/// </summary>
internal static class WorldBench
{
    sealed class RunningRound : CGameManagerBase
    {
        protected override void OnCreated()
        {
            base.OnCreated();
            // Set after the base call so that the base class's own setup cannot overwrite it.
            GameManagerState = EGameManagerState.Run;
        }

        /// <summary>
        /// Left empty so that this override never moves the round out of Run.
        /// </summary>
        public override void GameManagerStateMachine() { }
    }

    public static void Run()
    {
        using var host = HeadlessHost.Create();
        // The level runs with the engine log off, as the scene manager leaves it by default.
        bool logging = Log.Enabled;
        Log.Enabled = false;
        new SceneObject("EventSystem").AddComponent<CSubjectCreator>();
        new SceneObject("App").AddComponent<RunningRound>();
        new SceneObject("JobRunner").AddComponent<CJobRunner>();
        var template = host.Runtime.Templates.Create("Item");
        var box = template.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.4f);
        box.IsTrigger = true;
        var itemTemplate = template.AddComponent<DemoItem>();
        itemTemplate.SizeCollider = box;
        using (host.Runtime.SuspendActivation())
        {
            var pool = new SceneObject("Pool").AddComponent<CObjectPoolingSystem>();
            // Sources stocked to 8 and carriers holding up to 6 account for 50 * 8 + 200 * 6 =
            // 1600 items, which leaves 900 for the sinks.
            pool.SourceObjectInfo = new[] { new CSourceObjectInfo { SourceObject = template, PoolCount = 2500, RepoolCount = 100 } };
        }
        new SceneObject("Entities").AddComponent<CEntityContainer>();
        var sinks = new List<DemoItemStation>();
        using (host.Runtime.SuspendActivation())
        {
            for (int pair = 0; pair < 50; pair++)
            {
                // Ten pairs to a row, 12 apart in x and 16 in z: pair 13 has its source at (36, 0,
                // 16) and its sink at (36, 0, 24).
                float x = (pair % 10) * 12f;
                float z = (pair / 10) * 16f;
                // Types run from 100 to 149 for sources and 200 to 249 for sinks, so no two
                // stations share one.
                var source = Station("Source" + pair, new Vector3(x, 0f, z), EMarkerMode.Output, 100 + pair);
                source.StockOutputTo = 8;
                source.StockTemplate = template;
                source.StockIntervalSec = 0.1f;
                var sink = Station("Sink" + pair, new Vector3(x, 0f, z + 8f), EMarkerMode.Input, 200 + pair);
                // Recycling keeps the sinks from filling up and the pool from running dry, which a
                // steady load depends on.
                sink.RecycleInputs = true;
                sink.RecycleIntervalSec = 0.05f;
                sinks.Add(sink);
                for (int k = 0; k < 4; k++)
                {
                    var offset = new Vector3((k - 1.5f) * 0.3f, 0f, 0f);
                    // The end points are the marker centres, 2 in front of each station. Sideways
                    // offsets of -0.45 to 0.45 keep all four carriers inside the trigger, and the
                    // differing rests put them out of step.
                    Carrier("Bot" + pair + "_" + k, new Vector3(x, 0f, z + 2f) + offset, new Vector3(x, 0f, z + 10f) + offset, k * 0.7f);
                }
            }
        }
        // Long enough for the tween and contact pools to reach the scene's size.
        host.StepSeconds(60f);
        // Read after the warm-up play, so the difference printed below counts only what arrives
        // while Measure is stepping.
        int before = sinks.Sum(s => s.ReceivedCount);
        BenchReport.Measure("world: 200 carriers, 100 markers", 600, 2000, host.Step);
        Console.WriteLine("  items delivered while measured: " + (sinks.Sum(s => s.ReceivedCount) - before));
        Log.Enabled = logging;
    }

    /// <summary>
    /// Builds a station with a child marker. The caller still sets the stocking or recycling
    /// options, so activation must be suspended around the call.
    /// </summary>
    static DemoItemStation Station(string name, Vector3 at, EMarkerMode mode, int type)
    {
        var root = new SceneObject(name);
        root.Transform.Position = at;
        root.AddComponent<DemoEntity>().EntityType = type;
        var station = root.AddComponent<DemoItemStation>();
        var m = new SceneObject(name + " marker", root.Transform);
        m.Transform.LocalPosition = new Vector3(0f, 0f, 2f);
        var trigger = m.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(2f, 1f, 2f);
        trigger.Center = new Vector3(0f, 0.5f, 0f);
        var marker = m.AddComponent<DemoMarker>();
        marker.MarkerMode = mode;
        marker.MarkerOrigin = m.Transform;
        marker.MaxText = new SceneObject("Max", m.Transform).AddComponent<UiText>();
        var grid = m.AddComponent<CGridPlacer>();
        // Four items to a layer, so a stock of 8 makes two layers; the height step equals the
        // item's 0.4 edge, so layers sit flush.
        grid.ColumnCount = 2;
        grid.RowCount = 2;
        grid.Width = 1.6f;
        grid.Length = 1.6f;
        grid.HeightStep = 0.4f;
        return station;
    }

    /// <summary>
    /// Builds a carrier that shuttles between a and b. The 8 units between them take 2 seconds at
    /// speed 4.
    /// </summary>
    static void Carrier(string name, Vector3 a, Vector3 b, float rest_offset)
    {
        var o = new SceneObject(name);
        o.Transform.Position = a;
        var body = o.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var sphere = o.AddComponent<SphereCollider>();
        sphere.Radius = 0.3f;
        sphere.Center = new Vector3(0f, 0.3f, 0f);
        var start = new SceneObject("StackStart", o.Transform);
        start.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var stack = o.AddComponent<CObjectStackBase>();
        stack.StackStartTransform = start.Transform;
        stack.MaxStackCount = 6;
        // Touching an item does not stack it, which leaves collecting to the loader component.
        stack.AddObjectByContactEnabled = false;
        o.AddComponent<CStackLoaderBase>();
        // A full stack of 6 unloads in 0.75 seconds, well within the shortest rest of 1.5.
        o.AddComponent<CStackUnloaderBase>().DropRatePerSec = 8f;
        var shuttle = o.AddComponent<DemoShuttle>();
        shuttle.Points.Add(a);
        shuttle.Points.Add(b);
        shuttle.SpeedMeterPerSec = 4f;
        shuttle.RestSeconds = 1.5f + rest_offset;
    }
}
