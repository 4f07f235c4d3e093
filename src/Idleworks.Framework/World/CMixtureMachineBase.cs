/*
 * Drives production as a state machine that OnUpdate advances by at most one state per frame.
 * Tweens carry the ingredients in, and the last landing raises IsTakeInputComplete, the one signal
 * that lets the machine leave WaitInputTake. The later waits compare the current time with a time
 * noted on leaving the previous state. CreateOutput leaves the product in CurrentOutput, which
 * PlaceOutput reads at the end of the cycle. Handing products to carriers runs apart from the
 * cycle, through ProcessOutputMarkerStay, and subclasses attach to the cycle through the virtual
 * methods.
 */
using System.Numerics;
using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.World;

/// <summary>States of a mixture machine.</summary>
public enum EMixtureMachineState
{
    Idle = 0,
    WaitInput = 1,
    ProcessInput = 2,
    WaitInputTake = 3,
    CreateOutput = 4,
    PreWaitFillOutput = 5,
    FillOutput = 6,
    PostWaitFillOutput = 7,
    AddOutput = 8,
}

/// <summary>
/// Mixes several ingredients into one product: once every ingredient stack holds its share and output marker 0 has
/// room, it flies the shares into the machine (staggered 0.1 s apart), creates the product at its fill point, pours
/// for a while and moves the product onto output marker 0, where carriers collect the newest first.
/// </summary>
public class CMixtureMachineBase : CEntityProcessorBase
{
    public CMixtureInput[] MixtureInput = Array.Empty<CMixtureInput>();
    public Transform[] MachineOutputFillTransform = Array.Empty<Transform>();
    public SceneObject? OutputTemplate;
    /// <summary>
    /// Only a fifth of this is used, for the first leg of an item's flight; the second leg follows
    /// from distance and line speed.
    /// </summary>
    public float InputTakeDurationSec;
    public float InputLineSpeedMeterPerSec = 1f;
    public float PreWaitFillDurationSec = 0.5f;
    public float FillDurationSec = 2f;
    public float PostWaitFillDurationSec = 0.5f;
    public float OutputPlacementDurationSec;
    public ParticleSystem? PourEffect;
    public Transform? PourTransform;
    public SceneObject? MainFeedbackStructure;
    [NonSerialized] public EMixtureMachineState MachineState = EMixtureMachineState.Idle;
    /// <summary>
    /// Still refers to the placed product until the next CreateOutput replaces it.
    /// </summary>
    [NonSerialized] public SceneObject? CurrentOutput;
    [NonSerialized] public float OutputCreateTimeRef;
    [NonSerialized] public float FillOutputRefTimeSec;
    [NonSerialized] public float FilledRefTimeSec;
    [NonSerialized] public bool IsTakeInputComplete;
    [NonSerialized] public int TakeInputCompleteCount;
    [NonSerialized] public float InitialValueInputLineSpeedMeterPerSec;
    [NonSerialized] public float InitialValueFillDurationSec;
    [NonSerialized] public float InitialValuePostWaitFillDurationSec;
    [NonSerialized] public float InitialValueOutputPlacementDurationSec;
    [NonSerialized] public TweenHandle ProductionFeedback;

    /// <summary>
    /// Landings the current batch needs before it is complete, set by TakeInputs before any flight
    /// starts.
    /// </summary>
    int _takeTotal;

