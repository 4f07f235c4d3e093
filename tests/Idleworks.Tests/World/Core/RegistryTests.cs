/*
 * Checks how the entity registry answers queries and how it follows changes of lock state and
 * zone. Build sets up one level of five entities and two unlock zones, and the tests reach the
 * registry through CEntityContainer.Instance, so the rig must stay alive until the test ends.
 * Results are turned into entity names joined in the order returned, which makes filing order part
 * of what is checked. The later tests change a zone or a lock and query again to see when the sets
 * move.
 */
using System.Numerics;
using Idleworks.Factory.Demo;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.World;

namespace Idleworks.Tests.World.Core;

/// <summary>The entity registry's queries by zone, type, sub-type and lock state.</summary>
public class RegistryTests
{
    // A: type 5 zone 1 open; B: type 5 zone 1 locked (cost 50); C: type 5 zone 2 locked (cost 20); D: type 6 zone 1;
    // E: type 5 sub-type 3 zone 1. Filed in that order; the zones attach before the entities are filed.
    sealed class Level
    {
        public readonly Dictionary<string, DemoEntity> Entities = new();
        public CEntityUnlocker ZoneB = null!, ZoneC = null!;
        /// <summary>
        /// Finds the name by the entity's identity and throws for an entity that Build did not
        /// create, so an unexpected result fails the test.
        /// </summary>
        public string NameOf(CEntityBase e) => Entities.First(kv => kv.Value == e).Key;
    }

    /// <summary>
    /// The rig is returned undisposed; each caller owns it and disposes it with its own using
    /// declaration.
    /// </summary>
    static (WorldRig, Level) Build()
    {
        var level = new Level();
        var rig = WorldRig.Create(r =>
        {
            // Holds activation until types, zones and locks are all set, because the entities are
            // filed under the values they have at that time.
            using (r.Host.Runtime.SuspendActivation())
            {
                level.ZoneB = new SceneObject("Zone B").AddComponent<CEntityUnlocker>();
                level.ZoneC = new SceneObject("Zone C").AddComponent<CEntityUnlocker>();
                DemoEntity Add(string name, int type, int zone, Vector3 at, int sub = 0)
                {
                    var o = new SceneObject(name);
                    o.Transform.Position = at;
                    var e = o.AddComponent<DemoEntity>();
                    e.EntityType = type;
                    e.SubEntityType = sub;
                    e.Zone = zone;
                    level.Entities[name] = e;
                    return e;
                }
                Add("A", 5, 1, new Vector3(0f, 0f, 0f));
                var b = Add("B", 5, 1, new Vector3(10f, 0f, 0f));
                var c = Add("C", 5, 2, new Vector3(-10f, 0f, 0f));
                Add("D", 6, 1, new Vector3(1f, 0f, 0f));
                Add("E", 5, 1, new Vector3(2f, 0f, 0f), sub: 3);
                level.ZoneB.Locked = true;
                level.ZoneB.InitialUnlockCost = 50;
                // The target entry is what ties entity B to this zone; its lock state and price of
                // 50 come from here and not from the entity.
                level.ZoneB.TargetObjects.Add(new CUnlockableEntityObject { Target = b.Owner, Resource = b });
                level.ZoneC.Locked = true;
                level.ZoneC.InitialUnlockCost = 20;
                level.ZoneC.TargetObjects.Add(new CUnlockableEntityObject { Target = c.Owner, Resource = c });
            }
        });
        return (rig, level);
    }

    /// <summary>
    /// Keeps apart the two empty answers: a null list reads as "none" and an empty list as an empty
    /// string.
    /// </summary>
    static string Names(Level level, List<CEntityBase>? found) => found == null ? "none" : string.Join(",", found.Select(level.NameOf));

