/*
 * Runs a production cycle as a state machine stepped by OnUpdate: WaitInput starts a cycle,
 * PreCreateOutput and PostCreateOutput time the two waits, and CreateOutput converts in between.
 * The inherited Input list is the stock; with an input belt it is filled through
 * OnInputReceivedFromCarrier, and both ProcessInput and DestroyUsedInput work from its end. Empty
 * virtual methods give subclasses a hook at several stages of the cycle. On the way out,
 * OnOutputCarried books an item on the output marker and OutputLanded releases it for stacking
 * once its flight ends.
 */
using System.Numerics;
using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.World;

/// <summary>
/// A converting machine: once enough inputs have arrived and output marker 0 has room it waits, turns the inputs into
/// outputs, waits again and starts over, one transition per step on engine time. Inputs may ride an input belt from
/// input marker 0 into the machine and outputs an output belt out to output marker 0; a full output marker holds the
/// machine and stops both belts.
/// </summary>
public class CInputOutputMachineEntityProcessor : CStreamedEntityProcessor
{
    public SceneObject? OutputTemplate;
    public CSplineObjectCarrier? InputObjectCarrier;
    public CSplineObjectCarrier? OutputObjectCarrier;
    public float OutputEndPointToFinalDestinationDurationSec = 0.1f;
    public float OutputPreCreateWaitTimeSec;
    public float OutputPostCreateWaitTimeSec;
    public bool WaitExternalSignalForOutputCreate;
    /// <summary>Nothing raises the output-carry signal: with this set, outputs never reach the output belt.</summary>
    public bool WaitExternalSignalForOutputCarry;
    public bool WaitExternalSignalForInputCarry;
    public bool PassTroughtInputToOutput;
    /// <summary>
    /// Inputs used up per cycle, despite the name; OutputCountMultiplier sets how many outputs are
    /// made. With 2 and 1, two inputs become one output. Keep it at 1 or more: at 0 a cycle could
    /// start on an empty Input list, and ProcessInput would fail reading its last element.
    /// </summary>
    public int OutputPerInput = 2;
    public int OutputCountMultiplier = 1;
    [NonSerialized] public CInputCarrierHostImplementor? InputProcessor;
    [NonSerialized] public COutputCarrierHostImplementor? OutputProcessor;
    [NonSerialized] public EInputOutputMachineState InputOutputMachineState = EInputOutputMachineState.Idle;
    [NonSerialized] public float EnoughInputReceivedForOutputRefTime;
    [NonSerialized] public float OutputCreateRefTimeSec;
    /// <summary>
    /// A signal that arrives before the CreateOutput state is kept, since OnUpdate clears it only
    /// after the outputs are made. One signal therefore pays for one cycle.
    /// </summary>
    [NonSerialized] public bool ExternalSignalForOutputCreateReceived;
    [NonSerialized] public bool ExternalSignalForOutputCarryReceived;
    [NonSerialized] public bool ExternalSignalForInputCarryReceived;
    /// <summary>
    /// The output made last; it keeps its value between cycles, so it may point to an object that
    /// has long left the machine.
    /// </summary>
    [NonSerialized] public SceneObject? CurrentOutput;

    readonly List<CStackabeObjectBase> _usedInputs = new(4);

