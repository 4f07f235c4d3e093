/*
 * Checks the arithmetic, labels and visuals of math gates, then how the runner's player manager
 * reacts to gates, coins, the finish line and upgrades. Unlike a full app run, these tests build
 * only the few objects a case needs on a widget rig. The Gate and Player helpers do that building,
 * and the tests then mostly call the contact hooks directly instead of moving bodies through
 * triggers. Where a singleton such as the round or the object pool is needed, the test creates it
 * before the player.
 */
using System.Numerics;
using Idleworks.Factory.Runner;
using Idleworks.Framework.App;
using Idleworks.Framework.Motion;
using Idleworks.Framework.World;
using Idleworks.Tests.UI;

namespace Idleworks.Tests.App.Runner;

/// <summary>Math gates: what passing one does to a value, their labels and visuals, and the runner's handling of them.</summary>
public sealed class GateTests : IDisposable
{
    readonly WidgetRig _rig = new();

    public void Dispose() => _rig.Dispose();

    CGate Gate(EMathOperator op, float operand, EParamType type = EParamType.Float, string prefix = "", string postfix = "") =>
        Gate<CGate>(op, operand, type, prefix, postfix);

    /// <summary>
    /// Builds a gate with both visuals and a label attached. The fields are set inside Configure,
    /// so the gate comes back with its label and visual already matching its operator; tests read
    /// them without another call.
    /// </summary>
    T Gate<T>(EMathOperator op, float operand, EParamType type = EParamType.Float, string prefix = "", string postfix = "") where T : CGate, new()
    {
        var up = new SceneObject("Up");
        var down = new SceneObject("Down");
        var label = _rig.Add<UiText>("Label");
        return _rig.Configure<T>("Gate", g =>
        {
            g.Operator = op;
            g.Operand = operand;
            g.ParamType = type;
            g.Prefix = prefix;
            g.PostFix = postfix;
            g.UpgradeGate = up;
            g.DowngradeGate = down;
            g.TextValue = label;
        });
    }

    public static TheoryData<EMathOperator, float, float, float> Passes => new()
    {
        { EMathOperator.Multiply, 2f, 10f, 20f },
        { EMathOperator.Division, 4f, 10f, 2.5f },
        { EMathOperator.Addition, 3f, 10f, 13f },
        { EMathOperator.Substraction, 3f, 10f, 7f },
    };

    /// <summary>
    /// The first pass applies the operation and clears Once; after that the gate returns its input
    /// unchanged. Multiplying by 2 turns 10 into 20, and a second pass leaves 20 rather than giving
    /// 40.
    /// </summary>
    [Theory]
    [MemberData(nameof(Passes))]
    public void A_gate_changes_the_value_on_its_first_pass_only(EMathOperator op, float operand, float before, float after)
    {
        var gate = Gate(op, operand);
        float once = gate.ComputeParameterWhenGatePassed(before);
        Assert.Equal(after, once, 4);
        Assert.False(gate.Once);
        Assert.Equal(once, gate.ComputeParameterWhenGatePassed(once), 4);
    }

    /// <summary>
    /// An Int operand is cut, not rounded, in the label: 3.7 reads "X 3". A prefix or postfix takes
    /// a line of its own. The line break at the end of the first label belongs to the expected text
    /// even though that postfix is empty.
    /// </summary>
    public static TheoryData<EMathOperator, float, EParamType, string, string, string, bool> Labels => new()
    {
        { EMathOperator.Multiply, 3.7f, EParamType.Int, "SPEED", "", "SPEED\nX 3\n", true },
        { EMathOperator.Addition, 2.5f, EParamType.Float, "", "m/s", "+ 2.5\nm/s", true },
        { EMathOperator.Division, 2f, EParamType.Float, "", "", "/ 2", false },
        { EMathOperator.Substraction, 1.25f, EParamType.Float, "A", "B", "A\n- 1.25\nB", false },
    };

    [Theory]
    [MemberData(nameof(Labels))]
    public void A_gate_is_labelled_with_its_operation_and_shows_the_visual_of_its_direction(
        EMathOperator op, float operand, EParamType type, string prefix, string postfix, string label, bool upgrade)
    {
        var gate = Gate(op, operand, type, prefix, postfix);
        Assert.Equal(label, gate.TextValue!.Text);
        Assert.Equal(upgrade, gate.UpgradeGate!.ActiveSelf);
        Assert.Equal(!upgrade, gate.DowngradeGate!.ActiveSelf);
    }

