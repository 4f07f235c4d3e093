using System.Text.RegularExpressions;
using Idleworks.Factory;
using Idleworks.Tests.Foundation;
using Xunit.Abstractions;

namespace Idleworks.Tests.Fuzz;

/// <summary>
/// Damaged level data never takes the game down: every mutated scene or template either loads and plays a few frames,
/// or is refused with an error that names the damaged file. Nothing escapes the host, nothing hangs.
/// The number of cases per file comes from IDLEWORKS_FUZZ_CASES (default 40: the everyday run); a long run is
/// e.g. IDLEWORKS_FUZZ_CASES=600 dotnet test --filter LevelFileFuzzTests.
/// </summary>
public sealed class LevelFileFuzzTests : IDisposable
{
    static readonly int CasesPerFile = int.TryParse(Environment.GetEnvironmentVariable("IDLEWORKS_FUZZ_CASES"), out int n) && n > 0 ? n : 40;
    static readonly TimeSpan CaseLimit = TimeSpan.FromSeconds(30);

    readonly ScratchFolder _data = new();
    readonly ScratchFolder _saves = new();

    readonly ITestOutputHelper _output;

    public LevelFileFuzzTests(ITestOutputHelper output)
    {
        _output = output;
        CopyFolder(Path.Combine(AppContext.BaseDirectory, "data"), _data.Path);
    }

    public void Dispose()
    {
        _data.Dispose();
        _saves.Dispose();
    }

    /// <summary>The files the factory level reads: the scene list, both scenes and every template the level names.</summary>
    public static TheoryData<string> LevelFiles()
    {
        var files = new TheoryData<string> { "scenes.json", "Scenes/Host.json", "Scenes/Level1.json" };
        string level = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", "Scenes", "Level1.json"));
        foreach (var name in Regex.Matches(level, "\"template\":\\s*\"([^\"]+)\"").Select(m => m.Groups[1].Value).Distinct().Order())
            files.Add("Templates/" + name + ".json");
        return files;
    }

    [Theory]
    [MemberData(nameof(LevelFiles))]
    public async Task A_damaged_level_file_loads_or_is_refused_naming_the_file(string file)
    {
        string path = Path.Combine(_data.Path, file);
        string original = File.ReadAllText(path);
        var mutator = new JsonMutator(original, seed: StableSeed(file));
        int loaded = 0, refused = 0;
        for (int i = 0; i < CasesPerFile; i++)
        {
            string mutated = mutator.Next();
            File.WriteAllText(path, mutated);
            string what = "case " + i + " of " + file + ": " + mutator.LastKind + " " + mutator.LastWhere;
            var run = Task.Run(() => RunCase(file));
            bool finished = await Task.WhenAny(run, Task.Delay(CaseLimit)) == run;
            Assert.True(finished, what + ": the load did not finish within " + CaseLimit.TotalSeconds + " s");
            var (ok, error) = await run;
            if (ok)
            {
                loaded++;
                continue;
            }
            refused++;
            Assert.NotNull(error);
            // The scene list's own problems (a layer or tag dropped from it) surface where a scene uses the name.
            string named = file == LevelDataSource.SceneListFileName ? ".json" : file;
            Assert.True(error!.Contains(named, StringComparison.Ordinal), what + ": the error does not name the file: " + error);
        }
        File.WriteAllText(path, original);
        _output.WriteLine(file + ": " + loaded + " loaded and played, " + refused + " refused naming the file");
        Assert.Equal(CasesPerFile, loaded + refused);
    }

    (bool Loaded, string? Error) RunCase(string file)
    {
        using var logs = new LogCapture(quiet: true);
        using var host = HeadlessHost.Create();
        DataPaths.PersistentDataPath = _saves.Path;
        Prefs.Store = new MemoryPreferenceStore();
        try
        {
            host.UseLevelData(_data.Path, GameAssemblies.All);
        }
        catch (LevelDataException e)
        {
            return (false, e.Message);
        }
        if (!host.StartScenes("Level1"))
        {
            // A damaged host scene stops before the level; its error is the director's too.
            return (false, host.Runtime.Scenes.LastLoadError ?? string.Join(" | ", logs.Errors));
        }
        host.StepFrames(20);
        return (true, null);
    }

    // string.GetHashCode differs from run to run; a failing case must come back with the same number.
    static int StableSeed(string text)
    {
        uint hash = 2166136261;
        foreach (char c in text) hash = (hash ^ c) * 16777619;
        return (int)(hash & 0x7fffffff);
    }

    static void CopyFolder(string from, string to)
    {
        foreach (string dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (string f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(f, Path.Combine(to, Path.GetRelativePath(from, f)));
    }
}
