/*
 * Loads the Demo scene from the level data into a headless host and plays it as a user would,
 * through held keys and a pressed pointer. The constructor prepares the host and scene for each
 * test; the tests then move on through HoldUntil and StepUntil, which step frames until a
 * condition holds or a game-time limit runs out. Objects are looked up by scene path, so renaming
 * or moving them in the level data breaks the tests. Each test also ends by requiring that no
 * error was logged.
 */
using System.Numerics;
using Idleworks.Factory;
using Idleworks.Factory.Demo;
using Idleworks.Framework.App;
using Idleworks.Framework.World;

namespace Idleworks.Tests.World.Vehicles;

/// <summary>The demo scene's vehicles on the shipped level data: the ride cart, the delivery van and the coin bot.</summary>
public sealed class DemoVehiclesTests : IDisposable
{
    readonly HeadlessHost _host = HeadlessHost.Create();
    /// <summary>
    /// Field initialisers run before the constructor body, so the capture exists before the scene
    /// loads.
    /// </summary>
    readonly LogCapture _log = new(quiet: true);

    public DemoVehiclesTests()
    {
        // A step is a thirtieth of a second, so the van's limit of 150 s comes to about 4,500
        // steps.
        _host.FrameDelta = 1f / 30f;
        // The data source has to be set before the scene is loaded from it by name.
        _host.UseLevelData(Path.Combine(AppContext.BaseDirectory, "data"), GameAssemblies.All);
        Assert.True(_host.Runtime.Scenes.LoadSceneNow("Demo"));
    }

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    Transform Player => SceneObject.Find("Player")!.Transform;

    /// <summary>
    /// Tests the condition before stepping, so one that already holds costs no frame. The limit is
    /// in game time, which makes it independent of how fast the machine runs.
    /// </summary>
    void HoldUntil(Key key, Func<bool> done, float maxSeconds = 10f)
    {
        _host.Input.SetKey(key, true);
        float end = EngineTime.Now + maxSeconds;
        while (!done())
        {
            Assert.True(EngineTime.Now < end, "not there holding " + key + ": " + Player.Position);
            _host.Step();
        }
        _host.Input.SetKey(key, false);
    }

    void StepUntil(Func<bool> done, float maxSeconds, string what)
    {
        float end = EngineTime.Now + maxSeconds;
        while (!done())
        {
            Assert.True(EngineTime.Now < end, "timed out waiting for " + what);
            _host.Step();
        }
    }

    [Fact]
    public void The_player_rides_the_cart_from_the_depot_to_the_drop_point_and_gets_off()
    {
        var cart = SceneObject.Find("Vehicles/Ride Cart")!.GetComponent<CResourceTruckEntityProcessor>()!;
        var rider = SceneObject.Find("Player")!.GetComponent<DemoRider>()!;
        var stack = cart.ObjectStack!;
        HoldUntil(Key.Right, () => Player.Position.X >= 4.9f);
        // HoldUntil has released the key by now, and the player is seated while standing still in
        // the cart.
        StepUntil(() => rider.IsRiding, 3f, "the seat");

        // From here the same keys move the cart, so the conditions read its position and not the
        // player's.
        HoldUntil(Key.Up, () => cart.Transform.Position.Z >= 3.5f);
        HoldUntil(Key.Right, () => cart.Transform.Position.X >= 8.3f);
        StepUntil(() => stack.GetObjectCount() >= 3, 5f, "the load at the depot");

        HoldUntil(Key.Down, () => cart.Transform.Position.Z <= -1.5f);
        StepUntil(() => stack.GetObjectCount() == 0, 5f, "the unload at the drop point");

        var exit = SceneObject.Find("HUD/RideCartExit")!;
        Assert.True(exit.ActiveSelf);
        var at = exit.GetComponent<UiRect>()!.ScreenBounds.Center;
        // The click takes two frames: the pointer is down at the button's centre for one step and
        // is released before the next.
        _host.Input.SetPointer(at, true);
        _host.Step();
        _host.Input.SetPointer(at, false);
        StepUntil(() => !rider.IsRiding, 1f, "the exit");
        Assert.False(exit.ActiveSelf);
        // A rider is parented to the vehicle, so having no parent shows that the player was really
        // detached.
        Assert.Null(Player.Parent);
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void The_van_drives_its_three_stops_and_comes_home_round_after_round()
    {
        var van = SceneObject.Find("Vehicles/Delivery Van")!.GetComponent<DemoVan>()!;
        // A visit is recorded as the index in this array, 0 to 2, and home is recorded as 3.
        var stops = new[] { "A", "B", "C" }.Select(n => SceneObject.Find("Vehicles/Stop " + n)!.Transform.Position).ToArray();
        var home = van.TruckBaseTransform!.Position;
        var visits = new List<int>();
        // Drops repeats, since the van spends many frames near one stop: 3, 3, 0, 0, 1 is kept as
        // 3, 0, 1.
        void Visit(int index)
        {
            if (visits.Count == 0 || visits[^1] != index) visits.Add(index);
        }
        float end = EngineTime.Now + 150f;
        // Three homecomings bound two full rounds, which gives the nine entries compared below.
        // Stops brushed on the way to the first homecoming are skipped there.
        while (visits.Count(v => v == 3) < 3)
        {
            Assert.True(EngineTime.Now < end, "the van did not come home three times: " + string.Join(",", visits));
            _host.Step();
            var at = van.Transform.Position;
            for (int i = 0; i < stops.Length; i++)
                if (VehicleRig.Flat(at, stops[i]) < 1.2f) Visit(i);
            if (VehicleRig.Flat(at, home) < 0.7f) Visit(3);
        }
        // The first drive is home; then every round is A, B, C and home again.
        Assert.Equal(new[] { 3, 0, 1, 2, 3, 0, 1, 2, 3 }, visits.SkipWhile(v => v != 3).Take(9));
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void Standing_on_the_gold_pad_scatters_coins_that_the_bot_collects_into_money()
    {
        var round = CGameManagerBase.Instance!;
        // The gain is measured from this value, so the test does not depend on what the round
        // starts with.
        int before = round.CoinCollected;
        HoldUntil(Key.Right, () => Player.Position.X >= 1.3f);
        HoldUntil(Key.Up, () => Player.Position.Z >= 5f);
        // The limit is long because the coins have to be scattered first and then walked to one by
        // one.
        StepUntil(() => round.CoinCollected >= before + 3, 60f, "the bot's collected coins");
        Assert.Empty(_log.Errors);
    }
}
