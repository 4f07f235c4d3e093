using System.Numerics;
using Idleworks.Factory;
using Idleworks.Factory.Level;
using Idleworks.Factory.Workers;
using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.World;

namespace Idleworks.Bench;

/// <summary>
/// Frames of the shipped factory level with the whole factory open: a save is prepared in which every unlock zone the
/// level holds is unlocked (and the wallet full), the level is started on it and plays with the player standing.
/// Every worker and vehicle the open zones bring runs its rounds, kept awake so that none drops out of the figure, and
/// customers come and buy. Where no worker of the level does it, the bench carries as a worker would: every few
/// seconds each line gets ingredients on its dough input and a bucket on its candy input, and its candies go from the
/// candy machine to the counter (topped up with new ones while the machine has none).
/// </summary>
public static class LevelBench
{
    static readonly string[] Lines = { "Chocolate", "Bonibon", "Jelibon", "StickCandy" };
    static readonly (string Ingredient, string Other, string Dough, string Candy)[] Items =
    {
        ("Cocoa", "Milk", "ChocolateDough", "Chocolate"), ("Flour", "Butter", "BonibonDough", "Bonibon"),
        ("Sugar", "Water", "JelibonDough", "Jelibon"), ("Sugar", "Milk", "StickCandyDough", "StickCandy"),
    };

    const string Level = "Level1";

    /// <summary>Fifteen minutes at 60 frames a second.</summary>
    const int WarmUpFrames = 15 * 60 * 60;

    /// <summary>Candies the bench keeps at most on a counter's customer side.</summary>
    const int CounterStock = 8;