    protected override void OnCreated()
    {
        base.OnCreated();
        InputProcessor = new CInputCarrierHostImplementor(this);
        OutputProcessor = new COutputCarrierHostImplementor(this);
        InputObjectCarrier?.SetSplinceObjetCarrierHostIF(InputProcessor);
        OutputObjectCarrier?.SetSplinceObjetCarrierHostIF(OutputProcessor);
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        float now = EngineTime.Now;
        // One case runs per step, so even with both wait times at 0 a full cycle takes four steps:
        // WaitInput, PreCreateOutput, CreateOutput, PostCreateOutput.
        switch (InputOutputMachineState)
        {
            case EInputOutputMachineState.Idle:
                if (OutputHasSpace()) InputOutputMachineState = EInputOutputMachineState.WaitInput;
                break;
            case EInputOutputMachineState.WaitInput:
                // Room is tested here and not again before creation, so a marker that fills up
                // during the pre-create wait does not stop the cycle already begun.
                if (!OutputHasSpace() || !HasEnoughInputForOutput()) break;
                if (WaitExternalSignalForInputCarry)
                {
                    if (!ExternalSignalForInputCarryReceived) break;
                    // Consumed only once the inputs are complete, so an early signal is not lost.
                    // Until then it also keeps CanCarryInput true.
                    ExternalSignalForInputCarryReceived = false;
                }
                EnoughInputReceivedForOutputRefTime = now;
                OnPreCreateOutput();
                InputOutputMachineState = EInputOutputMachineState.PreCreateOutput;
                break;
            case EInputOutputMachineState.PreCreateOutput:
                if (now - EnoughInputReceivedForOutputRefTime >= OutputPreCreateWaitTimeSec)
                    InputOutputMachineState = EInputOutputMachineState.CreateOutput;
                break;
            case EInputOutputMachineState.CreateOutput:
                if (WaitExternalSignalForOutputCreate && !ExternalSignalForOutputCreateReceived) break;
                CreateOutput();
                OutputCreateRefTimeSec = now;
                if (WaitExternalSignalForOutputCreate) ExternalSignalForOutputCreateReceived = false;
                InputOutputMachineState = EInputOutputMachineState.PostCreateOutput;
                break;
            case EInputOutputMachineState.PostCreateOutput:
                if (now - OutputCreateRefTimeSec < OutputPostCreateWaitTimeSec) break;
                OnPostCreateOutput();
                // Goes back to WaitInput rather than Idle, because WaitInput tests the output
                // marker itself and so still holds while it is full.
                InputOutputMachineState = EInputOutputMachineState.WaitInput;
                break;
        }
    }

    bool OutputHasSpace()
    {
        var output = OwnerEntity?.GetOutputMarker(0);
        return output != null && output.GetHasSpace();
    }

    public bool HasEnoughInputForOutput() => Input.Count >= OutputPerInput;

    public void CreateOutput()
    {
        // Outputs come first because they are modelled on an input that the loop below removes and
        // may return to the pool.
        ProcessInput();
        for (int i = 0; i < OutputPerInput; i++) DestroyUsedInput();
    }

    public virtual void ProcessInput()
    {
        // The newest input gives the outputs their position or, in pass-through mode, is itself
        // the output.
        var model = Input[^1];
        _usedInputs.Clear();
        for (int i = 0; i < OutputCountMultiplier; i++)
        {
            var obj = CreateOutputObject(model);
            if (obj == null) continue;
            CurrentOutput = obj;
            AddOutput(obj);
            OnOutputAdded(obj);
            // Pairs output i with the input i places before the end: with 5 inputs and a
            // multiplier of 2, Input[4] and Input[3] are listed. A failed clone lists nothing.
            int used = Input.Count - 1 - i;
            if (used >= 0) _usedInputs.Add(Input[used]);
        }
        // The list is reused and cleared in the next cycle, so an override must copy what it wants
        // to keep. The inputs are still alive at this point.
        OnInputProcessed(_usedInputs);
    }

    public virtual SceneObject? CreateOutputObject(CStackabeObjectBase input_obj)
    {
        if (PassTroughtInputToOutput) return input_obj.Owner;
        return CEngineUtil.Clone(OutputTemplate, CObjectPoolingSystem.Instance, true, input_obj.Transform.Position,
            System.Numerics.Quaternion.Identity);
    }

    public virtual void OnInputProcessed(List<CStackabeObjectBase> input)
    {
        // Without an input belt the used items still count on the input marker and have to be
        // taken off its placer before they are destroyed.
        if (InputObjectCarrier == null) RemoveInputFromInputMarker();
    }

    public void RemoveInputFromInputMarker()
    {
        var placer = OwnerEntity?.GetInputMarker(0)?.GetObjectPlacer();
        if (placer == null) return;
        // Stops early when the placer holds fewer objects than a cycle uses.
        for (int i = 0; i < OutputPerInput && placer.GetObjectCount() > 0; i++) placer.RemoveFromEnd();
    }

    public virtual void DestroyUsedInput()
    {
        if (Input.Count == 0) return;
        var last = Input[^1];
        Input.RemoveAt(Input.Count - 1);
        DestroyInputObject(last);
    }

    public virtual void DestroyInputObject(CStackabeObjectBase input_obj)
    {
        // In pass-through mode the input's object is now the output, so destroying it here would
        // take the finished item away.
        if (!PassTroughtInputToOutput) CEngineUtil.DestroyRepoolable(input_obj.Owner);
    }

