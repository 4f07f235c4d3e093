/*
 * Sets up a small shop world on top of the economy rig. The constructor does the fixed part in
 * order: registry, item and customer templates, then the pool and money data that refer to those
 * templates, then the coin factory and a walkable floor. AddQueue and AddPile then place entities
 * in that world through Rig.Build, and AddPile uses AddMarker to put an input trigger on the pile.
 * The rig owns the world, so disposing the street simply disposes the rig.
 */
using System.Numerics;
using Idleworks.Factory.Demo;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.World;
using Idleworks.Tests.World.Core;

namespace Idleworks.Tests.World.Economy;

/// <summary>
/// The economy rig with what a street of shops needs: the entity registry, an object pool holding customers, goods
/// (item type 7) and notes, the money templates and the coin factory; builders for queues, shops and money piles.
/// </summary>
internal sealed class ShopStreet : IDisposable
{
    public const int Goods = WorldRig.ItemType;
    public const int NoteType = 3;

    public readonly EconomyRig Rig;
    public readonly CEntityContainer Registry;
    public readonly SceneObject CustomerTemplate;
    public readonly SceneObject GoodsTemplate;
    public readonly SceneObject NoteTemplate;
    public readonly CCoinFactory Coins;

    public ShopStreet(int coins = 0, IPreferenceStore? store = null)
    {
        Rig = EconomyRig.Create(coins, store);
        // Sixty steps make one simulated second, so the speeds and delays a test works with turn
        // into frame counts at that rate.
        Rig.Host.FrameDelta = 1f / 60f;
        Registry = Rig.Add<CEntityContainer>("Entities");
        var host = Rig.Host;
        GoodsTemplate = WorldRig.MakeItemTemplate(host, "Goods", Goods);
        NoteTemplate = WorldRig.MakeItemTemplate(host, "Note", NoteType);
        CustomerTemplate = host.Runtime.Templates.Create("Customer");
        var agent = CustomerTemplate.AddComponent<NavAgent>();
        // The agent is off in the template, so something has to enable it before a customer can
        // navigate.
        agent.Enabled = false;
        agent.Speed = 6f;
        // At 60 units/s² the agent reaches its speed of 6 in 0.1 s, about six frames, so walking
        // times are close to distance divided by speed.
        agent.Acceleration = 60f;
        var body = CustomerTemplate.AddComponent<RigidBody>();
        // Kinematic and without gravity, the body takes part in collisions but is moved by its
        // transform or agent, not by forces.
        body.IsKinematic = true;
        body.UseGravity = false;
        CustomerTemplate.AddComponent<SphereCollider>().Radius = 0.3f;
        var start = new SceneObject("StackStart", CustomerTemplate.Transform);
        // The position is local to the customer, so the stack starts one unit above its origin
        // wherever it walks.
        start.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var stack = CustomerTemplate.AddComponent<CObjectStackBase>();
        stack.StackStartTransform = start.Transform;
        stack.AddObjectByContactEnabled = false;
        // A customer of a counter with its own queue buys one item a visit; shops set their own count.
        stack.MaxStackCount = 1;
        CustomerTemplate.AddComponent<CStackLoaderBase>();
        CustomerTemplate.AddComponent<DemoCustomer>();
        Rig.Build("Pool", o =>
        {
            var pool = o.AddComponent<CObjectPoolingSystem>();
            // The three templates must exist by now, because the pool entries hold direct
            // references to them.
            pool.SourceObjectInfo = new[]
            {
                new CSourceObjectInfo { SourceObject = GoodsTemplate, PoolCount = 20, RepoolCount = 10 },
                new CSourceObjectInfo { SourceObject = NoteTemplate, PoolCount = 20, RepoolCount = 10 },
                new CSourceObjectInfo { SourceObject = CustomerTemplate, PoolCount = 8, RepoolCount = 4 },
            };
        });
        // The money template is the same NoteTemplate object that was listed in the pool above,
        // not a second note template, so both agree on which object a note is made from.
        Rig.AddConfigured<CDataContainerManagerBase>("Data", d => d.MoneyTemplate = NoteTemplate);
        Coins = Rig.Add<CCoinFactory>("Coins");
        var floor = new SceneObject("Floor");
        // The floor is inactive while its surface is added and sized, so the 80 × 80 size is in
        // place by the time the object is activated.
        floor.SetActive(false);
        floor.AddComponent<NavSurface>().Size = new Vector3(80f, 0f, 80f);
        floor.SetActive(true);
    }

