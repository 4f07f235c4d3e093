/*
 * Runs a throwing round as a state machine that RunLevel moves on by at most one state per call:
 * Init starts the clock, ThrowObjects handles taps until the cube count or the time limit is
 * reached, and one of two end states reports the result and moves to EndGame. SpawnedObjects
 * serves both as the cleanup list and as the score behind the win and the progress bar. Apart from
 * these states, an observer subscription reacts to unlocked entities, and crossing a finish line
 * reports a win directly.
 */
using System.Numerics;
using Idleworks.Factory.Identifiers;
using Idleworks.Factory.ProductSpecific;
using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.UI;
using Idleworks.Framework.World;

namespace Idleworks.Factory.Runner;

/// <summary>
/// The sample level of the runner template: every tap throws a coloured cube from the camera toward the pointer, and
/// the round is won once enough cubes are thrown before the time runs out. In the factory it also hides the marker
/// texts a while after the stick-candy dough machine opens.
/// </summary>
public class CProductSpecificLevelProcessor : CLevelProcessorBase, IObserver
{
    /// <summary>The entity type of the stick-candy dough machine, whose opening hides the marker texts.</summary>
    public const int StickCandyDoughMachine = (int)EEntityType.StickCandyDoughMachine;

    public const float ThrowSpeedMeterPerSec = 50f;
    public const float ThrowStartDistanceMeter = 3f;
    public const float RewardDistanceMeter = 5f;
    public const int ThrowRewardPoints = 5;
    public const int WinRewardPoints = 20;
    public const float MarkerTextHideDelaySec = 5f;

    static readonly SingletonSlot<CProductSpecificLevelProcessor> s_instance = new();
    public static CProductSpecificLevelProcessor? ProductSpecificLevelProcessorInstance { get => s_instance.Value; set => s_instance.Value = value; }

    static readonly Color[] s_throwColors =
    {
        new(1f, 0f, 0f, 1f),
        new(0f, 1f, 0f, 1f),
        new(0f, 0f, 1f, 1f),
        new(1f, 0.92156863f, 0.015686275f, 1f),
        new(1f, 0f, 1f, 1f),
        new(1f, 1f, 1f, 1f),
    };

    public int TotalSpawnedObjectCountToWinGame = 5;
    public float MaxDurationOfLevelInSeconds = 5f;
    [NonSerialized] public CTickTock Timer = new();
    [NonSerialized] public List<SceneObject> SpawnedObjects = new();
    [NonSerialized] public float VibrationRefTime = -1f;
    [NonSerialized] public EGameStates GameState = EGameStates.Init;

    protected override void OnCreated()
    {
        base.OnCreated();
        s_instance.Claim(this);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        s_instance.Release(this);
    }

    protected override void OnFirstFrame() => CSOA.Subscribe(CGameSubjects.UnlockableEntityUnlocked, this, true);

    public override void StartLevel()
    {
        base.StartLevel();
        CGameplayUIBase.Instance?.SetUpgradableVisiblity(false);
        Timer = new CTickTock();
        VibrationRefTime = EngineTime.Now;
    }

    public override void RunLevel()
    {
        base.RunLevel();
        switch (GameState)
        {
            // The time limit counts from this first step rather than from StartLevel, and taps are
            // not read until the next call.
            case EGameStates.Init:
                Timer.Tick();
                GameState = EGameStates.ThrowObjects;
                break;
            case EGameStates.ThrowObjects:
                if (EngineRuntime.Current.Input.PointerDown) OnThrowPressed();
                // The count is tested before the clock, so a cube that completes the target still
                // wins in a call where the time has also run out. With the defaults the fifth cube
                // wins, and failure needs more than 5 seconds, not exactly 5.
                if (SpawnedObjects.Count >= TotalSpawnedObjectCountToWinGame) GameState = EGameStates.EndGameWithSuccess;
                else if (Timer.Tock() > MaxDurationOfLevelInSeconds) GameState = EGameStates.EndGameWithFailure;
                break;
            // The state moves on to EndGame, which has no case here, so the bonus and the result
            // are issued once. With the default target a win pays five throws of 5 points plus 20,
            // 45 in total.
            case EGameStates.EndGameWithSuccess:
                CollectReward(WinRewardPoints);
                CVibrationManager.Instance?.Haptic(EHapticTypes.Success);
                CGameManagerBase.Instance?.SetEndGameState(EEndGameState.Win);
                GameState = EGameStates.EndGame;
                break;
            case EGameStates.EndGameWithFailure:
                CVibrationManager.Instance?.Haptic(EHapticTypes.Failure);
                CGameManagerBase.Instance?.SetEndGameState(EEndGameState.Fail);
                GameState = EGameStates.EndGame;
                break;
        }
    }

