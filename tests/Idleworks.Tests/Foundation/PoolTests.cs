/*
 * Exercises the object pool, the static clone and destroy helpers around it, the tag cacher and
 * the template container inside a rig with neither runner nor game. MakePool builds a "coin"
 * template that carries a RepoolProbe and a pool configured for it, which is filled by the time
 * the helper returns. A test then takes objects, gives them back and reads the pool's counts, the
 * probe and the rig's log. Destruction is deferred, so a test that checks it has to step the host
 * first.
 */
using Idleworks.Framework.Foundation;

namespace Idleworks.Tests.Foundation;

/// <summary>Counts the pool's return calls on its object.</summary>
public class RepoolProbe : Component, IObjectPoolable
{
    /// <summary>
    /// Clones carry their own count, so a test reads it from the object it returned, not from the
    /// template.
    /// </summary>
    public int Repooled;
    public void OnRepooled(object obj) => Repooled++;
}

public class PoolTests
{
    /// <summary>
    /// Repool decides what a dry pool does: with it the pool adds repoolCount clones, without it
    /// the caller gets a plain clone that the pool does not own.
    /// </summary>
    static (CObjectPoolingSystem pool, SceneObject template) MakePool(FoundationRig rig, int count = 3, bool repool = true, int repoolCount = 2)
    {
        var template = rig.Host.Runtime.Templates.Create("coin");
        // The probe must be on the template before the pool is configured, because the pool fills
        // itself by cloning the template.
        template.AddComponent<RepoolProbe>();
        // The entries are set in the configure callback because the pool reads them as it comes
        // up; its count is already right with no frame stepped.
        var pool = rig.AddConfigured<CObjectPoolingSystem>("Pool", p => p.SourceObjectInfo =
        [
            new CSourceObjectInfo { Name = "coin", SourceObject = template, PoolCount = count, Repool = repool, RepoolCount = repoolCount },
        ]);
        return (pool, template);
    }

    [Fact]
    public void Taking_hands_out_inactive_pooled_clones_and_a_dry_pool_refills_in_batches()
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        var (pool, template) = MakePool(rig, count: 3, repoolCount: 2);
        Assert.Equal(3, pool.GetPooledCount(template));

        var taken = new List<SceneObject>();
        // The first three takes empty the pool and the fourth triggers the refill.
        for (int i = 0; i < 4; i++) taken.Add(pool.GetSceneObjectFromPool(template)!);

