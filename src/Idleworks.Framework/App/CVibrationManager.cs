using System.Collections;
using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.App;

/// <summary>
/// The scene's haptics front end: single pulses, series of pulses, and series tied to a slot so that a caller cannot
/// start a second series while its first still runs. The player's vibration setting (<see cref="VibrationOff"/>)
/// silences pulses and refuses new series; a series already running finishes. Without an implementor nothing is felt.
/// </summary>
public class CVibrationManager : Component
{
    /// <summary>One running slotted series.</summary>
    public class CSlotedHapticRepeat
    {
        public int SlotNumber;
        public EHapticTypes HapticType;
        public int RepeatCount;
        public float OneShotDuration;
        public CVibrationManager? Owner;

        public void Start(int slot_number, EHapticTypes haptic_type, int repeat_count, float one_shot_duration_sec, CVibrationManager owner)
        {
            SlotNumber = slot_number;
            HapticType = haptic_type;
            RepeatCount = repeat_count;
            OneShotDuration = one_shot_duration_sec;
            Owner = owner;
            if (owner.StartRoutine(CrRepeat()) == null) owner.SlotDone(slot_number);
        }

        IEnumerator CrRepeat()
        {
            var implementor = Owner!.VibrationImplementor;
            var wait = Wait.Seconds(OneShotDuration);
            for (int i = 0; i < RepeatCount; i++)
            {
                implementor?.Haptic(HapticType);
                yield return wait;
            }
            Owner.SlotDone(SlotNumber);
        }
    }

    public Component? VibrationImplemtorComponent;
    [NonSerialized] public IVibrationImplementor? VibrationImplementor;
    [NonSerialized] public bool VibrationOff;
    static readonly SingletonSlot<CVibrationManager> s_instance = new();
    public static CVibrationManager? Instance { get => s_instance.Value; set => s_instance.Value = value; }
    [NonSerialized] public int SlotInd;
    [NonSerialized] public Dictionary<int, CSlotedHapticRepeat> SlotedHapticContainer = new();

    protected override void OnCreated()
    {
        s_instance.Claim(this);
        VibrationImplementor = VibrationImplemtorComponent as IVibrationImplementor;
        if (VibrationImplemtorComponent != null && VibrationImplementor == null)
            Log.Error("CVibrationManager: " + VibrationImplemtorComponent + " does not produce haptics");
    }

    protected override void OnDestroyed()
    {
        s_instance.Release(this);
    }

    /// <summary>VibrationOff = the stored "VibrationOff" is 1 (false when it is not stored).</summary>
    public void MakeInitialSettingsFromPrefs()
    {
        VibrationOff = CPrefKeyManager.GetKeyVal("VibrationOff", out int off, 0) && off == 1;
    }

    public void Haptic(EHapticTypes haptic_type)
    {
        if (VibrationOff) return;
        VibrationImplementor?.Haptic(haptic_type);
    }

    /// <summary>Pulses <paramref name="repeat_count"/> times, one every <paramref name="one_shot_duration_sec"/> of engine time.</summary>
    public void HapticRepeat(EHapticTypes haptic_type, int repeat_count, float one_shot_duration_sec)
    {
        if (VibrationOff) return;
        StartRoutine(CrHapticRepeat(haptic_type, repeat_count, one_shot_duration_sec));
    }

    IEnumerator CrHapticRepeat(EHapticTypes haptic_type, int repeat_count, float one_shot_duration_sec)
    {
        var implementor = VibrationImplementor;
        var wait = Wait.Seconds(one_shot_duration_sec);
        for (int i = 0; i < repeat_count; i++)
        {
            implementor?.Haptic(haptic_type);
            yield return wait;
        }
    }

    /// <summary>
    /// Starts a series under a new slot unless one still runs under <paramref name="slot_number"/>; returns the slot
    /// that now runs (or the caller's own, unchanged, when refused). A caller keeps its slot in a field starting at 0.
    /// </summary>
    public int HapticRepeatSloted(EHapticTypes haptic_type, int repeat_count, float one_shot_duration_sec, ref int slot_number)
    {
        if (VibrationOff || SlotedHapticContainer.ContainsKey(slot_number)) return slot_number;
        SlotInd++;
        slot_number = SlotInd;
        var series = new CSlotedHapticRepeat();
        SlotedHapticContainer.Add(slot_number, series);
        series.Start(slot_number, haptic_type, repeat_count, one_shot_duration_sec, this);
        return slot_number;
    }

    public void SlotDone(int slot_number) => SlotedHapticContainer.Remove(slot_number);
}
