/*
 * Builds the scene the onboarding tests play on and offers the actions a test takes in it. Create
 * passes its options to the constructor, which keeps them in fields and hands three callbacks to
 * TutorialRig: BuildWorld makes the floor, AddPlayerParts equips the player, and a third gives the
 * finished objects to the tutorial manager. The world has to exist before that third callback
 * runs, since it copies properties that BuildWorld fills. Afterwards tests change the state
 * through Carry, DropAll, WalkTo and the bus pile methods, and look steps up with StepOf and Done.
 * The static store builders stand for progress saved earlier and are used before Create.
 */
using System.Numerics;
using Idleworks.Factory.Bus;
using Idleworks.Factory.Demo;
using Idleworks.Factory.Identifiers;
using Idleworks.Factory.Items;
using Idleworks.Factory.Level;
using Idleworks.Factory.Player;
using Idleworks.Factory.ProductSpecific;
using Idleworks.Factory.Tutorial;
using Idleworks.Factory.Vehicles;
using Idleworks.Factory.Workers;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.World;

namespace Idleworks.Tests.Factory.Tutorial;

/// <summary>
/// A small factory floor for the onboarding chain: the entity registry and level processor, the factory player (spawn at
/// (0, 0, -12)) with its stack, the first dough machine whose unlock zone sits at the step's arrow offset, the tutorial
/// points laid out apart from each other, the Bonibon dough machine, the upgrade port, the line blockers and unlock-zone
/// objects, and the onboarding manager wired to them.
/// </summary>
internal sealed class OnboardingLevel : IDisposable
{
    public static readonly Vector3 Spawn = new(0, 0, -12);
    public static readonly Vector3 DoughMachineAt = new(0.55f, 0, 0);
    /// <summary>
    /// Kept apart from the machine's own position because the first step's arrow points here. Move
    /// one of the two and the arrow no longer lies over the zone.
    /// </summary>
    public static readonly Vector3 FirstZoneAt = new(0, 0, -3.5f);

    /// <summary>
    /// BuildWorld makes one entity per entry. The closest two, TutorialPointFour and
    /// TutorialPointEight, are about 4.5 units apart, so a walk that ends within 0.5 of one point
    /// cannot also count as reaching another.
    /// </summary>
    public static readonly Dictionary<EEntityType, Vector3> Points = new()
    {
        [EEntityType.TutorialPointTwo] = new(6, 0, -6),
        [EEntityType.TutorialPointThree] = new(-6, 0, -2),
        [EEntityType.TutorialPointFour] = new(6, 0, 2),
        [EEntityType.TutorialPointFive] = new(-6, 0, 5),
        [EEntityType.TutorialPointSix] = new(6, 0, 8),
        [EEntityType.TutorialPointSeven] = new(0, 0, 12),
        [EEntityType.TutorialPointEight] = new(10, 0, 0),
        [EEntityType.UpgradePort] = new(-10, 0, -10),
    };

