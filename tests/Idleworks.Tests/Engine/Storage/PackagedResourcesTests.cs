
/*
 * Checks that PackagedResources loads files by a name relative to the read-only data folder and
 * answers null with a logged error for anything else. The constructor builds a small data folder
 * inside a temp root and points the static DataPaths at it, and Dispose undoes both.
 */
namespace Idleworks.Tests.Engine.Storage;

public sealed class PackagedResourcesTests : IDisposable
{
    readonly TempFolder _root = new();
    readonly LogCapture _log = new(quiet: true);
    readonly string _data;

    public PackagedResourcesTests()
    {
        _data = Path.Combine(_root.Path, "data");
        Directory.CreateDirectory(Path.Combine(_data, "Languages"));
        Directory.CreateDirectory(Path.Combine(_data, "Textures"));
        File.WriteAllText(Path.Combine(_data, "Languages", "texts.xml"), "<texts/>");
        File.WriteAllBytes(Path.Combine(_data, "Textures", "coin.png"), [0x89, 0x50, 0x4E, 0x47]);
        // This file really exists one level above the data folder. A path that escapes would load
        // "outside", so a null result shows a refusal and not just a missing file.
        File.WriteAllText(Path.Combine(_root.Path, "secret.txt"), "outside");
        DataPaths.ReadOnlyDataPath = _data;
    }

    public void Dispose()
    {
        DataPaths.Reset();
        _log.Dispose();
        _root.Dispose();
    }

    [Fact]
    public void Loads_text_and_bytes_by_relative_path()
    {
        Assert.Equal("<texts/>", PackagedResources.LoadText("Languages/texts.xml"));
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47 }, PackagedResources.LoadBytes("Textures/coin.png"));
        // Backslashes work as separators on every platform, including those where they are legal
        // in file names.
        Assert.Equal("<texts/>", PackagedResources.LoadText("Languages\\texts.xml"));
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void A_missing_resource_gives_null_and_names_the_path()
    {
        Assert.Null(PackagedResources.LoadText("Materials/outline.json"));
        // Textures exists but is a folder, and that counts as missing too.
        Assert.Null(PackagedResources.LoadBytes("Textures"));
        Assert.Equal(2, _log.Errors.Count);
        Assert.Contains("Materials/outline.json", _log.Errors[0], StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("../secret.txt")]
    [InlineData("Languages/../../secret.txt")]
    [InlineData("..\\secret.txt")]
    [InlineData("..")]
    [InlineData("/etc/passwd")]
    [InlineData("\\secret.txt")]
    [InlineData("C:\\secret.txt")]
    [InlineData("C:secret.txt")]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("Languages/texts.xml\0.png")]
    public void Paths_that_leave_the_data_folder_are_refused(string path)
    {
        Assert.Null(PackagedResources.LoadText(path));
        Assert.Null(PackagedResources.LoadBytes(path));
        // Each of the two calls logs one error. The word "refused" tells these apart from a
        // resource that was merely not found.
        Assert.Equal(2, _log.Errors.Count);
        Assert.All(_log.Errors, e => Assert.Contains("refused", e, StringComparison.Ordinal));
    }

    [Fact]
    public void A_full_path_under_the_data_folder_is_still_refused()
    {
        // Input that names an absolute path is not a resource name, even if it happens to point inside.
        Assert.Null(PackagedResources.LoadText(Path.Combine(_data, "Languages", "texts.xml")));
    }
}