    public static void Run()
    {
        var saves = Path.Combine(Path.GetTempPath(), "idleworks-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(saves);
        try
        {
            DataPaths.PersistentDataPath = saves;
            var save = PrepareOpenFactorySave(out int zones);
            using var host = HeadlessHost.Create();
            // Every run plays the same frames (LEVEL_SEED plays another game): the generator seeded, path plans cut by
            // their count of cells alone and not by the machine's speed.
            int seed = int.TryParse(Environment.GetEnvironmentVariable("LEVEL_SEED"), out int s) ? s : 1;
            Rng.Seed(seed);
            host.Runtime.GetSystem<NavigationWorld>().PathfindingMillisecondsPerFrame = float.MaxValue;
            DataPaths.PersistentDataPath = saves;
            Prefs.Store = save;
            host.UseLevelData(DataFolder, GameAssemblies.All);
            host.StartScenes(Level);
            host.StepSeconds(3f);
            host.Input.SetPointer(new Vector2(540f, 960f), true);
            host.Step();
            host.Input.SetPointer(new Vector2(540f, 960f), false);
            host.StepSeconds(1f);
            var root = SceneObject.Find("Level 1")!;
            int open = root.GetComponentsInChildren<CEntityUnlocker>(true).Count(u => !u.Locked);
            var workers = root.GetComponentsInChildren<CCandyWorker>(true);
            // Sleeping is a pause the player ends; the budget is about the factory at work.
            foreach (var w in workers) w.TotalWorkTimeSec = float.PositiveInfinity;

            var pool = CObjectPoolingSystem.Instance!;
            var templates = Items.Select(i => new[] { i.Ingredient, i.Other, i.Dough, i.Candy }
                .Select(n => host.Runtime.Templates.Get("Factory/Items/" + n)).ToArray()).ToArray();
            var served = ServedByWorkers(root);
            // A worker finding its drop already filled by the bench would stand there with its load.
            CMarkerBase? Unserved(CMarkerBase? m) => m != null && m.GetOwnerEntiy() is { } e && served.Contains(e) ? null : m;
            var lines = Lines.Select(l => new LineMarkers(
                Unserved(Marker("Level 1/" + l + " Line/Dough/In")),
                Unserved(Marker("Level 1/" + l + " Line/Candy/In")),
                Marker("Level 1/" + l + " Line/Candy/In")?.GetOwnerEntiy()?.GetOutputMarker(0),
                Unserved(Marker("Level 1/Sales Row/" + l + " Counter/Shop/In")))).ToArray();
            int frame = 0;
            void Feed()
            {
                for (int l = 0; l < lines.Length; l++)
                {
                    var m = lines[l];
                    Place(pool, templates[l][0], m.DoughIn);
                    Place(pool, templates[l][1], m.DoughIn);
                    Place(pool, templates[l][2], m.CandyIn);
                    // The counter takes any number; the bench brings more only while its customers' side runs low.
                    if (m.Counter == null || (m.Counter.GetOwnerEntiy()?.GetOutputMarker(0)?.GetObjectPlacer()?.GetObjectCount() ?? 0) >= CounterStock) continue;
                    while (m.CandyOut != null && Carry(m.CandyOut, m.Counter)) { }
                    Place(pool, templates[l][3], m.Counter);
                }
            }
            void Step()
            {
                if (++frame % 180 == 0) Feed();
                host.Step();
            }
            // A quarter of an hour of play first: the workers leave their bases, customers queue, and what grows to the
            // level's highest need grows to it (the object pool to the most goods out at once, each belt's kept list of
            // finished entries, the save buffer). Within the first ten minutes such growth still shows as tens of bytes a
            // frame in some minutes; after that the frames allocate only what is made new in steady play.
            for (int i = 0; i < WarmUpFrames; i++) Step();
            var nav = host.Runtime.GetSystem<NavigationWorld>();
            Console.WriteLine("level (seed " + seed + "): " + open + " of " + zones + " zones open, " + workers.Count(w => w.IsActiveAndEnabled) + " shift workers, " +
                              nav.Agents.Count(a => a.IsActiveAndEnabled) + " walking agents, " + CountItems() + " items out");
            BenchReport.Measure("level: whole factory open", 600, 3600, Step);
        }
        finally
        {
            Directory.Delete(saves, true);
        }
    }

    sealed record LineMarkers(CMarkerBase? DoughIn, CMarkerBase? CandyIn, CMarkerBase? CandyOut, CMarkerBase? Counter);

    static string DataFolder => Path.Combine(AppContext.BaseDirectory, "data");

    /// <summary>
    /// A save in which every unlock zone of the level is open: the level is loaded once on an empty save to list its
    /// zones' keys, and each key's "Locked" is written as 0, as the game writes it when a zone opens.
    /// </summary>
    static MemoryPreferenceStore PrepareOpenFactorySave(out int zones)
    {
        var keys = new List<string>();
        Prefs.Store = new MemoryPreferenceStore();
        using (var host = HeadlessHost.Create())
        {
            host.UseLevelData(DataFolder, GameAssemblies.All);
            host.StartScenes(Level);
            host.StepSeconds(0.5f);
            foreach (var u in SceneObject.Find("Level 1")!.GetComponentsInChildren<CEntityUnlocker>(true))
                if (u.IsPersistent) keys.Add(u.Key.GetKey("Locked"));
        }
        var save = new MemoryPreferenceStore();
        foreach (var key in keys) save.SetInt(key, 0);
        save.SetInt("currency_0intval", 1_000_000);
        zones = keys.Count;
        return save;
    }

    /// <summary>The entities some worker of the level unloads at.</summary>
    static HashSet<CEntityBase> ServedByWorkers(SceneObject root)
    {
        var served = new HashSet<CEntityBase>();
        foreach (var w in root.GetComponentsInChildren<CCandyWorker>(true))
            if (w.UnloadEntity != null) served.Add(w.UnloadEntity);
        foreach (var w in root.GetComponentsInChildren<CGenericDeliveringWorker>(true))
            foreach (var t in w.Tasks)
                if (t.Entity != null && t.MarkerMode == EMarkerMode.Input) served.Add(t.Entity);
        foreach (var w in root.GetComponentsInChildren<CItemLoadWorker>(true))
            foreach (var t in w.Tasks)
                if (t.LineOutputMachine != null) served.Add(t.LineOutputMachine);
        return served;
    }

    /// <summary>Items active anywhere in the scenes: on markers, in stacks, on belts and in flight.</summary>
    static int CountItems()
    {
        int count = 0;
        foreach (var obj in EngineRuntime.Current.Objects)
            if (obj.ActiveInHierarchy && obj.GetComponent<CStackabeObjectBase>() != null) count++;
        return count;
    }

    static CMarkerBase? Marker(string path)
    {
        int slash = path.IndexOf('/');
        return SceneObject.Find(path[..slash])?.Transform.Find(path[(slash + 1)..])?.Owner.GetComponent<CMarkerBase>();
    }

    static void Place(CObjectPoolingSystem pool, SceneObject? template, CMarkerBase? marker)
    {
        var placer = marker?.GetObjectPlacer();
        if (template == null || marker == null || placer == null || !marker.GetHasSpace()) return;
        var obj = CEngineUtil.Clone(template, pool, true);
        var item = obj?.GetComponent<CStackabeObjectBase>();
        if (item == null) return;
        Put(item, marker, placer);
    }

    /// <summary>Moves one item from a machine's output to a counter, as a cashier does; false when there is nothing to move or no room.</summary>
    static bool Carry(CMarkerBase from, CMarkerBase to)
    {
        var placer = to.GetObjectPlacer();
        if (placer == null || !to.GetHasSpace() || from.GetObjectFromEnd() == null) return false;
        var item = from.RemoveObjectFromEnd();
        if (item == null) return false;
        if (from.GetOwnerEntiy()?.GetComponent<CStreamedEntityProcessor>() is { } source) source.Output.Remove(item.Owner);
        Put(item, to, placer);
        return true;
    }

    static void Put(CStackabeObjectBase item, CMarkerBase marker, CObjectPlacerBase placer)
    {
        item.Transform.Position = placer.GetPlacement(item);
        placer.AddObjectExternal(item);
        var processor = marker.GetOwnerEntiy()?.GetComponent<CStreamedEntityProcessor>();
        // A counter hands a landed item on to the customers' side, as after a carrier's drop.
        if (processor is CItemSellEntityProcessor counter) counter.OnObjectUnloadedFromStack(item);
        else if (processor != null && processor is not CInputOutputMachineEntityProcessor) processor.Input.Add(item);
    }
}