    public TutorialRig Rig { get; }
    /// <summary>
    /// The cast holds because the constructor creates the rig with this manager type.
    /// </summary>
    public CArcadeIdleTutorialManager Manager => (CArcadeIdleTutorialManager)Rig.Tutorial;
    /// <summary>
    /// Filled in by AddPlayerParts while the rig is created, and so not null once the constructor
    /// has returned. The other properties marked this way are filled there or in BuildWorld.
    /// </summary>
    public CArcadeIdlePlayerBase Player { get; private set; } = null!;
    public CProductSpecificObjectStack Stack { get; private set; } = null!;
    public CArcadeIdleLevelProcessor Level { get; private set; } = null!;
    public CEntityUnlocker FirstZone { get; private set; } = null!;
    public CEntityUnlocker BonibonZone { get; private set; } = null!;
    /// <summary>
    /// Entities by type, filled by AddEntity and by AddPlayerParts for the player. The hoverboard's
    /// entity is built separately and is not listed.
    /// </summary>
    public readonly Dictionary<EEntityType, CProductSpecificEntity> Entities = new();
    public SceneObject Blocker1 { get; private set; } = null!;
    public SceneObject JelibonBlocker { get; private set; } = null!;
    public SceneObject StickCandyBlocker { get; private set; } = null!;
    public SceneObject BonibonFill { get; private set; } = null!;
    public SceneObject WorkerZone { get; private set; } = null!;
    public SceneObject BusZone { get; private set; } = null!;
    public SceneObject ForkliftZone { get; private set; } = null!;
    public CProductSpecificEntity Forklift { get; private set; } = null!;
    public CProductSpecificEntity CandyBus { get; private set; } = null!;
    public SceneObject ExitButton { get; private set; } = null!;
    public SceneObject FreeCandy { get; private set; } = null!;
    public CBusSpecificMoneyStack BusPile { get; private set; } = null!;
    /// <summary>
    /// Null unless the level was created with hoverboard: true. The step's switch is a separate
    /// option, so a test can turn the step on without a board.
    /// </summary>
    public CHoverboardEntityProcessor? Hoverboard { get; private set; }
    /// <summary>
    /// Null unless the level was created with worker: true.
    /// </summary>
    public CCandyDoughCarrierWorker? Worker { get; private set; }

    /// <summary>
    /// The options are kept in fields because BuildWorld and AddPlayerParts run as callbacks inside
    /// the rig's creation and read them from here.
    /// </summary>
    readonly int _zoneCost;
    readonly bool _firstZoneOpen;
    readonly bool _bonibonOpen;
    readonly bool _hoverboard;
    readonly bool _worker;
    readonly bool _hoverboardEnabled;

    OnboardingLevel(int coins, IPreferenceStore? store, int zone_cost, bool first_zone_open, bool bonibon_open, bool worker_zone_active,
        bool hoverboard, bool hoverboard_enabled, bool worker)
    {
        // The assignments come before the rig is created, because its callbacks already read these
        // fields. Set later, the zones would be built with a cost of 0 and locked.
        _hoverboardEnabled = hoverboard_enabled;
        _hoverboard = hoverboard;
        _worker = worker;
        _zoneCost = zone_cost;
        _firstZoneOpen = first_zone_open;
        _bonibonOpen = bonibon_open;
        // Rig is not assigned until Create returns, so code reached from the callbacks must use
        // the rig it is handed, as BuildWorld does, and not this property.
        Rig = TutorialRig.Create<CArcadeIdleTutorialManager>(m =>
        {
            // The coins a look waits for before the camera moves. The tests of the pile look count
            // on ten.
            m.MinVisitLookCoinNeed = 10;
            m.WalkabAreaForBonibonFillArea = BonibonFill;
            m.FTUERegionBloker1 = Blocker1;
            m.JelibonBlockedArea = JelibonBlocker;
            m.StickCandyBlockerArea = StickCandyBlocker;
            m.WorkerUnlocker = WorkerZone;
            m.CandyBusUnlocker = BusZone;
            m.ForkliftUnlocker = ForkliftZone;
            m.ForkliftEntity = Forklift;
            m.CandyBusEntity = CandyBus;
        }, coins, store, Spawn, world: r => BuildWorld(r, worker_zone_active), player: AddPlayerParts);
        // Joined here because the level processor and the player come from two different
        // callbacks, and both are certain to exist at this point.
        Level.MainPlayer = Player;
    }

    /// <summary>
    /// The defaults let a new player buy the first zone at once: 30 coins against a price of 20,
    /// with the zone still locked.
    /// </summary>
    public static OnboardingLevel Create(int coins = 30, IPreferenceStore? store = null, int zone_cost = 20, bool first_zone_open = false,
        bool bonibon_open = false, bool worker_zone_active = true, bool hoverboard = false, bool hoverboard_enabled = false, bool worker = false) =>
        new(coins, store, zone_cost, first_zone_open, bonibon_open, worker_zone_active, hoverboard, hoverboard_enabled, worker);

