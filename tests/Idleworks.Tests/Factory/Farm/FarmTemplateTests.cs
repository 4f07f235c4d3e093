/*
 * Loads farm and vehicle templates from the level data and checks that they come alive with their
 * parts linked. Each test makes an economy rig, adds the entity container, places one template
 * through Place and steps the host before looking at components. Unlike tests on hand-built
 * objects, a failure here can come from the data as well as from the code. Each test also checks
 * the error log.
 */
using Idleworks.Factory;
using Idleworks.Factory.Cow;
using Idleworks.Factory.Farm;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.World;
using Idleworks.Tests.World.Economy;

namespace Idleworks.Tests.Factory.Farm;

/// <summary>The farm's level templates load and come alive as the level will place them.</summary>
public class FarmTemplateTests
{
    static SceneObject Place(EconomyRig rig, string template)
    {
        // Reads the data folder next to the test binaries, so the level data has to be copied
        // there by the build. The template is cloned, and the test works on the copy.
        var source = rig.Host.UseLevelData(Path.Combine(AppContext.BaseDirectory, "data"), GameAssemblies.All);
        return CEngineUtil.Clone(source.LoadTemplate(template));
    }

    [Fact]
    public void The_cow_has_its_three_markers_and_an_udder_whose_teat_groups_hold_particles()
    {
        using var rig = EconomyRig.Create();
        // The container is in the world before the cow is placed, so it is there when the cow's
        // entity comes alive.
        rig.Add<CEntityContainer>("Entities");
        var cow = Place(rig, "Factory/Farm/Cow");
        rig.Host.StepSeconds(0.5f);
        var entity = cow.GetComponent<CEntityBase>()!;
        Assert.Equal((2, 1), (entity.InputMarkers.Count, entity.OutputMarkers.Count));
        var processor = cow.GetComponent<CCowEntityProcessor>()!;
        var udder = processor.PariticleGrabIF!.Solver!.Bodies[0];
        // Groups are picked by number, so a reordered list in the data would test the wrong
        // regions. The message prints each group's name and count to show which one came out
        // empty.
        Assert.True(udder.Groups[3].Count > 0 && udder.Groups[4].Count > 0, string.Join(",", udder.Groups.Select(g => g.Name + g.Count)) + " of " + udder.ParticleCount);
        // The left teat needs at least as many particles as the processor is set to apply force
        // to.
        Assert.True(udder.Groups[4].Count >= processor.ApplyForceParicleCount);
        Assert.Empty(rig.Logs.Errors);
    }

    [Theory]
    [InlineData("Factory/Farm/CornField")]
    [InlineData("Factory/Farm/CoffeeField")]
    public void A_field_grows_six_plants_each_with_three_seeds_on_their_own_points(string template)
    {
        using var rig = EconomyRig.Create();
        rig.Add<CEntityContainer>("Entities");
        var field = Place(rig, template);
        // Adds up to 5.75 s: 1.25 s before growth begins, 3 s for the plants, and 1.5 s for the
        // first seeds, which need about 1 s.
        rig.Host.StepSeconds(1.25f + 3f + 1.5f);
        var spots = field.GetComponentsInChildren<CPlantGrowerBase>();
        Assert.Equal(6, spots.Length);
        Assert.All(spots, s =>
        {
            Assert.True(s.GetIsGrown());
            Assert.Equal(3, s.SeedEnries.Length);
            Assert.All(s.SeedEnries, seed => Assert.True(seed.GetIsGrown()));
            // Two seeds sharing a point would bring the distinct count down to 2.
            Assert.Equal(3, s.SeedEnries.Select(seed => seed.SpawnTransform).Distinct().Count());
        });
        Assert.Empty(rig.Logs.Errors);
    }

    [Theory]
    [InlineData("Factory/Vehicles/ForkliftParking", "Forklift")]
    [InlineData("Factory/Vehicles/CandyBusYard", "Bus")]
    [InlineData("Factory/Vehicles/CourierYard", "Van")]
    public void A_vehicle_yard_loads_with_its_vehicle_linked_to_its_base(string template, string vehicle)
    {
        using var rig = EconomyRig.Create();
        rig.Add<CEntityContainer>("Entities");
        var yard = Place(rig, template);
        rig.Host.StepSeconds(0.5f);
        // The vehicle is found by its child name and read through the truck base class, so one
        // test covers the different kinds.
        var truck = yard.Transform.Find(vehicle)!.Owner.GetComponent<CResourceTruckEntityProcessor>()!;
        Assert.NotNull(truck.ObjectStack);
        Assert.NotNull(truck.TruckBaseTransform);
        // Only trucks that follow waypoints are held to this, as a route needs at least two points
        // to lead anywhere.
        if (truck is CWaypointNavigatingTruck)
            Assert.True(truck.Owner.GetComponent<CWaypintNavigationManagerBase>()!.Waypoints.Count >= 2);
        // Alone, without the level's machines, the courier reports each kind that nothing makes, and nothing else.
        Assert.All(rig.Logs.Errors, e => Assert.StartsWith("courier Van: no ", e));
    }
}
