/*
 * Shows a cursor driven by calls to Touch, Grab and Tap. Each of them can open the cursor through
 * ShowAt, which places it and starts the matching animation coroutine. OnFixedStep then moves it
 * with the pointer, hides it when no signal is left, and clears IsTouch and IsGrab so that callers
 * have to raise them again. IsTap works differently: it stays set until CrRing ends, which keeps
 * the cursor open for the whole tap animation. StepTrail, run from the same fixed step, steers a
 * single particle by hand while IsDragging is set.
 */
using System.Collections;
using System.Numerics;
using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.UI;

/// <summary>
/// A hand cursor on the overlay canvas where the player touches: an open hand that squeezes while a touch is held, a
/// fist while something is grabbed, and a finger with a fading ring on a tap. Touch and grab are held signals: a caller
/// repeats them at least once per fixed step, and the first fixed step without one hides the cursor. Optionally one
/// trail particle follows the held cursor.
/// </summary>
public class CTouchGrabIndicator : Component
{
    static readonly SingletonSlot<CTouchGrabIndicator> s_instance = new();

    public static CTouchGrabIndicator? Instance { get => s_instance.Value; set => s_instance.Value = value; }

    public UiRect? TouchGrabUI;
    public UiImage? HandImage;
    public UiImage? FistImage;
    public UiRect? Finger;
    public UiImage? FingerImage;
    public UiRect? Ring;
    public UiOutline? RingOutline;
    public UiImage? RingImage;
    public bool DragParticleEffect;
    public SceneObject? DragParticles;

    [NonSerialized] public bool IsTouch;
    [NonSerialized] public bool IsGrab;
    [NonSerialized] public bool IsTap;
    [NonSerialized] public bool IsDragging;
    [NonSerialized] public ParticleSystem? DragParticleSystem;
    /// <summary>
    /// A working copy of the one trail particle; edits reach the particle system only through
    /// SetParticles.
    /// </summary>
    [NonSerialized] public Particle[] Particles = new Particle[1];
    [NonSerialized] public Vector3 ParticleLocalPosition;
    /// <summary>
    /// Seconds the trail has rested since the drag ended; each dragging step sets it back to 0.
    /// </summary>
    [NonSerialized] public float KillTime;
    [NonSerialized] public ParticleEmitParameters EmitParameters;

    const float TrailDepth = 0.5f;
    const float TrailHoldSeconds = 0.2f;

    bool CursorShown => TouchGrabUI != null && TouchGrabUI.Owner.ActiveSelf;

    protected override void OnCreated() => s_instance.Claim(this);

    protected override void OnDestroyed() => s_instance.Release(this);

    protected override void OnFirstFrame()
    {
        if (!DragParticleEffect || DragParticles == null) return;
        var cam = SceneCamera.Main;
        if (cam == null)
        {
            Log.Error("CTouchGrabIndicator: no main camera for the drag trail");
            return;
        }
        // Replaces the template in the field with a clone parented to the camera.
        DragParticles = SceneObject.Clone(DragParticles, cam.Transform.Position, cam.Transform.Rotation, cam.Transform);
        DragParticles.SetActive(true);
        DragParticleSystem = DragParticles.GetComponent<ParticleSystem>();
        Particles = new Particle[1];
        EmitParameters = default;
        if (DragParticleSystem == null) return;
        var c = DragParticleSystem.StartColor.Constant;
        // Every trail particle is emitted with these same values: the lower bounds of lifetime and
        // size, and the constant start colour.
        EmitParameters.StartLifetime = DragParticleSystem.StartLifetime.Min;
        EmitParameters.StartColor = new Color(To8Bit(c.R), To8Bit(c.G), To8Bit(c.B), To8Bit(c.A));
        EmitParameters.StartSize = DragParticleSystem.StartSize.Min;
    }