    /// <summary>
    /// Any ignores the zone, so zone 1 also returns C from zone 2. Zone -1 ignores the lock state.
    /// Zone 2 has no unlocked set and state 7 is no known state, so both give null, while type 9
    /// searches an existing set and gives an empty list. Sub-type 0 leaves out E, which has
    /// sub-type 3.
    /// </summary>
    [Theory]
    [InlineData(1, 5, EEntityQueryArg.Locked, 0, "B")]
    [InlineData(1, 5, EEntityQueryArg.Unlocked, 0, "A")]
    [InlineData(1, 5, EEntityQueryArg.Any, 0, "A,B,C")]
    [InlineData(3, 5, EEntityQueryArg.Any, 0, "A,B,C")]
    [InlineData(-1, 5, EEntityQueryArg.Locked, 0, "A,B,C")]
    [InlineData(-1, 5, EEntityQueryArg.Unlocked, 0, "A,B,C")]
    [InlineData(2, 5, EEntityQueryArg.Locked, 0, "C")]
    [InlineData(2, 5, EEntityQueryArg.Unlocked, 0, "none")]
    [InlineData(7, 5, EEntityQueryArg.Locked, 0, "none")]
    [InlineData(1, 9, EEntityQueryArg.Unlocked, 0, "")]
    [InlineData(1, 5, EEntityQueryArg.Unlocked, 3, "E")]
    [InlineData(1, 6, EEntityQueryArg.Unlocked, 0, "D")]
    [InlineData(1, 5, (EEntityQueryArg)7, 0, "none")]
    public void Queries_search_the_set_the_zone_and_filter_name(int zone, int type, EEntityQueryArg arg, int sub, string expected)
    {
        var (rig, level) = Build();
        using var _ = rig;
        var registry = CEntityContainer.Instance!;
        Assert.Equal(expected, Names(level, registry.FindEntities(zone, type, arg, sub)));
        var first = registry.FindEntity(zone, type, arg, sub);
        // The single query must give the first entity of the list query, and null for both a
        // missing set and an empty result.
        Assert.Equal(expected is "none" or "" ? null : expected.Split(',')[0], first == null ? null : level.NameOf(first));
    }

    [Fact]
    public void Nearest_and_cheapest_take_the_first_filed_on_a_tie_and_an_open_entity_costs_nothing()
    {
        var (rig, level) = Build();
        using var _ = rig;
        var registry = CEntityContainer.Instance!;
        // From x = 9 the distances are 9 to A, 1 to B and 19 to C.
        Assert.Equal("B", level.NameOf(registry.FindClosestEntity(-1, 5, EEntityQueryArg.Any, new Vector3(9f, 0f, 0f), 0)!));
        // A and B lie 5 m either side of the point.
        Assert.Equal("A", level.NameOf(registry.FindClosestEntity(-1, 5, EEntityQueryArg.Any, new Vector3(5f, 0f, 0f), 0)!));
        // The prices are 0 for the open A, 50 for B and 20 for C, so A wins; in the locked set of
        // zone 2, C is the only candidate.
        Assert.Equal("A", level.NameOf(registry.FindCheapestEntity(-1, 5, EEntityQueryArg.Any, 0)!));
        Assert.Equal("C", level.NameOf(registry.FindCheapestEntity(2, 5, EEntityQueryArg.Locked, 0)!));
        Assert.Null(registry.FindClosestEntity(1, 9, EEntityQueryArg.Any, Vector3.Zero, 0));
        Assert.Equal(50f, level.Entities["B"].GetCostPrice());
        Assert.Equal(0, level.Entities["A"].GetCurrentCost());
    }

    [Fact]
    public void An_entity_opened_by_its_zone_is_found_as_unlocked_once_the_zone_announces_it()
    {
        var (rig, level) = Build();
        using var _ = rig;
        var registry = CEntityContainer.Instance!;
        level.ZoneB.Locked = false;
        // The sets keep the state each entity was filed with until the zone tells the registry.
        Assert.Equal("A", Names(level, registry.FindEntities(1, 5, EEntityQueryArg.Unlocked, 0)));
        // The entity itself reports the new state at once; only the registry's sets lag behind
        // until the message below.
        Assert.True(level.Entities["B"].GetIsUnlocked());
        // On this message B moves from the locked set to the unlocked set, behind A, so the locked
        // query that follows finds an empty set.
        CSOA.Publish(CGameSubjects.UnlockableEntityRegister, new CUnlockableEntityObserverArgs { UnlockableResourceManager = level.ZoneB });
        Assert.Equal("A,B", Names(level, registry.FindEntities(1, 5, EEntityQueryArg.Unlocked, 0)));
        Assert.Equal("", Names(level, registry.FindEntities(1, 5, EEntityQueryArg.Locked, 0)));
    }

    [Fact]
    public void A_zone_change_refiles_the_entity_once_and_the_same_zone_changes_nothing()
    {
        var (rig, level) = Build();
        using var _ = rig;
        var registry = CEntityContainer.Instance!;
        var a = level.Entities["A"];
        // Filing A again under its own zone would show here as "A,A".
        a.SetZone(1);
        Assert.Equal("A", Names(level, registry.FindEntities(1, 5, EEntityQueryArg.Unlocked, 0)));
        a.SetZone(2);
        Assert.Equal("", Names(level, registry.FindEntities(1, 5, EEntityQueryArg.Unlocked, 0)));
        Assert.Equal("A", Names(level, registry.FindEntities(2, 5, EEntityQueryArg.Unlocked, 0)));
        // The list that spans all zones must still hold A once; a refiling that only added would
        // leave two.
        Assert.Equal(1, registry.FindEntities(-1, 5, EEntityQueryArg.Any, 0)!.Count(e => e == a));
    }
}
