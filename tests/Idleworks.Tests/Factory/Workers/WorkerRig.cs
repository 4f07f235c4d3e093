/*
 * Builds the surroundings that the worker tests share, on top of WorldRig. Create sets up the
 * floor, the bot level and the services inside the world's build step, attaches the slap recorder
 * and then runs the caller's build action, which adds stations and bots. AddShiftWorker and
 * AddRouteBot both go through AddBot, which puts the common components on a bot and leaves the
 * differences to a callback. Objects are kept inactive until their fields are set, and the new
 * code here should follow that order. SteerKeys turns a target point into held movement keys.
 */
using System.Numerics;
using Idleworks.Factory.Demo;
using Idleworks.Factory.Identifiers;
using Idleworks.Factory.Player;
using Idleworks.Factory.Workers;
using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.Motion;
using Idleworks.Framework.UI;
using Idleworks.Framework.World;
using Idleworks.Tests.App;
using Idleworks.Tests.World.Core;

namespace Idleworks.Tests.Factory.Workers;

/// <summary>Records every pulse the vibration manager asks for.</summary>
public sealed class HapticRecorder : Component, IVibrationImplementor
{
    /// <summary>
    /// In the order the pulses were asked for, with nothing filtered out; tests count the kind they
    /// care about.
    /// </summary>
    public readonly List<EHapticTypes> Pulses = new();
    public void Haptic(EHapticTypes type) => Pulses.Add(type);
}

/// <summary>
/// The world rig with what workers need around them: a walkable floor, the bot level (capacity 4 to 8, speed 2 to
/// 4 m/s, working hours 60 to 240 s over three levels), a data registry counting worker wake-ups, a haptics recorder
/// and a recorder of the slap event; with builders for the shift worker and the route bots.
/// </summary>
internal sealed class WorkerRig : IDisposable
{
    public WorldRig World { get; private set; } = null!;
    public CBotSpecificUpgradableObject BotLevel { get; private set; } = null!;
    public CDataRegistryManager Registry { get; private set; } = null!;
    public HapticRecorder Haptics { get; private set; } = null!;
    /// <summary>
    /// Created with the rig but recording only between Attach in Create and Detach in Dispose.
    /// </summary>
    public EventRecorder Slaps { get; } = new(CProductSpecificGameSubjects.OnBotSlapped);

    public static WorkerRig Create(Action<WorkerRig>? build = null, int bot_level = 0, Action<CBotSpecificUpgradableObject>? level = null)
    {
        var rig = new WorkerRig();
        WorldRig.Create(w =>
        {
            // Assigned inside the callback, because the build action below already uses World and
            // Host before WorldRig.Create returns.
            rig.World = w;
            var floor = new SceneObject("Floor");
            // Inactive until Size is set, so that the surface becomes active with its full 80 by
            // 80 m.
            floor.SetActive(false);
            floor.AddComponent<NavSurface>().Size = new Vector3(80f, 0f, 80f);
            floor.SetActive(true);
            var upgrades = new SceneObject("Upgrades");
            // The parent is inactive, so the bot level below it does not become active before its
            // type, ranges and key are all set.
            upgrades.SetActive(false);
            var levelObject = new SceneObject("BotLevel", upgrades.Transform);
            rig.BotLevel = levelObject.AddComponent<CBotSpecificUpgradableObject>();
            rig.BotLevel.UpgradeItemType = (int)EUpgradeItemType.BotLevel;
            rig.BotLevel.IsPersistent = false;
            rig.BotLevel.MaxLevel = 3;
            rig.BotLevel.PublicKey = "botlevel";
            // The saved level is put in place before the object is activated. The key contains the
            // PublicKey set above, so the two must be changed together.
            Prefs.SetInt("pubbotlevelpriv0currlevel", bot_level);
            // Each range runs from the first level to the last: with MaxLevel 3, level 0 gives a
            // capacity of 4 and level 2 gives 8.
            rig.BotLevel.ResourceProcessingRates = new CRangedFloatParam { MinVal = 4f, MaxVal = 8f };
            rig.BotLevel.BotSpeedProcessingParameters = new CRangedFloatParam { MinVal = 2f, MaxVal = 4f };
            rig.BotLevel.BotWorkingHourProcessingParameters = new CRangedFloatParam { MinVal = 60f, MaxVal = 240f };
            // Runs after the defaults, so a test can replace single ranges and keep the others.
            level?.Invoke(rig.BotLevel);
            upgrades.AddComponent<CUpgradableObjectContainer>();
            upgrades.SetActive(true);
            var services = new SceneObject("Services");
            services.SetActive(false);
            rig.Registry = services.AddComponent<CDataRegistryManager>();
            // The entry for the wake-up count is registered here; the cast goes through int
            // because the two enums are separate types.
            rig.Registry.CommonEntries = new[] { new CCommonDataEntry { DataId = (EDataId)(int)EProductSpecificDataId.WakeupWorkerCount } };
            rig.Haptics = services.AddComponent<HapticRecorder>();
            services.AddComponent<CVibrationManager>().VibrationImplemtorComponent = rig.Haptics;
            services.SetActive(true);
            // Attached before the build action, so slaps are recorded from the first bot on.
            rig.Slaps.Attach();
            build?.Invoke(rig);
        });
        return rig;
    }

