
/*
 * Checks how DataPaths picks the per-user data folder and how its two path properties treat
 * overrides. The folder rules are tested through a resolver that takes the platform flag and its
 * lookups as arguments, so each platform's cases run on any machine. The properties are static
 * state, which Dispose resets.
 */
namespace Idleworks.Tests.Engine.Storage;

public sealed class DataPathsTests : IDisposable
{
    public void Dispose() => DataPaths.Reset();

    [Theory]
    [InlineData(true, "/xdg/data", "/home/p", "/xdg/data/Idleworks")]
    [InlineData(true, "relative/data", "/home/p", "/home/p/.local/share/Idleworks")]
    [InlineData(true, "", "/home/p", "/home/p/.local/share/Idleworks")]
    [InlineData(true, null, "/home/p", "/home/p/.local/share/Idleworks")]
    [InlineData(false, "/xdg/data", "/home/p", "/appdata/local/Idleworks")]
    public void The_per_user_folder_follows_the_platform_rules(bool freedesktop, string? xdg, string home, string expected)
    {
        // HOME counts only when XDG_DATA_HOME is missing, empty or relative, and with the flag off
        // neither variable is used.
        string? Env(string name) => name switch { "XDG_DATA_HOME" => xdg, "HOME" => home, _ => null };
        string Folder(Environment.SpecialFolder folder) =>
            folder == Environment.SpecialFolder.LocalApplicationData ? "/appdata/local" : "/appdata/other";

        string actual = DataPaths.ResolvePersistentDataPath(freedesktop, Env, Folder);

        // Separators are evened out on both sides, since joined paths use the running system's
        // own.
        Assert.Equal(expected.Replace('/', Path.DirectorySeparatorChar), actual.Replace('/', Path.DirectorySeparatorChar));
    }

    [Fact]
    public void Overrides_are_made_absolute_and_null_restores_the_default()
    {
        string defaultData = DataPaths.ReadOnlyDataPath;
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "data"), defaultData);

        DataPaths.PersistentDataPath = "some/save-dir";
        DataPaths.ReadOnlyDataPath = "/opt/game/data";

        Assert.Equal(Path.GetFullPath("some/save-dir"), DataPaths.PersistentDataPath);
        Assert.Equal(Path.GetFullPath("/opt/game/data"), DataPaths.ReadOnlyDataPath);

        // Null removes the override, so the property goes back to the folder beside the program.
        DataPaths.ReadOnlyDataPath = null;
        Assert.Equal(defaultData, DataPaths.ReadOnlyDataPath);
    }
}
