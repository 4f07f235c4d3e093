using Idleworks.Bench;

// Headless benchmarks: each case prints its figures; name cases on the command line to run only those.
Log.ConsoleLevel = LogLevel.Warning;
var cases = new (string name, Action run)[]
{
    ("core", CoreBench.Run),
    ("render", RenderBench.Run),
    ("motion", MotionBench.Run),
    ("foundation", FoundationBench.Run),
    ("physics", PhysicsBench.Run),
    ("softbody", SoftBodyBench.Run),
    ("ui", UiBench.Run),
    ("nav", NavigationBench.Run),
    ("app", AppFlowBench.Run),
    ("playtime", PlayTimeBench.Run),
    ("scale", ScaleBench.Run),
    ("world", WorldBench.Run),
    ("level", LevelBench.Run),
};
// Tools that write files run only when named.
var tools = new (string name, Action run)[]
{
    ("gen-sounds", GenSoundsBench.Run),
};
var wanted = new HashSet<string>(args, StringComparer.OrdinalIgnoreCase);
foreach (var (name, run) in tools)
    if (wanted.Contains(name)) run();
foreach (var (name, run) in cases)
{
    if (wanted.Count > 0 && !wanted.Contains(name)) continue;
    run();
}
