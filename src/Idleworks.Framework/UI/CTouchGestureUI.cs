/*
 * Runs a list of timed actions as one coroutine, CrGesture, which Play starts from the first
 * action and StopImmediate ends. Input read in OnFrame, Stop and disabling the component all go
 * through StopImmediate. Trail emitters circulate: AttachParticle takes one from ParticlePool into
 * CurrentParticle, ReleaseParticle moves it to ParticlesPending, and a sweep coroutine returns it
 * to the pool once its particles are gone. The hold ring and the title blink run as coroutines of
 * their own beside the script.
 */
using System.Collections;
using System.Numerics;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.World;

namespace TouchGestureUI;

/// <summary>
/// Raised at the end of each pass through the script, so a LoopLimit of 3 raises it three times in
/// an undisturbed run.
/// </summary>
public delegate void OnGestureMainLoopCompletedDelegte();

/// <summary>
/// Plays a scripted hand gesture on the overlay canvas: each action of <see cref="GestureActions"/> moves, scales and
/// fades the hand, switches a trail particle and the title, pulses a touch effect or fills a hold ring; the script
/// plays <see cref="LoopLimit"/> times. It is a world entity so that other code finds it by its entity type and plays it.
/// </summary>
public class CTouchGestureUI : CEntityBase
{
    static readonly SingletonSlot<CTouchGestureUI> s_instance = new();

    public static CTouchGestureUI? Instance { get => s_instance.Value; set => s_instance.Value = value; }

    /// <summary>The game's entity type this hint registers under.</summary>
    public int EntityId;

    public UiRect? TouchTransform;
    public UiCanvasGroup? TouchAlpha;
    public UiImage? HoldFill;
    public UiRect? HoldDilate;
    public SceneObject? ParticlesTemplate;
    public UiRect? ParticlesParent;
    public UiParticleEmitter? TouchEffect;
    public UiText? Title;
    public UiCanvasGroup? TitleAlpha;
    /// <summary>
    /// Applies to every Play as well as to creation: Play shows the title again when this is set.
    /// </summary>
    public bool ShowTitleOnAwake;
    /// <summary>
    /// The blink's fade rate per second: 2 fades in or out in half a second. At 0 or below the
    /// title is shown without blinking.
    /// </summary>
    public float TitleBlinkSpeed = -1f;
    public float TitleBlinkInterval;
    public bool StopOnTouch;

    /// <summary>In screen diagonals; 0 or below switches the swipe stop off.</summary>
    public float StopOnSwipeLength = -1f;

    /// <summary>
    /// Takes effect whenever the component is enabled, not just the first time, because OnEnabled
    /// reads it.
    /// </summary>
    public bool PlayOnAwake;
    public int LoopLimit = 1;
    [NonSerialized] public OnGestureMainLoopCompletedDelegte? OnTouchGestureMainLoopCompletedCallback;
    public CallList CallMethods = new();
    /// <summary>
    /// Chooses the clock for the script, the hold ring and the blink together. On the scaled clock
    /// they stand still while the engine's frame delta is 0.
    /// </summary>
    public bool UseUnScaledTime;
    public CTouchGestureAction[] GestureActions = { new() };
    public SceneObject? BG;

    /// <summary>
    /// The size the pool starts with, not a limit; AttachParticle grows the pool when it is empty.
    /// </summary>
    [NonSerialized] public int ParticlePoolCount = 3;
    [NonSerialized] public List<UiParticleEmitter> ParticlePool = new();
    [NonSerialized] public List<UiParticleEmitter> ParticlesPending = new();
    [NonSerialized] public UiParticleEmitter? CurrentParticle;
    [NonSerialized] public bool TouchDetected;
    [NonSerialized] public Vector3 TouchStartPosition;
    [NonSerialized] public float ScreenToViewport;
    /// <summary>
    /// Moves on when an action has ended, so during an undisturbed first run it names the action
    /// being played. It wraps at the script's length: 0, 1, 2, 0 for three actions.
    /// </summary>
    [NonSerialized] public int CurrentTouchGestureActionIndex;
    [NonSerialized] public bool IsPlaying;

    Routine? _gesture;
    Routine? _blink;
    Routine? _sweep;
    IEnumerator? _blinkBody;

    float Dt => UseUnScaledTime ? EngineTime.UnscaledDelta : EngineTime.Delta;

    public override void SetEntityId() => EntityTypeRaw = EntityId;

