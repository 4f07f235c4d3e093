/*
 * Each test changes engine settings during one headless run, shuts that run down and looks at them
 * again in a second one. The theory takes one setting per row and uses the same name to choose
 * both the change and the check. The last test covers the opposite direction: a level source kept
 * from the first run must restore its layer names when the second run takes it.
 */
namespace Idleworks.Tests.Engine.Core;

/// <summary>The engine's process-wide settings belong to one run: shutting the runtime down puts each back.</summary>
public sealed class EngineStateResetTests
{
    /// <summary>
    /// Compared by reference only, so the numbers it returns decide nothing here.
    /// </summary>
    sealed class FixedRandom : IRandomSource
    {
        public float NextFloat01() => 0.25f;
        public int NextInt(int min, int maxExclusive) => min;
    }

    /// <summary>
    /// Each name selects a case in both switches of the test, so a new name needs one in each.
    /// </summary>
    public static TheoryData<string> Settings => new() { "prefs", "data paths", "services", "app settings", "layers", "random" };

    [Theory]
    [MemberData(nameof(Settings))]
    public void A_setting_made_during_a_run_is_gone_after_its_shutdown(string setting)
    {
        using var scratch = new Idleworks.Tests.Foundation.ScratchFolder();
        var host = HeadlessHost.Create();
        var store = new MemoryPreferenceStore();
        var haptics = new NoHaptics();
        var settings = AppSettings.FromJson("""{"ads": {"sdkKey": "from-test"}}""");
        var random = new FixedRandom();
        switch (setting)
        {
            case "prefs": Prefs.Store = store; break;
            case "data paths": DataPaths.PersistentDataPath = scratch.Path; break;
            case "services": PlatformServices.Haptics = haptics; break;
            case "app settings": AppSettings.Current = settings; break;
            case "layers": Layers.SetName(17, "ProbeLayer"); break;
            case "random": Rng.Source = random; break;
        }
        // The shutdown must come before the second host is created, as it is the step that has to
        // undo the change.
        host.Dispose();

        using var next = HeadlessHost.Create();
        switch (setting)
        {
            case "prefs": Assert.NotSame(store, Prefs.Store); break;
            case "data paths": Assert.Equal(DataPaths.DefaultPersistentDataPath(), DataPaths.PersistentDataPath); break;
            case "services": Assert.NotSame(haptics, PlatformServices.Haptics); break;
            case "app settings": Assert.NotSame(settings, AppSettings.Current); break;
            // NameToIndex answers -1 for a name that no layer has.
            case "layers": Assert.Equal(-1, Layers.NameToIndex("ProbeLayer")); break;
            case "random": Assert.NotSame(random, Rng.Source); break;
        }
    }

    [Fact]
    public void Level_data_taken_by_a_new_run_brings_its_layer_table_back()
    {
        var data = Path.Combine(AppContext.BaseDirectory, "data");
        var host = HeadlessHost.Create();
        var source = host.UseLevelData(data, Idleworks.Factory.GameAssemblies.All);
        int marker = Layers.NameToIndex("Marker");
        Assert.True(marker > 0);
        host.Dispose();
        // Proves that the name is really gone, so the last check can only pass if assigning the
        // source restores it.
        Assert.Equal(-1, Layers.NameToIndex("Marker"));

        using var next = HeadlessHost.Create();
        next.Runtime.Scenes.Source = source;
        Assert.Equal(marker, Layers.NameToIndex("Marker"));
    }

    sealed class NoHaptics : IHaptics
    {
        public void Play(HapticKind kind, bool overrideMute, bool allowWhileBusy, SceneObject? origin, float strength) { }
    }
}
