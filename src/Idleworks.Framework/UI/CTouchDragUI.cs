/*
 * Animates the hand from one coroutine that runs while the component is enabled. Enabling starts
 * CrPlayRepeatTouchDrag, which alternates CrPlayTouchDrag with a wait; disabling stops it wherever
 * it is. The coroutine shares its state with OnLateFrame: that method refreshes the pixel
 * positions the coroutine interpolates between, and reads IsDragging, raised by the coroutine for
 * the drag phase, to switch the particle trail. Stop only sets a flag, which the cycle looks at
 * when it has finished.
 */
using System.Collections;
using System.Numerics;
using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.UI;

/// <summary>
/// The tap-and-drag hint: a hand slides in, presses, optionally fills a hold ring, drags, releases and slides out, and
/// does it again after <see cref="WaitDuration"/> for as long as its object is active. Positions are viewport units,
/// turned into screen pixels every frame, so a resize takes effect at once.
/// </summary>
public class CTouchDragUI : Component
{
    static readonly SingletonSlot<CTouchDragUI> s_instance = new();

    public static CTouchDragUI? Instance { get => s_instance.Value; set => s_instance.Value = value; }

    /// <summary>
    /// Zero to one spans the screen on each axis, so a negative Y starts the hand beyond the edge
    /// and lets it slide into view.
    /// </summary>
    public Vector2 StartPosition = new(0.7f, -0.3f);
    public Vector2 TouchPosition = new(0.5f, 0.4f);
    public Vector2 DragPosition = new(0.5f, 0.6f);
    public Vector2[] DragPositions = Array.Empty<Vector2>();
    public Vector2 EndPosition = new(0.7f, -0.4f);
    public UiRect? TouchDragTransform;
    public UiRect? GrowTransform;
    public UiImage? FillImage;
    public bool TapAndHold;
    /// <summary>
    /// With the defaults and no TapAndHold change, a cycle lasts about 1 + 0.3 + 0.5 + 1 + 0.3 +
    /// 0.2 + 0.5 = 3.8 seconds, then waits 1 more. ScaleDuration counts twice, for the press and
    /// for the release.
    /// </summary>
    public float EnterDuration = 1f;
    public float HoldDuration = 0.5f;
    public float DragDuration = 1f;
    public float[] DragDurations = Array.Empty<float>();
    public float ReleaseDuration = 0.2f;
    public float ExitDuration = 0.5f;
    public float WaitDuration = 1f;
    public float ScaleDuration = 0.3f;
    public float TouchScale = 0.7f;
    public bool DragParticleEffect;
    public SceneObject? DragParticles;

    [NonSerialized] public Vector2 StartPositionScreen;
    [NonSerialized] public Vector2 TouchPositionScreen;
    [NonSerialized] public Vector2 DragPositionScreen;
    [NonSerialized] public Vector2 EndPositionScreen;
    [NonSerialized] public Vector3 StartSize;
    [NonSerialized] public Vector3 TouchSize;
    [NonSerialized] public Routine? PlayTouchDrag;
    [NonSerialized] public bool IsDragging;
    [NonSerialized] public bool IsStopping;
    [NonSerialized] public ParticleSystem? DragParticleSystem;

    protected override void OnCreated()
    {
        s_instance.Claim(this);
        // The scale found here is the full size, so it has to be read before the animation first
        // shrinks the hand to zero. TouchSize is derived from it once; a later change of
        // TouchScale does not reach it.
        StartSize = TouchDragTransform?.Transform.LocalScale ?? Vector3.One;
        TouchSize = StartSize * TouchScale;
        // Gives a cycle that begins before the first late frame real pixel positions instead of
        // zeros.
        UpdateScreenPositions();
    }

    protected override void OnDestroyed() => s_instance.Release(this);

    protected override void OnEnabled()
    {
        IsDragging = false;
        PlayTouchDrag = StartRoutine(CrPlayRepeatTouchDrag());
    }

    protected override void OnDisabled()
    {
        // A coroutine stopped in mid-drag never reaches its own reset of this flag, so it is
        // cleared here.
        IsDragging = false;
        StopRoutine(PlayTouchDrag);
        PlayTouchDrag = null;
    }