    public HeadlessHost Host => World.Host;
    public LogCapture Logs => World.Logs;
    /// <summary>
    /// A count that has no entry is taken as 0, so a test can compare without checking for null.
    /// </summary>
    public int WakeUps => Registry.GetDataRegistryEntry((int)EProductSpecificDataId.WakeupWorkerCount)?.Count ?? 0;

    /// <summary>
    /// The parts of one bot, gathered so that tests and callbacks need no component lookups. AddBot
    /// fills the fields before it calls configure.
    /// </summary>
    public sealed class Bot<T> where T : Component
    {
        public SceneObject Root = null!;
        public T Worker = null!;
        public CObjectStackBase Stack = null!;
        public CNavmeshBasedMotionController Motion = null!;
        public CWaypintNavigationManagerBase Route = null!;
        public Transform Base = null!;
    }

    Bot<T> AddBot<T>(string name, Vector3 position, string tag, bool delivery_mode, Action<Bot<T>>? configure) where T : Component, new()
    {
        var b = new Bot<T>();
        // Nothing added in this block is activated until it ends, so components that look for each
        // other find the complete bot with its final settings, whatever order they were added in.
        using (Host.Runtime.SuspendActivation())
        {
            b.Root = new SceneObject(name) { Tag = tag };
            b.Root.Transform.Position = position;
            // The base is an object of its own and not a child of the bot; as a child it would
            // move along and the bot could never return to it.
            var home = new SceneObject(name + " base");
            home.Transform.Position = position;
            b.Base = home.Transform;
            var body = b.Root.AddComponent<RigidBody>();
            // Kinematic and without gravity, so the nav agent moves the bot and physics does not
            // push or drop it.
            body.IsKinematic = true;
            body.UseGravity = false;
            var sphere = b.Root.AddComponent<SphereCollider>();
            sphere.Radius = 0.35f;
            sphere.Center = new Vector3(0f, 0.35f, 0f);
            var agent = b.Root.AddComponent<NavAgent>();
            agent.Speed = 2f;
            agent.Acceleration = 40f;
            agent.Radius = 0.35f;
            b.Motion = b.Root.AddComponent<CNavmeshBasedMotionController>();
            b.Root.AddComponent<CArcadeIdleAIBotPlayerAnimatorController>();
            var entity = b.Root.AddComponent<DemoEntity>();
            entity.EntityType = 154;
            // Lists the bot level among the entity's upgrade types, the same type that Create
            // gives to BotLevel.
            entity.UpgradeItemTypes.Add((int)EUpgradeItemType.BotLevel);
            var start = new SceneObject("StackStart", b.Root.Transform);
            // Carried items begin 1 m above the bot's root.
            start.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            b.Stack = b.Root.AddComponent<CObjectStackBase>();
            b.Stack.StackStartTransform = start.Transform;
            b.Root.AddComponent<CStackLoaderBase>();
            b.Root.AddComponent<CStackUnloaderBase>();
            b.Route = b.Root.AddComponent<CWaypintNavigationManagerBase>();
            if (delivery_mode) b.Root.AddComponent<CWaypointDeliveryModeProcessor>();
            b.Worker = b.Root.AddComponent<T>();
            // Last in the block: the callback sees all parts and can override any of the values
            // above before activation.
            configure?.Invoke(b);
        }
        return b;
    }

    /// <summary>A dough carrier at its base that carries from the first output of <paramref name="load"/> to the first input of <paramref name="unload"/>.</summary>
    public Bot<CCandyDoughCarrierWorker> AddShiftWorker(Vector3 home, CEntityBase load, CEntityBase unload, Action<Bot<CCandyDoughCarrierWorker>>? configure = null) =>
        AddShiftWorker<CCandyDoughCarrierWorker>(home, load, unload, CProductSpecificItemTags.DoughCarrierBot, configure);