    public override void SetUpgradableId() { }

    protected override void OnCreated()
    {
        base.OnCreated();
        s_instance.Claim(this);
        ParticlePool = new List<UiParticleEmitter>(ParticlePoolCount);
        ParticlesPending = new List<UiParticleEmitter>(ParticlePoolCount);
        if (ParticlesTemplate != null)
        {
            // The template is itself the first pool member, which is why the loop below starts at
            // 1: a count of 3 gives the template and two clones. It is deactivated before being
            // cloned.
            ParticlesTemplate.SetActive(false);
            var own = ParticlesTemplate.GetComponent<UiParticleEmitter>();
            if (own != null) ParticlePool.Add(own);
            for (int i = 1; i < ParticlePoolCount; i++) GrowPool();
        }
        HoldFill?.Owner.SetActive(false);
        HoldDilate?.Owner.SetActive(false);
        TouchTransform?.Owner.SetActive(false);
        Title?.Owner.SetActive(ShowTitleOnAwake);
        var screen = UiCanvas.ScreenSize;
        // The inverse of the screen diagonal in pixels, measured once at creation. On a 600 by 800
        // screen the diagonal is 1000, so a swipe of 150 pixels measures 0.15.
        ScreenToViewport = 1f / MathF.Sqrt(screen.X * screen.X + screen.Y * screen.Y);
    }

    protected override void OnDestroyed() => s_instance.Release(this);

    protected override void OnEnabled()
    {
        if (PlayOnAwake) Play();
    }

    protected override void OnDisabled() => StopImmediate();

    public int GetCurrentTouchGestureActionIndex() => CurrentTouchGestureActionIndex;

    public void Play()
    {
        IsPlaying = true;
        TouchDetected = false;
        if (ShowTitleOnAwake) Title?.Owner.SetActive(true);
        TouchTransform?.Owner.SetActive(true);
        // Ends a script still in progress, so two coroutines never move the hand at once.
        StopRoutine(_gesture);
        _gesture = StartRoutine(CrGesture());
    }

    public void Stop() => StopImmediate();

    public void StopImmediate()
    {
        BG?.SetActive(false);
        StopRoutine(_gesture);
        _gesture = null;
        CurrentParticle?.Stop();
        // Counts down because ReturnToPool removes the entry at the index; going up would skip the
        // one that slides into its place. Trails still fading are cut short here.
        for (int i = ParticlesPending.Count - 1; i >= 0; i--) ReturnToPool(i);
        TouchTransform?.Owner.SetActive(false);
        StopRoutine(_sweep);
        _sweep = null;
        TitleOff();
    }

    protected override void OnFrame()
    {
        if (!IsPlaying) return;
        var input = EngineRuntime.Current.Input;
        if (!input.PointerHeld && input.TouchCount == 0) return;
        // A touch takes precedence over the mouse pointer when both are present.
        var pointer = input.TouchCount > 0 ? input.Touches[0].Position : input.PointerPosition;
        // Tested before the swipe, so with StopOnTouch set the swipe length plays no part.
        if (StopOnTouch)
        {
            StopImmediate();
            return;
        }
        if (StopOnSwipeLength <= 0f) return;
        var at = new Vector3(pointer, 0f);
        // The first held frame after Play only records the starting point; later frames compare
        // against it.
        if (!TouchDetected)
        {
            TouchDetected = true;
            TouchStartPosition = at;
            return;
        }
        // Measures the straight line from the starting point, not the path travelled, so a finger
        // that circles back counts as close.
        if (Vector3.Distance(TouchStartPosition, at) * ScreenToViewport > StopOnSwipeLength) StopImmediate();
    }