    /// <summary>
    /// The rig is what this class has to release, so tests hold the level in a using declaration.
    /// </summary>
    public void Dispose() => Rig.Dispose();

    /// <summary>
    /// The order matters in places: zones, the exit button and the bus pile are made before the
    /// entities that refer to them.
    /// </summary>
    void BuildWorld(TutorialRig rig, bool worker_zone_active)
    {
        new SceneObject("Entities").AddComponent<CEntityContainer>();
        Level = new SceneObject("Level").AddComponent<CArcadeIdleLevelProcessor>();
        Level.IsHoverBoardEnabled = _hoverboardEnabled;
        // The options say open while the zone stores locked, hence the negation.
        FirstZone = MakeZone("U01", FirstZoneAt, _zoneCost, !_firstZoneOpen);
        BonibonZone = MakeZone("U03", new Vector3(3.45f, 0, -3.5f), 100, !_bonibonOpen);
        AddEntity(EEntityType.ChocklateDoughMachine, DoughMachineAt, FirstZone);
        AddEntity(EEntityType.BonibonDoughMachine, new Vector3(3.45f, 0, -1), BonibonZone);
        foreach (var (type, at) in Points) AddEntity(type, at);
        // The three blockers start active, which means closed. Tests read or switch ActiveSelf on
        // them to follow the regions opening.
        Blocker1 = new SceneObject("FTUERegionBloker1");
        JelibonBlocker = new SceneObject("JelibonBlockedArea");
        StickCandyBlocker = new SceneObject("StickCandyBlockerArea");
        BonibonFill = new SceneObject("Fog_Bonibon");
        BonibonFill.SetActive(false);
        // This zone object is active unless the caller asks otherwise. The bus and forklift zones
        // below start inactive.
        WorkerZone = MakeSpecificZone("U02", new Vector3(-8, 0, 0), worker_zone_active);
        BusZone = MakeSpecificZone("U09", new Vector3(-12, 0, 8), false);
        ForkliftZone = MakeSpecificZone("U15", new Vector3(-14, 0, -8), false);
        ExitButton = new SceneObject("VechicleExitButton");
        // The lock is a zone of its own at the same place as ForkliftZone. Unlocking one does not
        // change the other.
        Forklift = AddEntity(EEntityType.Forklift, new Vector3(-14, 0, -14), MakeZone("U15 lock", new Vector3(-14, 0, -8), 100, true),
            o => o.AddComponent<CProductSpecificResourceTruck>().TruckExitButton = ExitButton);
        BusPile = MakeBusPile(new Vector3(-16, 0, 14));
        // The bus reaches its pile through the helper, so both are wired up before the entity is
        // created. BusPile must already be set when the callback runs.
        CandyBus = AddEntity(EEntityType.CandyBus, new Vector3(-12, 0, 14), MakeZone("U09 lock", new Vector3(-12, 0, 8), 100, true), o =>
        {
            var helper = o.AddComponent<CBusHelper>();
            helper.MoneyStack = BusPile;
            o.AddComponent<CCandyBusEntityProcessor>().BusHelper = helper;
        });
        if (_hoverboard) AddHoverboard(rig);
        // Despite the method's name nothing there sets IsSleeping. A test that needs a sleeper
        // sets it after the first frames.
        if (_worker) AddSleepingWorker(new Vector3(-8, 0, -4));
        FreeCandy = AddEntity(EEntityType.CandyBusFreeCandy, new Vector3(-8, 0, 14), configure: o =>
        {
            o.AddComponent<Idleworks.Factory.Customers.CFreeStackProcessor>();
            // The five candies are plain child objects of the stack.
            for (int i = 0; i < 5; i++) new SceneObject("Candy " + i, o.Transform);
        }).Owner!;
    }

