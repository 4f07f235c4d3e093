using System.Numerics;
using Idleworks.Factory.Workers;
using Idleworks.Framework.World;
using Idleworks.Tests.Foundation;

namespace Idleworks.Tests.Factory.Workers;

/// <summary>
/// The shipped level with its four lines bought and a wallet to pay the pads: each line gets its dough carrier, refill
/// bot and cashier, and the three bought pads their item-load bots, copied from the workers' templates. For ten
/// simulated minutes the player does nothing but walk, by the joystick keys, to each worker that has fallen asleep.
/// </summary>
public sealed class LevelSoakTests
{
    static readonly (string Name, float X)[] Lines = { ("Chocolate", 16f), ("Bonibon", 4f), ("Jelibon", -8f), ("StickCandy", -20f) };

    static CEntityBase E(string path) => FactoryLevel.Obj(path).GetComponent<CEntityBase>()!;

    static SceneObject Copy(FactoryLevel level, string template, Vector3 at)
    {
        var source = (LevelDataSource)level.Host.Runtime.Scenes.Source!;
        var copy = SceneObject.Clone(source.LoadTemplate("Factory/Workers/" + template));
        copy.SetActive(false);
        copy.Transform.Position = at;
        return copy;
    }

    static T Shift<T>(FactoryLevel level, string template, string line, string load, string unload, Vector3 home) where T : CCandyWorker
    {
        var copy = Copy(level, template, home);
        var basePoint = new SceneObject(template + " base").Transform;
        basePoint.Position = home;
        var w = copy.GetComponent<T>()!;
        w.LoadEntity = E(line + "/" + load);
        w.UnloadEntity = E(line + "/" + unload);
        w.TruckBaseTransform = basePoint;
        copy.SetActive(true);
        return w;
    }

    static CNavigationWayPointEntry Stop(Vector3 at, int key, float wait)
    {
        var o = new SceneObject("Stop " + key);
        o.Transform.Position = at;
        var e = o.AddComponent<CNavigationWayPointEntry>();
        e.Key = key;
        e.WaitEnabled = true;
        e.WaitDurationSec = wait;
        return e;
    }

    static Vector3 Out(CEntityBase e) => e.GetOutputMarker(0)!.Transform.Position;
    static Vector3 In(CEntityBase e) => e.GetInputMarker(0)!.Transform.Position;

    sealed class Walk
    {
        public readonly List<Vector3> Points = new();
        public CCandyWorker? Target;
    }

    // South of the generators, the row the player crosses between the lines' columns.
    const float CrossingZ = -15f;

