using System.Numerics;
using Idleworks.Factory.Workers;
using Idleworks.Framework.World;
using Idleworks.Tests.Foundation;

namespace Idleworks.Tests.Factory.Workers;

/// <summary>
/// The shipped level with its four lines and every worker zone bought, and a wallet for the item-load bots to pay the
/// pads: for ten simulated minutes the player does nothing but walk, by the joystick keys, to each worker that has
/// fallen asleep, while the item ledger follows every carried item.
/// </summary>
public sealed class LevelSoakTests
{
    static readonly (string Name, float X)[] Lines = { ("Chocolate", 16f), ("Bonibon", 4f), ("Jelibon", -8f), ("StickCandy", -20f) };

    sealed class Walk
    {
        public readonly List<Vector3> Points = new();
        public CCandyWorker? Target;
    }

    // South of the generators, the row the player crosses between the lines' columns.
    const float CrossingZ = -15f;

    [Fact]
    public void Hired_workers_run_the_four_lines_for_ten_minutes_and_every_item_stays_accounted_for()
    {
        using var saves = new ScratchFolder();
        WorkerSave.Write(saves, 100000, WorkerSave.Lines.Concat(WorkerSave.Workers));
        using var level = new FactoryLevel(saves);
        level.StartPlay();
        var piles = new List<CMoneyStack>();
        var shifts = new List<CCandyWorker>();
        foreach (var (name, _) in Lines)
        {
            piles.Add(FactoryLevel.Obj("Level 1/Sales Row/" + name + " Counter/Pile").GetComponent<CMoneyStack>()!);
            shifts.Add(FactoryLevel.Obj("Level 1/" + name + " Dough Carrier").GetComponent<CCandyWorker>()!);
            shifts.Add(FactoryLevel.Obj("Level 1/" + name + " Refill Bot").GetComponent<CCandyWorker>()!);
        }
        Assert.All(shifts, w => Assert.True(w.Owner.ActiveInHierarchy, w.Owner.Name + " is not hired"));
        var ledger = new ItemLedger();
        int sold = 0, frames = 0;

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
            if (++frames % 30 == 0)
            {
                ledger.Check(EngineTime.Now);
                Assert.True(ledger.Faults.Count == 0, string.Join("; ", ledger.Faults.Take(5)));
            }
        }
        SteerKeys.Toward(level.Host.Drive, FactoryLevel.PlayerPosition, null, 0.2f);

        // Items were made, carried and sold all along; none was lost or made up on the way.
        for (int i = 0; i < Lines.Length; i++) sold += Prefs.GetInt("sold_" + (150 + i), 0);
        Assert.True(sold > 40, "only " + sold + " customers served");
        Assert.True(ledger.HeldCount > 20, "only " + ledger.HeldCount + " items in play at the end");
        // The player collects nothing: the wallet pays only the item-load bots' sets, 10 + 15 + 20 a round of the three pads.
        Assert.True(FactoryLevel.Coins <= 100000 - 10 * 45, "the item-load bots bought little: the wallet holds " + FactoryLevel.Coins);
        // Sixty-second working hours: every worker falls asleep several times in ten minutes.
        Assert.True(wakes >= 4 * shifts.Count, "the player woke only " + wakes + " workers");
        for (int i = 0; i < shifts.Count; i++) Assert.True(trips[i] >= 20, shifts[i].Owner.Name + " " + i + " made only " + trips[i] + " trips");
        for (int i = 0; i < piles.Count; i++) Assert.True(piles[i].GetMoneyAmount() > 1000, Lines[i].Name + " pile holds only " + piles[i].GetMoneyAmount());
        Assert.DoesNotContain(level.Logs.Errors, e => e.Contains(CCandyWorker.StuckUnloadError));
    }
}
