/*
 * Exercises the vibration manager and its package implementor against a recorder that takes the
 * place of the platform's haptics. HapticsRig wires the three together and hands them to a test,
 * which asks for pulses or series, steps the host through frames and compares what the recorder
 * noted. Pulses carry the engine time at which they were played, so a test can check the rhythm as
 * well as the kind. Each test owns its rig and disposes it.
 */
using Idleworks.Framework.App;

namespace Idleworks.Tests.App.Services;

public class HapticsTests
{
    sealed class RecordingHaptics : IHaptics
    {
        public readonly List<string> Pulses = new();
        public void Play(HapticKind kind, bool overrideMute = false, bool allowWhileBusy = false, SceneObject? origin = null, float strength = -1f) =>
            Pulses.Add(kind + "@" + EngineTime.Now.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)
                + (overrideMute || allowWhileBusy || origin != null || strength != -1f ? " with options" : ""));
    }

    static (ServicesRig Rig, CVibrationManager Manager, RecordingHaptics Haptics) HapticsRig()
    {
        var rig = ServicesRig.Create();
        var haptics = new RecordingHaptics();
        // The recorder goes into the static service slot before the components exist, so nothing
        // they play can miss it.
        PlatformServices.Haptics = haptics;
        CVibrationManager manager = null!;
        rig.Build("Haptics", o =>
        {
            var implementor = o.AddComponent<CHapticPackageImplementor>();
            manager = o.AddComponent<CVibrationManager>();
            manager.VibrationImplemtorComponent = implementor;
        });
        rig.Host.Step();
        return (rig, manager, haptics);
    }

    [Fact]
    public void A_slotted_series_pulses_on_its_period_refuses_a_second_start_and_frees_its_slot_after_the_last_wait()
    {
        var (rig, manager, haptics) = HapticsRig();
        using (rig)
        {
            // Binary-exact steps, so that the waits end on the frames they should.
            rig.Host.FrameDelta = 0.0625f;
            float start = EngineTime.Now;
            int slot = 0;
            Assert.Equal(1, manager.HapticRepeatSloted(EHapticTypes.LightImpact, 3, 0.25f, ref slot));
            Assert.Equal(1, slot);
            rig.Host.Step();
            Assert.Equal(1, manager.HapticRepeatSloted(EHapticTypes.HeavyImpact, 3, 0.25f, ref slot));
            // With the earlier step this makes 11 frames, 0.6875 s. The third pulse came at 0.5 s,
            // but its wait lasts until 0.75 s, so the slot is still held. Two more frames reach
            // 0.8125 s and free it.
            rig.Host.StepSeconds(0.625f);
            Assert.True(manager.SlotedHapticContainer.ContainsKey(1));
            rig.Host.StepSeconds(0.125f);

            Assert.False(manager.SlotedHapticContainer.ContainsKey(1));
            string s(float t) => "LightImpact@" + (start + t).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);
            // No HeavyImpact appears: the second request got the running series' number 1 back and
            // played nothing.
            Assert.Equal(new[] { s(0f), s(0.25f), s(0.5f) }, haptics.Pulses);
            // Free again: the next request starts a new series under a new number.
            Assert.Equal(2, manager.HapticRepeatSloted(EHapticTypes.Selection, 0, 0.2f, ref slot));
            // A series of zero pulses still uses up number 2 but leaves no slot occupied.
            Assert.Empty(manager.SlotedHapticContainer);
        }
    }

    [Fact]
    public void Vibration_off_silences_pulses_and_refuses_series_but_a_running_series_finishes()
    {
        var (rig, manager, haptics) = HapticsRig();
        using (rig)
        {
            manager.HapticRepeat(EHapticTypes.Success, 3, 0.1f);
            // Set after the Success series has begun, so the switch is tested against a series
            // already under way.
            manager.VibrationOff = true;
            int slot = 0;
            Assert.Equal(0, manager.HapticRepeatSloted(EHapticTypes.Warning, 2, 0.1f, ref slot));
            manager.Haptic(EHapticTypes.Failure);
            manager.HapticRepeat(EHapticTypes.Failure, 3, 0.1f);
            rig.Host.StepSeconds(1f);

            Assert.Equal(3, haptics.Pulses.Count);
            Assert.All(haptics.Pulses, p => Assert.StartsWith("Success@", p));
        }
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void The_stored_vibration_setting_is_on_only_when_it_is_one(int? stored, bool off)
    {
        var (rig, manager, _) = HapticsRig();
        using (rig)
        {
            if (stored != null) rig.Store.SetInt("VibrationOff", stored.Value);
            // The rig has already run a frame, so the value written above counts only once the
            // settings are read again.
            manager.MakeInitialSettingsFromPrefs();
            Assert.Equal(off, manager.VibrationOff);
        }
    }

    [Fact]
    public void The_package_implementor_maps_every_kind_and_refuses_others()
    {
        var (rig, _, haptics) = HapticsRig();
        using (rig)
        {
            var implementor = CVibrationManager.Instance!.GetComponent<CHapticPackageImplementor>()!;
            foreach (var type in Enum.GetValues<EHapticTypes>()) implementor.Haptic(type);

            // Both enum calls list by ascending value, so this checks the order and number of the
            // pulses as well as their names.
            Assert.Equal(Enum.GetNames<HapticKind>(), haptics.Pulses.Select(p => p.Split('@')[0]));
            Assert.Throws<NotSupportedException>(() => implementor.Haptic((EHapticTypes)10));
        }
    }
}
