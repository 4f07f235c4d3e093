/*
 * Checks the timing of plants and seeds in a field, and the spring-up of farm decorations, on
 * small hand-built worlds. The nested Field class builds one plant spot with its seed growers and
 * a carrier whose stack the field processor watches. Tests step the rig's clock to a known moment,
 * read the growers' state, and walk the carrier into a seed to take it. The expected times depend
 * on the durations Field sets, so constants and assertions have to change together.
 */
using System.Numerics;
using Idleworks.Factory.Farm;
using Idleworks.Factory.Identifiers;
using Idleworks.Factory.Items;
using Idleworks.Framework.World;
using Idleworks.Tests.World.Core;

namespace Idleworks.Tests.Factory.Farm;

public class FarmFieldTests
{
    /// <summary>
    /// PlantGrowth and LaterWait are handed to the plant grower below. FirstWait is only an
    /// expectation: nothing here sets it, so it has to agree with the wait the growers use for a
    /// first seed.
    /// </summary>
    const float FirstWait = 0.5f, LaterWait = 2f, PlantGrowth = 1f;

    /// <summary>
    /// A field of one plant spot with a three-point plant and <paramref name="seeds"/> seed growers, watched on the
    /// stack of a carrier that walks into seeds to take them; a second field beside it for seeds of another field.
    /// </summary>
    sealed class Field : IDisposable
    {
        public readonly WorldRig Rig;
        public CProductSpecificPlantFieldEntityProcessor Processor = null!;
        public CPlantGrowerBase Plant = null!;
        public CSeedGrower[] Seeds = null!;
        public WorldRig.Carrier Carrier = null!;

        /// <summary>
        /// The field itself is always set to CoffeeSeed. Passing another seed type therefore makes
        /// seeds the field does not count as its own.
        /// </summary>
        public Field(int seeds, EStackableObjectType seed_type = EStackableObjectType.CoffeeSeed)
        {
            Rig = WorldRig.Create(r =>
            {
                Carrier = r.AddCarrier("Player", new Vector3(0, 0, -6));
                var plant_template = PlantTemplate(r.Host);
                var seed_template = Item(r.Host, "Seed", seed_type);
                // The growers, templates and stack refer to one another, so nothing comes alive
                // until the block ends and the links are complete.
                using (r.Host.Runtime.SuspendActivation())
                {
                    var field = new SceneObject("CoffeeField");
                    Processor = field.AddComponent<CProductSpecificPlantFieldEntityProcessor>();
                    Processor.StackableObjectType = EStackableObjectType.CoffeeSeed;
                    // The field learns that a seed was carried off by watching this stack, so a
                    // seed taken by a carrier not listed here would go unnoticed.
                    Processor.Stackers = new() { Carrier.Stack };
                    var spot = new SceneObject("Spot", field.Transform);
                    Plant = spot.AddComponent<CProductSpecificPlantGrowerJob>();
                    Plant.PlantTemplate = plant_template.GetComponent<CPlantStackable>();
                    Plant.PlantGrowthDurationSec = PlantGrowth;
                    Plant.SeedGrowthDurationSec = LaterWait;
                    Seeds = Enumerable.Range(0, seeds).Select(i =>
                    {
                        // Seed growers are children of the spot that holds the plant grower, and
                        // no other link between them is set here.
                        var g = new SceneObject("Seed" + i, spot.Transform).AddComponent<CProductSpecificSeedGrower>();
                        g.SeedTemplate = seed_template.GetComponent<CPlantStackable>();
                        return (CSeedGrower)g;
                    }).ToArray();
                }
            });
        }

        static SceneObject PlantTemplate(HeadlessHost host)
        {
            var t = Item(host, "Plant", EStackableObjectType.CofferPlant);
            var plant = t.GetComponent<CPlantStackable>()!;
            plant.SeedSpawnTransforms = Enumerable.Range(0, 3).Select(i =>
            {
                var p = new SceneObject("Point" + i, t.Transform);
                // Gives x = -2, 0 and 2 for the three points, far enough apart for 0.4 wide seeds
                // not to touch.
                p.Transform.LocalPosition = new Vector3(i * 2f - 2f, 0.3f, 0f);
                return p.Transform;
            }).ToArray();
            return t;
        }

        /// <summary>
        /// The trigger box serves both for being picked up and as the item's size on a stack.
        /// </summary>
        static SceneObject Item(HeadlessHost host, string name, EStackableObjectType type)
        {
            var t = host.Runtime.Templates.Create(name);
            var box = t.AddComponent<BoxCollider>();
            box.Size = new Vector3(0.4f);
            box.IsTrigger = true;
            var item = t.AddComponent<CPlantStackable>();
            item.StackableObjectType = type;
            item.SizeCollider = box;
            return t;
        }

        public void Dispose() => Rig.Dispose();
    }

    [Fact]
    public void Four_seed_growers_on_a_three_point_plant_take_the_points_in_turn_and_the_fourth_the_first_again()
    {
        using var f = new Field(seeds: 4);
        // Growth is expected to begin 1.25 s in, so at 1.3 s the seeds have been given their
        // points but are still waiting at zero scale.
        f.Rig.StepSeconds(1.3f);
        var points = f.Plant.GetPlant()!.SeedSpawnTransforms;
        Assert.Equal(new[] { points[0], points[1], points[2], points[0] }, f.Seeds.Select(s => s.SpawnTransform));
        Assert.All(f.Seeds, s => Assert.Equal(Vector3.Zero, s.GetSeed()!.Transform.LocalScale));
    }