        Assert.All(taken, o => Assert.False(o.ActiveSelf));
        Assert.All(taken, o => Assert.Equal("cloned coin", o.Name));
        Assert.All(taken, o => Assert.NotNull(o.GetComponent<CObjectPoolingSystem.CPooledObjectTag>()));
        Assert.Equal(4, taken.Distinct().Count());
        Assert.Equal(1, pool.GetPooledCount(template)); // 3, then a batch of 2 for the fourth take
        // A refill counts as a normal take, so the warning of a dry pool must not appear.
        Assert.Equal(0, rig.Logs.CountStartingWith("No Cached object"));
    }

    [Fact]
    public void Without_repool_a_dry_pool_logs_and_gives_an_active_plain_clone()
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        var (pool, template) = MakePool(rig, count: 1, repool: false);
        // Uses up the one pooled clone, so the next take finds the pool dry.
        pool.GetSceneObjectFromPool(template);

        var extra = pool.GetSceneObjectFromPool(template)!;

        Assert.Equal(1, rig.Logs.Count("No Cached object: coin"));
        Assert.True(extra.ActiveSelf);
        // The tag is what marks a clone as pooled; without it the return below is treated as
        // foreign.
        Assert.Null(extra.GetComponent<CObjectPoolingSystem.CPooledObjectTag>());
        // An untagged object is logged and switched off but not adopted, so the count stays at 0.
        pool.ReturnObject(extra, true);
        Assert.Equal(1, rig.Logs.Count("Returning nonpooled object: cloned coin"));
        Assert.False(extra.ActiveSelf);
        Assert.Equal(0, pool.GetPooledCount(template));
    }

    [Fact]
    public void Returning_makes_the_object_available_again_and_a_second_return_is_refused()
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        var (pool, template) = MakePool(rig, count: 1, repool: false);
        var o = pool.GetSceneObjectFromPool(template)!;
        // Pooled clones come out inactive, so the object is switched on here to make the later
        // inactive check prove that the return did it.
        o.SetActive(true);

        pool.ReturnObject(o, true);
        // The second return finds the object already back: it logs, and the probe stays at 1
        // because the callback is not run again.
        pool.ReturnObject(o, true);

        Assert.False(o.ActiveSelf);
        Assert.Equal(1, o.GetComponent<RepoolProbe>()!.Repooled);
        Assert.Equal(1, rig.Logs.Count("possible previosly repooled object"));
        // With one clone and no refill, getting the same instance back shows that it really went
        // into the pool.
        Assert.Same(o, pool.GetSceneObjectFromPool(template));
    }

    [Fact]
    public void An_object_returned_for_destruction_is_destroyed_at_the_end_of_the_frame()
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        var (pool, template) = MakePool(rig, count: 2);
        // The pool is not passed in, so the helper has to find the scene's pool itself.
        var o = CEngineUtil.CloneFromPool(template, true)!;

        // With false the object is not repooled: it is switched off at once and waits in
        // DestroyedObjects until the frame is stepped.
        CEngineUtil.Destroy(o, pool, false);
        Assert.False(o.ActiveSelf);
        Assert.False(o.IsDestroyed);
        Assert.Contains(o, pool.DestroyedObjects);

        rig.Host.Step();

        Assert.True(o.IsDestroyed);
        Assert.Empty(pool.DestroyedObjects);
        // One untouched clone is left of the two, and the take must give that one and not the
        // destroyed object.
        Assert.NotSame(o, pool.GetSceneObjectFromPool(template));
    }

    [Fact]
    public void Duplicate_entries_make_one_pool_and_one_complete_event()
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        // Analytics has to exist before the pool, which sends its events while it is being added.
        var analytics = rig.Add<RecordingAnalytics>("Analytics");
        var template = rig.Host.Runtime.Templates.Create("note");
        // The first entry for a template wins: the second is logged and ignored, so the count is 2
        // and not 5 or 7. The entry with a null source is skipped.
        var pool = rig.AddConfigured<CObjectPoolingSystem>("Pool", p => p.SourceObjectInfo =
        [
            new CSourceObjectInfo { SourceObject = template, PoolCount = 2 },
            new CSourceObjectInfo { SourceObject = template, PoolCount = 5 },
            new CSourceObjectInfo { SourceObject = null, PoolCount = 5 },
        ]);

        Assert.Equal(2, pool.GetPooledCount(template));
        Assert.Equal(1, rig.Logs.Count("Multiple Object Pool Entry, Only one entry is enough note"));
        // One start and one complete cover the whole list, not one pair per entry.
        Assert.Equal(["PoolInit:state=start", "PoolInit:state=complete"], analytics.DesignEvents);
    }

    [Fact]
    public void The_positioned_take_places_the_clone_and_logs_a_missing_pool_without_colon()
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        var (pool, template) = MakePool(rig, count: 1);
        // No pool entry names this template, so taking it goes down the fallback path.
        var other = rig.Host.Runtime.Templates.Create("crate");
        var at = new System.Numerics.Vector3(1, 2, 3);

        var pooled = pool.GetSceneObjectFromPool(template, at, System.Numerics.Quaternion.Identity)!;
        var fresh = pool.GetSceneObjectFromPool(other, at, System.Numerics.Quaternion.Identity)!;

        Assert.Equal(at, pooled.Transform.Position);
        Assert.Equal(at, fresh.Transform.Position);
        // The positioned overload joins the message and the name directly, while the plain
        // overload puts a colon and a space between them. Code that searches the log depends on
        // both forms.
        Assert.Equal(1, rig.Logs.Count("No Cached objectcrate"));
        // A null template gives null and a log line instead of an exception.
        Assert.Null(pool.GetSceneObjectFromPool(null));
        Assert.Equal(1, rig.Logs.Count("Null Object"));
    }

    [Fact]
    public void Clone_from_pool_sets_the_active_flag_and_falls_back_to_a_named_fresh_clone()
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        var (_, template) = MakePool(rig, count: 1);
        var unpooled = rig.Host.Runtime.Templates.Create("bubble");

        var a = CEngineUtil.CloneFromPool(template, false)!;
        var b = CEngineUtil.CloneFromPool(unpooled, false)!;

        Assert.False(a.ActiveSelf);
        Assert.NotNull(a.GetComponent<CObjectPoolingSystem.CPooledObjectTag>());
        // A plain fallback clone starts active, so this shows that the flag is applied on that
        // path too.
        Assert.False(b.ActiveSelf);
        Assert.Equal("cloned bubble", b.Name);
    }

    [Fact]
    public void The_tag_cacher_skips_inactive_descendants_and_the_parent()
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        // The root carries the wanted tag itself, so its absence from the result shows that the
        // search covers descendants and leaves out the object it was given.
        var root = new SceneObject("Root") { Tag = "VCCamera" };
        var a = new SceneObject("A", root.Transform) { Tag = "VCCamera" };
        var a1 = new SceneObject("A1", a.Transform) { Tag = "VCCamera" };
        var b = new SceneObject("B", root.Transform) { Tag = "VCCamera" };
        var c = new SceneObject("C", root.Transform) { Tag = "Other" };
        b.SetActive(false);
        var cacher = new CTaggedObjectCacher();

        cacher.CacheChildSceneObjectsForGivenTag(root, "VCCamera");

        // Order matters as well as content: a parent comes before its child, which is why index 1
        // below is A1.
        Assert.Equal([a, a1], cacher.GetObjectsOfGivenTag("VCCamera"));
        Assert.Same(a1, cacher.GetSceneObjectAtForGivenTag("VCCamera", 1));
        // A tag that was not cached gives an empty list, not null.
        Assert.Empty(cacher.GetObjectsOfGivenTag("Other"));
        // C only has to exist under the root; the discard marks the local as used.
        _ = c;
    }

    [Fact]
    public void The_template_container_picks_by_key_and_index()
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        var t1 = rig.Host.Runtime.Templates.Create("buyerA");
        var t2 = rig.Host.Runtime.Templates.Create("buyerB");
        // Key 1 has a single variation so that its random pick is predictable, key 2 has two for
        // the index lookup, and key 3 has none.
        var container = rig.AddConfigured<CGenericSceneObjectContainer>("Container", c => c.SceneObjects =
        [
            new CSceneObjectContainerEntries { Key = 1, Variations = [new CSceneObjectContainerEntry { Template = t1 }] },
            new CSceneObjectContainerEntries { Key = 2, Variations = [new CSceneObjectContainerEntry { Template = t1 }, new CSceneObjectContainerEntry { Template = t2 }] },
            new CSceneObjectContainerEntries { Key = 3 },
        ]);

        Assert.Same(t1, container.GetRandomObject(1));
        Assert.Same(t2, container.GetSceneObject(2, 1));
        // An unknown key and a key without variations both give null, and the cloning call passes
        // that null on.
        Assert.Null(container.GetRandomObject(9));
        Assert.Null(container.GetRandomObject(3));
        Assert.Null(container.GetClonedRandomObject(9, true));
        var clone = container.GetClonedSceneObject(2, 1, true)!;
        Assert.Equal("cloned buyerB", clone.Name);
        Assert.True(clone.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Returning_an_object_with_no_pool_in_the_scene_logs_and_destroys_it(bool repool)
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        var coin = new SceneObject("Coin");

        // Both routes are tried with no pool in the rig: one looks for the pool itself, the other
        // is handed whatever Instance gives.
        if (repool) CEngineUtil.DestroyRepoolable(coin);
        else CEngineUtil.Destroy(coin, CObjectPoolingSystem.Instance);
        // Destruction may wait for the end of the frame, so one is run before the check.
        rig.Host.Step();

        Assert.True(coin.IsDestroyed);
        Assert.Contains("No object pool to return Coin to", rig.Logs.Errors);
    }
}