    /// <summary>
    /// A factor below 1 becomes its reciprocal under the opposite operator: dividing by 0.25 is
    /// multiplying by 4. For 0.3 the reciprocal 3.333 is rounded to 3.3, and the operand itself is
    /// rounded along with the label, so the corrected gate is only nearly equivalent. A negative
    /// addend changes sign and operator together, and an operand that already reads well stays as
    /// it is.
    /// </summary>
    public static TheoryData<EMathOperator, float, EMathOperator, float, string> Corrections => new()
    {
        { EMathOperator.Division, 0.25f, EMathOperator.Multiply, 4f, "X 4" },
        { EMathOperator.Multiply, 0.3f, EMathOperator.Division, 3.3f, "/ 3.3" },
        { EMathOperator.Addition, -3f, EMathOperator.Substraction, 3f, "- 3" },
        { EMathOperator.Substraction, -2f, EMathOperator.Addition, 2f, "+ 2" },
        { EMathOperator.Multiply, 2f, EMathOperator.Multiply, 2f, "X 2" },
    };

    [Theory]
    [MemberData(nameof(Corrections))]
    public void Correcting_a_gate_swaps_a_fractional_or_negative_operand_for_its_readable_equivalent(
        EMathOperator op, float operand, EMathOperator correctedOp, float correctedOperand, string label)
    {
        var gate = Gate(op, operand);
        gate.CorrectOperator();
        Assert.Equal(correctedOp, gate.Operator);
        Assert.Equal(correctedOperand, gate.Operand, 4);
        Assert.Equal(label, gate.TextValue!.Text);
        // The visual has to follow the corrected operator: a division by 0.25 starts out as a
        // downgrade and shows as an upgrade once it reads "X 4".
        bool upgrade = correctedOp is EMathOperator.Multiply or EMathOperator.Addition;
        Assert.Equal(upgrade, gate.UpgradeGate!.ActiveSelf);
    }

    [Fact]
    public void An_operator_a_gate_does_not_know_leaves_the_value_and_the_label_with_a_logged_error()
    {
        var gate = Gate((EMathOperator)7, 2f);
        // A marker text shows that SetTextValue leaves the label alone, which a label that was
        // merely empty could not prove.
        gate.TextValue!.Text = "unset";
        gate.SetTextValue();
        Assert.Equal("unset", gate.TextValue.Text);
        Assert.True(gate.DowngradeGate!.ActiveSelf);
        Assert.Equal(10f, gate.ComputeParameterWhenGatePassed(10f));
        // Building, labelling and passing the gate together log a single error, so an unknown
        // operator does not flood the log.
        Assert.Single(_rig.Logs.Errors);
    }

    /// <summary>
    /// Builds a runner at the given speed on a straight road. The spline runner and the player
    /// manager share one object, and the spline runner is configured first because the manager
    /// needs the reference to it.
    /// </summary>
    CProductSpecificPlayerManager Player(float speed)
    {
        var runner = new SceneObject("Runner");
        new SceneObject("Jobs").AddComponent<Idleworks.Framework.Foundation.CJobRunner>();
        var road = new SceneObject("Road").AddComponent<Spline>();
        road.ControlPoints = new() { Vector3.Zero, new Vector3(0, 0, 10) };
        var spline = _rig.Configure<CSplineRunner>(runner, r =>
        {
            r.Splines = new[] { road };
            r.ForwardSpeedMeterPerSec = speed;
        });
        return _rig.Configure<CProductSpecificPlayerManager>(runner, p => p.SplineRunner = spline);
    }

    [Fact]
    public void A_speed_gate_passed_twice_changes_the_runners_speed_once_and_other_gates_leave_it()
    {
        var player = Player(10f);
        var doubler = Gate<CProductSpecificGate>(EMathOperator.Multiply, 2f);
        player.OnGateCrossed(doubler);
        // The second crossing must not double again: 10 becomes 20 and stays there, because the
        // gate is already used up.
        player.OnGateCrossed(doubler);
        Assert.Equal(20f, player.SplineRunner!.ForwardSpeedMeterPerSec);

        // A gate for a value this runner does not carry is used up and passed, rather than stopping the game.
        var plain = Gate(EMathOperator.Addition, 5f);
        player.OnGateCrossed(plain);
        player.OnGateCrossed(null);
        Assert.Equal(20f, player.SplineRunner.ForwardSpeedMeterPerSec);
        // The plain gate is spent although its result went nowhere, so crossing it again would
        // have no effect either.
        Assert.False(plain.Once);
        Assert.Empty(_rig.Logs.Errors);
    }