    [Fact]
    public void A_seed_grows_first_after_the_short_wait_and_again_after_the_long_wait_once_carried_off()
    {
        using var f = new Field(seeds: 1);
        var seed = f.Seeds[0];
        f.Rig.StepUntil(() => f.Plant.GetIsGrown(), 3f, "the plant grown");
        // With a growth time of 1 s this allows 2.25 to 2.40 s on the engine clock.
        Assert.InRange(EngineTime.Now, 1.25f + PlantGrowth, 1.25f + PlantGrowth + 0.15f);
        var first = seed.GetSeed()!;
        Assert.False(first.GetIsObjectReadyForStacking());
        // Stops at 0.45 s, just short of the first wait, where the seed must still have no size.
        // The 0.6 s after it brings the total to 1.05 s, enough for the 0.5 s wait and about 0.5 s
        // of growing.
        f.Rig.StepSeconds(FirstWait - 0.05f);
        Assert.Equal(Vector3.Zero, first.Transform.LocalScale);
        f.Rig.StepSeconds(0.6f);
        Assert.True(seed.GetIsGrown());
        Assert.True(first.GetIsObjectReadyForStacking());

        // The seed hangs above the ground, so its height is dropped to give the carrier a point it
        // can walk to.
        f.Rig.WalkTo(f.Carrier, first.Transform.Position with { Y = 0 });
        f.Rig.StepUntil(() => f.Carrier.Stack.GetObjectCount() == 1 && first.IsReachedStackPositon, 3f, "the seed on the stack");
        float taken = EngineTime.Now;
        // The replacement already exists when the first seed settles on the stack, but it has yet
        // to wait and grow.
        Assert.NotSame(first, seed.GetSeed());
        Assert.False(seed.GetIsGrown());
        f.Rig.StepUntil(() => seed.GetIsGrown(), 4f, "the next seed grown");
        // The later wait of 2 s plus 0.5 s of growing gives 2.5 s, with 0.05 s allowed on either
        // side.
        Assert.InRange(EngineTime.Now - taken, LaterWait + 0.5f - 0.05f, LaterWait + 0.5f + 0.05f);
    }

    [Fact]
    public void Carrying_off_an_item_of_another_type_grows_nothing_new()
    {
        // The seeds are corn while the field expects coffee seeds, so the pick-up must not start a
        // new one.
        using var f = new Field(seeds: 1, seed_type: EStackableObjectType.Corn);
        f.Rig.StepUntil(() => f.Seeds[0].GetIsGrown(), 4f, "the seed grown");
        var first = f.Seeds[0].GetSeed()!;
        f.Rig.WalkTo(f.Carrier, first.Transform.Position with { Y = 0 });
        f.Rig.StepSeconds(1f);
        Assert.True(f.Carrier.Stack.GetObjectCount() == 1, "count " + f.Carrier.Stack.GetObjectCount() + " at " + f.Carrier.Root.Transform.Position + " seed " + first.Transform.Position + " " + first.StackState);
        // Leaves extra time after the pick-up for a wrong replacement to appear. The grower must
        // still return the very item that now sits on the carrier's stack.
        f.Rig.StepSeconds(0.5f);
        Assert.Same(first, f.Seeds[0].GetSeed());
    }

    [Fact]
    public void The_plant_wobbles_while_a_seed_grows_and_ends_every_wobble_exactly_as_it_started()
    {
        using var f = new Field(seeds: 2);
        f.Rig.StepUntil(() => f.Plant.GetIsGrown(), 3f, "the plant grown");
        var model = f.Plant.GetPlant()!.Transform;
        // Read once the plant is fully grown, so this is the resting scale that the wobble must
        // return to exactly.
        var scale = model.LocalScale;
        f.Rig.Step();
        Assert.True(f.Plant.IsSeedGrowAnimationOngoing);
        bool moved = false;
        while (f.Plant.IsSeedGrowAnimationOngoing)
        {
            f.Rig.Step();
            // Any single frame with another scale is enough; the flag stays set even though the
            // last frame is back at rest.
            moved |= model.LocalScale != scale;
        }
        Assert.True(moved);
        Assert.Equal(scale, model.LocalScale);
        // Both seeds are grown by the end of the first wobble, so no second one starts.
        f.Rig.StepSeconds(0.5f);
        Assert.False(f.Plant.IsSeedGrowAnimationOngoing);
    }

    [Fact]
    public void The_farm_s_decorations_spring_up_from_nothing_to_their_size_in_a_second()
    {
        using var rig = WorldRig.Create(r =>
        {
            using (r.Host.Runtime.SuspendActivation())
            {
                var barn = new SceneObject("Barn");
                barn.Transform.LocalScale = new Vector3(2f, 3f, 2f);
                var farm = new SceneObject("Farm").AddComponent<CFarmBase>();
                // The null entry checks that a gap in the list does not stop the barn from being
                // scaled.
                farm.ToBeScaled = new SceneObject?[] { barn, null };
            }
        });
        var barn = SceneObject.Find("Barn")!.Transform;
        // The world has barely started, so a width under 1.9 of the final 2 shows that the barn
        // began small instead of at its full size.
        Assert.True(barn.LocalScale.X < 1.9f);
        rig.StepSeconds(1.05f);
        Assert.Equal(new Vector3(2f, 3f, 2f), barn.LocalScale);
    }
}
