/*
 * Checks how a visitor's stack is emptied into a counter's stack when the visitor enters the
 * counter's trigger, and how access rules judge a component or a tag. A test loads the bot through
 * its stack, waits 0.3 s, walks it into the trigger and compares the two stacks. The counter does
 * not collect by contact, so during a visit its items arrive through the connector. Leaving,
 * switching a stack off and refusals by the receiver are tried in the middle of this path, and
 * items that did not pass must still be with the visitor.
 */
using System.Numerics;
using Idleworks.Framework.World;

namespace Idleworks.Tests.World.Core;

/// <summary>Stack-to-stack transfer through a connector's trigger, and who may use it.</summary>
public class TransferTests
{
    /// <summary>
    /// Gives the tests both the counter's stack and the connector that feeds it, since some of them
    /// tune the connector's wait.
    /// </summary>
    sealed class Receiver
    {
        public CObjectStackBase Stack = null!;
        public CStackToStackConnector Connector = null!;
    }

    static Receiver AddReceiver(WorldRig rig, Vector3 position, Action<Receiver>? configure = null)
    {
        var r = new Receiver();
        // Activation is held back until the whole object is assembled, so that the stack, loader
        // and connector start with their settings in place.
        using (rig.Host.Runtime.SuspendActivation())
        {
            var o = new SceneObject("Counter");
            o.Transform.Position = position;
            var trigger = o.AddComponent<BoxCollider>();
            trigger.IsTrigger = true;
            trigger.Size = new Vector3(2f, 1f, 2f);
            // Raising the centre by half the height puts the box on the ground: it spans 0 to 1 in
            // height and one unit to each side.
            trigger.Center = new Vector3(0f, 0.5f, 0f);
            var start = new SceneObject("Start", o.Transform);
            start.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            r.Stack = o.AddComponent<CObjectStackBase>();
            r.Stack.StackStartTransform = start.Transform;
            // Without this, the stack could also pick up items by touch, and the tests could not
            // tell those from transferred ones.
            r.Stack.AddObjectByContactEnabled = false;
            o.AddComponent<CStackLoaderBase>();
            r.Connector = o.AddComponent<CStackToStackConnector>();
            // Runs last but still before activation, so a test can change the stack or the
            // connector before they start.
            configure?.Invoke(r);
        }
        return r;
    }

    [Fact]
    public void Items_pass_one_at_a_time_from_the_top_skipping_what_the_receiver_refuses()
    {
        Receiver counter = null!;
        WorldRig.Carrier bot = null!;
        using var rig = WorldRig.Create(r =>
        {
            counter = AddReceiver(r, Vector3.Zero);
            bot = r.AddCarrier("Bot", new Vector3(0f, 0f, -5f));
        });
        counter.Stack.AddDisallowedObjectId(99);
        var kept = rig.SpawnItem(Vector3.Zero);
        // The type is changed before the item is loaded. The counter refuses type 99, while the
        // bot has no such rule.
        kept.ItemType = 99;
        var a = rig.SpawnItem(Vector3.Zero);
        var b = rig.SpawnItem(Vector3.Zero);
        // Loaded from the bottom up as a, kept, b. Taking from the top, b passes first, the
        // refused item is stepped over, and a follows, so the counter ends with b, a.
        Assert.True(bot.Stack.Add(a));
        Assert.True(bot.Stack.Add(kept));
        Assert.True(bot.Stack.Add(b));
        rig.StepSeconds(0.3f);
        var times = new List<float>();
        // Records when each load starts, so the gap between the first two times shows that the
        // items did not leave together.
        counter.Stack.AddOnLoadStartedCallback(_ => times.Add(EngineTime.Now));

        rig.WalkTo(bot, Vector3.Zero);
        rig.StepUntil(() => counter.Stack.GetObjectCount() == 2, 2f, "both items passed");
        Assert.Equal(new CStackabeObjectBase[] { b, a }, counter.Stack.GetObjects());
        Assert.Equal(new CStackabeObjectBase[] { kept }, bot.Stack.GetObjects());
        // One item per the receiver's flight time plus the extra wait.
        Assert.True(times[1] - times[0] >= 0.2f - 1e-3f);
        // A bot's items land without pulses.
        Assert.All(counter.Stack.GetObjects(), i => Assert.Same(counter.Stack, i.Stacker));
    }

