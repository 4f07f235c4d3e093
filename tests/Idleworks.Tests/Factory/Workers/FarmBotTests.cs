/*
 * Drives a CFarmBotWorker through a small simulated farm and checks when it visits a stop, when it
 * milks and what becomes of its bucket. Each test calls Build first, which fills the shared fields
 * with the cow, the mocha machine and the bot; Fill then stocks the machine's inputs. The theory
 * puts single stops to Can by hand, while the other tests let the route run and step the world
 * until an expected state or a time limit is reached. TestBucket stands in as the cow's bucket
 * template, so the tests can read the fill values the bucket receives.
 */
using System.Numerics;
using Idleworks.Factory.Autopilot;
using Idleworks.Factory.Cow;
using Idleworks.Factory.Items;
using Idleworks.Factory.Workers;
using Idleworks.Framework.World;
using Idleworks.Tests.World.Core;

namespace Idleworks.Tests.Factory.Workers;

/// <summary>A milk bucket that remembers every fill it was given.</summary>
public sealed class TestBucket : CMilkFluid, IDoughFillable
{
    /// <summary>
    /// Starts below zero, so a bucket that was not filled yet differs from one filled to 0.
    /// </summary>
    public float Percent = -1f;
    public readonly List<float> Fills = new();

    /// <summary>
    /// This hides the base method instead of overriding it. A caller going through IDoughFillable
    /// lands here because the class lists the interface itself; a call through a CMilkFluid
    /// reference would run only the base method and leave Percent and Fills unchanged.
    /// </summary>
    public new void Fill(float fill_percent)
    {
        Percent = fill_percent;
        Fills.Add(fill_percent);
        base.Fill(fill_percent);
    }
}

/// <summary>
/// The mocha bot with a cow at the origin (bucket pad 2 m north of it), the mocha machine at (10, 0, 0) with its
/// three input stacks, and a looping route: a stop at (-6, 0, 4), then the milking stop west of the cow.
/// </summary>
public sealed class FarmBotTests : IDisposable
{
    static readonly Vector3 MilkingSpot = new(-1.5f, 0f, 0f);
    WorkerRig _rig = null!;
    CCowEntityProcessor _cow = null!;
    CMixtureMachineBase _mocha = null!;
    WorldRig.Station _mochaStation = null!;
    WorkerRig.Bot<CFarmBotWorker> _bot = null!;

    /// <summary>
    /// The test runner disposes the instance even when Build failed before assigning _rig, hence
    /// the null check.
    /// </summary>
    public void Dispose() => _rig?.Dispose();

    CFarmBotWorker Bot => _bot.Worker;

    /// <summary>
    /// The callbacks run inside Create, before _rig is assigned, so they must go through r. Their
    /// order matters too: the cow station has to be added before the bot, whose callback hands _cow
    /// to the worker. Pass true for tests that watch the bot walk, false for those that only ask
    /// Can.
    /// </summary>
    void Build(bool runs)
    {
        _rig = WorkerRig.Create(r =>
        {
            var bucket = r.Host.Runtime.Templates.Create("Bucket");
            bucket.AddComponent<TestBucket>();
            r.World.AddStation("Cow", Vector3.Zero, 158, outputs: 1, stand_in: false, configure: s =>
            {
                _cow = s.Entity.Owner.AddComponent<CCowEntityProcessor>();
                _cow.MilkBucketTemplate = bucket;
                _cow.MilkBucketTransform = new SceneObject("Bucket spot", s.Entity.Transform) { }.Transform;
                _cow.MilkBucketTransform.LocalPosition = new Vector3(-0.8f, 0f, 0f);
            });
            _mochaStation = r.World.AddStation("Mocha", new Vector3(10f, 0f, 0f), 159, outputs: 1, stand_in: false, configure: s =>
            {
                _mocha = s.Entity.Owner.AddComponent<CMixtureMachineBase>();
                _mocha.MixtureInput = new CMixtureInput[3];
                // The index is the input's key and fixes its good: 0 chocolate, 1 milk, 2 cocoa,
                // the order in which the tests call Fill.
                for (int i = 0; i < 3; i++)
                {
                    var stack = new SceneObject("Mocha input " + i, s.Entity.Transform).AddComponent<CObjectStackBase>();
                    // The machine never gathers a cup's worth, so the counts stay as set.
                    _mocha.MixtureInput[i] = new CMixtureInput { Key = i, ObjectStack = stack, ItemCountPerOutput = 1000 };
                }
            });
            _bot = r.AddRouteBot<CFarmBotWorker>("Mocha bot", new Vector3(-4f, 0f, 4f), new[] { new Vector3(-6f, 0f, 4f), MilkingSpot }, 0.5f, b =>
            {
                b.Route.ExternalStartEn = runs;
                b.Route.Waypoints[1].Key = 5;
                b.Route.Waypoints[1].WaitDurationSec = 12f;
                b.Worker.Cow = _cow;
                b.Worker.Tasks.Add(new CFarmTaskEntry());
                b.Worker.Tasks.Add(new CFarmTaskEntry { MilkingEnabled = true });
            });
        });
    }

