using System.Numerics;
using Idleworks.Factory.Tutorial;
using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.Motion;
using Idleworks.Framework.UI;
using Idleworks.Framework.World;
using Idleworks.Tests.Foundation;
using Idleworks.Tests.Motion;

namespace Idleworks.Tests.Factory.Tutorial;

/// <summary>
/// A running round on a 60 m floor with a joystick-driven player, the camera look queue, a wallet, recorded analytics
/// and a tutorial manager whose steps the test adds in <see cref="Create"/>'s build callback (they are registered in
/// that order and the first gets the start signal). The arrows, the caption label and the guide line are real objects.
/// </summary>
internal sealed class TutorialRig : IDisposable
{
    public MotionRig Motion { get; } = new();
    public HeadlessHost Host => Motion.Host;
    public CNavMeshDriver Player { get; private set; } = null!;
    public CCamLookManager Looks { get; private set; } = null!;
    public CCurrencyManagerBase Wallet { get; private set; } = null!;
    public RecordingAnalytics Analytics { get; private set; } = null!;
    public CGenericTutorialManager Tutorial { get; private set; } = null!;
    public TestTutorialManager Manager => (TestTutorialManager)Tutorial;
    public SceneObject FromArrow { get; private set; } = null!;
    public SceneObject ToArrow { get; private set; } = null!;
    public UiText Caption { get; private set; } = null!;
    public LineRenderer Line { get; private set; } = null!;

    public static TutorialRig Create(Action<TestTutorialManager>? build = null, int coins = 30, IPreferenceStore? store = null,
        Vector3? player_at = null) =>
        Create<TestTutorialManager>(m => m.Build = build, coins, store, player_at);

    /// <summary>
    /// A rig with a manager of type <typeparamref name="T"/>. <paramref name="world"/> adds the level's objects before
    /// the player exists, <paramref name="player"/> adds components to the player before it starts, and
    /// <paramref name="configure"/> sets the manager's fields before it is created.
    /// </summary>
    public static TutorialRig Create<T>(Action<T>? configure, int coins = 30, IPreferenceStore? store = null, Vector3? player_at = null,
        Action<TutorialRig>? world = null, Action<SceneObject>? player = null) where T : CGenericTutorialManager, new()
    {
        var rig = new TutorialRig();
        if (store != null) Prefs.Store = store;
        rig.Build(configure, coins, player_at ?? Vector3.Zero, world, player);
        return rig;
    }

    void Build<T>(Action<T>? configure, int coins, Vector3 player_at, Action<TutorialRig>? world, Action<SceneObject>? player)
        where T : CGenericTutorialManager, new()
    {
        Motion.Round.mVirtualCamVirtualCamera = Motion.Camera;
        Analytics = new SceneObject("Analytics").AddComponent<RecordingAnalytics>();
        using (Host.Runtime.SuspendActivation())
        {
            var app = new SceneObject("Wallet");
            Wallet = app.AddComponent<CCurrencyManagerBase>();
            var coin = app.AddComponent<CCurrencyBase>();
            coin.CurrencyId = CCurrencyIdsBase.Coin;
            coin.InitialValue = coins;
        }
        Looks = Motion.MakeLookManager();
        world?.Invoke(this);
        Player = Motion.MakePlayer(player_at, d => player?.Invoke(d.Owner!));
        Motion.Camera.Follow = Player.Transform;
        Motion.Camera.LookAt = Player.Transform;

        FromArrow = new SceneObject("FromArrow");
        var label = new SceneObject("Label", FromArrow.Transform);
        Caption = label.AddComponent<UiText>();
        label.AddComponent<CFromArrowUIController>().ArrowText = Caption;
        ToArrow = new SceneObject("ToArrow");
        var lineObject = new SceneObject("GuideLine");
        Line = lineObject.AddComponent<LineRenderer>();
        var guide = lineObject.AddComponent<CLineRenderer>();

        using (Host.Runtime.SuspendActivation())
        {
            var manager = new SceneObject("Tutorial").AddComponent<T>();
            manager.FromArrow = FromArrow;
            manager.ToArrow = ToArrow;
            manager.mAgent = Player.GetComponent<NavAgent>();
            manager.mLineRenderer = guide;
            manager.Owner = Player.Owner;
            configure?.Invoke(manager);
            Tutorial = manager;
        }
        Host.Step();
    }

    public void Dispose() => Motion.Dispose();

    public int Coins => Wallet.GetValue(CCurrencyIdsBase.Coin);

    public void Frames(int n) => Host.StepFrames(n);

    public void Seconds(float s) => Host.StepSeconds(s);

    public float StepUntil(Func<bool> condition, float max_seconds, string what) => Motion.StepUntil(condition, max_seconds, what);

    /// <summary>
    /// Walks the player with the arrow keys of the joystick towards <paramref name="target"/> until it stands within
    /// <paramref name="within"/> metres of it on the ground, then lets go.
    /// </summary>
    public void WalkTo(Vector3 target, float within = 0.5f, float max_seconds = 20f)
    {
        var held = new List<Key>();
        StepUntil(() =>
        {
            var d = target - Player.Transform.Position;
            d.Y = 0f;
            var want = new List<Key>();
            if (d.Length() >= within)
            {
                if (d.Z > 0.2f) want.Add(Key.W);
                if (d.Z < -0.2f) want.Add(Key.S);
                if (d.X > 0.2f) want.Add(Key.D);
                if (d.X < -0.2f) want.Add(Key.A);
            }
            foreach (var k in held.Except(want).ToList()) { Host.Drive.KeyUp(k); held.Remove(k); }
            foreach (var k in want.Except(held).ToList()) { Host.Drive.KeyDown(k); held.Add(k); }
            return want.Count == 0;
        }, max_seconds, "the player to reach " + target);
        Frames(2);
    }

    public static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}

/// <summary>A tutorial manager whose steps come from the test; it registers them in order and starts the first.</summary>
public class TestTutorialManager : CGenericTutorialManager
{
    [NonSerialized] public Action<TestTutorialManager>? Build;
    [NonSerialized] public readonly List<CGenericConditionalTututorialJob> Steps = new();

    public override void Setup()
    {
        base.Setup();
        Build?.Invoke(this);
        for (int i = 0; i + 1 < Steps.Count; i++) Steps[i].AddTriggerJobWhenComplete(Steps[i + 1], true);
        if (Steps.Count > 0) Steps[0].SetStartSignalReceived(true);
        SetIsEnabled(true);
    }

    /// <summary>A step on the manager's own object, registered after the ones before it.</summary>
    public T Step<T>(int id, string caption, Action<T>? configure = null) where T : CGenericConditionalTututorialJob, new()
    {
        var step = base.Owner!.AddComponent<T>();
        step.SetJobId(id, caption);
        configure?.Invoke(step);
        AddJob(step);
        Steps.Add(step);
        return step;
    }
}
