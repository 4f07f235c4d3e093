using System.Numerics;
using Idleworks.Factory;
using Idleworks.Factory.Identifiers;
using Idleworks.Factory.Player;
using Idleworks.Framework.App;
using Idleworks.Framework.World;
using Idleworks.Tests.Foundation;

namespace Idleworks.Tests.Factory;

/// <summary>
/// The shipped factory level on a save folder of its own, played the way a player does: a tap on the screen starts the
/// round and the arrow keys steer the player through the on-screen joystick, frame by frame.
/// </summary>
internal sealed class FactoryLevel : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly LogCapture Logs = new(quiet: true);
    readonly SqlitePreferenceStore _store;

    public FactoryLevel(ScratchFolder saves, bool developer = false)
    {
        Host = HeadlessHost.Create();
        Host.Runtime.DeveloperMode = developer;
        Host.FrameDelta = 1f / 60f;
        // Customers' requests draw from the engine's generator: a fixed seed keeps a failure repeatable.
        Rng.Seed(12345);
        // Path plans are cut per frame by wall time too, so on a busy machine a run would go otherwise than on a quiet
        // one; here only the frame's count of expanded cells limits them, and a run repeats exactly.
        Host.Runtime.GetSystem<NavigationWorld>().PathfindingMillisecondsPerFrame = float.MaxValue;
        DataPaths.PersistentDataPath = saves.Path;
        _store = new SqlitePreferenceStore(saves.File("prefs.sqlite"));
        Prefs.Store = _store;
        Host.UseLevelData(Path.Combine(AppContext.BaseDirectory, "data"), GameAssemblies.All);
        Assert.True(Host.StartScenes("Level1"), Host.Runtime.Scenes.LastLoadError);
        StepUntil(() => CAppBase.Instance != null && CAppBase.Instance.AppState == EAppState.MainMenuEntered, 10f, "the main menu");
    }

    public static CArcadeIdlePlayerBase Player => CArcadeIdlePlayerBase.ArcadeIdlePlayerInstance!;
    public static Vector3 PlayerPosition => Player.Transform.Position;
    public static int Coins => CUserPersistentData.Instance!.GetTotalCoins();

    public static SceneObject Obj(string path)
    {
        int slash = path.IndexOf('/');
        var root = SceneObject.Find(slash < 0 ? path : path[..slash])!;
        return slash < 0 ? root : root.Transform.Find(path[(slash + 1)..])?.Owner ?? throw new InvalidOperationException("no " + path);
    }

    public void StepUntil(Func<bool> done, float maxSeconds, string what)
    {
        float end = EngineTime.Now + maxSeconds;
        while (!done())
        {
            Assert.True(EngineTime.Now < end, "timed out waiting for " + what + " (player at " + (CArcadeIdlePlayerBase.ArcadeIdlePlayerInstance?.Transform.Position.ToString() ?? "-") + ")");
            Host.Step();
        }
    }

    public void Tap(Vector2 at)
    {
        Host.Input.SetPointer(at, true);
        Host.Step();
        Host.Input.SetPointer(at, false);
        Host.Step();
    }

    public void Tap(string path) => Tap(Obj(path).GetComponent<UiRect>()!.ScreenBounds.Center);

    /// <summary>Taps to play and waits for the round to run.</summary>
    public void StartPlay()
    {
        Tap(new Vector2(540f, 960f));
        StepUntil(() => CGameManagerBase.Instance!.GetGameManagerState() == EGameManagerState.Run, 5f, "the round");
    }

    static readonly Key[] Arrows = { Key.Up, Key.Down, Key.Left, Key.Right };

    void Hold(Key key, bool held)
    {
        if (Host.Input.IsKeyHeld(key) != held) Host.Input.SetKey(key, held);
    }

    /// <summary>Steers with the arrow keys along <paramref name="points"/> (x, z), then lets go and lets the player stop.</summary>
    public void WalkTo(params (float X, float Z)[] points)
    {
        foreach (var (x, z) in points)
        {
            float end = EngineTime.Now + 20f;
            while (true)
            {
                var to = new Vector3(x, 0f, z) - PlayerPosition;
                if (MathF.Sqrt(to.X * to.X + to.Z * to.Z) < 0.3f) break;
                Assert.True(EngineTime.Now < end, "the player did not reach (" + x + ", " + z + "); it is at " + PlayerPosition);
                Hold(Key.Right, to.X > 0.15f);
                Hold(Key.Left, to.X < -0.15f);
                Hold(Key.Up, to.Z > 0.15f);
                Hold(Key.Down, to.Z < -0.15f);
                Host.Step();
            }
        }
        foreach (var k in Arrows) Hold(k, false);
        Host.StepSeconds(0.3f);
    }

    static int Held(EStackableObjectType type) => Player.GetObjectStack()!.GetStackableObjectCount(type);

    static int StackCount => Player.GetObjectStack()!.GetObjectCount();

    /// <summary>
    /// From the chocolate generator's output: one set of ingredients into the dough machine, its two doughs into the
    /// candy machine, and waits at the candy output until the player carries <paramref name="chocolates"/> chocolates.
    /// </summary>
    public void CarryChocolateSet(int chocolates)
    {
        StepUntil(() => StackCount == 4, 15f, "four ingredients");
        Assert.Equal(2, Held(EStackableObjectType.Cocoa));
        WalkTo((15.5f, -3f));
        StepUntil(() => StackCount == 0, 5f, "the ingredients dropped into the dough machine");
        WalkTo((18.8f, -2.5f), (19f, 1f));
        StepUntil(() => Held(EStackableObjectType.ChocolateDough) == 2, 25f, "two dough buckets");
        WalkTo((19f, 4.5f));
        StepUntil(() => StackCount == 0, 5f, "the dough dropped into the candy machine");
        WalkTo((19f, 8.5f));
        StepUntil(() => Held(EStackableObjectType.Chocolate) >= chocolates, 25f, chocolates + " chocolates");
    }

    public void Dispose()
    {
        Host.Dispose();
        _store.Dispose();
        Logs.Dispose();
    }
}