    /// <summary>
    /// Asserts each Add, so a refused item fails here and does not leave the input quietly short of
    /// the count a test relies on.
    /// </summary>
    void Fill(int input, int count)
    {
        var stack = _mocha.GetMixtureInput(input).ObjectStack!;
        for (int i = 0; i < count; i++) Assert.True(stack.Add(_rig.World.SpawnItem(stack.Transform.Position)));
    }

    /// <summary>
    /// The two NoTask stops leave UserArgs null, Plain has a task with neither goods flag set, and
    /// NoEntry passes null to Can in place of a waypoint.
    /// </summary>
    public enum EStop { MochaStop, MochaStopNoTask, OtherNoTask, Chocolate, Cocoa, Plain, NoEntry }

    // Counts are chocolate, milk, cocoa; the limits are 12, 16 and 12.
    [Theory]
    [InlineData(EStop.MochaStop, 13, 17, 13, false, ENavigatorMode.Wait)]
    [InlineData(EStop.MochaStop, 13, 17, 12, false, ENavigatorMode.Ok)]
    [InlineData(EStop.MochaStop, 13, 0, 0, false, ENavigatorMode.Ok)]
    [InlineData(EStop.MochaStop, 0, 0, 0, true, ENavigatorMode.Wait)]
    [InlineData(EStop.MochaStopNoTask, 0, 0, 0, false, ENavigatorMode.Wait)]
    [InlineData(EStop.OtherNoTask, 0, 0, 0, false, ENavigatorMode.Wait)]
    [InlineData(EStop.Chocolate, 13, 0, 0, false, ENavigatorMode.Skip)]
    [InlineData(EStop.Chocolate, 12, 0, 0, false, ENavigatorMode.Ok)]
    [InlineData(EStop.Cocoa, 0, 0, 13, false, ENavigatorMode.Skip)]
    [InlineData(EStop.Cocoa, 13, 17, 12, false, ENavigatorMode.Ok)]
    [InlineData(EStop.Plain, 13, 17, 13, false, ENavigatorMode.Ok)]
    [InlineData(EStop.NoEntry, 0, 0, 0, false, ENavigatorMode.Failed)]
    public void Can_waits_before_the_mocha_stop_only_when_every_input_has_plenty_and_skips_stops_of_goods_in_plenty(
        EStop stop, int chocolate, int milk, int cocoa, bool output_full, ENavigatorMode expected)
    {
        Build(runs: false);
        Assert.Same(_mochaStation.Entity, Bot.MochaLine);
        Assert.Same(_mocha, Bot.MochalineProc);
        Fill(0, chocolate);
        Fill(1, milk);
        Fill(2, cocoa);
        if (output_full)
        {
            // A limit of zero makes the output full without placing any item on it.
            _mochaStation.Outputs[0].IsObjectCountLimitEnabled = true;
            _mochaStation.Outputs[0].MaxObjectCount = 0;
        }
        var entry = new SceneObject("Stop").AddComponent<CNavigationWayPointEntry>();
        entry.Key = stop is EStop.MochaStop or EStop.MochaStopNoTask ? CFarmBotWorker.MochaStopKey : 4;
        if (stop is not (EStop.MochaStopNoTask or EStop.OtherNoTask))
            entry.UserArgs = new CFarmTaskEntry { IsChocolateWp = stop == EStop.Chocolate, IsCocoaWp = stop == EStop.Cocoa };

        // A count has to exceed its limit to be plenty. With 13, 17 and 12 the cocoa only equals
        // its limit of 12, so the mocha stop is Ok; one more cocoa turns it into Wait.
        Assert.Equal(expected, Bot.Can(stop == EStop.NoEntry ? null! : entry));
        // Can takes a stop as CurrentWp only when it answers Ok. For NoEntry the waypoint built
        // above was not passed in, so it must not be the current one either.
        Assert.Equal(expected == ENavigatorMode.Ok, Bot.CurrentWp == entry);
    }