    /// <summary>The bus's money pile: an entity whose input marker holds the notes on a 2 × 2 grid.</summary>
    static CBusSpecificMoneyStack MakeBusPile(Vector3 at)
    {
        var o = new SceneObject("BusPile");
        // Inactive while it is put together, so that the marker, the placer and the entity are all
        // in place when the object is switched on.
        o.SetActive(false);
        o.Transform.Position = at;
        var m = new SceneObject("PileMarker", o.Transform);
        var marker = m.AddComponent<DemoMarker>();
        marker.MarkerMode = EMarkerMode.Input;
        marker.MarkerOrigin = m.Transform;
        var placer = m.AddComponent<CGridPlacer>();
        // Two columns by two rows give four cells, enough for the three notes the largest payment
        // in the tests lays down.
        placer.ColumnCount = 2;
        placer.RowCount = 2;
        placer.Width = 1f;
        placer.Length = 2f;
        var pile = o.AddComponent<CBusSpecificMoneyStack>();
        o.AddComponent<DemoEntity>().EntityType = 71;
        o.SetActive(true);
        return pile;
    }

    /// <summary>Lays <paramref name="count"/> notes on the bus pile, as the bus's return pays them.</summary>
    public void PayOntoBusPile(int count)
    {
        // Goes through the pile entity's first input marker to its placer, the one MakeBusPile set
        // up. The player and the wallet are not involved.
        var placer = BusPile.OwnerEntity!.GetInputMarker(0)!.GetObjectPlacer()!;
        for (int i = 0; i < count; i++) placer.AddObjectExternal(new SceneObject("Note " + i).AddComponent<CProductSpecificStackableObject>());
    }

    /// <summary>Takes every note off the bus pile, as a player collecting it would.</summary>
    public void EmptyBusPile()
    {
        // Taking a note is the loop's whole work, and null marks the pile as empty. On an empty
        // pile it ends after the first call.
        while (BusPile.GetMoneyFromStack() != null) { }
    }

    /// <summary>The template of the hoverboard's free tickets; copies of it lie on the ticket points.</summary>
    public SceneObject? TicketTemplate { get; private set; }

    /// <summary>
    /// Two points, so a full hand-out is two tickets. Tests compare with this array's length, so
    /// points can be added without touching them.
    /// </summary>
    public static readonly Vector3[] TicketPoints = [new(10, 0, -10), new(14, 0, -10)];

    /// <summary>The tickets lying in the level.</summary>
    public int TicketCount => SceneObject.FindAllWithTag(CProductSpecificItemTags.Ticket).Count(t => t != TicketTemplate && t.ActiveSelf);

    // The hoverboard under its spot object, which is what the tutorial hides and shows, with two ticket points.
    void AddHoverboard(TutorialRig rig)
    {
        // The template carries the ticket tag so that its copies can be found by it. TicketCount
        // therefore has to leave the template itself out.
        TicketTemplate = rig.Host.Runtime.Templates.Create("Ticket");
        TicketTemplate.Tag = CProductSpecificItemTags.Ticket;
        var items = new SceneObject("Items");
        // Switched off until the registry has its template list, so it does not become active with
        // an empty one.
        items.SetActive(false);
        items.AddComponent<CProductSpecificStackableObjectRegistry>().StackableObjectTemplateInfo =
            new() { new CStackableObjectTemplatePair { ObjectType = EStackableObjectType.Ticket, Template = TicketTemplate } };
        items.SetActive(true);
        var spot = new SceneObject("HoverboardSpot");
        // The board hangs under the spot, and the spot stays active here. It is the step that
        // hides it.
        var o = new SceneObject("Hoverboard", spot.Transform);
        o.SetActive(false);
        o.Transform.Position = new Vector3(12, 0, -12);
        Hoverboard = o.AddComponent<CHoverboardEntityProcessor>();
        // One plain object per point. The cast gives the array the nullable element type the
        // property expects.
        Hoverboard.InitialTicketTransform = TicketPoints.Select(at =>
        {
            var point = new SceneObject("TicketPoint");
            point.Transform.Position = at;
            return (Transform?)point.Transform;
        }).ToArray();
        // Added after the processor, because an entity collects its processors when it is created.
        var e = o.AddComponent<CProductSpecificEntity>();
        // The main type is ResourceTruck and the sub type tells the board apart, so looking for
        // Hoverboard as the main type would miss it.
        e.EntityType = EEntityType.ResourceTruck;
        e.SubEntityType = EEntityType.Hoverboard;
        o.SetActive(true);
    }

