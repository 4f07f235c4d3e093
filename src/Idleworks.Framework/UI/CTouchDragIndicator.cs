/*
 * Animates a hand gesture by rewriting one particle's position and size. OnFirstFrame stretches
 * the system's timings to fit the gesture. OnLateFrame copies the live particle into HandParticle
 * and starts CrGesture when one appears; the routine edits that same buffer and sends it back
 * through Write. Ending the particle brings the count to 0, which clears IsPlaying and lets the
 * next particle start a new cycle.
 */
using System.Collections;
using System.Numerics;
using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.UI;

/// <summary>
/// The tap-and-drag gesture played in the world by the one particle of a particle system, between four marker
/// transforms. Each particle the system emits starts one cycle; the cycle ends the particle itself.
/// </summary>
public class CTouchDragIndicator : Component
{
    public Transform? StartPosition;
    public Transform? TapPosition;
    public Transform? DragPosition;
    public Transform? EndPosition;
    public float EnterDuration = 1f;
    public float HoldDuration = 0.5f;
    public float DragDuration = 1f;
    public float ExitDuration = 0.5f;
    public float WaitDuration = 1f;
    [Serialized] float ScaleDuration = 0.3f;
    /// <summary>
    /// A factor until OnFirstFrame, which turns it into an absolute size: 0.7 with a start size of
    /// 2 becomes 1.4.
    /// </summary>
    [Serialized] float ScaleSize = 0.7f;

    [NonSerialized] public ParticleSystem? HandParticleSystem;
    [NonSerialized] public readonly Particle[] HandParticle = new Particle[1];
    [NonSerialized] public bool IsPlaying;
    [NonSerialized] public float StartSize;

    const float ReleasePause = 0.2f;

    protected override void OnCreated() => HandParticleSystem = GetComponent<ParticleSystem>();

    protected override void OnFirstFrame()
    {
        if (HandParticleSystem == null) return;
        float stages = EnterDuration + HoldDuration + DragDuration + ExitDuration + 2f * ScaleDuration;
        // The particle must outlive the gesture. The defaults give stages of 3.6 s and a lifetime
        // of 4.6 s; the extra second also covers ReleasePause, which stages leaves out.
        HandParticleSystem.StartLifetime = stages + 1f;
        HandParticleSystem.Duration = WaitDuration + stages;
        StartSize = HandParticleSystem.StartSize.Min;
        ScaleSize = StartSize * ScaleSize;
        Log.Info("CTouchDragIndicator start size: " + StartSize);
    }

    protected override void OnLateFrame()
    {
        if (HandParticleSystem == null || !HandParticleSystem.IsPlaying) return;
        int count = HandParticleSystem.GetParticles(HandParticle);
        // IsPlaying keeps this to one routine per particle, since the count stays above 0 for the
        // whole gesture.
        if (count > 0 && !IsPlaying)
        {
            IsPlaying = true;
            StartRoutine(CrGesture());
            Log.Info("Started");
        }
        else if (count == 0 && IsPlaying)
        {
            IsPlaying = false;
            Log.Info("Stopped");
        }
    }

    /// <summary>
    /// A marker that is not set counts as the world origin.
    /// </summary>
    static Vector3 At(Transform? t) => t?.Position ?? Vector3.Zero;

    /// <summary>
    /// The clamp stops a long last frame from passing the end value, and a duration of zero or less
    /// counts as finished.
    /// </summary>
    static float Eased(Func<float, float> ease, float timer, float duration) =>
        duration > 0f ? ease(Math.Clamp(timer / duration, 0f, 1f)) : 1f;

    /// <summary>
    /// An omitted argument leaves that property as last read from the system, so a stage can change
    /// size without moving the hand.
    /// </summary>
    void Write(Vector3? position = null, float? size = null)
    {
        if (position is { } p) HandParticle[0].Position = p;
        if (size is { } s) HandParticle[0].Size = s;
        HandParticleSystem?.SetParticles(HandParticle, 1);
    }

    IEnumerator CrGesture()
    {
        for (float timer = 0f; timer < EnterDuration;)
        {
            // Advanced before the write, so the last pass reaches the end of the stage instead of
            // stopping a frame short.
            timer += EngineTime.Delta;
            Write(Vector3.Lerp(At(StartPosition), At(TapPosition), Eased(Easing.InOutCubic, timer, EnterDuration)),
                StartSize * Easing.InOutCubic(timer / EnterDuration));
            yield return null;
        }
        for (float timer = 0f; timer < ScaleDuration;)
        {
            timer += EngineTime.Delta;
            Write(size: StartSize + (ScaleSize - StartSize) * Eased(Easing.InCubic, timer, ScaleDuration));
            yield return null;
        }
        // Nothing is written during the hold, so the hand rests at the tap marker in its pressed
        // size.
        yield return Wait.Seconds(HoldDuration);
        for (float timer = 0f; timer < DragDuration;)
        {
            timer += EngineTime.Delta;
            Write(Vector3.Lerp(At(TapPosition), At(DragPosition), Eased(Easing.InOutCubic, timer, DragDuration)));
            yield return null;
        }
        for (float timer = 0f; timer < ScaleDuration;)
        {
            timer += EngineTime.Delta;
            Write(size: ScaleSize + (StartSize - ScaleSize) * Eased(Easing.InOutCubic, timer, ScaleDuration));
            yield return null;
        }
        yield return Wait.Seconds(ReleasePause);
        for (float timer = 0f; timer < ExitDuration;)
        {
            timer += EngineTime.Delta;
            Write(Vector3.Lerp(At(DragPosition), At(EndPosition), Eased(Easing.InCubic, timer, ExitDuration)),
                StartSize * (1f - Easing.InCubic(timer / ExitDuration)));
            yield return null;
        }
        // Zero lifetime ends the particle early, without waiting out the spare time set in
        // OnFirstFrame.
        HandParticle[0].RemainingLifetime = 0f;
        Write();
    }
}