    /// <summary>
    /// Snaps a channel to the nearest of 256 levels after clamping: 0.5 becomes 128 / 255, about
    /// 0.502, and 1.2 becomes 1.
    /// </summary>
    static float To8Bit(float channel) => MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f) / 255f;

    protected override void OnFrame()
    {
        // Lets a developer preview the tap animation with the Y key.
        if (EngineRuntime.IsDeveloperMode && EngineRuntime.Current.Input.IsKeyPressed(Key.Y)) Tap();
    }

    static Vector2 Pointer => EngineRuntime.Current.Input.PointerPosition;

    public void Touch()
    {
        // IsTouch is cleared at every fixed step, so CursorShown is what keeps a held touch from
        // restarting the animation on each repeat.
        if (!IsTouch && !CursorShown) ShowAt(Pointer, CrTouch());
        IsTouch = true;
        IsDragging = true;
    }

    public void Grab()
    {
        if (!IsGrab && !CursorShown) ShowAt(Pointer, CrGrab());
        IsGrab = true;
        IsDragging = true;
    }

    public void Tap() => Tap(new Vector3(Pointer, 0f));

    public void Tap(Vector3 tab_screen_pos)
    {
        Log.Info("TAP");
        // A tap is ignored while a grab is signalled, so it does not replace the grab cursor.
        if (IsGrab) return;
        // The earlier tap's ring coroutine would otherwise clear IsTap and hide the finger in the
        // middle of the new animation.
        if (IsTap) StopAllRoutines();
        ShowAt(new Vector2(tab_screen_pos.X, tab_screen_pos.Y), CrTap());
        IsTap = true;
    }

    void ShowAt(Vector2 screen, IEnumerator animation)
    {
        if (TouchGrabUI == null) return;
        MoveTo(screen);
        TouchGrabUI.Owner.SetActive(true);
        StartRoutine(animation);
    }

    void MoveTo(Vector2 screen)
    {
        if (TouchGrabUI != null) TouchGrabUI.Transform.Position = new Vector3(screen, 0f);
    }

    protected override void OnFixedStep()
    {
        if (IsTouch || IsGrab) MoveTo(Pointer);
        else if (CursorShown && !IsTap)
        {
            // CursorShown has already established that TouchGrabUI is not null. The drag ends
            // together with the cursor, which lets the trail begin its hold time.
            TouchGrabUI!.Owner.SetActive(false);
            IsDragging = false;
        }
        // Consumed after use: a signal lasts until the next fixed step, and the caller must repeat
        // it to keep the cursor.
        IsTouch = false;
        IsGrab = false;
        if (DragParticleEffect && DragParticleSystem != null) StepTrail(DragParticleSystem);
    }

    void StepTrail(ParticleSystem trail)
    {
        if (IsDragging)
        {
            // From rest the velocity is only a thousandth of the displacement; once it is moving,
            // it is displacement over time. With a delta of 0.02, two steps of 0.1 give 0.0001 and
            // then 5. The lower bound on the delta prevents division by zero.
            float factor = Particles[0].Velocity.LengthSquared() < 1e-10f ? 0.001f : 1f / MathF.Max(EngineTime.Delta, 1e-6f);
            var cam = SceneCamera.Main;
            if (cam != null && TouchGrabUI != null)
            {
                var cursor = TouchGrabUI.Transform.Position;
                var world = cam.ScreenToWorldPoint(new Vector3(cursor.X, cursor.Y, TrailDepth));
                // Kept relative to the camera, so moving the camera alone does not count as
                // movement of the cursor.
                ParticleLocalPosition = cam.Transform.InverseTransformPoint(world);
            }
            // Emits a particle when none is alive and copies it into the array, so the lines below
            // edit the live particle and not an old copy.
            if (trail.ParticleCount == 0)
            {
                var emit = EmitParameters;
                emit.Position = ParticleLocalPosition;
                trail.Emit(emit, 1);
                trail.GetParticles(Particles);
            }
            // Uses the previous position, so it has to come before the position is overwritten.
            Particles[0].Velocity = factor * (ParticleLocalPosition - Particles[0].Position);
            Particles[0].Position = ParticleLocalPosition;
            trail.SetParticles(Particles, 1);
            KillTime = 0f;
            return;
        }
        if (trail.ParticleCount == 0) return;
        // After the drag the particle is held still at its last point for about 0.2 seconds; then
        // its lifetime is set to 0 to end it, and the count check above skips later steps.
        if (KillTime > TrailHoldSeconds)
        {
            Particles[0].RemainingLifetime = 0f;
            trail.SetParticles(Particles, 1);
            return;
        }
        Particles[0].Position = ParticleLocalPosition;
        Particles[0].Velocity = Vector3.Zero;
        trail.SetParticles(Particles, 1);
        KillTime += EngineTime.FixedDelta;
    }

    static void Show(Component? c, bool on) => c?.Owner.SetActive(on);

    IEnumerator CrTouch()
    {
        Show(HandImage, true);
        Show(FistImage, false);
        Show(Finger, false);
        // Stretches the hand's height from 0.6 to full in about a twelfth of a second; the line
        // after the loop removes any overshoot of the last step.
        for (float t = 0f; t < 1f;)
        {
            t += EngineTime.Delta * 12f;
            SetScale(HandImage, new Vector3(1f, Lerp(0.6f, 1f, Easing.OutCubicSmall(t)), 1f));
            yield return null;
        }
        SetScale(HandImage, Vector3.One);
    }

    IEnumerator CrGrab()
    {
        yield return null;
        Show(HandImage, true);
        Show(FistImage, false);
        Show(Finger, false);
        // Squeezes the open hand to 0.6 of its height in about a tenth of a second, then swaps it
        // for the fist.
        for (float t = 0f; t < 1f;)
        {
            t += EngineTime.Delta * 10f;
            SetScale(HandImage, new Vector3(1f, Lerp(1f, 0.6f, Easing.InOutCubic(t)), 1f));
            yield return null;
        }
        Show(HandImage, false);
        Show(FistImage, true);
    }

    IEnumerator CrTap()
    {
        Show(HandImage, false);
        Show(FistImage, false);
        Show(Ring, false);
        Show(Finger, true);
        if (FingerImage != null) FingerImage.Color = Color.White;
        // Runs the easing backwards, with 1 - t, so the finger shrinks from full size to 0.8 as if
        // pressing; the next loop grows it back while it fades.
        for (float t = 0f; t < 1f;)
        {
            t += EngineTime.Delta * 8f;
            SetScale(Finger, Uniform(Lerp(0.8f, 1f, Easing.OutCubicSmall(1f - t))));
            yield return null;
        }
        // The ring takes about 1/2 second and the finger's fade about 1/3, so the ring finishes
        // last. That is why CrRing does the final clean-up.
        StartRoutine(CrRing());
        for (float t = 0f; t < 1f;)
        {
            t += EngineTime.Delta * 3f;
            SetScale(Finger, Uniform(Lerp(0.8f, 1f, Easing.OutCubicSmall(t))));
            if (FingerImage != null) FingerImage.Color = new Color(1f, 1f, 1f, 1f - Easing.InQuintic(t));
            yield return null;
        }
        SetScale(Finger, Vector3.One);
    }

    IEnumerator CrRing()
    {
        Show(Ring, true);
        for (float t = 0f; t < 1f;)
        {
            t += EngineTime.Delta * 2f;
            float e = Easing.OutCubicSmall(t);
            SetScale(Ring, Uniform(e));
            // The outline narrows from 3 to 0 as the ring grows to full size.
            if (RingOutline != null) RingOutline.EffectDistance = new Vector2(3f * (1f - e), 3f * (1f - e));
            if (RingImage != null) RingImage.Color = new Color(1f, 1f, 1f, Easing.InCubic(1f - t));
            yield return null;
        }
        Show(Ring, false);
        Show(Finger, false);
        // Releases the cursor: the next fixed step without a touch or grab hides it.
        IsTap = false;
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * t;

    static Vector3 Uniform(float s) => new(s, s, s);

    static void SetScale(Component? c, Vector3 scale)
    {
        if (c != null) c.Transform.LocalScale = scale;
    }
}