    // A dough carrier asleep at its base in the level's one line; the player wakes it by walking into it.
    void AddSleepingWorker(Vector3 at)
    {
        // The worker needs a production line to belong to, so a container with a single line is
        // built first.
        var lines = new SceneObject("Lines");
        var container = lines.AddComponent<CProductionLineContainer>();
        var line = new SceneObject("Line", lines.Transform).AddComponent<CChocolateProductionLine>();
        container.GetProductionLines().Add(line);
        var o = new SceneObject("Worker") { Tag = CProductSpecificItemTags.DoughCarrierBot };
        o.SetActive(false);
        o.Transform.Position = at;
        // The box is what the player's trigger touches: 0.8 wide, so it reaches 0.4 to each side
        // of the worker.
        o.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 2f, 0.8f);
        Worker = o.AddComponent<CCandyDoughCarrierWorker>();
        Worker.AccessUIControllerEnabled = false;
        o.SetActive(true);
        line.Workers.Add(Worker);
    }

    /// <summary>
    /// The returned zone's object is left inactive. It serves as the lock and price that an entity
    /// refers to through EntityUnlocker.
    /// </summary>
    static CEntityUnlocker MakeZone(string name, Vector3 at, int cost, bool locked)
    {
        var o = new SceneObject(name);
        o.SetActive(false);
        o.Transform.Position = at;
        var zone = o.AddComponent<CEntityUnlocker>();
        zone.IsPersistent = false;
        zone.Locked = locked;
        // Current and initial cost start equal, meaning nothing has been paid towards the zone
        // yet.
        zone.InitialUnlockCost = zone.CurrentUnlockCost = cost;
        return zone;
    }

    static SceneObject MakeSpecificZone(string name, Vector3 at, bool active)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        o.SetActive(false);
        var zone = o.AddComponent<CSpecificEntityUnlocker>();
        zone.IsPersistent = false;
        zone.Locked = true;
        // The marker is the zone's first child, and tests reach it with GetChild(0). Another child
        // added before it would break them.
        zone.MarkerVisuals.Add(new SceneObject(name + " marker", o.Transform));
        // Activated last, once the lock and marker are set, and just if the caller wants the zone
        // visible from the start.
        o.SetActive(active);
        return o;
    }

    /// <summary>
    /// Makes an entity in a fixed order: inactive object, position, the caller's extra components,
    /// then the entity and its type, and activation at the end. Without a zone the entity has no
    /// unlocker, as with the tutorial points.
    /// </summary>
    CProductSpecificEntity AddEntity(EEntityType type, Vector3 at, CEntityUnlocker? zone = null, Action<SceneObject>? configure = null)
    {
        var o = new SceneObject(type.ToString());
        o.SetActive(false);
        o.Transform.Position = at;
        // Must run before the entity is added. Processors attached afterwards would not be among
        // those it collects.
        configure?.Invoke(o);
        var e = o.AddComponent<CProductSpecificEntity>();
        e.EntityType = type;
        e.EntityUnlocker = zone;
        o.SetActive(true);
        // Keyed by type, so adding a second entity of the same type would replace the first in
        // this table while both stay in the level.
        Entities[type] = e;
        return e;
    }

    void AddPlayerParts(SceneObject o)
    {
        o.Tag = "Player";
        // Just levels with a worker pay for this: elsewhere steps are reached by position and need
        // no touch.
        if (_worker)
        {
            // Touching a worker needs the player's body and trigger.
            var body = o.AddComponent<RigidBody>();
            // Kinematic and without gravity, so the body takes part in trigger contacts but
            // physics does not push it or let it fall.
            body.IsKinematic = true;
            body.UseGravity = false;
            var trigger = o.AddComponent<SphereCollider>();
            trigger.IsTrigger = true;
            trigger.Radius = 0.5f;
            // Raised by its own radius, so the sphere stands on the floor and spans heights 0 to
            // 1, within the worker's box.
            trigger.Center = new Vector3(0f, 0.5f, 0f);
        }
        Stack = o.AddComponent<CProductSpecificObjectStack>();
        // Six places hold the largest load in the tests, one chocolate and three cocoa. A test
        // that carries more has to raise this.
        Stack.MaxStackCount = 6;
        Stack.StackStartTransform = new SceneObject("StackStart", o.Transform).Transform;
        // The entity collects its processors when it is created, so the player comes first.
        Player = o.AddComponent<CArcadeIdlePlayerBase>();
        var e = o.AddComponent<CProductSpecificEntity>();
        e.EntityType = EEntityType.MainPlayer;
        Entities[EEntityType.MainPlayer] = e;
    }

    // ---- carrying ----

    /// <summary>Puts items of <paramref name="type"/> on the player's stack, as a pick-up would.</summary>
    public void Carry(EStackableObjectType type, int count)
    {
        for (int i = 0; i < count; i++)
        {
            var item = new SceneObject(type + " item").AddComponent<CProductSpecificStackableObject>();
            item.StackableObjectType = type;
            // A refused item fails the test here, instead of leaving the player with fewer items
            // than the test believes.
            Assert.True(Stack.AddDirectStack(item), "the stack took the item");
        }
    }

    /// <summary>Takes every item off the player's stack, as a drop would.</summary>
    public void DropAll()
    {
        while (Stack.GetObjectCount() > 0) Stack.RemoveAt(Stack.GetObjectCount() - 1);
    }

    /// <summary>
    /// By default the player stops within half a unit of the spot. Pass a smaller value when it has
    /// to touch something.
    /// </summary>
    public void WalkTo(Vector3 at, float within = 0.5f) => Rig.WalkTo(at, within, 30f);

    /// <summary>
    /// Finds the step by the number behind its id. First throws if no active job has it, so a step
    /// missing from the chain fails the test at once.
    /// </summary>
    public CGenericConditionalTututorialJob StepOf(ETutorialJobIds id) =>
        (CGenericConditionalTututorialJob)Manager.ActiveJobs.First(j => j.JobId == (int)id);

    /// <summary>Whether the step has run its completion (it may still be waiting out its post wait), now or earlier.</summary>
    public static bool Done(CJobBase step) => step.GetIsComplete() || step.JobState is EJobstate.PostComplete or EJobstate.LoopCompleted;

    /// <summary>A store in which the given steps were completed in an earlier session.</summary>
    public static MemoryPreferenceStore Completed(params ETutorialJobIds[] ids)
    {
        // Writes a completion count of 1 under the key built from the step's number. With no ids
        // the store stays empty, which is a new game.
        var store = new MemoryPreferenceStore();
        foreach (var id in ids) store.SetInt("job_" + (int)id + "_completecount", 1);
        return store;
    }

    /// <summary>The chain's first seven steps, in order.</summary>
    public static readonly ETutorialJobIds[] FirstLoop =
    {
        ETutorialJobIds.UnlockFirstFactroy, ETutorialJobIds.GetIngridients, ETutorialJobIds.PuIngredients, ETutorialJobIds.GetDough,
        ETutorialJobIds.PutDough, ETutorialJobIds.GetCandy, ETutorialJobIds.SellCandy,
    };

    /// <summary>A store in which every first-loop step before <paramref name="id"/> was completed.</summary>
    public static MemoryPreferenceStore CompletedBefore(ETutorialJobIds id) => Completed(FirstLoop.TakeWhile(s => s != id).ToArray());
}