    protected override void OnCreated()
    {
        base.OnCreated();
        if (PourEffect != null && PourTransform != null)
        {
            PourEffect.Transform.Position = PourTransform.Position;
            PourEffect.Transform.Rotation = Transform.LookRotation(PourTransform.Forward, Vector3.UnitY);
        }
        // Copied before the first cycle, so the starting values stay known if the working fields
        // are changed later.
        InitialValueInputLineSpeedMeterPerSec = InputLineSpeedMeterPerSec;
        InitialValueFillDurationSec = FillDurationSec;
        InitialValuePostWaitFillDurationSec = PostWaitFillDurationSec;
        InitialValueOutputPlacementDurationSec = OutputPlacementDurationSec;
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        // Read once, so the time a state notes and the time it compares are the same within one
        // update.
        float now = EngineTime.Now;
        switch (MachineState)
        {
            // Only the first update passes through here; later cycles go from AddOutput straight
            // back to WaitInput.
            case EMixtureMachineState.Idle:
                MachineState = EMixtureMachineState.WaitInput;
                break;
            case EMixtureMachineState.WaitInput:
                if (CheckForInput()) MachineState = EMixtureMachineState.ProcessInput;
                break;
            case EMixtureMachineState.ProcessInput:
                TakeInputs();
                GiveProductionFeedback(5f);
                MachineState = EMixtureMachineState.WaitInputTake;
                break;
            case EMixtureMachineState.WaitInputTake:
                if (!IsTakeInputComplete) break;
                // TakeInputs resets the landing count but not this flag. Left set, it would let
                // the next batch create its product before its ingredients had landed.
                IsTakeInputComplete = false;
                MachineState = EMixtureMachineState.CreateOutput;
                break;
            case EMixtureMachineState.CreateOutput:
                CreateOutput();
                OutputCreateTimeRef = now;
                PlayPourEffect();
                OnPrefill();
                MachineState = EMixtureMachineState.PreWaitFillOutput;
                break;
            case EMixtureMachineState.PreWaitFillOutput:
                if (now - OutputCreateTimeRef <= PreWaitFillDurationSec) break;
                FillOutputRefTimeSec = now;
                StopProductionFeedback();
                MachineState = EMixtureMachineState.FillOutput;
                break;
            case EMixtureMachineState.FillOutput:
                Fill();
                // Reported before the time check, so the last value can pass 100: with a fill of 2
                // s and a frame at 2.05 s it is 102.5. Overrides must accept that.
                OnFilling((now - FillOutputRefTimeSec) / FillDurationSec * 100f);
                if (now - FillOutputRefTimeSec <= FillDurationSec) break;
                FilledRefTimeSec = now;
                MachineState = EMixtureMachineState.PostWaitFillOutput;
                break;
            case EMixtureMachineState.PostWaitFillOutput:
                // With a wait of 0.5 s, 0.2 s elapsed gives 40 and keeps waiting. A wait of 0
                // divides to infinity or NaN, neither of which is below 100, so the state passes
                // at once.
                if ((now - FilledRefTimeSec) / PostWaitFillDurationSec * 100f < 100f) break;
                OnFilled();
                MachineState = EMixtureMachineState.AddOutput;
                break;
            case EMixtureMachineState.AddOutput:
                PlaceOutput();
                // The effect has run since CreateOutput, through both waits and the fill, and ends
                // only here.
                PourEffect?.Stop();
                MachineState = EMixtureMachineState.WaitInput;
                break;
        }
    }

    public CMixtureInput GetMixtureInput(int no) => MixtureInput[no];

    public Vector3 GetOutputFillPosition() => MachineOutputFillTransform.Length > 0 ? MachineOutputFillTransform[0].Position : Transform.Position;

    public bool CheckForInput()
    {
        // Room is checked before ingredients are taken, so a full or missing output marker leaves
        // the stacks untouched. Null ingredient entries do not hold the machine back.
        var output = OwnerEntity?.GetOutputMarker(0);
        if (output == null || !output.GetHasSpace()) return false;
        foreach (var input in MixtureInput)
            if (input != null && !input.HasEnoughItem()) return false;
        return true;
    }

    /// <summary>Takes every ingredient's share and flies each item in, item k starting k × 0.1 s after the first.</summary>
    public void TakeInputs()
    {
        TakeInputCompleteCount = 0;
        _takeTotal = 0;
        foreach (var input in MixtureInput) _takeTotal += input?.ItemCountPerOutput ?? 0;
        // Runs on across ingredients: with shares of 2 and 3, the second ingredient's items start
        // at 0.2, 0.3 and 0.4 s, and the fifth landing completes the batch.
        int k = 0;
        foreach (var input in MixtureInput)
        {
            if (input == null) continue;
            foreach (var item in input.GetInputForOutput())
            {
                var taken = item;
                var source = input;
                // Flying into the machine, the item belongs to no stack and may not be picked up on the way.
                taken.IsObjectReadyForStacking = false;
                Tween.Delay(k * 0.1f, () => FlyIn(taken, source), unscaled: true).BindTo(this);
                k++;
            }
        }
    }

