/*
 * Runs one milking from start to finish in the full level, to show that the cow works with the
 * level's player, input and logging. The cow is cloned from its template, given an exit button and
 * registered with the level before the player walks up. A pointer drag then has to fill the
 * bucket, drain the udder and pull the teat down, and the exit handler has to give the player
 * back.
 */
using System.Numerics;
using Idleworks.Factory.Cow;
using Idleworks.Factory.Level;
using Idleworks.Framework.Foundation;
using Idleworks.Tests.Foundation;

namespace Idleworks.Tests.Factory.Farm;

/// <summary>The cow placed in the shipped level and milked the way a desktop player does: arrow keys, then a mouse drag.</summary>
public sealed class CowInLevelTests
{
    [Fact]
    public void The_player_walks_onto_the_spot_milks_the_left_teat_with_a_mouse_drag_and_leaves_by_the_exit_button()
    {
        // Declared before the level so that it is disposed after it, once nothing uses the saves.
        using var saves = new ScratchFolder();
        using var level = new FactoryLevel(saves);
        level.StartPlay();
        // The level places the cow in the farm yard; beside the spawn it is milked without opening the farm first.
        var source = (LevelDataSource)level.Host.Runtime.Scenes.Source!;
        var cow_object = CEngineUtil.Clone(source.LoadTemplate("Factory/Farm/Cow"));
        cow_object.Transform.Position = new Vector3(18f, 0f, -15f);
        var cow = cow_object.GetComponent<CCowEntityProcessor>()!;
        cow.TruckExitButton = new SceneObject("CowExit");
        level.Host.Step();
        CArcadeIdleLevelProcessor.ArcadeIdleLevelProcessorInstance!.CowEntityProcessor = cow;

        level.WalkTo((18f, -17.5f));
        level.StepUntil(() => cow.CowState == ECowState.Milking, 3f, "the milking to start");
        Assert.False(FactoryLevel.Player.PlayerModel!.ActiveSelf);
        Assert.True(cow.TruckExitButton.ActiveSelf);

        var grab = cow.PariticleGrabIF!;
        float rest = grab.GetParticleWorldPosition(cow.Meme1Ind).Y;
        var press = new Vector2(300f, 1300f);
        level.Host.Drive.PointerDown(press);
        level.Host.Step();
        // Screen y grows upwards here, so subtracting 30 percent of the screen height drags
        // downwards.
        level.Host.Drive.PointerMove(press - new Vector2(0f, 0.3f * level.Host.Input.ScreenHeight));
        level.Host.StepSeconds(1f);
        Assert.Equal(0, cow.CurrentActiveParticle);
        Assert.True(cow.CurrentBucketFillAmountSec > 0.9f);
        Assert.True(cow.MemeFillPercent < 90f - 9f);
        // The height of the visible teat object is compared with that of its particle before the
        // press.
        var teat = cow_object.Transform.Find("LeftTeat")!.Position;
        Assert.True(teat.Y < rest - 0.02f, "the left teat hangs at " + teat.Y + " from " + rest);
        level.Host.Drive.PointerUp();

        cow.OnTruckExitButtonClicked();
        level.Host.Step();
        Assert.Equal(ECowState.Idle, cow.CowState);
        Assert.True(FactoryLevel.Player.PlayerModel!.ActiveSelf);
        // Walking away shows that the player can move again after the exit.
        level.WalkTo((18f, -20f));
        Assert.Empty(level.Logs.Errors);
    }
}
