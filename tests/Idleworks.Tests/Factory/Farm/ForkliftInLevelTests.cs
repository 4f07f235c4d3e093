/*
 * Places a forklift parking from the level's own templates into a running level and plays one ride
 * from start to finish. The player walks to the forklift, is seated after standing there, drives
 * with the Up key and leaves through the exit handler. The steps depend on each other in that
 * order, and the error log is checked at the end.
 */
using System.Numerics;
using Idleworks.Factory.Vehicles;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.World;
using Idleworks.Tests.Foundation;

namespace Idleworks.Tests.Factory.Farm;

/// <summary>The forklift placed at its parking in the shipped level, boarded and driven with the arrow keys.</summary>
public sealed class ForkliftInLevelTests
{
    [Fact]
    public void The_player_stands_still_at_the_forklift_is_seated_drives_it_with_the_arrows_and_gets_off_by_its_button()
    {
        using var saves = new ScratchFolder();
        using var level = new FactoryLevel(saves);
        level.StartPlay();
        var source = (LevelDataSource)level.Host.Runtime.Scenes.Source!;
        var parking = CEngineUtil.Clone(source.LoadTemplate("Factory/Vehicles/ForkliftParking"));
        parking.Transform.Position = new Vector3(-14f, 0f, -17f);
        var forklift = parking.Transform.Find("Forklift")!.Owner.GetComponent<CProductSpecificResourceTruck>()!;
        forklift.IsOutOfResourceTruckCompletedTutorialEnabled = false;
        // The clone gets an exit button made here. It starts hidden, so finding it active later
        // proves that boarding showed it.
        forklift.TruckExitButton = new SceneObject("ForkliftExit");
        forklift.TruckExitButton.SetActive(false);
        // One frame lets the new parking come alive before the player heads for it.
        level.Host.Step();

        level.WalkTo((-10f, -16f), (-14f, -16.6f));
        level.StepUntil(() => FactoryLevel.Player.GetIsSlave(), 3f, "the seat");
        Assert.Equal(EControlMode.User, forklift.GetControlMode());
        Assert.True(forklift.TruckExitButton.ActiveSelf);

        var from = forklift.Transform.Position;
        level.Host.Input.SetKey(Key.Up, true);
        level.Host.StepSeconds(1f);
        level.Host.Input.SetKey(Key.Up, false);
        level.Host.StepSeconds(0.3f);
        // One second on the Up key must carry the forklift more than 2 units along +Z.
        Assert.True(forklift.Transform.Position.Z > from.Z + 2f, "the forklift stayed at " + forklift.Transform.Position);
        // Compares X and Z only, since the seat may hold the player at another height than the
        // forklift's origin.
        Assert.True(Vector2.Distance(new(FactoryLevel.PlayerPosition.X, FactoryLevel.PlayerPosition.Z), new(forklift.Transform.Position.X, forklift.Transform.Position.Z)) < 0.5f);

        // Calls the button's handler directly instead of tapping the screen.
        forklift.OnTruckExitButtonClicked();
        level.StepUntil(() => !FactoryLevel.Player.GetIsSlave(), 1f, "the exit");
        Assert.False(forklift.TruckExitButton.ActiveSelf);
        // The level's data registry does not list the forklift's ride counters yet; nothing else may go wrong.
        Assert.All(level.Logs.Errors, e => Assert.Contains(e, new[] { "Datareg not found: 30", "Datareg not found: 31" }));
    }
}
