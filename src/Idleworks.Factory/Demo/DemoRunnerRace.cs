/*
 * Keeps the race as plain numbers: each frame of a running round adds to the time and to the
 * runner's distance, and rivals' distances follow from the time. Those distances feed the bar as
 * shares of the race length. Platform section events arrive through UpdateObserver, and the last
 * section sets Finished, which freezes the numbers, before Standings ranks them for the results.
 */
using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.Motion;

namespace Idleworks.Factory.Demo;

/// <summary>
/// A race in the runner scene: the runner against rivals who run the road at fixed speeds, shown on the race bar by
/// how far each has come of <see cref="RaceLengthMeter"/>. Each section of the level-end platform the runner enters
/// lights up; entering the last one ends the race and shows the results, ranked by distance.
/// </summary>
public sealed class DemoRunnerRace : Component, IObserver
{
    public CGameManagerBase? Round;
    public CSplineRunner? Runner;
    public CProgressBar? Bar;
    public CRaceResultUI? Results;
    public CLevelEndPlatformCreatorBase? Platform;
    public float RaceLengthMeter = 100f;
    public string PlayerName = "You";
    public string PlayerFlag = "Star";
    public List<string> RivalNames = new();
    public List<string> RivalFlags = new();
    public List<float> RivalSpeedsMeterPerSec = new();

    [NonSerialized] public float RunnerDistanceMeter;
    [NonSerialized] public float RaceTimeSec;
    [NonSerialized] public bool Finished;

    /// <summary>
    /// Slot 0 is the runner and slot i + 1 is rival i. The size is fixed in OnCreated, so rivals
    /// added later would overrun it.
    /// </summary>
    float[] _positions = Array.Empty<float>();

    protected override void OnCreated() => _positions = new float[RivalSpeedsMeterPerSec.Count + 1];

    protected override void OnFirstFrame() => CSOA.Subscribe(CGameSubjects.LevenEndPlatformSectionEnter, this, true);

    protected override void OnFrame()
    {
        if (Finished || Round == null || !Round.GetIsGameRunning() || Runner == null) return;
        RaceTimeSec += EngineTime.Delta;
        // Summed from forward speed, not measured from position, so sideways movement adds
        // nothing.
        RunnerDistanceMeter += Runner.ForwardSpeedMeterPerSec * EngineTime.Delta;
        _positions[0] = Share(RunnerDistanceMeter);
        for (int i = 0; i < RivalSpeedsMeterPerSec.Count; i++) _positions[i + 1] = Share(RivalDistance(i));
        Bar?.SetRacerPositions(_positions);
    }

    /// <summary>
    /// 25 of 100 gives 0.25, and anything past the end stays at 1. A length of zero or less counts
    /// as complete, which avoids dividing by zero.
    /// </summary>
    float Share(float distance) => RaceLengthMeter <= 0f ? 1f : Math.Clamp(distance / RaceLengthMeter, 0f, 1f);

    float RivalDistance(int i) => RivalSpeedsMeterPerSec[i] * RaceTimeSec;

    public void UpdateObserver(CObserverArgs obj)
    {
        if (obj is not CLevelEndSectionObserverArgs { LevelEndPlatformSection: { } section }) return;
        section.Activate();
        var sections = Platform?.GetComponentsInChildren<CLevelEndPlatformSectionBase>(true);
        // The section has already lit up by now, even after the finish; only the last one in the
        // platform's child order goes on to end the race.
        if (Finished || sections == null || sections.Length == 0 || sections[^1] != section) return;
        Finished = true;
        Results?.ShowRaceResultUI(Standings());
    }

    List<CRacerResult> Standings()
    {
        var racers = new List<(string Name, string Flag, float Distance, bool IsPlayer)>
        {
            (PlayerName, PlayerFlag, RunnerDistanceMeter, true),
        };
        for (int i = 0; i < RivalSpeedsMeterPerSec.Count; i++)
        {
            // Name and flag lists may be shorter than the speed list, which alone decides how many
            // rivals run.
            string name = i < RivalNames.Count ? RivalNames[i] : "Rival " + (i + 1);
            string flag = i < RivalFlags.Count ? RivalFlags[i] : "Circle";
            racers.Add((name, flag, RivalDistance(i), false));
        }
        // Farthest first; List.Sort is not stable, so equal distances may land in either order.
        racers.Sort((a, b) => b.Distance.CompareTo(a.Distance));
        var results = new List<CRacerResult>(racers.Count);
        for (int i = 0; i < racers.Count; i++)
            results.Add(new CRacerResult(i + 1, racers[i].Name, racers[i].Flag, (int)racers[i].Distance, racers[i].IsPlayer));
        return results;
    }
}
