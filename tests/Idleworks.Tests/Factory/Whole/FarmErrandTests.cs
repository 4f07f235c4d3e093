using Idleworks.Factory.Autopilot;
using Idleworks.Factory.Cow;
using Idleworks.Factory.Identifiers;
using Idleworks.Factory.Level;
using Idleworks.Factory.Machines;
using Idleworks.Framework.Motion;
using Idleworks.Framework.World;
using Idleworks.Tests.Factory.Workers;
using Idleworks.Tests.Foundation;

namespace Idleworks.Tests.Factory.Whole;

/// <summary>
/// The autopilot's farm errands on the shipped level, from a save where the four lines with their workers and the farm
/// are bought: it milks the cow in the close-up through the pointer, carries the bucket to the milk station, fetches
/// chocolate and coffee for the mocha stations, feeds corn to an emptied udder and carries the cup to the mocha counter,
/// where a customer buys it.
/// </summary>
public sealed class FarmErrandTests
{
    const int FarmZone = 20, CoffeeZone = 21, CornZone = 22, MochaBotZone = 24, CupsPerTrip = 3;

    static void Prepare(ScratchFolder saves, int[] farm_zones, bool mocha_made)
    {
        WorkerSave.Write(saves, 0, WorkerSave.Lines.Concat(WorkerSave.Workers).Concat(farm_zones));
        using var store = new SqlitePreferenceStore(saves.File("prefs.sqlite"));
        if (mocha_made) store.SetInt("pubMochaprivCups" + CMochaMixtureMachines.CountParam, 1);
        store.SetInt(CArcadeIdleLevelProcessor.UnlockFunnelIndKey, 6);
        foreach (var id in Enum.GetValues<ETutorialJobIds>()) store.SetInt("job_" + (int)id + "_completecount", 1);
    }

    static void Play(FactoryLevel level, Autopilot pilot, Func<bool> done, float maxMinutes, string what)
    {
        var balance = new ItemBalance();
        float end = EngineTime.Now + maxMinutes * 60f, check = 0f;
        while (!done())
        {
            Assert.True(EngineTime.Now < end, "no " + what + " after " + maxMinutes + " minutes (milked " + pilot.BucketsMilked + ", carried " + pilot.BucketsCarried +
                " buckets, " + pilot.MochasCarried + " cups, fed " + pilot.CornFed + " corn)");
            pilot.Tick();
            level.Host.Step();
            if (EngineTime.Now >= check)
            {
                check = EngineTime.Now + 2f;
                balance.Check();
            }
        }
        pilot.LetGo();
        Assert.Empty(balance.Faults);
    }

    static int Count(EProductSpecificDataId id) => CDataRegistryManager.Instance?.GetDataRegistryEntry((int)id)?.Count ?? 0;

    public static TheoryData<string, int[], bool, string> Farms => new()
    {
        // The player makes the mocha: milk from the cow, chocolate from the chocolate line, cherries from the field.
        { "farm and coffee field", new[] { FarmZone, CoffeeZone }, false, "a bucket carried and a mocha sold" },
        // A milking drains the udder below a bucket's worth; the next round feeds corn from the corn field first.
        { "with the corn field", new[] { FarmZone, CoffeeZone, CornZone }, false, "a second bucket after feeding" },
        // The mocha bot milks too and stocks the stations; the player carries the cups to the counter.
        { "with the mocha bot", new[] { FarmZone, CoffeeZone, CornZone, MochaBotZone }, false, "a bucket milked and a mocha sold" },
        // Past the first mocha the stations are the bot's: the player fetches the cups once a few wait on the machine.
        { "with the mocha bot after the first mocha", new[] { FarmZone, CoffeeZone, CornZone, MochaBotZone }, true, "cups the bot's mochas fetched" },
    };

    [Theory]
    [MemberData(nameof(Farms))]
    public void The_autopilot_milks_the_cow_through_the_pointer_feeds_it_corn_and_sells_a_mocha(string farm, int[] zones, bool mocha_made, string goal)
    {
        using var saves = new ScratchFolder();
        Prepare(saves, zones, mocha_made);
        using var level = new FactoryLevel(saves);
        // The farm's errands alone: the shop, missions and events would take the player's time.
        var pilot = new Autopilot(level.Host) { PlaysExtras = false };
        Func<bool> done = goal switch
        {
            "a bucket carried and a mocha sold" => () => pilot.BucketsCarried > 0 && Autopilot.MochasSold > 0,
            "a second bucket after feeding" => () => pilot.CornFed > 0 && pilot.BucketsMilked >= 2,
            "cups the bot's mochas fetched" => () => pilot.MochasCarried >= CupsPerTrip && Autopilot.MochasSold > 0,
            "a bucket milked and a mocha sold" => () => pilot.BucketsMilked > 0 && Autopilot.MochasSold > 0,
            _ => throw new ArgumentException("no such goal: " + goal),
        };
        Play(level, pilot, done, 8f, goal + " (" + farm + ")");

        Assert.True(Count(EProductSpecificDataId.CowMilkProductionCount) >= pilot.BucketsMilked);
        if (pilot.CornFed > 0) Assert.True(Count(EProductSpecificDataId.FeedCowCount) >= pilot.CornFed);
        // The close-up ends by the exit button or the emptied udder: the player is shown again in the play camera.
        var cow = FactoryLevel.Obj("Level 1/Farm Yard/Cow").GetComponent<CCowEntityProcessor>()!;
        Play(level, pilot, () => cow.CowState == ECowState.Idle && !cow.IsMilking, 0.5f, "end of the milking");
        Assert.True(FactoryLevel.Player.PlayerModel!.ActiveSelf);
        Assert.Equal(ECameraIndex.Camera1, CStateDrivenVirtualCamManager.Instance!.GetCurrentCameraNo());
        Assert.Empty(level.Logs.Errors);
    }
}
