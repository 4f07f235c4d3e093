using System.Globalization;
using System.Numerics;
using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;

namespace Idleworks.Factory.Cow;

// The milking gesture: a press on the left or right half of the screen picks that teat, dragging down pulls it
// through the udder's soft body, and a long enough pull makes milk flow into the bucket and drains the udder.
public partial class CCowEntityProcessor
{
    const float FullPullScreenFraction = 0.3f;
    const float FlowStretch = 0.1f;

    // Last values logged, so that the per-frame log lines are only built when what they show changes.
    float _loggedHapticDuration = float.NaN;
    int _loggedActiveParticle = int.MinValue;

    /// <summary>The milking step, every update while the station is milking.</summary>
    public void FillBucket()
    {
        var input = EngineRuntime.Current.Input;
        if (!input.PointerHeld)
        {
            MemeInd = -1;
            CurrentBucket?.GetFillEffect()?.Stop();
            DisableAllMilkStreamingParticleSystem();
            return;
        }
        float height = input.ScreenHeight;
        float drag = Math.Clamp(MilkingMouseRefPosition.Y - input.PointerPosition.Y, 0f, height);
        float stretch = height > 0f ? drag / (FullPullScreenFraction * height) : 0f;
        float pull = Math.Clamp(stretch, 0f, 1f);
        HapticOneShotDurationSec = 0.15f - 0.075f * pull;
        if (HapticOneShotDurationSec != _loggedHapticDuration)
        {
            _loggedHapticDuration = HapticOneShotDurationSec;
            Log.Info("HapticOneShotDurationSec: " + HapticOneShotDurationSec.ToString(CultureInfo.InvariantCulture));
        }
        bool left = MilkingMouseRefPosition.X < input.ScreenWidth * 0.5f;
        MemeInd = left ? Meme1Ind : Meme2Ind;
        NetForceMag = pull * (left ? Meme1ForceMultipler : Meme2ForceMultipler) * ForceMag;
        int stream = left ? 0 : 1;
        var tip = PariticleGrabIF != null ? PariticleGrabIF.GetParticleWorldPosition(MemeInd) : MilkBucketTransform?.Position ?? Transform.Position;
        bool flowing = stretch >= FlowStretch && MemeFillPercent > 0f;
        if (flowing) CurrentBucketFillAmountSec += EngineTime.Delta;
        float bucket_percent = BucketFillDurationSec > 0f ? CurrentBucketFillAmountSec / BucketFillDurationSec * 100f : 100f;
        CurrentBucket?.Fill(bucket_percent);
        if (bucket_percent >= 100f)
        {
            IsBucketFull = true;
            CurrentBucketFillAmountSec = 0f;
            DisableAllMilkStreamingParticleSystem();
        }
        else
        {
            ActivateMilkStreamParticleSystem(stream);
            // The unclamped stretch: a drag past the full pull drains faster.
            if (flowing) MemeFillPercent = MathF.Max(0f, MemeFillPercent - stretch * (EngineTime.Delta / RefillDurationSec) * 100f);
            if (MemeFillPercent > 0f) Haptic();
        }
        PositionActiveParticleSystem(tip, stretch, flowing);
        var effect = CurrentBucket?.GetFillEffect();
        if (CurrentBucket != null)
        {
            float y = (MilkBucketTransform?.Position.Y ?? 0f) + bucket_percent * 0.01f * CurrentBucket.GetBucketSize().Y;
            CurrentBucket.SetFillEffectPosition(new Vector3(tip.X, y, tip.Z));
        }
        if (flowing && effect != null && !effect.IsPlaying) effect.Play();
    }

    public void ActivateMilkStreamParticleSystem(int ind)
    {
        if (ind == CurrentActiveParticle) return;
        foreach (var ps in MemeParticleSystem)
        {
            if (ps == null) continue;
            ps.Stop();
            ps.Owner.SetActive(false);
        }
        if (ind >= 0 && ind < MemeParticleSystem.Length && MemeParticleSystem[ind] is { } on)
        {
            on.Owner.SetActive(true);
            on.Play();
        }
        CurrentActiveParticle = ind;
    }

    public void DisableAllMilkStreamingParticleSystem()
    {
        foreach (var ps in MemeParticleSystem) ps?.Owner.SetActive(false);
        CurrentActiveParticle = -1;
    }

    /// <summary>Aims the flowing stream down from the teat's tip; its spread and strength follow the pull.</summary>
    public void PositionActiveParticleSystem(Vector3 tip_point, float stretch_tf, bool is_active)
    {
        if (CurrentActiveParticle != _loggedActiveParticle)
        {
            _loggedActiveParticle = CurrentActiveParticle;
            Log.Info("CurrentActiveParticle: " + CurrentActiveParticle.ToString(CultureInfo.InvariantCulture));
        }
        if (CurrentActiveParticle < 0 || CurrentActiveParticle >= MemeParticleSystem.Length) return;
        var ps = MemeParticleSystem[CurrentActiveParticle];
        if (ps == null) return;
        ps.Transform.Position = tip_point;
        ps.Transform.LookAt(tip_point + 5f * -Vector3.UnitY, Vector3.UnitZ);
        int a = CEngineUtil.GetRandomRange(0, 1);
        int b = CEngineUtil.GetRandomRange(0, 100) > 95 ? 5 : 0;
        ps.ConeAngle = a * stretch_tf + 2f + b * stretch_tf;
        int c = CEngineUtil.GetRandomRange(10, 30);
        ps.EmissionRate = (is_active ? 1f : 0f) * (UpgradeParticleAddition + c) * stretch_tf;
    }

    /// <summary>A light pulse, paced by the pull with a little jitter, while the finger is down.</summary>
    public void Haptic()
    {
        if (!EngineRuntime.Current.Input.PointerHeld) return;
        if (EngineTime.Now - LastHapticTimeRef <= HapticOneShotDurationSec + RandomDurationSec) return;
        CVibrationManager.Instance?.Haptic(EHapticTypes.LightImpact);
        LastHapticTimeRef = EngineTime.Now;
        RandomDurationSec = CEngineUtil.GetRandomRange(-0.01f, 0.01f);
    }

    /// <summary>The teat pull, at each fixed physics step: the solver clears external forces after every step.</summary>
    public void ApplyForce()
    {
        if (MemeInd >= 0) PariticleGrabIF?.ApplyForce(MemeInd, NetForceMag * -Vector3.UnitY, ApplyForceParicleCount);
    }

    protected override void OnFixedStep()
    {
        base.OnFixedStep();
        ApplyForce();
    }

    public int GetOtherMemeInd(int curr) => curr == Meme1Ind ? Meme2Ind : Meme1Ind;
}