    void OnThrowPressed()
    {
        // Only the haptic is limited, to one per more than 5 ms; the throw below happens on each
        // press.
        if (EngineTime.Now - VibrationRefTime > 0.005f)
        {
            VibrationRefTime = EngineTime.Now;
            CVibrationManager.Instance?.Haptic(EHapticTypes.LightImpact);
        }
        ThrowObject();
        // The cast keeps the fraction: 2 of 5 cubes gives 40 percent, where integer division would
        // give 0. The count already includes the cube just thrown.
        float percent = SpawnedObjects.Count / (float)TotalSpawnedObjectCountToWinGame * 100f;
        CGameManagerBase.Instance?.SetProgressPercent(percent, true);
        CollectReward(ThrowRewardPoints);
        CGameplayUIBase.Instance?.ShowDynamicText("Bullet Spawn", 0.5f, null);
    }

    static void CollectReward(int points)
    {
        var camera = SceneCamera.Main;
        var round = CProductSpecificGameManager.ProductSpecificGameManagerInstance;
        // The camera only supplies the point the reward starts from, yet without it, or without
        // the game manager, the points are not paid.
        if (camera == null || round == null) return;
        var from = camera.Transform.Position + camera.Transform.Forward * RewardDistanceMeter;
        round.CollectReward(from, points, Vector3.Zero, true);
    }

    /// <summary>A coloured cube from just in front of the camera, flying along the ray through the pointer.</summary>
    public void ThrowObject()
    {
        var camera = SceneCamera.Main;
        if (camera == null)
        {
            Log.Error("the throwing level needs a main camera");
            return;
        }
        var cube = new SceneObject("Thrown Cube");
        cube.Transform.Position = camera.Transform.Position + camera.Transform.Forward * ThrowStartDistanceMeter;
        cube.AddComponent<ShapeRenderer>().Shape = ShapeKind.Box;
        cube.AddComponent<BoxCollider>();
        var body = cube.AddComponent<RigidBody>();
        var ray = camera.ScreenPointToRay(EngineRuntime.Current.Input.PointerPosition);
        // The start point lies on the camera's forward axis while the flight follows the pointer's
        // ray. Normalizing makes the speed 50 whatever the ray's length.
        body.Velocity = Vector3.Normalize(ray.Direction) * ThrowSpeedMeterPerSec;
        CEngineUtil.SetRendererColor(cube, s_throwColors[Rng.Range(0, s_throwColors.Length)]);
        SpawnedObjects.Add(cube);
    }

    public override void ReturnedToMainMenu()
    {
        base.ReturnedToMainMenu();
        DestroySpawnedObjects();
    }

    public override void OnRestartEntered()
    {
        base.OnRestartEntered();
        DestroySpawnedObjects();
    }

    /// <summary>
    /// Clearing the list also sets the win count back to zero; destroying the cubes alone would
    /// leave them counted towards the next round.
    /// </summary>
    void DestroySpawnedObjects()
    {
        foreach (var obj in SpawnedObjects) SceneObject.Destroy(obj);
        SpawnedObjects.Clear();
    }

    public override void OnFinishLineCrossed(object player)
    {
        base.OnFinishLineCrossed(player);
        CGameManagerBase.Instance?.SetEndGameState(EEndGameState.Win);
    }

    public void UpdateObserver(CObserverArgs obj)
    {
        if (obj.Key != CGameSubjects.UnlockableEntityUnlocked || obj is not CUnlockableEntityObserverArgs args) return;
        var targets = args.UnlockableResourceManager?.TargetObjects;
        if (targets == null || targets.Count == 0) return;
        // Only the first target of the unlocked resource decides; a dough machine further down the
        // list is not noticed.
        var entity = targets[0].Target?.GetComponent<CEntityBase>();
        if (entity == null || entity.EntityTypeRaw != StickCandyDoughMachine) return;
        // The delay runs on unscaled time, so a changed game speed does not stretch or shorten the
        // 5 seconds.
        RunLater(() => CMarkerBase.ShowGlobalTextVisiblity(false), MarkerTextHideDelaySec, unscaled: true);
    }
}