    IEnumerator CrGesture()
    {
        for (int pass = 0; pass < LoopLimit && GestureActions.Length > 0; pass++)
        {
            // Each pass begins at the first action's own target. If that action is a Move, the
            // hand therefore appears there and waits out the duration, and the second Move is the
            // first to travel.
            var startPoint = GestureActions[0].GetPosition();
            var startScale = GestureActions[0].Scale;
            foreach (var action in GestureActions)
            {
                var type = action.ActionType;
                var targetPoint = startPoint;
                var targetScale = startScale;
                // The On flags act before the action's frames and the Off flags after them, so one
                // action carrying both shows its trail or title for just its own duration.
                if (Has(type, ETouchGestureActionType.ParticleOn)) AttachParticle();
                if (Has(type, ETouchGestureActionType.Move)) targetPoint = action.GetPosition();
                if (Has(type, ETouchGestureActionType.Scale)) targetScale = action.Scale;
                bool fade = Has(type, ETouchGestureActionType.SetAlpha);
                if (Has(type, ETouchGestureActionType.TextOn)) TitleOn();
                if (Has(type, ETouchGestureActionType.OverrideText) && Title != null) Title.Text = action.OverrideText ?? "";
                // Started as a separate coroutine so that the ring fills while this action goes on
                // moving, scaling or fading the hand.
                if (Has(type, ETouchGestureActionType.HoldEffect)) StartRoutine(CrHold(action.Duration));

                var startScreen = ToScreen(startPoint);
                // Alpha starts from what the group shows now, while point and scale are carried
                // over from the previous action's target.
                float startAlpha = TouchAlpha?.Alpha ?? 1f;
                float elapsed = 0f;
                while (elapsed <= action.Duration)
                {
                    // Matters for an action without Move: the hand stays put, but the next action
                    // will start from the refreshed point.
                    if (action.UpdatePosition) targetPoint = action.GetPosition();
                    elapsed += Dt;
                    // A zero-length action still takes its one frame, at progress 0.
                    float p = action.Duration > 0f ? Easing.InOutCubic(Math.Clamp(elapsed / action.Duration, 0f, 1f)) : 0f;
                    if (Has(type, ETouchGestureActionType.Move))
                    {
                        // The target is read again on each frame, so the hand homes in on a scene
                        // object that moves or a camera that turns. The starting pixel stays fixed
                        // for the whole action.
                        targetPoint = action.GetPosition();
                        PlaceHand(Vector2.Lerp(startScreen, ToScreen(targetPoint), p));
                    }
                    if (Has(type, ETouchGestureActionType.Scale) && TouchTransform != null)
                    {
                        var s = Vector2.Lerp(startScale, targetScale, p);
                        TouchTransform.Transform.LocalScale = new Vector3(s.X, s.Y, 1f);
                    }
                    if (fade && TouchAlpha != null) TouchAlpha.Alpha = startAlpha + (action.Alpha - startAlpha) * p;
                    yield return null;
                }

                // Hands the targets on to the next action. An action without Move or Scale passes
                // on the values it received, unless UpdatePosition refreshed the point.
                startPoint = targetPoint;
                startScale = targetScale;
                if (Has(type, ETouchGestureActionType.TouchEffect) && TouchEffect != null && TouchTransform != null)
                {
                    // Emitted after the last frame of movement, so the pulse appears where the
                    // hand has arrived.
                    TouchEffect.Transform.Position = TouchTransform.Transform.Position;
                    TouchEffect.Emit(1);
                }
                if (Has(type, ETouchGestureActionType.ParticleOff)) ReleaseParticle();
                if (Has(type, ETouchGestureActionType.TextOff)) TitleOff();
                CurrentTouchGestureActionIndex = (CurrentTouchGestureActionIndex + 1) % GestureActions.Length;
            }
            CallMethods.Invoke();
            OnTouchGestureMainLoopCompletedCallback?.Invoke();
        }
        TitleOff();
        _gesture = null;
    }

    static bool Has(ETouchGestureActionType type, ETouchGestureActionType flag) => (type & flag) != 0;

    static Vector2 ToScreen(Vector2 viewport) => viewport * UiCanvas.ScreenSize;

    /// <summary>
    /// Moves the attached trail along with the hand; a released one is no longer CurrentParticle
    /// and stays behind.
    /// </summary>
    void PlaceHand(Vector2 screen)
    {
        if (TouchTransform == null) return;
        TouchTransform.Transform.Position = new Vector3(screen, 0f);
        if (CurrentParticle != null) CurrentParticle.Transform.Position = TouchTransform.Transform.Position;
    }

    IEnumerator CrHold(float duration)
    {
        if (HoldDilate != null) HoldDilate.Transform.LocalScale = Vector3.Zero;
        if (HoldFill != null) HoldFill.FillAmount = 0f;
        HoldDilate?.Owner.SetActive(true);
        HoldFill?.Owner.SetActive(true);
        float elapsed = 0f;
        // A duration of 0 skips the loop, so the division is not reached and the ring is hidden
        // again without a frame in between.
        while (elapsed < duration)
        {
            elapsed += Dt;
            float r = elapsed / duration;
            if (HoldDilate != null) HoldDilate.Transform.LocalScale = new Vector3(r, r, r);
            if (HoldFill != null) HoldFill.FillAmount = r;
            yield return null;
        }
        HoldDilate?.Owner.SetActive(false);
        HoldFill?.Owner.SetActive(false);
    }

