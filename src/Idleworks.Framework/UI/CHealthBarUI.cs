/*
 * Animates a health bar from state that AddHealthPercent sets and OnFrame plays out. A change
 * stores its start, its clamped target and its time; each frame then derives the fill, the health
 * text and the floating number from the time elapsed since RefTime. Both animations share that one
 * clock, so a new change restarts both. OnFirstFrame fills the bar and records the resting place
 * of the number.
 */
using System.Globalization;
using System.Numerics;

namespace Idleworks.Framework.UI;

/// <summary>
/// A health bar: a change moves the shown health to the new target over 0.5 s, and the change rises as a number above
/// the bar and fades over 1 s.
/// </summary>
public class CHealthBarUI : Component
{
    public UiImage? mImage;
    public UiImage? Flag;
    public new UiText? Name;
    public UiText? HealthText;
    public UiText? TakenDamageText;
    [NonSerialized] public float Health;
    [NonSerialized] public float TargetHealth;
    [NonSerialized] public float DeltaHealth;
    [NonSerialized] public float RefTime;
    [NonSerialized] public Vector3 TakenDamageTextInitialPos;
    public float MaximumHealth = 100f;

    /// <summary>
    /// Progress per second: at 2, a change is complete after 0.5 s.
    /// </summary>
    const float DropRate = 2f;
    const float DamageTextRise = 200f;

    // Where the running change started: the previous target, so that a second change goes on from the first one's end.
    float _fromHealth;
    /// <summary>
    /// NaN equals no number, so the first comparison fails and the text gets written.
    /// </summary>
    float _shownHealth = float.NaN;
    float _shownDelta = float.NaN;

    protected override void OnFirstFrame()
    {
        if (mImage != null) mImage.FillAmount = 1f;
        Health = TargetHealth = _fromHealth = MaximumHealth;
        DeltaHealth = 0f;
        ShowHealth();
        TakenDamageTextInitialPos = Transform.Position;
        TakenDamageText?.Owner.SetActive(false);
    }

    /// <summary>
    /// Called before the first frame, this also sets the starting health; later it moves only the
    /// limit.
    /// </summary>
    public void SetMaximumHealth(float max_health) => MaximumHealth = max_health;

    public void SetName(string name)
    {
        if (Name != null) Name.Text = name;
    }

    public void SetImage(string flag)
    {
        if (Flag != null) Flag.Sprite = flag;
    }

    /// <summary>
    /// The value is in health units, not a share of the maximum: -10 takes 10 off a maximum of 200.
    /// DeltaHealth keeps the unclamped value, so the number shows the full change even where the
    /// target stops at 0.
    /// </summary>
    public void AddHealthPercent(float val)
    {
        DeltaHealth = val;
        _fromHealth = TargetHealth;
        TargetHealth = Math.Clamp(TargetHealth + val, 0f, MaximumHealth);
        RefTime = EngineTime.Now;
    }

    protected override void OnFrame()
    {
        if (mImage != null) mImage.FillAmount = MaximumHealth > 0f ? Health / MaximumHealth : 0f;
        if (Health != TargetHealth)
        {
            float t = Math.Clamp(DropRate * (EngineTime.Now - RefTime), 0f, 1f);
            // From 100 to 70, 0.25 s in: t is 0.5 and Health is 85.
            Health = Math.Clamp(_fromHealth + (TargetHealth - _fromHealth) * t, 0f, MaximumHealth);
        }
        if (DeltaHealth != 0f && TakenDamageText != null) ShowChange(TakenDamageText);
        ShowHealth();
    }

    void ShowChange(UiText text)
    {
        float age = EngineTime.Now - RefTime;
        if (age >= 1f)
        {
            text.Transform.Position = TakenDamageTextInitialPos;
            text.Alpha = 1f;
            DeltaHealth = 0f;
            text.Owner.SetActive(false);
            return;
        }
        text.Owner.SetActive(true);
        if (_shownDelta != DeltaHealth)
        {
            _shownDelta = DeltaHealth;
            text.Text = DeltaHealth.ToString(CultureInfo.InvariantCulture);
        }
        float u = Math.Clamp(age, 0f, 1f);
        text.Transform.Position = TakenDamageTextInitialPos + new Vector3(0f, DamageTextRise * u, 0f);
        // Fades from opaque to 100/255, not to nothing; hiding the object at 1 s removes the rest.
        text.Alpha = (255f - 155f * u) / 255f;
    }

    void ShowHealth()
    {
        if (HealthText == null || _shownHealth == MathF.Round(Health)) return;
        _shownHealth = MathF.Round(Health);
        HealthText.Text = Health.ToString("F0", CultureInfo.InvariantCulture);
    }
}