    protected override void OnFirstFrame()
    {
        if (!DragParticleEffect || DragParticles == null) return;
        var cam = SceneCamera.Main;
        if (cam == null)
        {
            Log.Error("CTouchDragUI: no main camera for the drag trail");
            return;
        }
        // The field changes its meaning here: it held the template and from now on holds the
        // clone, which is parented to the camera.
        DragParticles = SceneObject.Clone(DragParticles, cam.Transform.Position, cam.Transform.Rotation, cam.Transform);
        DragParticles.SetActive(true);
        DragParticleSystem = DragParticles.GetComponent<ParticleSystem>();
        if (DragParticleSystem == null) return;
        // Simulating in the camera's space keeps emitted particles in place relative to the view
        // when the camera moves.
        DragParticleSystem.SimulationSpace = ParticleSimulationSpace.Custom;
        DragParticleSystem.CustomSimulationSpace = cam.Transform;
    }

    protected override void OnLateFrame()
    {
        UpdateScreenPositions();
        if (!DragParticleEffect || DragParticleSystem == null) return;
        if (IsDragging)
        {
            var cam = SceneCamera.Main;
            if (cam != null && TouchDragTransform != null)
            {
                var hand = TouchDragTransform.Transform.Position;
                // The hand's position is already in screen pixels; the third component, 0.5, is
                // the depth at which the trail is placed before the camera.
                DragParticleSystem.Transform.Position = cam.ScreenToWorldPoint(new Vector3(hand.X, hand.Y, 0.5f));
            }
            // Checking IsEmitting first means Play and Stop are called on a change of state, not
            // on every frame.
            if (!DragParticleSystem.IsEmitting) DragParticleSystem.Play();
        }
        else if (DragParticleSystem.IsEmitting) DragParticleSystem.Stop();
    }

    public void Play() => Owner.SetActive(true);

    /// <summary>Lets the running cycle finish its slide-out, then deactivates the hint.</summary>
    public void Stop() => IsStopping = true;

    /// <summary>Aims the hint at two world points, as the main camera sees them now.</summary>
    public void SetDragPositions(Vector3 tap_pos_world_space, Vector3 drag_end_pos_world_space)
    {
        var cam = SceneCamera.Main;
        if (cam == null) return;
        // The points are projected once, so a caller whose camera or targets move has to call
        // again. Without a main camera the earlier positions stay.
        var tap = cam.WorldToViewportPoint(tap_pos_world_space);
        var end = cam.WorldToViewportPoint(drag_end_pos_world_space);
        TouchPosition = new Vector2(tap.X, tap.Y);
        DragPosition = new Vector2(end.X, end.Y);
        // Ending where the drag ends makes the hand shrink away on the spot instead of sliding
        // out.
        EndPosition = DragPosition;
    }

    void UpdateScreenPositions()
    {
        var screen = UiCanvas.ScreenSize;
        // Scales each axis by itself: (0.5, 0.4) on a 1000 by 2000 screen becomes (500, 800).
        StartPositionScreen = StartPosition * screen;
        TouchPositionScreen = TouchPosition * screen;
        DragPositionScreen = DragPosition * screen;
        EndPositionScreen = EndPosition * screen;
    }

    IEnumerator CrPlayRepeatTouchDrag()
    {
        while (true)
        {
            yield return CrPlayTouchDrag();
            yield return Wait.Seconds(WaitDuration);
        }
    }

    /// <summary>
    /// Turns elapsed time into progress from 0 to 1. Both the input and the eased result are
    /// clamped, so a last frame at 1.02 of 1 second gives the same as exactly 1. A duration of zero
    /// or less counts as finished, which avoids the division.
    /// </summary>
    static float Eased(Func<float, float> ease, float timer, float duration) =>
        duration > 0f ? Math.Clamp(ease(Math.Clamp(timer / duration, 0f, 1f)), 0f, 1f) : 1f;