    public HeadlessHost Host => Rig.Host;

    /// <summary>A straight spline from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static Spline Line(string name, Vector3 from, Vector3 to)
    {
        var spline = new SceneObject(name).AddComponent<Spline>();
        spline.AddPoint(from);
        spline.AddPoint(to);
        return spline;
    }

    /// <summary>A queue entity whose line runs from its head at <paramref name="head"/> along +z.</summary>
    public CQueueEntityProcessor AddQueue(string name, Vector3 head, int crowd, int columns = 1, Spline? exit = null, int entityType = 60,
        Action<CQueueEntityProcessor>? setup = null)
    {
        // Assigned inside the build callback, so the return value relies on Rig.Build running that
        // callback before it returns.
        CQueueEntityProcessor q = null!;
        Rig.Build(name, o =>
        {
            o.Transform.Position = head;
            o.AddComponent<DemoEntity>().EntityType = entityType;
            var crowdTemplates = o.AddComponent<CGenericSceneObjectContainer>();
            // A single entry with a single variation leaves the queue one choice, so its whole
            // crowd is made from CustomerTemplate.
            crowdTemplates.SceneObjects = new[]
            {
                new CSceneObjectContainerEntries { Key = 0, Variations = new[] { new CSceneObjectContainerEntry { Template = CustomerTemplate } } },
            };
            q = o.AddComponent<CQueueEntityProcessor>();
            q.CrowdCount = crowd;
            q.MaxColumnCount = columns;
            q.SeperationBetweenCrowdEntriesAlongRow = 1f;
            q.SeperationBetweenCrowdEntriesAlongColumn = 1f;
            q.CrowdEntryContainer = crowdTemplates;
            // The head is the first spline point and the line is 20 units long: a head at (2, 0,
            // 3) gives an end at (2, 0, 23).
            q.QueueLine = Line(name + " line", head, head + new Vector3(0f, 0f, 20f));
            q.ExitQueueLine = exit;
            // Runs last inside the callback, so a test can override the defaults set above while
            // the queue is still being built.
            setup?.Invoke(q);
        });
        return q;
    }

    /// <summary>An input marker (a 2 × 2 m trigger with a grid placer) under <paramref name="root"/>.</summary>
    public static DemoMarker AddMarker(SceneObject root, string name, EMarkerMode mode, Vector3 local, int columns = 2)
    {
        var o = new SceneObject(name, root.Transform);
        o.Transform.LocalPosition = local;
        var trigger = o.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(2f, 1f, 2f);
        // Raising the centre by half the height rests the box on the marker's origin: it spans y 0
        // to 1, and x and z from -1 to 1.
        trigger.Center = new Vector3(0f, 0.5f, 0f);
        var marker = o.AddComponent<DemoMarker>();
        marker.MarkerMode = mode;
        marker.MarkerOrigin = o.Transform;
        marker.MarkerText = new SceneObject("Text", o.Transform).AddComponent<UiText>();
        marker.MaxText = new SceneObject("Max", o.Transform).AddComponent<UiText>();
        // With the default two columns the grid has 2 × 2 = 4 cells over the same 2 × 2 area that
        // the trigger covers.
        var placer = o.AddComponent<CGridPlacer>();
        placer.ColumnCount = columns;
        placer.RowCount = 2;
        placer.Width = 2f;
        placer.Length = 2f;
        placer.HeightStep = 0.2f;
        return marker;
    }

    /// <summary>A money pile entity at <paramref name="position"/> with its input marker on it.</summary>
    public CMoneyStack AddPile(string name, Vector3 position, int entityType = 70, Action<CMoneyStack>? setup = null)
    {
        CMoneyStack pile = null!;
        Rig.Build(name, o =>
        {
            o.Transform.Position = position;
            o.AddComponent<DemoEntity>().EntityType = entityType;
            pile = o.AddComponent<CMoneyStack>();
            // The marker is a child at zero offset and exists before setup runs, so setup can look
            // it up and change it.
            AddMarker(o, name + " marker", EMarkerMode.Input, Vector3.Zero);
            setup?.Invoke(pile);
        });
        return pile;
    }

    public void Dispose() => Rig.Dispose();
}
