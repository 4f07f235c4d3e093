/*
 * Checks how animator controllers and the parameter container drive a StateAnimator. Animator
 * builds a small graph in code, On puts a controller on the same object, and Container adds a map
 * from integer ids to parameter names; the tests then act through the controller and read the
 * result from the animator itself. The second class gives the container its entries through a
 * scene file, where a repeated id is refused instead of logged.
 */
using Idleworks.Framework.Motion;
using Idleworks.Tests.Engine.LevelData;

namespace Idleworks.Tests.Motion;

/// <summary>Animator parameters reached by integer ids and by enumeration values, and the controllers' cross-fades.</summary>
public sealed class AnimatorControllerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test and theory row, so each has its own
    /// host and log. Dispose releases them in reverse order of creation.
    /// </summary>
    readonly HeadlessHost _host = HeadlessHost.Create();
    readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// Both states are always there, with Idle as the default, so a cross-fade has Walk to go to; a
    /// call without arguments gives a graph with no parameters.
    /// </summary>
    static StateAnimator Animator(params (string Name, AnimatorParameterType Type)[] parameters)
    {
        var graph = new AnimatorGraph();
        foreach (var (name, type) in parameters) graph.Parameters.Add(new AnimatorParameter(name, type));
        var layer = new AnimatorLayer("Base") { DefaultState = "Idle" };
        layer.States.Add(new AnimatorState("Idle"));
        layer.States.Add(new AnimatorState("Walk"));
        graph.Layers.Add(layer);
        var a = new SceneObject("Animated").AddComponent<StateAnimator>();
        a.Graph = graph;
        return a;
    }

    /// <summary>
    /// The animator is assigned by hand, so the controller drives exactly the one that the test
    /// reads.
    /// </summary>
    static T On<T>(StateAnimator animator) where T : CAnimatorControllerBase, new()
    {
        var c = animator.Owner.AddComponent<T>();
        c.mAnimator = animator;
        return c;
    }

    /// <summary>
    /// Names come back in the order of the enumeration's values, not in the order in which they
    /// were set; expected arrays must follow that.
    /// </summary>
    static string[] BoolsOn(StateAnimator a) =>
        Enum.GetNames<EArcadeIdleAIBotAnimatorParams>().Where(a.GetBool).ToArray();

    [Fact]
    public void A_bot_plays_one_bool_at_a_time_and_writes_only_on_a_change()
    {
        var a = Animator(Enum.GetNames<EArcadeIdleAIBotAnimatorParams>().Select(n => (n, AnimatorParameterType.Bool))
            .Append(("SpeedMultiplier", AnimatorParameterType.Float)).ToArray());
        var bot = On<CArcadeIdleAIBotPlayerAnimatorController>(a);

        // Idle is where a bot starts: playing it changes nothing.
        bot.Play(EArcadeIdleAIBotAnimatorParams.Idle);
        Assert.Empty(BoolsOn(a));

        bot.Play(EArcadeIdleAIBotAnimatorParams.Run);
        Assert.Equal(new[] { "Run" }, BoolsOn(a));
        // Clearing the bool behind the controller's back exposes a repeated write: it stays false
        // after the second Play, so the controller goes by the state it remembers and not by the
        // animator.
        a.SetBool("Run", false);
        bot.Play(EArcadeIdleAIBotAnimatorParams.Run);
        Assert.Empty(BoolsOn(a));

        bot.Play(EArcadeIdleAIBotAnimatorParams.Carrying);
        // PlayTrigger leaves Carrying set, unlike Play, which keeps to one bool, yet it still
        // moves CurrentPlayingState to Sleeping.
        bot.PlayTrigger(EArcadeIdleAIBotAnimatorParams.Sleeping);
        Assert.Equal(new[] { "Carrying", "Sleeping" }, BoolsOn(a));
        Assert.Equal(EArcadeIdleAIBotAnimatorParams.Sleeping, bot.CurrentPlayingState);

        bot.SetSpeedMultiplier(1.5f);
        Assert.Equal(1.5f, a.GetFloat("SpeedMultiplier"));
    }

    [Fact]
    public void The_player_fires_each_changes_trigger_once_however_often_it_is_played()
    {
        var a = Animator(Enum.GetNames<EArcadeIdleAnimatorParams>().Select(n => (n, AnimatorParameterType.Trigger)).ToArray());
        var player = On<CArcadeIdlePlayerAnimatorController>(a);
        // NoStackIdle fires nothing on the first Play, so the player already counts as being in
        // it.
        player.Play(EArcadeIdleAnimatorParams.NoStackIdle);
        Assert.False(a.GetBool("NoStackIdle"));
        player.Play(EArcadeIdleAnimatorParams.StackRun);
        Assert.True(a.GetBool("StackRun"));
        for (int frame = 0; frame < 3; frame++)
        {
            // Resetting by hand stands in for the animator using up the trigger. If Play fired
            // again for an unchanged state, GetBool would read true.
            a.ResetTrigger("StackRun");
            player.Play(EArcadeIdleAnimatorParams.StackRun);
            Assert.False(a.GetBool("StackRun"));
        }
    }

    CAnimatorParamContainer Container(StateAnimator a, params (int Id, string Name, AnimatorParameterType Type)[] entries)
    {
        var o = a.Owner;
        // The object is inactive while the component is added and filled, so that activation finds
        // the entries complete. Types are set only afterwards, because the lookup by id needs the
        // dictionary to be filled.
        o.SetActive(false);
        var container = o.AddComponent<CAnimatorParamContainer>();
        container.mAnimator = a;
        foreach (var (id, name, _) in entries) container.Entries.Add(new CAnimatorParamEntry { CallerId = id, Name = name });
        o.SetActive(true);
        foreach (var (id, _, type) in entries) container.CallerIdToEntryDict[id].SetParamType(type);
        return container;
    }

    [Fact]
    public void Ids_reach_their_parameters_unknown_ids_give_the_fallbacks_and_the_controller_returns_the_bool_read()
    {
        var a = Animator(("Speed", AnimatorParameterType.Float), ("Level", AnimatorParameterType.Int), ("Open", AnimatorParameterType.Bool), ("Press", AnimatorParameterType.Trigger));
        // The literal 0 converts to the enumeration without a cast. For this entry GetParamAsFloat
        // throws, as checked below, instead of returning a fallback.
        var c = Container(a, (1, "Speed", AnimatorParameterType.Float), (2, "Level", AnimatorParameterType.Int), (3, "Open", AnimatorParameterType.Bool), (4, "Press", 0));
        var controller = On<CAnimatorControllerBase>(a);
        controller.SetParamValue(1, 2.5f);
        controller.SetParamValue(2, 7);
        controller.SetParamValue(3, true);
        controller.SetTrigger(4);
        // Writing to an unknown id must pass without an exception.
        controller.SetParamValue(99, 1f);

        Assert.Equal((2.5f, 7, true, true), (a.GetFloat("Speed"), a.GetInteger("Level"), a.GetBool("Open"), a.GetBool("Press")));
        // Tuple elements are evaluated from left to right, so the call has set r1 before it is
        // read as the second element.
        Assert.Equal((2.5f, true), (c.GetParamAsFloat(1, out bool r1), r1));
        Assert.Equal((7f, true), (c.GetParamAsFloat(2, out bool r2), r2));
        Assert.Equal((1f, true), (c.GetParamAsFloat(3, out bool r3), r3));
        Assert.Throws<NotImplementedException>(() => c.GetParamAsFloat(4, out _));
        Assert.Equal((true, true), (controller.GetParamValue(3, out bool known), known));

        // The fallback differs by method: float.MinValue, -1, 0 and false. As 0 and false are also
        // ordinary values, the out flag is what tells an unknown id from a known one.
        Assert.Equal((float.MinValue, false), (c.GetParamAsFloat(99, out bool u1), u1));
        Assert.Equal((-1, false), (c.GetIntParam(99, out bool u2), u2));
        Assert.Equal((0f, false), (c.GetFloatParam(99, out bool u3), u3));
        Assert.Equal((false, false), (controller.GetParamValue(99, out bool u4), u4));
        controller.ResetTrigger(4);
        Assert.False(a.GetBool("Press"));
    }

    /// <summary>
    /// The second entry is dropped with a single error and no exception, so id 1 still opens "Open"
    /// and "Close" stays false.
    /// </summary>
    [Fact]
    public void Entries_made_in_code_with_one_id_twice_keep_the_first_and_log_the_second()
    {
        var a = Animator(("Open", AnimatorParameterType.Bool), ("Close", AnimatorParameterType.Bool));
        var o = a.Owner;
        o.SetActive(false);
        var c = o.AddComponent<CAnimatorParamContainer>();
        c.mAnimator = a;
        c.Entries.Add(new CAnimatorParamEntry { CallerId = 1, Name = "Open" });
        c.Entries.Add(new CAnimatorParamEntry { CallerId = 1, Name = "Close" });
        o.SetActive(true);
        c.SetBoolParam(1, true);
        Assert.Equal((true, false), (a.GetBool("Open"), a.GetBool("Close")));
        Assert.Single(_log.Errors);
    }

    /// <summary>
    /// In the fourth row both values are out of range and the message names the duration, so that
    /// is checked first. Messages are compared whole, and ArgumentException appends the parameter
    /// name when given one, so it must be thrown without it.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, null)]
    [InlineData(1f, 1f, null)]
    [InlineData(1.0001f, 0.5f, "transitionDurationInNormalizedTime is not normalized")]
    [InlineData(-0.1f, 2f, "transitionDurationInNormalizedTime is not normalized")]
    [InlineData(0.5f, 1.0001f, "timeOffsetInNormalizedTime is not normalized")]
    public void A_normalised_cross_fade_takes_both_ends_and_refuses_values_beyond(float duration, float offset, string? error)
    {
        var a = Animator();
        var controller = On<CAnimatorControllerBase>(a);
        if (error == null)
        {
            controller.CrossFadeInNormalizedTimeInto("Walk", duration, 0, offset);
            _host.Step();
            // Either outcome is right after one step, since a fade of zero duration can already
            // have ended in Walk.
            Assert.True(a.IsInTransition(0) || a.GetCurrentStateName(0) == "Walk");
        }
        else Assert.Equal(error, Assert.Throws<ArgumentException>(() => controller.CrossFadeInNormalizedTimeInto("Walk", duration, 0, offset)).Message);
    }
}

/// <summary>Animator parameter maps as the level data gives them.</summary>
public sealed class AnimatorLevelDataTests
{
    [Fact]
    public void Two_entries_with_one_id_fail_the_level_load_naming_the_object_and_the_field()
    {
        using var rig = new LevelDataRig();
        rig.Write("Scenes/Test.json", """
            { "objects": [ { "name": "Press", "components": [ { "type": "CAnimatorParamContainer", "fields": {
              "Entries": [ { "Name": "Open", "CallerId": 1 }, { "Name": "Close", "CallerId": 1 } ] } } ] } ] }
            """);
        // The assembly is passed so that the type name in the scene can be resolved.
        var ex = Assert.Throws<LevelDataException>(() =>
            LevelDataSource.Open(rig.Dir, new[] { typeof(CAnimatorParamContainer).Assembly }).BuildSceneObjects("Test"));
        Assert.Equal(("Press", "CAnimatorParamContainer.Entries"), (ex.ObjectPath, ex.Field));
        Assert.Contains("caller id 1", ex.Problem);
        // The refused load must not leave a half-built object behind in the scene.
        Assert.Null(SceneObject.Find("Press"));
    }
}
