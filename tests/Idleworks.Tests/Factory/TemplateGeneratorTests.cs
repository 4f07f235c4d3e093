/*
 * Runs the stone field and the money generator against the systems they look up, such as the pool,
 * the job runner and the data container. The constructor builds the shared systems first, then
 * Field or Generator adds the templates and a configured processor, and the test steps the host.
 * Processors start in Immediate mode, so stepping frames is enough to set them working. Frame time
 * and random seed are fixed, which makes frame counts and scattered positions repeatable.
 */
using System.Numerics;
using Idleworks.Factory.Items;
using Idleworks.Factory.ProductSpecific;
using Idleworks.Factory.Template;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.World;

namespace Idleworks.Tests.Factory;

/// <summary>The template's stone field and money generator, run on the real frame loop.</summary>
public sealed class TemplateGeneratorTests : IDisposable
{
    // A power-of-two frame time keeps the waits on whole frames.
    const float Frame = 1f / 64f;
    readonly HeadlessHost _host = HeadlessHost.Create();
    readonly LogCapture _log = new(quiet: true);

    /// <summary>
    /// The frame time is set before anything is stepped, and the systems are in place before a test
    /// adds a processor that needs them.
    /// </summary>
    public TemplateGeneratorTests()
    {
        _host.FrameDelta = Frame;
        Rng.Seed(99);
        new SceneObject("EventSystem").AddComponent<CSubjectCreator>();
        var systems = new SceneObject("Systems");
        systems.AddComponent<CJobRunner>();
        systems.AddComponent<CObjectPoolingSystem>();
        systems.AddComponent<CEntityContainer>();
        systems.AddComponent<CCoinFactory>();
    }

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// Activation is held back while setup runs, so the component already has its settings when it
    /// wakes at the end of the using block. Adding it without this would let it start with its
    /// defaults.
    /// </summary>
    T Configure<T>(SceneObject obj, Action<T> setup) where T : Component, new()
    {
        T c;
        using (_host.Runtime.SuspendActivation())
        {
            c = obj.AddComponent<T>();
            setup(c);
        }
        return c;
    }

    static SceneObject Entity(string name)
    {
        var obj = new SceneObject(name);
        obj.AddComponent<CProductSpecificEntity>();
        return obj;
    }

    CStoneGeneratorProcessor Field(int count, bool withTemplate = true)
    {
        var stone = new SceneObject("Stone");
        stone.AddComponent<CStone>();
        // The template is switched off so that it is not a stone of the level; the copies made
        // from it must be active, which the scatter test checks.
        stone.SetActive(false);
        Configure<CProductSpecificDataContainerManager>(new SceneObject("Data"), d => d.ArcadeIdleStone = withTemplate ? stone : null);

        var volume = new SceneObject("Quarry");
        volume.Transform.Position = new Vector3(10, 0, -4);
        // With the shape size below, the half sizes are 4 * 2 / 2 = 4 in X, 0.5 * 1 / 2 = 0.25 in
        // Y and 2 * 3 / 2 = 3 in Z.
        volume.Transform.LocalScale = new Vector3(2, 1, 3);
        volume.AddComponent<ShapeRenderer>().Size = new Vector3(4, 0.5f, 2);

        var field = Entity("Stone Field");
        // The volume goes on the same object as the generator and is added first, so it is there
        // when the generator starts.
        Configure<CSpawnVolume>(field, v => v.BoundingVolume = volume);
        return Configure<CStoneGeneratorProcessor>(field, g =>
        {
            g.MaxStoneCount = count;
            g.UpdateStartMode = EUpdateStartMode.Immediate;
        });
    }

