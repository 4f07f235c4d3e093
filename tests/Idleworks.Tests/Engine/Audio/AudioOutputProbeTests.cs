/*
 * Checks the decision whether a machine can play sound by describing one invented machine per row:
 * the lookups for environment, sockets and device folder are passed in as functions, so the
 * machine running the tests has no say.
 */
namespace Idleworks.Tests.Engine.Audio;

public sealed class AudioOutputProbeTests
{
    public static TheoryData<bool, string?, string[], string[], bool> Machines => new()
    {
        // linux, runtime folder, sockets there, /dev/snd entries, has output
        { false, null, [], [], true },
        { true, null, [], [], false },
        { true, "/run/user/1000", [], ["/dev/snd/controlC0", "/dev/snd/timer", "/dev/snd/pcmC0D0c"], false }, // capture only
        { true, "/run/user/1000", [], ["/dev/snd/pcmC0D0p"], true },
        { true, "/run/user/1000", ["/run/user/1000/pulse/native"], [], true },
        { true, "/run/user/1000", ["/run/user/1000/pipewire-0"], [], true },
    };

    [Theory]
    [MemberData(nameof(Machines))]
    public void A_machine_has_sound_output_only_with_a_sound_server_or_a_playback_device(bool linux, string? runtime,
        string[] sockets, string[] devices, bool expected)
    {
        // The fakes answer only for XDG_RUNTIME_DIR and /dev/snd; a lookup under another name gets
        // null or an empty list.
        bool found = AudioOutputProbe.HasOutput(linux, name => name == "XDG_RUNTIME_DIR" ? runtime : null,
            sockets.Contains, folder => folder == "/dev/snd" ? devices : []);
        Assert.Equal(expected, found);
    }
}