    void FlyIn(CStackabeObjectBase item, CMixtureInput input)
    {
        // Without an exit point the first leg ends where the item lies; without a take point the
        // second leg ends at the exit.
        var exit = input.InputExitTransform != null ? input.InputExitTransform.Position : item.Transform.Position;
        Tween.Move(item.Transform, exit, InputTakeDurationSec * 0.2f).WithEase(EaseType.Linear).OnComplete(() =>
        {
            var take = input.InputTakeTransform != null ? input.InputTakeTransform.Position : exit;
            // Measured when the first leg has ended, so 3 m at 1.5 m/s takes 2 s. A speed of zero
            // or less gives an instant move instead of a division by zero.
            float duration = InputLineSpeedMeterPerSec > 0f ? Vector3.Distance(item.Transform.Position, take) / InputLineSpeedMeterPerSec : 0f;
            Tween.Move(item.Transform, take, duration).WithEase(EaseType.Linear).OnComplete(() =>
            {
                CEngineUtil.DestroyRepoolable(item.Owner);
                // Distances differ between ingredients, so items may land in any order; the count
                // alone decides which landing is the last.
                if (++TakeInputCompleteCount >= _takeTotal) IsTakeInputComplete = true;
            });
        });
    }

    /// <summary>
    /// OnUpdate ignores the return value, so an override must set CurrentOutput itself for
    /// PlaceOutput to find the product. When no clone is made, the cycle still runs on and
    /// PlaceOutput does nothing.
    /// </summary>
    public virtual SceneObject? CreateOutput()
    {
        CurrentOutput = CEngineUtil.CloneFromPool(OutputTemplate, true);
        if (CurrentOutput == null) return null;
        CurrentOutput.Transform.Position = GetOutputFillPosition();
        // Read before the scale is zeroed, because it is the size the tween grows back to.
        var scale = CurrentOutput.Transform.LocalScale;
        CurrentOutput.Transform.LocalScale = Vector3.Zero;
        Tween.Scale(CurrentOutput.Transform, scale, 0.5f).WithEase(EaseType.OutElastic, 0.5f);
        return CurrentOutput;
    }

    /// <summary>
    /// Called every frame of the fill; the IsPlaying check keeps it from starting a running effect
    /// again.
    /// </summary>
    public void Fill()
    {
        if (PourEffect != null && !PourEffect.IsPlaying) PourEffect.Play();
    }

    public void PlayPourEffect() => Fill();

    /// <summary>Moves the product onto its slot of output marker 0; it counts there once it has arrived.</summary>
    public void PlaceOutput()
    {
        var placer = OwnerEntity?.GetOutputMarker(0)?.GetObjectPlacer();
        var product = CurrentOutput?.GetComponent<CStackabeObjectBase>();
        if (placer == null || product == null) return;
        // The count serves as the index of the next free slot: with 4 products lying there, the
        // new one goes to index 4.
        var target = placer.GetPlacementPosition(product, placer.GetObjectCount());
        // The placer lists the product only on landing, filed and counted as arrived in one call.
        // The callback holds its own reference, so a new CurrentOutput does not disturb it.
        Tween.Move(product.Transform, target, OutputPlacementDurationSec).OnComplete(() => placer.AddObjectExternal(product));
    }

    /// <summary>
    /// Hooks for subclasses: OnPrefill runs in the frame that creates the product, OnFilling on
    /// each fill frame, and OnFilled once the wait after the fill is over, just before the product
    /// moves off.
    /// </summary>
    public virtual void OnPrefill() { }
    public virtual void OnFilled() { }
    public virtual void OnFilling(float percent) { }

    public virtual void GiveProductionFeedback(float duration)
    {
        if (MainFeedbackStructure == null) return;
        // The handle is kept because the shake is normally ended by StopProductionFeedback when
        // filling starts, not by its duration.
        ProductionFeedback = Tween.ShakeScale(MainFeedbackStructure.Transform, duration, 0.15f, 5, 100f, true);
    }

    public virtual void StopProductionFeedback() => ProductionFeedback.Kill();

    // The newest product is handed out first, one per stay event.
    public override void ProcessOutputMarkerStay(CMarkerBase marker, SceneObject visitor)
    {
        base.ProcessOutputMarkerStay(marker, visitor);
        var stack = visitor.GetComponent<CObjectStackBase>();
        var item = marker.GetObjectFromEnd();
        // The order matters: AddDirectStack changes the visitor's stack, so it runs after the
        // checks, and the marker gives the item up only once the stack has accepted it. A refused
        // product stays on the marker.
        if (item != null && stack != null && item.GetIsStackable(stack) && stack.AddDirectStack(item)) marker.RemoveObjectFromEnd();
    }
}