    void AttachParticle()
    {
        // One trail at most is attached; another ParticleOn before a ParticleOff keeps the current
        // one.
        if (CurrentParticle != null) return;
        // A script may hold more trails at once (attached plus fading) than the pool was made with: grow it.
        if (ParticlePool.Count == 0) GrowPool();
        // Still empty after growing means there is no template or its clone has no emitter; the
        // script then plays without a trail.
        if (ParticlePool.Count == 0) return;
        CurrentParticle = ParticlePool[^1];
        ParticlePool.RemoveAt(ParticlePool.Count - 1);
        // Placed before activation so that the trail does not start from wherever the emitter was
        // last left.
        if (TouchTransform != null) CurrentParticle.Transform.Position = TouchTransform.Transform.Position;
        CurrentParticle.Owner.SetActive(true);
    }

    void ReleaseParticle()
    {
        if (CurrentParticle == null) return;
        if (ParticlesParent != null) CurrentParticle.Transform.SetParent(ParticlesParent.Transform);
        ParticlesPending.Add(CurrentParticle);
        CurrentParticle = null;
        // One sweep serves all pending emitters, so a new one starts only when none is running.
        if (_sweep == null || _sweep.IsDone) _sweep = StartRoutine(CrSweepPending());
    }

    /// <summary>
    /// Has no end of its own: it outlives the script so that the last trails can fade, and is
    /// stopped by StopImmediate.
    /// </summary>
    IEnumerator CrSweepPending()
    {
        while (true)
        {
            for (int i = ParticlesPending.Count - 1; i >= 0; i--)
                if (ParticlesPending[i].ParticleCount == 0) ReturnToPool(i);
            yield return null;
        }
    }

    void ReturnToPool(int pendingIndex)
    {
        var p = ParticlesPending[pendingIndex];
        ParticlesPending.RemoveAt(pendingIndex);
        p.Stop();
        p.Transform.LocalPosition = Vector3.Zero;
        p.Owner.SetActive(false);
        ParticlePool.Add(p);
    }

    /// <summary>
    /// Adds at most one inactive emitter, and none if the template is missing or carries no emitter
    /// component.
    /// </summary>
    void GrowPool()
    {
        if (ParticlesTemplate == null) return;
        var clone = SceneObject.Clone(ParticlesTemplate, Vector3.Zero, Quaternion.Identity, ParticlesParent?.Transform);
        clone.SetActive(false);
        var emitter = clone.GetComponent<UiParticleEmitter>();
        if (emitter != null) ParticlePool.Add(emitter);
    }

    void TitleOn()
    {
        if (Title == null) return;
        Title.Owner.SetActive(true);
        if (TitleAlpha == null || TitleBlinkSpeed <= 0f) return;
        // The blink keeps its place across stops: the same body resumes where it was left.
        _blinkBody ??= CrBlink();
        if (_blink == null || _blink.IsDone) _blink = StartRoutine(_blinkBody);
    }

    void TitleOff()
    {
        Title?.Owner.SetActive(false);
        StopRoutine(_blink);
        _blink = null;
    }

    Wait BlinkPause() => UseUnScaledTime ? Wait.UnscaledSeconds(TitleBlinkInterval) : Wait.Seconds(TitleBlinkInterval);

    /// <summary>
    /// Fades in, pauses, fades out and pauses again. With a speed of 2 and an interval of 0.25 a
    /// full round takes about 0.5 + 0.25 + 0.5 + 0.25 = 1.5 seconds.
    /// </summary>
    IEnumerator CrBlink()
    {
        while (true)
        {
            for (float t = 0f; t < 1f;)
            {
                t += Dt * TitleBlinkSpeed;
                if (TitleAlpha != null) TitleAlpha.Alpha = t;
                yield return null;
            }
            yield return BlinkPause();
            for (float t = 0f; t < 1f;)
            {
                t += Dt * TitleBlinkSpeed;
                if (TitleAlpha != null) TitleAlpha.Alpha = 1f - t;
                yield return null;
            }
            yield return BlinkPause();
        }
    }
}