    IEnumerator CrPlayTouchDrag()
    {
        Place(StartPositionScreen, Vector3.Zero);
        for (float timer = 0f; timer < EnterDuration;)
        {
            timer += EngineTime.Delta;
            Place(Vector2.Lerp(StartPositionScreen, TouchPositionScreen, Eased(Easing.InOutCubic, timer, EnterDuration)),
                StartSize * Easing.InOutCubic(timer / EnterDuration));
            yield return null;
        }
        // The last frame of the loop rarely lands exactly on the duration, and a zero duration
        // skips the loop, so each phase ends by setting its exact final state.
        Place(TouchPositionScreen, StartSize);

        for (float timer = 0f; timer < ScaleDuration;)
        {
            timer += EngineTime.Delta;
            Press(TouchPositionScreen, StartSize, TouchSize, Eased(Easing.InCubic, timer, ScaleDuration));
            yield return null;
        }
        Scale(TouchSize);

        if (TapAndHold)
        {
            if (GrowTransform != null) GrowTransform.Transform.LocalScale = Vector3.Zero;
            GrowTransform?.Owner.SetActive(true);
            FillImage?.Owner.SetActive(true);
            if (FillImage != null) FillImage.FillAmount = 0f;
        }
        // The pause runs with or without TapAndHold; only the ring depends on it. The hand is
        // placed again on each frame so that it follows a changed screen size or TouchPosition.
        for (float timer = 0f; timer < HoldDuration;)
        {
            timer += EngineTime.Delta;
            Place(TouchPositionScreen);
            if (TapAndHold)
            {
                float r = timer / HoldDuration;
                if (GrowTransform != null) GrowTransform.Transform.LocalScale = new Vector3(r, r, r);
                if (FillImage != null) FillImage.FillAmount = r;
            }
            yield return null;
        }
        if (TapAndHold)
        {
            GrowTransform?.Owner.SetActive(false);
            FillImage?.Owner.SetActive(false);
        }

        IsDragging = true;
        for (float timer = 0f; timer < DragDuration;)
        {
            timer += EngineTime.Delta;
            // Recomputed here as well as in OnLateFrame, so a target moved by SetDragPositions
            // takes effect within the same frame.
            DragPositionScreen = DragPosition * UiCanvas.ScreenSize;
            Place(Vector2.Lerp(TouchPositionScreen, DragPositionScreen, Eased(Easing.InOutCubic, timer, DragDuration)));
            yield return null;
        }
        Place(DragPositionScreen);
        for (int i = 0; i < DragPositions.Length; i++)
        {
            // A stage without a matching entry lasts 0 seconds and yields no frame: two
            // DragPositions with DragDurations of { 0.5 } add half a second in total. IsDragging
            // stays set meanwhile, so the trail keeps playing.
            float stage = i < DragDurations.Length ? DragDurations[i] : 0f;
            for (float timer = 0f; timer < stage;)
            {
                timer += EngineTime.Delta;
                yield return null;
            }
        }
        IsDragging = false;

        for (float timer = 0f; timer < ScaleDuration;)
        {
            timer += EngineTime.Delta;
            Press(DragPositionScreen, TouchSize, StartSize, Eased(Easing.InOutCubic, timer, ScaleDuration));
            yield return null;
        }
        Scale(StartSize);
        yield return Wait.Seconds(ReleaseDuration);

        for (float timer = 0f; timer < ExitDuration;)
        {
            timer += EngineTime.Delta;
            Place(Vector2.Lerp(DragPositionScreen, EndPositionScreen, Eased(Easing.InCubic, timer, ExitDuration)),
                StartSize * (1f - Easing.InCubic(timer / ExitDuration)));
            yield return null;
        }
        Place(EndPositionScreen, Vector3.Zero);
        // This is the one place where the flag is read, so a Stop during the wait between cycles
        // lets one more full cycle play. It is cleared before deactivation so that the next Play
        // repeats normally.
        if (IsStopping)
        {
            IsStopping = false;
            Owner.SetActive(false);
        }
    }

    /// <summary>
    /// Z is flattened to 0 while the size is changing; the Scale call after each press loop
    /// restores the full three-component size.
    /// </summary>
    void Press(Vector2 at, Vector3 from, Vector3 to, float p)
    {
        Place(at);
        var s = Vector3.Lerp(from, to, p);
        Scale(new Vector3(s.X, s.Y, 0f));
    }

    void Place(Vector2 screen)
    {
        if (TouchDragTransform != null) TouchDragTransform.Transform.Position = new Vector3(screen, 0f);
    }

    void Place(Vector2 screen, Vector3 scale)
    {
        Place(screen);
        Scale(scale);
    }

    void Scale(Vector3 scale)
    {
        if (TouchDragTransform != null) TouchDragTransform.Transform.LocalScale = scale;
    }
}
