/*
 * Plays the sample throwing level on a headless engine. The constructor sets up the camera, the
 * level processor and the game manager, links them and starts the level, so a test begins with a
 * running round. Taps go in through the input driver, and results are read from the level's state,
 * the round's win, progress and coins, and the spawned cubes. The last test leaves tapping aside
 * and publishes an unlock event to check the delayed hiding of the marker texts.
 */
using System.Numerics;
using Idleworks.Factory.ProductSpecific;
using Idleworks.Factory.Runner;
using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.World;

namespace Idleworks.Tests.App.Runner;

/// <summary>The sample throwing level, played by tapping the screen through the engine's input.</summary>
public sealed class SampleLevelProcessorTests : IDisposable
{
    readonly HeadlessHost _host = HeadlessHost.Create();
    readonly LogCapture _log = new(quiet: true);
    readonly CProductSpecificGameManager _round;
    readonly CProductSpecificLevelProcessor _level;

    public SampleLevelProcessorTests()
    {
        // A fixed seed gives every run the same random sequence.
        Rng.Seed(7);
        new SceneObject("EventSystem").AddComponent<CSubjectCreator>();
        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camera.Transform.Position = new Vector3(0, 2, -10);
        camera.AddComponent<SceneCamera>();
        _level = new SceneObject("Level").AddComponent<CProductSpecificLevelProcessor>();
        _round = new SceneObject("App").AddComponent<CProductSpecificGameManager>();
        _round.LevelProcessor = _level;
        // The components get one step before StartLevel, and the level a few frames after it. The
        // closing assertion stops a test early if the round did not start.
        _host.Step();
        _round.StartLevel();
        _host.StepFrames(3);
        Assert.True(_round.GetIsGameRunning());
    }

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// One step follows the click so that the engine handles it before the next tap is sent.
    /// </summary>
    void Tap(Vector2 at)
    {
        _host.Drive.Click(at);
        _host.Step();
    }

    [Fact]
    public void Five_taps_throw_five_cubes_toward_the_pointer_and_win_with_the_rewards()
    {
        var centre = new Vector2(540, 960);
        for (int i = 0; i < 4; i++)
        {
            Tap(centre);
            _host.Step();
        }
        // Four of the five throws are done: 4 / 5 is 80 percent, and the level is still in its
        // throwing state.
        Assert.Equal(80f, _round.GetProgressPercent(), 3);
        Assert.Equal(EGameStates.ThrowObjects, _level.GameState);
        // This tap lies right of the centre at x 540, which gives the last cube the sideways speed
        // checked below.
        Tap(new Vector2(1000, 960));
        _host.StepFrames(2);

        Assert.Equal(EGameStates.EndGame, _level.GameState);
        Assert.True(_round.GetIsLevelWin());
        // Five for each of the five cubes plus 20 for the win makes 45.
        Assert.Equal(5 * 5 + 20, _round.CoinCollected);
        var cubes = _level.SpawnedObjects;
        Assert.Equal(5, cubes.Count);
        // Thrown from 3 m in front of the camera at 50 m/s: the centre taps go straight ahead, the last one to the right.
        Assert.All(cubes, c => Assert.Equal(50f, c.GetComponent<RigidBody>()!.Velocity.Length(), 1));
        Assert.True(cubes[4].GetComponent<RigidBody>()!.Velocity.X > 5f);
        Assert.True(cubes[0].GetComponent<RigidBody>()!.Velocity.Z > 49f);
    }

    [Fact]
    public void The_level_fails_when_its_time_runs_out_first_and_a_restart_clears_the_thrown_cubes()
    {
        Tap(new Vector2(540, 960));
        // The two waits bracket the time limit: the level still runs after 4.5 s and has ended
        // after about 5.1 s.
        _host.StepSeconds(4.5f);
        Assert.Equal(EGameStates.ThrowObjects, _level.GameState);
        _host.StepSeconds(0.6f);
        Assert.Equal(EGameStates.EndGame, _level.GameState);
        Assert.True(_round.GetIsLevelFailed());

        var cube = Assert.Single(_level.SpawnedObjects);
        _level.OnRestartEntered();
        _host.Step();
        Assert.Empty(_level.SpawnedObjects);
        Assert.True(cube.IsDestroyed);
    }

    [Fact]
    public void Opening_the_stick_candy_dough_machine_hides_the_marker_texts_five_seconds_later()
    {
        var machine = new SceneObject("Machine");
        var unlocker = new SceneObject("Zone").AddComponent<CEntityUnlocker>();
        unlocker.TargetObjects.Add(new CUnlockableEntityObject { Target = machine });
        var hides = new EventRecorder(CGameSubjects.MarkerVisibilityControl);
        hides.Attach();
        var args = new CUnlockableEntityObserverArgs { UnlockableResourceManager = unlocker };

        // Another entity type goes first. Six seconds is longer than the five second delay, so a
        // wrongly started hide would have been recorded by then.
        machine.AddComponent<ProbeEntity>().EntityTypeRaw = 114;
        CSOA.Publish(CGameSubjects.UnlockableEntityUnlocked, args);
        _host.StepSeconds(6f);
        Assert.Empty(hides.Received);

        // The same arguments are published again with only the type changed, so the type must be
        // read from the machine when the event arrives. The hide falls between 4.8 s and 5.2 s.
        machine.GetComponent<ProbeEntity>()!.EntityTypeRaw = CProductSpecificLevelProcessor.StickCandyDoughMachine;
        CSOA.Publish(CGameSubjects.UnlockableEntityUnlocked, args);
        _host.StepSeconds(4.8f);
        Assert.Empty(hides.Received);
        _host.StepSeconds(0.4f);
        var hidden = Assert.Single(hides.Of<CMarkerTextVisiblityControllerObserverArgs>(CGameSubjects.MarkerVisibilityControl));
        Assert.False(hidden.Visible);
    }

    /// <summary>
    /// The two id overrides do nothing, which leaves EntityTypeRaw as the test set it.
    /// </summary>
    sealed class ProbeEntity : CEntityBase
    {
        public override void SetEntityId()
        {
        }

        public override void SetUpgradableId()
        {
        }
    }
}
