using System.Numerics;
using Idleworks.Factory;
using Idleworks.Factory.Level;
using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.World;

namespace Idleworks.Bench;

/// <summary>
/// Frames of the shipped factory level with all four lines open and working and customers buying, the player standing:
/// every few seconds each line gets a batch of ingredients on its dough input, a bucket on its candy input and candies
/// on its counter, as carriers would bring them.
/// </summary>
public static class LevelBench
{
    static readonly string[] Lines = { "Chocolate", "Bonibon", "Jelibon", "StickCandy" };
    static readonly (string Ingredient, string Other, string Dough, string Candy)[] Items =
    {
        ("Cocoa", "Milk", "ChocolateDough", "Chocolate"), ("Flour", "Butter", "BonibonDough", "Bonibon"),
        ("Sugar", "Water", "JelibonDough", "Jelibon"), ("Sugar", "Milk", "StickCandyDough", "StickCandy"),
    };

    public static void Run()
    {
        var saves = Path.Combine(Path.GetTempPath(), "idleworks-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(saves);
        try
        {
            using var host = HeadlessHost.Create();
            DataPaths.PersistentDataPath = saves;
            Prefs.Store = new MemoryPreferenceStore();
            host.UseLevelData(Path.Combine(AppContext.BaseDirectory, "data"), GameAssemblies.All);
            host.StartScenes("Level1");
            host.StepSeconds(3f);
            host.Input.SetPointer(new Vector2(540f, 960f), true);
            host.Step();
            host.Input.SetPointer(new Vector2(540f, 960f), false);
            host.StepSeconds(1f);
            // Each zone opens once its parent has.
            foreach (var line in Lines)
            {
                SceneObject.Find("Level 1")!.Transform.Find(line + " Line/Zone")!.Owner.GetComponent<CSpecificEntityUnlocker>()!.ForceToUnlock();
                host.StepSeconds(1f);
            }
            host.StepSeconds(15f);
            var pool = CObjectPoolingSystem.Instance!;
            var templates = Items.Select(i => new[] { i.Ingredient, i.Other, i.Dough, i.Candy }
                .Select(n => host.Runtime.Templates.Get("Factory/Items/" + n)).ToArray()).ToArray();
            var markers = Lines.Select(l => new[]
            {
                Marker("Level 1/" + l + " Line/Dough/In"), Marker("Level 1/" + l + " Line/Candy/In"), Marker("Level 1/Sales Row/" + l + " Counter/Shop/In"),
            }).ToArray();
            int frame = 0;
            void Feed()
            {
                for (int l = 0; l < Lines.Length; l++)
                {
                    Place(pool, templates[l][0], markers[l][0]);
                    Place(pool, templates[l][1], markers[l][0]);
                    Place(pool, templates[l][2], markers[l][1]);
                    Place(pool, templates[l][3], markers[l][2]);
                }
            }
            void Step()
            {
                if (++frame % 180 == 0) Feed();
                host.Step();
            }
            for (int i = 0; i < 600; i++) Step();
            BenchReport.Measure("level: four lines, customers buying", 240, 1800, Step);
        }
        finally
        {
            Directory.Delete(saves, true);
        }
    }

    static CMarkerBase Marker(string path)
    {
        int slash = path.IndexOf('/');
        return SceneObject.Find(path[..slash])!.Transform.Find(path[(slash + 1)..])!.Owner.GetComponent<CMarkerBase>()!;
    }

    static void Place(CObjectPoolingSystem pool, SceneObject? template, CMarkerBase marker)
    {
        var placer = marker.GetObjectPlacer();
        if (template == null || placer == null || !marker.GetHasSpace()) return;
        var obj = CEngineUtil.Clone(template, pool, true);
        var item = obj?.GetComponent<CStackabeObjectBase>();
        if (item == null) return;
        item.Transform.Position = placer.GetPlacement(item);
        placer.AddObjectExternal(item);
        if (marker.GetOwnerEntiy()?.GetComponent<CStreamedEntityProcessor>() is { } processor && processor is not CInputOutputMachineEntityProcessor)
            processor.Input.Add(item);
    }
}
