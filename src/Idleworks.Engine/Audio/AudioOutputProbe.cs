namespace Idleworks.Engine.Audio;

/// <summary>
/// Whether the machine has anywhere to send sound, asked before an audio library is started: started on a machine
/// without a sound card, the library fills the console with a page of driver errors before the game can say in one
/// line that sounds are off. On Linux a sound server's socket or a playback device node counts; elsewhere the system
/// always has an output, so the answer is yes.
/// </summary>
public static class AudioOutputProbe
{
    public static bool HasOutput() =>
        HasOutput(OperatingSystem.IsLinux(), Environment.GetEnvironmentVariable, File.Exists, ListDevices);

    internal static bool HasOutput(bool linux, Func<string, string?> environment, Func<string, bool> fileExists,
        Func<string, IEnumerable<string>> listFolder)
    {
        if (!linux) return true;
        string? runtime = environment("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime) &&
            (fileExists(Path.Combine(runtime, "pulse", "native")) || fileExists(Path.Combine(runtime, "pipewire-0"))))
            return true;
        // ALSA playback devices are named pcmC<card>D<device>p.
        foreach (var name in listFolder("/dev/snd"))
        {
            var file = Path.GetFileName(name);
            if (file.StartsWith("pcmC", StringComparison.Ordinal) && file.EndsWith('p')) return true;
        }
        return false;
    }

    static IEnumerable<string> ListDevices(string folder)
    {
        try { return Directory.Exists(folder) ? Directory.GetFiles(folder) : []; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return []; }
    }
}