    [Fact]
    public void A_stone_field_scatters_its_stones_inside_the_scaled_volume_and_each_knows_its_field()
    {
        var field = Field(100);
        _host.Step();
        Assert.Equal(100, field.Stones.Count);
        foreach (var stone in field.Stones)
        {
            var p = stone.Transform.Position;
            Assert.InRange(p.X, 10 - 4f, 10 + 4f);
            Assert.InRange(p.Y, -0.25f, 0.25f);
            Assert.InRange(p.Z, -4 - 3f, -4 + 3f);
            Assert.True(stone.Owner.ActiveSelf);
            // Each stone points back to the field that made it, which has to be this very
            // instance.
            Assert.Same(field, stone.GetStoneGenerator());
        }
        // Spread over the whole box, not bunched at its centre.
        Assert.True(field.Stones.Max(s => s.Transform.Position.X) - field.Stones.Min(s => s.Transform.Position.X) > 6f);

        var first = field.Stones.First();
        field.RemoveStone(first);
        Assert.Equal(99, field.Stones.Count);
        Assert.DoesNotContain(first, field.Stones);
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void An_empty_stone_field_makes_nothing()
    {
        var empty = Field(0);
        _host.Step();
        Assert.Empty(empty.Stones);
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void A_stone_field_without_its_template_logs_an_error_and_makes_nothing()
    {
        var field = Field(5, withTemplate: false);
        _host.Step();
        Assert.Empty(field.Stones);
        // One error is expected for the whole field, not one for each of the five stones asked
        // for.
        Assert.Single(_log.Errors);
    }

    CMoneyGeneratorEntityProcessor Generator(float interval)
    {
        var coin = new SceneObject("Flyable Coin");
        coin.AddComponent<CCoin>();
        coin.AddComponent<BoxCollider>();
        coin.SetActive(false);
        // The pool for the coin is made before the generator exists, so coins are ready when the
        // first is thrown.
        CObjectPoolingSystem.Instance!.CreatePool(coin, 4);
        Configure<CEffectManager>(new SceneObject("Effects"), e => e.FlyableCoin = coin);
        var machine = Entity("Money Machine");
        machine.Transform.Position = new Vector3(3, 0, 3);
        return Configure<CMoneyGeneratorEntityProcessor>(machine, g =>
        {
            g.UpdateStartMode = EUpdateStartMode.Immediate;
            // Equal ends of the range take the chance out of the wait.
            g.MoneyGenerationIntervalSec = new CRangedFloatParam { MinVal = interval, MaxVal = interval };
        });
    }

    [Fact]
    public void The_money_generator_throws_one_coin_per_interval_plus_the_frame_of_its_idle_step()
    {
        var generator = Generator(1f);
        var coins = new List<(int Frame, SceneObject Coin)>();
        // Three coins at 66 frames each need about 200 frames, so 300 leaves room and still ends
        // the loop if no coin comes.
        for (int f = 0; f < 300 && coins.Count < 3; f++)
        {
            _host.Step();
            // A throw is noted once the generator is idle again and the first created coin is
            // another object than the one noted last, so a coin is not noted twice.
            if (generator.State == EMoneyGeneratorState.Idle && generator.CreatedCoins.Count > 0 && (coins.Count == 0 || coins[^1].Coin != generator.CreatedCoins[0]))
                coins.Add((EngineTime.FrameCount, generator.CreatedCoins[0]));
        }
        Assert.Equal(3, coins.Count);
        // Each wait is 64 frames; the idle step that draws the next wait and the step that throws take one each.
        Assert.Equal(66, coins[1].Frame - coins[0].Frame);
        Assert.Equal(66, coins[2].Frame - coins[1].Frame);
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void A_thrown_coin_rises_off_to_one_side_spinning_with_a_whole_upward_speed()
    {
        var generator = Generator(0.1f);
        // An interval of 0.1 seconds is only a few frames, so the first coin comes well within the
        // 2 seconds.
        Assert.True(_host.StepUntil(() => generator.CreatedCoins.Count > 0, 2f));
        var coin = generator.CreatedCoins[0];
        var offset = coin.Transform.Position - new Vector3(3, 0, 3);
        var body = coin.GetComponent<RigidBody>()!;
        Assert.NotNull(body);
        Assert.Equal(0f, body.Velocity.X);
        Assert.Equal(0f, body.Velocity.Z);
        Assert.InRange(body.Velocity.Y, 0.5f, 5f);
        // The coin starts between half a unit and one unit to the side and about one unit up; the
        // extra 0.0001 allows for float rounding.
        Assert.InRange(new Vector2(offset.X, offset.Z).Length(), 0.5f, 1.0001f);
        Assert.InRange(offset.Y, 0.95f, 1.05f);
        Assert.InRange(body.AngularVelocity.Length(), 0f, 1.0001f);
    }

    /// <summary>
    /// Each pair is the number of box colliders before and after: none becomes one, while one or
    /// two stay as they are.
    /// </summary>
    public static TheoryData<int, int> Colliders => new() { { 0, 1 }, { 1, 1 }, { 2, 2 } };

    [Theory]
    [MemberData(nameof(Colliders))]
    public void A_coin_gets_a_box_collider_only_when_it_has_none(int before, int after)
    {
        var coin = new SceneObject("Coin");
        for (int i = 0; i < before; i++) coin.AddComponent<BoxCollider>();
        var speeds = new HashSet<float>();
        // The same coin is set up 60 times, as a reused one would be. Colliders and bodies must
        // not pile up, and the fixed seed makes sure the five speeds turn up on each run.
        for (int i = 0; i < 60; i++)
        {
            CMoneyGeneratorEntityProcessor.InsturmentCoin(coin);
            // The speed is read after each call, because the next call sets a new one on the same
            // body.
            speeds.Add(coin.GetComponent<RigidBody>()!.Velocity.Y);
        }
        Assert.Equal(after, coin.GetComponents<BoxCollider>().Length);
        Assert.Single(coin.GetComponents<RigidBody>());
        // The sets are compared without regard to order: the upward speeds are whole numbers from
        // 1 to 5, both ends included.
        Assert.Equal(new HashSet<float> { 1, 2, 3, 4, 5 }, speeds);
    }
}