    public virtual void OnPreCreateOutput() { }
    public virtual void OnOutputAdded(SceneObject obj) { }
    public virtual void OnPostCreateOutput() { }

    public virtual void OnInputReceivedFromCarrier(CStackabeObjectBase input_object) => Input.Add(input_object);

    /// <summary>An output reached the end of its belt: it flies onto its slot on output marker 0 and can then be taken.</summary>
    public virtual void OnOutputCarried(CStackabeObjectBase obj)
    {
        var placer = OwnerEntity?.GetOutputMarker(0)?.GetObjectPlacer();
        if (placer == null) return;
        var position = placer.GetPlacement(obj);
        // Booked at take-off rather than on landing, so an item arriving during the flight finds
        // this one already on the placer.
        placer.AddObject(obj);
        var landing = _landings.TryPop(out var spare) ? spare : new OutputLanding();
        landing.Item = obj;
        landing.Position = position;
        // The callback is cached in a field and the item travels as its state, so neither a
        // closure nor a delegate is allocated per item.
        Tween.Move(obj.Transform, position, OutputEndPointToFinalDestinationDurationSec).OnComplete(_outputLanded ??= OutputLanded, landing);
    }

    /// <summary>An output on its way to its place; pooled, so a running machine makes no closure per item.</summary>
    sealed class OutputLanding
    {
        public CStackabeObjectBase? Item;
        public Vector3 Position;
    }

    readonly Stack<OutputLanding> _landings = new();
    Action<object>? _outputLanded;

    void OutputLanded(object state)
    {
        var landing = (OutputLanding)state;
        landing.Item!.Transform.Position = landing.Position;
        landing.Item.IsObjectReadyForStacking = true;
        // Cleared before the record goes back to the spare stack, so that an idle record does not
        // keep the item reachable.
        landing.Item = null;
        _landings.Push(landing);
    }

    public virtual bool CanCarryOutput()
    {
        var output = OwnerEntity?.GetOutputMarker(0);
        return output != null && output.GetHasSpace() && (!WaitExternalSignalForOutputCarry || ExternalSignalForOutputCarryReceived);
    }

    public virtual bool CanCarryInput() => !WaitExternalSignalForInputCarry || ExternalSignalForInputCarryReceived;

    public override bool HasRoomForNewObject() => true;

    /// <summary>
    /// With an input belt, OnInputReceivedFromCarrier enters the item in Input; adding it at unload
    /// as well would count it twice.
    /// </summary>
    public override bool ShouldAddInputFromStackUnload() => InputObjectCarrier == null;

    /// <summary>
    /// Looks at the belts alone, not at the cycle: a machine with neither belt reports false even
    /// while it is converting.
    /// </summary>
    public override bool GetIsMachineRunnable() =>
        (InputObjectCarrier != null && InputObjectCarrier.HasElement()) || (OutputObjectCarrier != null && OutputObjectCarrier.HasElement());

    public void SetExternalSignalForOutputCreateReceived(bool val) => ExternalSignalForOutputCreateReceived = val;
    public bool GetExternalSignalForOutputCreateReceived() => ExternalSignalForOutputCreateReceived;
    public void SetExternalSignalForInputCarryReceived(bool val) => ExternalSignalForInputCarryReceived = val;
    public bool GetExternalSignalForInputCarryReceived() => ExternalSignalForInputCarryReceived;
    public void SetPassTroughtInputToOutput(bool val) => PassTroughtInputToOutput = val;
    public bool GetPassTroughtInputToOutput() => PassTroughtInputToOutput;
    public CSplineObjectCarrier? GetInputObjectCarrier() => InputObjectCarrier;
    public CSplineObjectCarrier? GetOutputObjectCarrier() => OutputObjectCarrier;

    /// <summary>Runs both belts at <paramref name="scale"/> times the speed they were set up with (a machine-speed upgrade).</summary>
    protected void ScaleCarrierSpeeds(float scale)
    {
        // Scales the initial speed, not the current one, so calls do not compound: 2 followed by 3
        // gives three times the speed, not six.
        if (InputObjectCarrier != null) InputObjectCarrier.ObjectSpeedMeterPerSec = scale * InputObjectCarrier.GetInitialObjectSpeedMeterPerSec();
        if (OutputObjectCarrier != null) OutputObjectCarrier.ObjectSpeedMeterPerSec = scale * OutputObjectCarrier.GetInitialObjectSpeedMeterPerSec();
    }
}
