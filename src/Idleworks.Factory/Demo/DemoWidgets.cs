/*
 * Runs the demos of several widgets from one component. OnFirstFrame hooks the button, starts the
 * tachometer and sets up the staged bar. From then on OnTachometerButton flips _swinging, while
 * OnFrame changes the health bar at intervals and fills the staged bar by elapsed time. Widget
 * references may be null, but the stars depend on the staged bar, since its last stage plays them.
 */
using System.Globalization;
using Idleworks.Framework.UI;
using TouchGestureUI;

namespace Idleworks.Factory.Demo;

/// <summary>
/// Drives the widgets scene: the tachometer swings until its button stops it (a second click swings it again), the
/// health bar takes hits and heals, the staged bar fills its stages one by one and the stars play once all are done.
/// </summary>
public sealed class DemoWidgets : Component
{
    public CTachometerControllerBase? Tachometer;
    public UiButton? TachometerButton;
    public UiText? TachometerLabel;
    public CHealthBarUI? HealthBar;
    public CStagedProgressUI? Progress;
    public CThreeStarRatingUIV2? Stars;
    public CTouchGestureUI? Gesture;
    public int StageCount = 3;
    public float StagePercentPerSec = 35f;
    public float HitInterval = 1.5f;

    float _percent;
    int _stage;
    float _nextHit;
    bool _swinging;

    protected override void OnFirstFrame()
    {
        TachometerButton?.Clicked.AddListener(OnTachometerButton);
        Tachometer?.Init();
        _swinging = true;
        ShowRating();
        Progress?.SetStageCount(StageCount);
        Progress?.SetLevels(4);
        Gesture?.Play();
        _nextHit = EngineTime.Now + HitInterval;
    }

    protected override void OnDestroyed() => TachometerButton?.Clicked.RemoveListener(OnTachometerButton);

    void OnTachometerButton()
    {
        if (Tachometer == null) return;
        if (_swinging) Tachometer.StopTachometer();
        else Tachometer.Init();
        _swinging = !_swinging;
        ShowRating();
    }

    void ShowRating()
    {
        if (TachometerLabel == null || Tachometer == null) return;
        // The rating is read only while stopped, with at most one decimal: 2.5 shows as "x2.5" and
        // 3 as "x3".
        TachometerLabel.Text = _swinging ? "STOP" : "x" + Tachometer.LastSelectedRating.ToString("0.#", CultureInfo.InvariantCulture);
    }

    protected override void OnFrame()
    {
        if (HealthBar != null && EngineTime.Now >= _nextHit)
        {
            _nextHit = EngineTime.Now + HitInterval;
            HealthBar.AddHealthPercent(HealthBar.TargetHealth > 30f ? -Rng.Range(10f, 25f) : 60f);
        }
        // With StageCount at zero this returns on every frame, so neither the bar nor the stars
        // run.
        if (Progress == null || _stage >= StageCount || !Progress.IsStageCountAssigned()) return;
        // At 35 percent per second a stage takes about 2.9 seconds; the cap drops any overshoot
        // instead of carrying it into the next stage.
        _percent = MathF.Min(100f, _percent + StagePercentPerSec * EngineTime.Delta);
        Progress.SetProgressPercents(_stage, _percent);
        if (_percent < 100f) return;
        Progress.SetIsStageFinish(true);
        _stage++;
        _percent = 0f;
        // Reached once, because the stage check above returns on later frames.
        if (_stage == StageCount) Stars?.PlayThreeStarRating(3);
    }
}
