/*
 * Checks who holds a static singleton slot as components come and go. Manager claims the slot in
 * OnCreated and releases it in OnDestroyed, and the tests read the holder through
 * Manager.Instance. Add creates each manager with its Persistent flag set before the claim
 * happens. Since the slot is static and outlives a host, each test disposes its host, which clears
 * the slot.
 */
namespace Idleworks.Tests.Engine.Core;

public sealed class SingletonSlotTests
{
    sealed class Manager : Component
    {
        static readonly SingletonSlot<Manager> s_instance = new();
        public static Manager? Instance { get => s_instance.Value; set => s_instance.Value = value; }
        public bool Persistent;
        /// <summary>
        /// Persistent is read at this moment, so it has to be set before the hook runs. When true,
        /// an existing holder stays; when false, the newcomer takes over.
        /// </summary>
        protected internal override void OnCreated() => s_instance.Claim(this, keepFirst: Persistent);
        /// <summary>
        /// Clears the slot only if this instance still holds it, so the late end of a replaced
        /// manager leaves the newer one in place.
        /// </summary>
        protected internal override void OnDestroyed() => s_instance.Release(this);
    }

    [Theory]
    [InlineData(false, "second")]
    [InlineData(true, "first")]
    public void A_second_instance_replaces_or_leaves_the_first(bool persistent, string expected)
    {
        using var host = HeadlessHost.Create();
        Add("first", persistent);
        Add("second", persistent);
        Assert.Equal(expected, Manager.Instance!.Owner.Name);
    }

    [Fact]
    public void A_persistent_slot_is_taken_again_once_its_holder_is_destroyed()
    {
        using var host = HeadlessHost.Create();
        var first = Add("first", persistent: true);
        SceneObject.Destroy(first.Owner);
        // Destroy takes effect at the end of the frame, so the slot becomes free only after this
        // step.
        host.Step();
        Assert.Null(Manager.Instance);
        Add("second", persistent: true);
        Assert.Equal("second", Manager.Instance!.Owner.Name);
    }

    [Fact]
    public void Releasing_an_instance_that_was_replaced_keeps_the_newer_one()
    {
        using var host = HeadlessHost.Create();
        var first = Add("first", persistent: false);
        Add("second", persistent: false);
        SceneObject.Destroy(first.Owner);
        host.Step();
        Assert.Equal("second", Manager.Instance!.Owner.Name);
    }

    [Fact]
    public void Shutting_the_engine_down_clears_every_slot_and_runs_the_resets()
    {
        int resets = 0;
        SingletonSlots.OnReset(() => resets++);
        var host = HeadlessHost.Create();
        Add("kept", persistent: true);
        host.Dispose();
        Assert.Null(Manager.Instance);
        Assert.True(resets >= 1);
    }

    static Manager Add(string name, bool persistent)
    {
        var o = new SceneObject(name);
        // The using covers just the next statement. OnCreated is held back until it ends, by which
        // time Persistent is set; without it the claim would run inside AddComponent and see
        // false.
        using (EngineRuntime.Current.SuspendActivation())
            o.AddComponent<Manager>().Persistent = persistent;
        return o.GetComponent<Manager>()!;
    }
}