    [Fact]
    public void The_bot_milks_facing_the_cow_and_gives_way_to_the_player_in_one_frame_keeping_its_bucket_for_the_next_milking()
    {
        Build(runs: true);
        _rig.World.StepUntil(() => Bot.IsMilking, 20f, "milking");
        // Only the bot's height is dropped, since "with" binds tighter than the minus; the cow
        // stands at height zero, so the direction is level. A dot product above 0.99 allows about
        // 8 degrees of error.
        var toCow = Vector3.Normalize(_cow.Transform.Position - _bot.Root.Transform.Position with { Y = 0f });
        Assert.True(Vector3.Dot(_bot.Root.Transform.Forward, toCow) > 0.99f, "the bot does not face the cow");
        var bucket = (TestBucket)Bot.CurrentBucket!;
        Assert.NotNull(bucket);
        _rig.World.StepUntil(() => bucket.Percent >= 60f, 5f, "the bucket at 60 %");
        // An unmilked udder stands at 90, so 60 % of a bucket has drawn about 30 from it.
        float udder = _cow.MemeFillPercent;
        Assert.InRange(udder, 58f, 62f);

        // Puts the player at the cow; the single step after it is all the time the bot gets to
        // stop milking and hide its bucket.
        _cow.AtTheCow = true;
        _rig.World.Step();
        Assert.False(Bot.IsMilking);
        Assert.False(bucket.Owner.ActiveSelf);
        Assert.InRange(Bot.CurrentBucketFillTf, 0.6f, 0.62f);
        float kept = Bot.CurrentBucketFillTf;
        // The bot keeps the fill as a fraction and the bucket as a percentage: 0.61 here matches
        // 61 there.
        Assert.Equal(kept * 100f, bucket.Percent, 2);
        // The milking stop's 12 s wait ends at once: the bot walks on.
        _rig.World.StepUntil(() => _bot.Motion.GetVelocity().Length() > 0.5f, 0.5f, "walking on");
        Assert.Equal(udder, _cow.MemeFillPercent, 0);

        _cow.AtTheCow = false;
        // Emptied so that Fills[0] is the first fill of the second milking. With 0.61 kept it must
        // lie between 61 and 62; a bot starting over would report a value near zero.
        bucket.Fills.Clear();
        _rig.World.StepUntil(() => bucket.Fills.Count > 0, 20f, "milking again");
        Assert.Same(bucket, Bot.CurrentBucket);
        Assert.InRange(bucket.Fills[0], kept * 100f, kept * 100f + 1f);
        // The bot lets go of the bucket as soon as it is full, before it lies on the pad, so the
        // landing is awaited separately. The last fill may overshoot 100 by a fraction of a step.
        _rig.World.StepUntil(() => Bot.CurrentBucket == null, 3f, "the bucket full");
        Assert.InRange(bucket.Percent, 100f, 101f);
        _rig.World.StepUntil(() => _cow.OwnerEntity!.GetOutputMarker(0)!.GetObjectPlacer()!.Contains(bucket), 1f, "the bucket on the pad");
        Assert.Equal(0f, Bot.CurrentBucketFillTf);
    }

    [Fact]
    public void With_plenty_of_milk_in_the_line_the_bot_does_not_milk_and_leaves_the_milking_stop_at_once()
    {
        Build(runs: true);
        // One above the milk limit of 16. Chocolate and cocoa stay empty, so the mocha stop is not
        // held back and only the milking is called off.
        Fill(1, 17);
        _rig.World.StepUntil(() => _bot.Route.PrevWaypoint == 1, 20f, "at the milking stop");
        // Half a second is far less than the stop's 12 s wait, so the bot can pass only by cutting
        // that wait short.
        _rig.World.StepUntil(() => _bot.Motion.GetVelocity().Length() > 0.5f, 0.5f, "walking on");
        Assert.False(Bot.IsMilking);
        Assert.Null(Bot.CurrentBucket);
        Assert.Equal(90f, _cow.MemeFillPercent);
    }

    [Fact]
    public void A_bucket_the_bot_is_filling_counts_as_its_own_in_the_item_balance_and_an_item_left_on_the_ground_does_not()
    {
        Build(runs: true);
        // Slower than the udder empties: the half-full bucket stays under it, the bot's, until the udder refills.
        _cow.BucketFillDurationSec = 3f * ItemBalance.GraceSec;
        var balance = new ItemBalance();
        _rig.World.StepUntil(() => Bot.IsMilking, 20f, "milking");
        // Lies away from the route and belongs to nobody, which makes it the one item the balance
        // should report.
        var loose = _rig.World.SpawnItem(new Vector3(-6f, 0f, -6f));
        for (int i = 0; i < 8; i++)
        {
            balance.Check();
            _rig.World.StepSeconds(1f);
        }
        Assert.NotNull(Bot.CurrentBucket);
        Assert.True(((TestBucket)Bot.CurrentBucket!).Owner.ActiveInHierarchy);
        // Single also fails if the bucket is reported or if the loose item is reported twice over
        // the repeated checks.
        var fault = Assert.Single(balance.Faults);
        Assert.Contains(loose.Owner.Name, fault);
    }
}
