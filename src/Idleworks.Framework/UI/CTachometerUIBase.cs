/*
 * Drives a needle along a sine wave and converts its angle to a part number. StartTachometer
 * stores the swing's settings and enables the component, after which OnFrame advances the clock,
 * turns the arrow and refreshes CurrentValue. StopTachometer only raises IsPercentSelected; the
 * next frame sees it, clears IsPlaying and leaves the arrow where it is. GetSelectedPart works
 * from ArrowRotation, so it still gives the chosen part after the stop.
 */
using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.UI;

/// <summary>
/// The tachometer's needle: swings the arrow over an arc of equal parts, one full back-and-forth per period, and tells
/// which part lies under it. Disabled until started.
/// </summary>
public class CTachometerUIBase : Component
{
    public UiImage? Needle;
    public UiImage? NeedleInv;
    public UiCanvasGroup? BonusGroup;
    public UiRect? ArrowPivot;
    public bool IsEndLevel;
    public bool AlignWithAnimation;
    public float AnimationSpeed = 1f;
    public CTapTimeController? TapTimeController;

    public const float NeedleSpan = 0.004f;
    public const float BonusArea = 18f;

    [NonSerialized] public float ArrowRotation;
    /// <summary>
    /// Seconds of swing so far. StartTachometer does not clear it, so a new start continues from
    /// the old point unless ResetTachometer is called.
    /// </summary>
    [NonSerialized] public float TimeParameter;
    /// <summary>
    /// Set and cleared by OnFrame, so it changes one frame update after a start or a stop, not
    /// during the call.
    /// </summary>
    [NonSerialized] public bool IsPlaying;
    [NonSerialized] public bool IsPercentSelected;
    [NonSerialized] public float AngleOffset;
    [NonSerialized] public float BeginningPhase;
    [NonSerialized] public EDirection Direction = EDirection.Left;
    [NonSerialized] public float AngleRange = 180f;
    [NonSerialized] public float OneTourPeriod = 1f;
    [NonSerialized] public int PartCount = 5;
    [NonSerialized] public int CurrentValue;
    [NonSerialized] public TweenHandle FadeTween;

    protected override void OnCreated()
    {
        if (Needle != null) Needle.FillAmount = 0f;
        if (NeedleInv != null) NeedleInv.FillAmount = 0.5f + NeedleSpan;
        if (BonusGroup != null) BonusGroup.Alpha = 0f;
        if (ArrowPivot != null) ArrowPivot.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        Enabled = false;
    }

    public void StartTachometer(float phase_angle_in_degrees, EDirection direction, float angle_offset, float angle_range, float period, int part_count)
    {
        Direction = direction;
        // The sine below needs radians: 15 degrees becomes about 0.262.
        BeginningPhase = phase_angle_in_degrees * MathF.PI / 180f;
        AngleRange = angle_range;
        PartCount = part_count;
        OneTourPeriod = period;
        AngleOffset = angle_offset;
        Enabled = true;
        IsEndLevel = true;
        IsPercentSelected = false;
        Owner.SetActive(true);
        Fade(0.3f, false);
    }

    public void StopTachometer()
    {
        CVibrationManager.Instance?.Haptic(EHapticTypes.LightImpact);
        IsPercentSelected = true;
    }

    /// <summary>Fades the bonus group out (<paramref name="fade_in"/> set) or in over <paramref name="time"/> seconds.</summary>
    public void Fade(float time, bool fade_in)
    {
        // The running fade is ended first so that two tweens do not drive the same alpha.
        FadeTween.Kill();
        if (BonusGroup == null) return;
        var group = BonusGroup;
        FadeTween = Tween.To(() => group.Alpha, a => group.Alpha = a, fade_in ? 0f : 1f, time).BindTo(this);
    }

    protected override void OnFrame()
    {
        if (IsPercentSelected)
        {
            IsPlaying = false;
            return;
        }
        if (Needle != null) Needle.FillAmount = 0f;
        if (NeedleInv != null) NeedleInv.FillAmount = 0.5f + NeedleSpan;
        if (IsEndLevel)
        {
            IsPlaying = true;
            TimeParameter += EngineTime.Delta;
            float cycle = 2f * MathF.PI * TimeParameter / OneTourPeriod;
            if (AlignWithAnimation) cycle *= AnimationSpeed;
            float s = Direction == EDirection.Right ? -1f : 1f;
            // The angle stays within half of AngleRange on either side of AngleOffset. With range
            // 90, offset 0, phase 0, period 2 and direction Right, 0.5 s gives a cycle of pi/2 and
            // a rotation of -45.
            ArrowRotation = AngleOffset + s * (AngleRange / 2f) * MathF.Sin(BeginningPhase + cycle);
            if (ArrowPivot != null) ArrowPivot.Transform.LocalEulerAngles = new System.Numerics.Vector3(0f, 0f, ArrowRotation);
        }
        CurrentValue = GetSelectedPart();
    }

    /// <summary>
    /// The part under the needle: 1 at the end of positive rotation up to <see cref="PartCount"/> toward negative rotation.
    /// </summary>
    public int GetSelectedPart()
    {
        // With range 90, offset 0 and 5 parts, rotation 45 gives c = 1 and part 1, rotation 0
        // gives c = 0.5 and 2.5 cut to 2, so part 3, and rotation -45 gives 6, capped to 5.
        float x = ArrowRotation + AngleRange / 2f - AngleOffset;
        float c = CMath.Remap(x, 0f, AngleRange, 0f, 1f);
        // The exact negative end would make a part past the last one.
        return Math.Min((int)(PartCount * (1f - c)) + 1, PartCount);
    }

    public int GetSelectedPartInDegrees() => GetSelectedPart();
    public int GetCurrentValue() => CurrentValue;
    public bool GetIsPercentSelected() => IsPercentSelected;
    /// <summary>
    /// While false, OnFrame leaves the clock, the arrow and IsPlaying as they are but still
    /// refreshes CurrentValue.
    /// </summary>
    public void SetIsEndLevel(bool val) => IsEndLevel = val;
    public void ResetTachometer() => TimeParameter = 0f;
    /// <summary>
    /// Comparing squares accepts both signs: true from -18 to 18 degrees, measured from zero
    /// rotation and not from AngleOffset.
    /// </summary>
    public bool GetIsArrowInArea() => ArrowRotation * ArrowRotation <= BonusArea * BonusArea;
}
