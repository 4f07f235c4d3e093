using System.Numerics;
using Idleworks.Factory.Demo;
using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.Motion;
using Idleworks.Framework.UI;
using Idleworks.Framework.World;
using Idleworks.Tests.World.Economy;

namespace Idleworks.Tests.World.Vehicles;

/// <summary>
/// A running round on a 60 × 60 m floor with the economy's wallet, registry and analytics, an on-screen joystick the
/// W, A, S, D keys steer (W is +z), and a screen canvas for the vehicles' buttons. Frames last 1/60 s.
/// </summary>
internal sealed class VehicleRig : IDisposable
{
    public EconomyRig Economy { get; }
    public HeadlessHost Host => Economy.Host;
    public COnScreenJoystick Joystick { get; }
    public UiCanvas Canvas { get; }

    public VehicleRig(int coins = 0)
    {
        Economy = EconomyRig.Create(coins);
        Host.FrameDelta = 1f / 60f;
        var floor = new SceneObject("Floor");
        floor.SetActive(false);
        floor.AddComponent<NavSurface>().Size = new Vector3(60f, 0f, 60f);
        floor.SetActive(true);
        Joystick = new SceneObject("Joystick").AddComponent<COnScreenJoystick>();
        Economy.Services.Game!.Joystick = Joystick;
        Canvas = new SceneObject("Canvas").AddComponent<UiCanvas>();
        Canvas.ReferenceResolution = new Vector2(Host.Runtime.Input.ScreenWidth, Host.Runtime.Input.ScreenHeight);
    }

    public void Dispose() => Economy.Dispose();

    /// <summary>The player: a walker the joystick steers, and a rider of drivable vehicles.</summary>
    public DemoRider MakeRider(Vector3 position)
    {
        var o = new SceneObject("Player") { Tag = CItemTags.Player };
        o.SetActive(false);
        o.Transform.Position = position;
        AddWalker(o, 4f, 0.3f);
        o.AddComponent<CNavMeshDriver>().MaxSpeed = 4f;
        AddBody(o);
        var rider = o.AddComponent<DemoRider>();
        o.SetActive(true);
        return rider;
    }

    /// <summary>A navigation agent that reaches its speed in a tenth of a second, and its motion controller.</summary>
    public static CNavmeshBasedMotionController AddWalker(SceneObject o, float speed, float radius)
    {
        var agent = o.AddComponent<NavAgent>();
        agent.Speed = speed;
        agent.Radius = radius;
        agent.Acceleration = 40f;
        return o.AddComponent<CNavmeshBasedMotionController>();
    }

    /// <summary>A kinematic body with a 0.3 m ball on the ground, so that the object hears the triggers it walks into.</summary>
    public static void AddBody(SceneObject o)
    {
        var body = o.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var sphere = o.AddComponent<SphereCollider>();
        sphere.Radius = 0.3f;
        sphere.Center = new Vector3(0f, 0.3f, 0f);
    }

    /// <summary>
    /// A vehicle at <paramref name="position"/>: agent, motion controller, a host-stepped joystick driver, a stack, a
    /// 2 m trigger box, a seat 1 m up, an exit point 2.5 m to its +x side, a base where it starts and an access bar.
    /// </summary>
    public T MakeTruck<T>(Vector3 position, Action<T>? setup = null, string name = "Cart") where T : CResourceTruckEntityProcessor, new()
    {
        var baseMark = new SceneObject(name + " Base");
        baseMark.Transform.Position = position;
        var o = new SceneObject(name);
        o.SetActive(false);
        o.Transform.Position = position;
        AddWalker(o, 5f, 0.5f);
        var driver = o.AddComponent<CNavMeshDriver>();
        driver.UpdatePolicy = EUpdateMethod.UpdatedByHost;
        o.AddComponent<CObjectStackBase>();
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(2f, 2f, 2f);
        box.Center = new Vector3(0f, 1f, 0f);
        box.IsTrigger = true;
        var seat = new SceneObject("Seat", o.Transform);
        seat.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var exit = new SceneObject("Exit", o.Transform);
        exit.Transform.LocalPosition = new Vector3(2.5f, 0f, 0f);
        var bar = new SceneObject(name + " Access Bar").AddComponent<CEntityAccessUIContoller>();
        var truck = o.AddComponent<T>();
        truck.TruckBaseTransform = baseMark.Transform;
        truck.TruckDriverAccessBaseTransform = baseMark.Transform;
        truck.DriverEnterTransform = seat.Transform;
        truck.DriverExitTransform = exit.Transform;
        truck.EntityAccessUIContoller = bar;
        truck.UsageStats = new CKeys { PublicKey = name, PrivateKey = "0" };
        truck.RawTruckEnterDataId = (int)EDataId.AnUpgrade;
        setup?.Invoke(truck);
        o.SetActive(true);
        return truck;
    }

    /// <summary>A screen button at (x, y) that calls <paramref name="click"/>.</summary>
    public UiRect Button(string name, float x, float y, Action click)
    {
        var r = new SceneObject(name, Canvas.Transform).AddComponent<UiRect>();
        r.SetAnchors(Vector2.Zero, Vector2.Zero);
        r.Pivot = Vector2.Zero;
        r.SizeDelta = new Vector2(200f, 120f);
        r.AnchoredPosition = new Vector2(x, y);
        r.Owner.AddComponent<UiImage>();
        r.Owner.AddComponent<UiButton>().Clicked.AddListener(click);
        return r;
    }

    /// <summary>A pay popup with a buy and a close button, hidden until a truck shows it.</summary>
    public (CEntityAccessUIWithCurrencyUIController Popup, UiRect Buy, UiRect Close) PayPopup()
    {
        var panel = new SceneObject("Pay Popup", Canvas.Transform);
        var rect = panel.AddComponent<UiRect>();
        rect.SetAnchors(Vector2.Zero, Vector2.One);
        rect.SizeDelta = Vector2.Zero;
        var popup = panel.AddComponent<CEntityAccessUIWithCurrencyUIController>();
        var buy = Button("Buy", 300f, 800f, popup.OnBuyClicked);
        buy.Transform.SetParent(panel.Transform);
        var close = Button("Close", 600f, 800f, popup.CloseUI);
        close.Transform.SetParent(panel.Transform);
        panel.SetActive(false);
        return (popup, buy, close);
    }

    public void Click(UiRect target)
    {
        var at = target.ScreenBounds.Center;
        Host.Input.SetPointer(at, true);
        Host.Step();
        Host.Input.SetPointer(at, false);
        Host.Step();
    }

    public void Keys(bool held, params Key[] keys)
    {
        foreach (var k in keys) Host.Input.SetKey(k, held);
    }

    public void Seconds(float seconds) => Host.StepSeconds(seconds);

    /// <summary>Frames until <paramref name="condition"/> holds; returns the seconds it took, fails after <paramref name="maxSeconds"/>.</summary>
    public float StepUntil(Func<bool> condition, float maxSeconds, string what)
    {
        float start = EngineTime.Now;
        while (!condition())
        {
            if (EngineTime.Now - start > maxSeconds) throw new Xunit.Sdk.XunitException("timed out waiting for " + what);
            Host.Step();
        }
        return EngineTime.Now - start;
    }

    /// <summary>Holds <paramref name="key"/> until <paramref name="condition"/> holds, then lets go.</summary>
    public void Walk(Key key, Func<bool> condition, string what, float maxSeconds = 10f)
    {
        Keys(true, key);
        StepUntil(condition, maxSeconds, what);
        Keys(false, key);
    }

    public static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();
}
