/*
 * Gives a test its own engine, settings and data folders, so that service files can be written and
 * read without touching real ones. Paths and settings are static and are set before the engine is
 * created; a test then steps Host, reads files through ReadLines and checks Log.
 */
using System.Text.Json;
using Idleworks.Tests.Engine.Storage;

namespace Idleworks.Tests.Engine.Services;

/// <summary>A headless engine whose data folders are fresh temp folders, with settings given as JSON.</summary>
internal sealed class ServiceStandInFixture : IDisposable
{
    readonly TempFolder _temp = new();

    public ServiceStandInFixture(string settingsJson = "{}")
    {
        Directory.CreateDirectory(SaveFolder);
        Directory.CreateDirectory(DataFolder);
        DataPaths.PersistentDataPath = SaveFolder;
        DataPaths.ReadOnlyDataPath = DataFolder;
        AppSettings.Current = AppSettings.FromJson(settingsJson);
        Host = HeadlessHost.Create();
        Host.FrameDelta = 0.1f;
    }

    public HeadlessHost Host { get; }
    /// <summary>
    /// Property initialisers run before the constructor body, so messages logged while the engine
    /// is being created are captured too.
    /// </summary>
    public LogCapture Log { get; } = new(quiet: true);
    public string SaveFolder => Path.Combine(_temp.Path, "save");
    public string DataFolder => Path.Combine(_temp.Path, "data");

    public void WriteData(string name, string text) => File.WriteAllText(Path.Combine(DataFolder, name), text);

    /// <summary>Every line of an event file, parsed; each line must be one JSON object.</summary>
    public List<JsonElement> ReadLines(string path)
    {
        var result = new List<JsonElement>();
        foreach (var line in File.ReadAllLines(path))
        {
            // A blank or cut-off line makes Parse throw, which fails the calling test.
            using var doc = JsonDocument.Parse(line);
            Assert.Equal(JsonValueKind.Object, doc.RootElement.ValueKind);
            // The clone stays usable after the document is disposed at the end of this pass.
            result.Add(doc.RootElement.Clone());
        }
        return result;
    }

    public void Dispose()
    {
        Host.Dispose();
        Log.Dispose();
        // The folder goes last, after the engine whose data paths point into it.
        _temp.Dispose();
    }
}
