using System.Globalization;
using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.UI;

/// <summary>
/// The end-of-level bonus meter's logic: a hold on the pointer starts the needle, the next press stops it, and the part
/// under the needle picks a rating from <see cref="TachometerSplitEntities"/>, which is published and reported.
/// </summary>
public class CTachometerControllerBase : Component
{
    public float PeriodInSec = 2f;
    public float AngleOffsetInDegrees;
    public float StartPhaseAngleInDegrees = 15f;
    public float AngleRangeInDegrees = 90f;
    public int PartCount = 5;
    public EDirection StartDirectionTo = EDirection.Right;
    public bool WriteTachometerAnglesInDegree;
    public List<CTachometerSplitEntity> TachometerSplitEntities = new();
    public CTachometerUIBase? Tachometer;
    public CTapTimeController? TapTimeController;

    [NonSerialized] public float LastSelectedRating;
    [NonSerialized] public bool Activated;

    Action<float>? _onHolding;
    Action? _onTap;

    protected override void OnEnabled()
    {
        if (TapTimeController == null) return;
        // Method groups of virtual methods: a subclass's override is what the tap controller calls.
        _onHolding ??= StartTachometer;
        _onTap ??= StopTachometer;
        TapTimeController.OnFingerHolding.AddListener(_onHolding);
        TapTimeController.OnFingerTap.AddListener(_onTap);
    }

    protected override void OnDisabled()
    {
        if (TapTimeController == null) return;
        if (_onHolding != null) TapTimeController.OnFingerHolding.RemoveListener(_onHolding);
        if (_onTap != null) TapTimeController.OnFingerTap.RemoveListener(_onTap);
    }

    protected override void OnFrame()
    {
        if (!WriteTachometerAnglesInDegree) return;
        Init();
        Log.Info("Tachometer Degree: " + (Tachometer?.GetSelectedPart() ?? 0));
    }

    public virtual void Init()
    {
        Activated = true;
        StartTachometer(0.2f);
    }

    public virtual void StartTachometer(float span_time)
    {
        if (span_time <= 0.1f || !Activated || Tachometer == null || Tachometer.IsPlaying) return;
        Tachometer.StartTachometer(StartPhaseAngleInDegrees, StartDirectionTo, AngleOffsetInDegrees, AngleRangeInDegrees, PeriodInSec, PartCount);
    }

    public virtual void StopTachometer()
    {
        if (Tachometer == null || !Tachometer.IsPlaying) return;
        Tachometer.StopTachometer();
        int p = Tachometer.GetSelectedPart();
        LastSelectedRating = FindSelectedRating(p);
        CSOA.Publish(CGameSubjects.OnTachoSelected, new CTachometerObserverArg { TachometerRating = LastSelectedRating });
        string part = p.ToString(CultureInfo.InvariantCulture);
        CAnalyticsManager.AnalyticsManagerInstance?.LogGeneralDesignEventLevelAware("tachobar", p, "selectedpart", part);
    }

    /// <summary>The rating of the first table row whose range holds the part; -1 when none does.</summary>
    public virtual float FindSelectedRating(int selected_angle_in_degrees)
    {
        foreach (var s in TachometerSplitEntities)
            if (s.MinimumAngleInDegrees <= selected_angle_in_degrees && selected_angle_in_degrees <= s.MaximumAngleInDegrees)
                return s.RatingForThisSection;
        return -1f;
    }

    public virtual float GetSelectedRating()
    {
        LastSelectedRating = FindSelectedRating(Tachometer?.GetCurrentValue() ?? 0);
        return LastSelectedRating;
    }
}