    [Fact]
    public void Coins_pay_their_value_at_the_earning_multiplier_carrying_the_fraction_and_a_missing_coin_is_skipped()
    {
        new SceneObject("Pool").AddComponent<Idleworks.Framework.Foundation.CObjectPoolingSystem>();
        var round = new SceneObject("Round").AddComponent<Idleworks.Factory.ProductSpecific.CProductSpecificGameManager>();
        var player = Player(10f);
        // Each coin is worth 1 * 1.5. The first pays 1 and carries 0.5, the second has 2.0 and
        // pays 2, the third pays 1 and carries 0.5 again. Only whole coins reach the round, and
        // the rest waits in CoinValueF.
        player.EarningMultiplier = 1.5f;
        int[] paid = new int[3];
        for (int i = 0; i < 3; i++)
        {
            var coin = new SceneObject("Coin " + i).AddComponent<CCoin>();
            coin.CoinValue = 1;
            int before = round.CoinCollected;
            player.OnCoinTouched(coin);
            paid[i] = round.CoinCollected - before;
            // A collected coin is switched off, which takes it out of play.
            Assert.False(coin.Owner.ActiveSelf);
        }
        Assert.Equal(new[] { 1, 2, 1 }, paid);
        Assert.Equal(0.5f, player.CoinValueF, 4);

        player.OnCoinTouched(null);
        // The total of 4 is 1 + 2 + 1; a null coin adds nothing and logs no error.
        Assert.Equal(4, round.CoinCollected);
        Assert.Empty(_rig.Logs.Errors);
    }

    [Fact]
    public void Crossing_the_finish_line_of_a_spline_runner_level_wins_the_round()
    {
        new SceneObject("EventSystem").AddComponent<Idleworks.Framework.Foundation.CSubjectCreator>();
        var round = new SceneObject("Round").AddComponent<Idleworks.Factory.ProductSpecific.CProductSpecificGameManager>();
        round.LevelProcessor = new SceneObject("Level").AddComponent<CSplineRunnerLevelProcessor>();
        var player = Player(10f);
        round.StartLevel();
        // A few frames on the road must not end the round by themselves, so the win below can come
        // only from the finish line.
        _rig.Step(3);
        Assert.False(round.GetIsGameEnded());

        // Hands over the contact directly, without physics. The object has the Finish tag and no
        // special component, so the tag is enough to win.
        player.OnTriggerEntered(new SceneObject("Finish") { Tag = "Finish" });
        Assert.True(round.GetIsLevelWin());
    }

    /// <summary>
    /// An upgrade whose item type a test can choose, by setting Kind before SetItemType is called.
    /// </summary>
    sealed class KindUpgradable : CUpgradableObjectBase
    {
        public int Kind;

        public override void SetItemType() => ItemType = Kind;
    }

    [Fact]
    public void At_its_first_frame_the_runner_takes_the_width_and_earning_upgrades_and_springs_to_its_width()
    {
        new SceneObject("EventSystem").AddComponent<Idleworks.Framework.Foundation.CSubjectCreator>();
        var container = new SceneObject("Upgrades");
        foreach (var (kind, value) in new[] { (CProductSpecificPlayerManager.WidthUpgradable, 1.6f), (CProductSpecificPlayerManager.EarningUpgradable, 3f) })
        {
            var u = new SceneObject("Kind " + kind, container.Transform).AddComponent<KindUpgradable>();
            u.Kind = kind;
            u.IsPersistent = false;
            // With equal ends only one value is possible, so the expected multiplier does not
            // depend on the upgrade's level.
            u.ResourceProcessingRates = new() { MinVal = value, MaxVal = value };
        }
        // Added last, when the upgrades below it already have their kinds and rates.
        container.AddComponent<CUpgradableObjectContainer>();

        var player = Player(10f);
        // The first frame is when the player reads both multipliers, so the container has to exist
        // before this step.
        _rig.Step();
        Assert.Equal(3f, player.EarningMultiplier);
        Assert.Equal(1.6f, player.WidthMultiplier);
        _rig.Seconds(0.25f);
        // After 0.25 s the scale is still on its way; by about 0.55 s it must equal the target
        // exactly on all three axes, so the spring has to finish on the target and not just close
        // to it.
        Assert.NotEqual(1.6f, player.Transform.LocalScale.X);
        _rig.Seconds(0.3f);
        Assert.Equal(new Vector3(1.6f), player.Transform.LocalScale);
    }
}