    [Fact]
    public void Hired_workers_run_the_four_lines_for_ten_minutes_while_the_player_only_wakes_sleepers()
    {
        using var saves = new ScratchFolder();
        using (var store = new SqlitePreferenceStore(saves.File("prefs.sqlite")))
        {
            foreach (int zone in new[] { 1, 3, 8, 14 }) store.SetInt("pubUnlockpriv" + zone + "Locked", 0);
            store.SetInt("currency_0intval", 100000);
        }
        using var level = new FactoryLevel(saves);
        level.StartPlay();
        var piles = new List<CMoneyStack>();
        var shifts = new List<CCandyWorker>();
        foreach (var (name, x) in Lines)
        {
            string line = "Level 1/" + name + " Line";
            var shop = E("Level 1/Sales Row/" + name + " Counter/Shop");
            piles.Add(FactoryLevel.Obj("Level 1/Sales Row/" + name + " Counter/Pile").GetComponent<CMoneyStack>()!);
            shifts.Add(Shift<CCandyDoughCarrierWorker>(level, "DoughCarrier", line, "Dough", "Candy", new Vector3(x + 5f, 0f, 3f)));
            shifts.Add(Shift<CRefillWorker>(level, "RefillBot", line, "Generator", "Dough", new Vector3(x + 5f, 0f, -6f)));
            var candy = E(line + "/Candy");
            var cashier = Copy(level, "CashierBot", new Vector3(x + 3f, 0f, 10f));
            var route = cashier.GetComponent<CWaypintNavigationManagerBase>()!;
            route.Waypoints.Add(Stop(Out(candy), 1, 2f));
            route.Waypoints.Add(Stop(In(shop), 2, 2f));
            var cw = cashier.GetComponent<CCandCashierWorker>()!;
            cw.Tasks.Add(new CWorkerTaskEntry { Entity = candy, MarkerMode = EMarkerMode.Output });
            cw.Tasks.Add(new CWorkerTaskEntry { Entity = shop, MarkerMode = EMarkerMode.Input });
            cashier.SetActive(true);
            if (name == "Chocolate") continue;
            var pad = E(line + "/Pad");
            var gen = E(line + "/Generator");
            var dough = E(line + "/Dough");
            var loader = Copy(level, "ItemLoadBot", new Vector3(x - 3f, 0f, -6f));
            var lr = loader.GetComponent<CWaypintNavigationManagerBase>()!;
            lr.Waypoints.Add(Stop(In(pad), 1, 1.5f));
            lr.Waypoints.Add(Stop(Out(gen), 2, 2f));
            lr.Waypoints.Add(Stop(In(dough), 3, 2f));
            var lw = loader.GetComponent<CItemLoadWorker>()!;
            CItemLoadTaskEntry Purchase() => new() { ItemPurchase = pad, Generator = gen, LineOutputMachine = dough };
            lw.Tasks.Add(Purchase());
            lw.Tasks.Add(new CItemLoadTaskEntry());
            lw.Tasks.Add(Purchase());
            loader.SetActive(true);
        }

        var trips = new int[shifts.Count];
        var lastStart = shifts.Select(w => w.PrevDeliveryStartTimeSec).ToArray();
        var shiftSeen = shifts.Select(w => w.Transform.Position).ToArray();
        var shiftMoved = new float[shifts.Count];
        var wasAsleep = new bool[shifts.Count];
        var heldBefore = new int[shifts.Count];
        var walk = new Walk();
        int wakes = 0;
        float start = EngineTime.Now;
        while (EngineTime.Now - start < 600f)
        {
            float now = EngineTime.Now;
            if (walk.Target == null || walk.Target.GetIsAwakeSignalReceived())
            {
                if (walk.Target != null) wakes++;
                walk.Target = shifts.FirstOrDefault(w => w.GetIsSpleeping() && !w.GetIsAwakeSignalReceived());
                walk.Points.Clear();
                if (walk.Target != null)
                {
                    var at = walk.Target.Transform.Position;
                    walk.Points.Add(new Vector3(FactoryLevel.PlayerPosition.X, 0f, CrossingZ));
                    walk.Points.Add(new Vector3(at.X, 0f, CrossingZ));
                    walk.Points.Add(at);
                }
            }
            while (walk.Points.Count > 1 && Vector2.Distance(new(walk.Points[0].X, walk.Points[0].Z), new(FactoryLevel.PlayerPosition.X, FactoryLevel.PlayerPosition.Z)) < 0.4f)
                walk.Points.RemoveAt(0);
            SteerKeys.Toward(level.Host.Drive, FactoryLevel.PlayerPosition, walk.Points.Count > 0 ? walk.Points[0] : null, 0.2f);

            for (int i = 0; i < shifts.Count; i++)
            {
                var w = shifts[i];
                if (w.PrevDeliveryStartTimeSec != lastStart[i])
                {
                    lastStart[i] = w.PrevDeliveryStartTimeSec;
                    trips[i]++;
                }
                // Falling asleep returns what the stack holds to the pool: nothing may be held by then.
                if (w.IsSleeping && !wasAsleep[i]) Assert.True(heldBefore[i] == 0, w.Owner.Name + " " + i + " fell asleep holding " + heldBefore[i]);
                wasAsleep[i] = w.IsSleeping;
                heldBefore[i] = w.ObjectStack!.GetObjectCount();
                bool resting = w.IsSleeping || w.State == WaypointNavigatingTruckState.Idle;
                if (resting || Vector3.Distance(shiftSeen[i], w.Transform.Position) > 0.05f)
                {
                    shiftSeen[i] = w.Transform.Position;
                    shiftMoved[i] = now;
                }
                Assert.True(now - shiftMoved[i] < 60f, w.Owner.Name + " " + i + " stuck at " + w.Transform.Position + " in " + w.State);
            }
            level.Host.Step();
        }
        SteerKeys.Toward(level.Host.Drive, FactoryLevel.PlayerPosition, null, 0.2f);

        // Sixty-second working hours: every worker falls asleep several times in ten minutes.
        Assert.True(wakes >= 4 * shifts.Count, "the player woke only " + wakes + " workers");
        for (int i = 0; i < shifts.Count; i++) Assert.True(trips[i] >= 20, shifts[i].Owner.Name + " " + i + " made only " + trips[i] + " trips");
        for (int i = 0; i < piles.Count; i++) Assert.True(piles[i].GetMoneyAmount() > 1000, Lines[i].Name + " pile holds only " + piles[i].GetMoneyAmount());
        Assert.DoesNotContain(level.Logs.Errors, e => e.Contains(CCandyWorker.StuckUnloadError));
    }
}