    /// <summary>A driver's load is put away while it rides (its stack switched off, the items hidden).</summary>
    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 2)]
    public void A_switched_off_stack_hands_nothing_over(bool switched_off, int passed)
    {
        Receiver counter = null!;
        WorldRig.Carrier bot = null!;
        using var rig = WorldRig.Create(r =>
        {
            counter = AddReceiver(r, Vector3.Zero);
            bot = r.AddCarrier("Bot", new Vector3(0f, 0f, -5f));
        });
        Assert.True(bot.Stack.Add(rig.SpawnItem(Vector3.Zero)));
        Assert.True(bot.Stack.Add(rig.SpawnItem(Vector3.Zero)));
        rig.StepSeconds(0.3f);
        if (switched_off) bot.Stack.SetEnabled(false);

        rig.WalkTo(bot, Vector3.Zero);
        // Long enough for both items to pass in the row where the stack stays on, so a count of 0
        // in the other row is not just a matter of time.
        rig.StepSeconds(1.5f);
        Assert.Equal(passed, counter.Stack.GetObjectCount());
        // The two counts must add up to the two items loaded, so none is lost on the way.
        Assert.Equal(2 - passed, bot.Stack.GetObjectCount());
        Assert.Empty(rig.Logs.Errors);
    }

    [Fact]
    public void A_visitor_switched_off_during_its_transfer_and_leaving_hands_the_rest_over_on_its_next_visit()
    {
        Receiver counter = null!;
        WorldRig.Carrier bot = null!;
        using var rig = WorldRig.Create(r =>
        {
            // The longer wait between items leaves time to switch the stack off after the first
            // one has passed and before the second does.
            counter = AddReceiver(r, Vector3.Zero, x => x.Connector.AdditionalWaitDurationSec = 0.5f);
            bot = r.AddCarrier("Bot", new Vector3(0f, 0f, -5f));
        });
        for (int i = 0; i < 3; i++) Assert.True(bot.Stack.Add(rig.SpawnItem(Vector3.Zero)));
        rig.StepSeconds(0.3f);

        rig.WalkTo(bot, Vector3.Zero);
        rig.StepUntil(() => counter.Stack.GetObjectCount() == 1, 2f, "the first item passed");
        // The stack stays off until the bot is outside again, so the interrupted transfer meets a
        // switched-off stack and the visit ends in that state. The next visit must still count as
        // a new one.
        bot.Stack.SetEnabled(false);
        rig.WalkTo(bot, new Vector3(0f, 0f, -5f));
        bot.Stack.SetEnabled(true);
        rig.WalkTo(bot, Vector3.Zero);
        rig.StepUntil(() => counter.Stack.GetObjectCount() == 3, 5f, "the rest passed on the next visit");
        Assert.Empty(rig.Logs.Errors);
    }

    [Fact]
    public void An_item_the_receiver_held_before_stays_with_the_visitor_instead_of_being_dropped_loose()
    {
        Receiver counter = null!;
        WorldRig.Carrier bot = null!;
        using var rig = WorldRig.Create(r =>
        {
            counter = AddReceiver(r, Vector3.Zero);
            bot = r.AddCarrier("Bot", new Vector3(0f, 0f, -5f));
        });
        var returned = rig.SpawnItem(Vector3.Zero);
        // The counter once held this item, so it may not take it back until the item is recycled.
        Assert.True(counter.Stack.Add(returned));
        rig.StepSeconds(0.3f);
        // Leaves the counter empty, but the item remembers having been there.
        counter.Stack.RemoveFromEnd();
        // The bot's stack has not held this item before, so it accepts it. The fresh item goes on
        // top and is tried first.
        Assert.True(bot.Stack.Add(returned));
        var fresh = rig.SpawnItem(Vector3.Zero);
        Assert.True(bot.Stack.Add(fresh));
        rig.StepSeconds(0.3f);

        rig.WalkTo(bot, Vector3.Zero);
        rig.StepSeconds(1.5f);
        Assert.Equal(new CStackabeObjectBase[] { fresh }, counter.Stack.GetObjects());
        Assert.Equal(new CStackabeObjectBase[] { returned }, bot.Stack.GetObjects());
        // The item must still name the bot's stack as its holder: a refused item may not be
        // detached from the visitor on the attempt.
        Assert.Same(bot.Stack, returned.Stacker);
    }

    [Fact]
    public void Leaving_cuts_the_transfer_short_and_a_second_transfer_needs_a_new_visit()
    {
        Receiver counter = null!;
        WorldRig.Carrier bot = null!;
        using var rig = WorldRig.Create(r =>
        {
            // The 0.5 s wait opens a gap after the first item in which the bot can get away.
            counter = AddReceiver(r, Vector3.Zero, x => x.Connector.AdditionalWaitDurationSec = 0.5f);
            bot = r.AddCarrier("Bot", new Vector3(0f, 0f, -5f));
        });
        for (int i = 0; i < 4; i++) Assert.True(bot.Stack.Add(rig.SpawnItem(Vector3.Zero)));
        rig.StepSeconds(0.3f);
        bot.Walker.Target = Vector3.Zero;
        rig.StepUntil(() => counter.Stack.GetObjectCount() == 1, 3f, "the first item passed");
        // Raised after the first item has passed, so that the bot is out of the trigger before the
        // second is due.
        bot.Walker.SpeedMeterPerSec = 30f;
        rig.WalkTo(bot, new Vector3(0f, 0f, -5f));
        // Time enough for further items to pass if the transfer went on without the visitor.
        rig.StepSeconds(1.5f);
        Assert.Equal(1, counter.Stack.GetObjectCount());
        Assert.Equal(3, bot.Stack.GetObjectCount());
        // Coming back is what starts the transfer again, and the three items left bring the
        // counter to 4.
        rig.WalkTo(bot, Vector3.Zero);
        rig.StepUntil(() => counter.Stack.GetObjectCount() == 4, 4f, "the rest on the second visit");
    }

    // Components: the deny list alone decides when it is on; tags: a denied tag is refused, then the allow list decides.
    [Theory]
    [InlineData(false, false, false, false, "visitor", true, "Untagged", true)]
    [InlineData(true, false, false, false, "visitor", false, "Untagged", true)]
    [InlineData(true, false, false, false, "listed", true, "Untagged", true)]
    [InlineData(true, true, false, false, "visitor", true, "Untagged", true)]
    [InlineData(true, true, false, false, "denied", false, "Untagged", true)]
    [InlineData(false, false, true, false, "visitor", true, "Bot", true)]
    [InlineData(false, false, true, false, "visitor", true, "Untagged", false)]
    [InlineData(false, false, true, true, "visitor", true, "Bot", true)]
    [InlineData(false, false, true, true, "visitor", true, "Thief", false)]
    [InlineData(false, false, false, true, "visitor", true, "Thief", false)]
    public void The_access_rights_table(bool allow_components, bool deny_components, bool allow_tags, bool deny_tags,
        string component, bool component_allowed, string tag, bool tag_allowed)
    {
        using var rig = WorldRig.Create();
        var visitor = new SceneObject("visitor").AddComponent<TestWalker>();
        var listed = new SceneObject("listed").AddComponent<TestWalker>();
        var denied = new SceneObject("denied").AddComponent<TestWalker>();
        // The lists are filled in each row, and the four switches decide which of them count.
        // "Bot2" is denied beside the allowed "Bot", so comparing only part of a tag would show up
        // in the rows that ask for "Bot".
        var rights = new CAccessRightController
        {
            EnableAllowedComponent = allow_components,
            AllowedComponents = { listed },
            EnableDisallowedComponent = deny_components,
            DisallowedComponents = { denied },
            EnableAllowedSceneojectsWithTags = allow_tags,
            AllowedSceneobjectTags = { "Bot" },
            EnableDisaAllowedSceneojectsWithTags = deny_tags,
            DisAllowedSceneobjectTags = { "Thief", "Bot2" },
        };
        // The visitor stands for a component in neither list. With both component lists on it is
        // still allowed, although the allow list lacks it, because the deny list then decides
        // alone.
        var asked = component switch { "listed" => listed, "denied" => denied, _ => visitor };
        Assert.Equal(component_allowed, rights.GetIsAllowedComponent(asked));
        // Tags are combined differently: with both lists on, "Thief" fails at the deny list, while
        // "Bot" passes it and is then found in the allow list.
        Assert.Equal(tag_allowed, rights.GetIsAllowedSceneObject(tag));
    }
}