    /// <summary>
    /// The caller's callback runs after the delivery settings, so it can change them; the type
    /// argument allows other candy workers with their own tag.
    /// </summary>
    public Bot<T> AddShiftWorker<T>(Vector3 home, CEntityBase load, CEntityBase unload, string tag, Action<Bot<T>>? configure = null) where T : CCandyWorker, new() =>
        AddBot<T>(typeof(T).Name, home, tag, true, b =>
        {
            var w = b.Worker;
            w.ControlMode = EControlMode.WaypointDelivery;
            w.IsDrivable = false;
            w.AccessUIControllerEnabled = false;
            w.TruckBaseTransform = b.Base;
            // A short delay, so that tests see the first trip begin within a second.
            w.InitialWorkDelaySec = 0.5f;
            w.LoadEntity = load;
            w.UnloadEntity = unload;
            configure?.Invoke(b);
        });

    /// <summary>A route bot whose waypoints lie at <paramref name="stops"/>, each with a wait; it runs its route by itself.</summary>
    public Bot<T> AddRouteBot<T>(string name, Vector3 home, Vector3[] stops, float wait_sec, Action<Bot<T>>? configure = null) where T : Component, new() =>
        AddBot<T>(name, home, "Untagged", false, b =>
        {
            // The route asks the worker itself what to do at a waypoint, which is how a worker's
            // Can method comes into play.
            b.Route.NavigatorComp = b.Worker;
            b.Route.IsLoopEnabled = true;
            // Starts the route without further calls; a test that wants the bot to stay still sets
            // this to false in its callback.
            b.Route.ExternalStartEn = true;
            for (int i = 0; i < stops.Length; i++)
            {
                var o = new SceneObject(name + " stop " + i);
                o.Transform.Position = stops[i];
                var wp = o.AddComponent<CNavigationWayPointEntry>();
                // Keys count from 1, so the stop at index 0 has key 1.
                wp.Key = i + 1;
                wp.WaitEnabled = true;
                wp.WaitDurationSec = wait_sec;
                b.Route.Waypoints.Add(wp);
            }
            configure?.Invoke(b);
        });

    /// <summary>The factory's player at <paramref name="position"/>, steered by the on-screen joystick (and its keys) of the round.</summary>
    public CArcadeIdlePlayerBase AddPlayer(Vector3 position)
    {
        var stick = new SceneObject("Joystick").AddComponent<COnScreenJoystick>();
        // The joystick is registered with the game before the player exists, so it is there when
        // the player becomes active.
        World.Game.Joystick = stick;
        var o = new SceneObject("Player") { Tag = CProductSpecificItemTags.MainPlayer };
        o.SetActive(false);
        o.Transform.Position = position;
        var body = o.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var trigger = o.AddComponent<SphereCollider>();
        // A trigger notices contacts without blocking, so the player can walk into a worker and
        // set off the slap.
        trigger.IsTrigger = true;
        trigger.Radius = 0.5f;
        trigger.Center = new Vector3(0f, 0.5f, 0f);
        var agent = o.AddComponent<NavAgent>();
        agent.Speed = 5f;
        agent.Radius = 0.4f;
        o.AddComponent<CNavmeshBasedMotionController>();
        o.AddComponent<CNavMeshDriver>();
        var player = o.AddComponent<CArcadeIdlePlayerBase>();
        o.SetActive(true);
        return player;
    }

    /// <summary>A locked-state switch for an entity: an unlocker with no zone behaviour of its own.</summary>
    public static void SetLocked(CEntityBase entity, bool locked)
    {
        // The unlocker is created on the first call for an entity and used again later, so
        // repeated calls change just the flag.
        entity.EntityUnlocker ??= new SceneObject(entity.Name + " unlocker") { }.AddComponent<CEntityUnlocker>();
        entity.EntityUnlocker.Locked = locked;
    }

    public void Dispose()
    {
        // Detached while the world still exists, and so that a later test's slaps do not reach
        // this recorder.
        Slaps.Detach();
        World.Dispose();
    }
}

/// <summary>The joystick's keys held toward a point, frame by frame, the way a player steers with W, A, S and D.</summary>
internal static class SteerKeys
{
    /// <summary>
    /// Expects a deadband of zero or more, so opposite keys are never held together. With a
    /// deadband of 0.1 and a point 0.3 m to the right and 0.05 m ahead, D is held and W is not.
    /// </summary>
    public static void Toward(InputDriver drive, Vector3 from, Vector3? to, float deadband)
    {
        // Without a target the difference is zero, so all four keys are released.
        var d = to.HasValue ? to.Value - from : Vector3.Zero;
        Hold(drive, Key.D, d.X > deadband);
        Hold(drive, Key.A, d.X < -deadband);
        Hold(drive, Key.W, d.Z > deadband);
        Hold(drive, Key.S, d.Z < -deadband);
    }

    static void Hold(InputDriver drive, Key key, bool held)
    {
        // Sends a key event only when the state changes, so calling this every frame does not
        // repeat key presses.
        if (drive.IsKeyHeld(key) == held) return;
        if (held) drive.KeyDown(key);
        else drive.KeyUp(key);
    }
}
