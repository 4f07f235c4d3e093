/*
 * Routes each trigger contact to the owner's input or output handler, chosen by MarkerMode, and
 * keeps the marker's scale, labels and item counts in step. OnCreated finds the shape, shaker and
 * placer on the same object and registers the placer callbacks, which drive the counting and the
 * "full" label from then on. The owner is handed in through SetOwnerEntiy; until then contacts
 * only change the player flag and the scale. Text visibility comes first from the saved preference
 * and later from the observer message.
 */
using System.Globalization;
using System.Numerics;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.UI;

namespace Idleworks.Framework.World;

/// <summary>
/// A trigger square beside an entity on which carriers drop goods into it (input) or collect what it made (output).
/// Every trigger contact becomes a marker event of the owning entity, which hands it to all its processors. The marker
/// grows while the main player stands on it, shows its text, a "full" label and a fill gauge, and forwards item access
/// to the object placer on its own object, counting every added and removed item in the data registry.
/// </summary>
public abstract class CMarkerBase : Component, IObserver, ITriggerListener
{
    /// <summary>
    /// The spelling is part of the saved key: changing it loses the player's stored choice, and
    /// markers fall back to showing their text.
    /// </summary>
    public const string GlobalTextVisibilityKey = "ShowGlobalTextVisiblity";

    public EMarkerMode MarkerMode;
    public int MarkerIndex;
    public bool DynamicVisibilityTextControl = true;
    [NonSerialized] public CEntityBase? OwnerEntiy;
    [NonSerialized] public CMarkerShapeBase? MarkerShape;
    public Transform? MarkerOrigin;
    [NonSerialized] public CObjectPlacerBase? ObjectPlacer;
    public UiText? MarkerText;
    public UiText? MaxText;
    public UiImage? FillSprite;
    public bool IsScaleOnEnter = true;
    public bool IgnoreGlobalMarkerVisiblity;
    public SceneObject? MarkerUIElements;
    public bool IsObjectCountLimitEnabled;
    public int MaxObjectCount;
    /// <summary>
    /// Percent of the initial scale, so 125 means 1.25 times. It must exceed 100, because only then
    /// does ScaleMarker set the flag that lets the exit restore the size.
    /// </summary>
    public float ScaleOnEnterPercentValue = 125f;
    [NonSerialized] public HashSet<int> AllowedTypes = new();
    [NonSerialized] public CUIShaker? Shaker;
    /// <summary>
    /// True while the marker is grown. It stops a second enter from starting the tween again and
    /// tells the exit that there is something to undo.
    /// </summary>
    [NonSerialized] public bool ScaleOnEnterEnabled;
    [NonSerialized] public Vector3 InitialScale;
    [NonSerialized] public Vector3 InitialScaleMarkerUI;
    /// <summary>
    /// Data registry ids for added and removed items; zero or less means that side is not counted.
    /// </summary>
    [NonSerialized] public int RawDataRegisteryIdObjectAdded;
    [NonSerialized] public int RawDataRegisteryIdObjectRemoved;
    [NonSerialized] public bool IsMainPlayerOnTheMarker;

    public virtual void UpdateObserver(CObserverArgs args)
    {
        // Both the key and the payload type must match; any other message is ignored.
        if (args.Key == CGameSubjects.MarkerVisibilityControl && args is CMarkerTextVisiblityControllerObserverArgs visibility)
            HandleVisiblityControl(visibility.Visible);
    }

    protected override void OnCreated()
    {
        // Taken once, before any growth, so every later scale is computed from this fixed size and
        // repeated visits do not add up.
        InitialScale = Transform.LocalScale;
        if (MarkerUIElements != null) InitialScaleMarkerUI = MarkerUIElements.Transform.LocalScale;
        Shaker = GetComponent<CUIShaker>();
        MarkerShape = GetComponent<CMarkerShapeBase>();
        ObjectPlacer = GetComponent<CObjectPlacerBase>();
        if (ObjectPlacer != null)
        {
            ObjectPlacer.Marker = this;
            ObjectPlacer.SetCenter(MarkerOrigin);
        }
        // The saved choice is applied here because the subscription to later changes starts only
        // on the first frame.
        CPrefKeyManager.GetKeyVal(GlobalTextVisibilityKey, out bool visible, true);
        HandleVisiblityControl(visible);
        if (ObjectPlacer != null)
        {
            ObjectPlacer.AddCallbackWhenObjectAdded(OnObjectAddedToMarker);
            ObjectPlacer.AddCallbackWhenObjectRemoved(OnObjectRemovedFromMarker);
        }
        else
        {
            Log.Error("Marker " + Name + " has no object placer");
        }
        // Starts hidden whatever the placer holds; the next added or removed item decides whether
        // it shows.
        if (MaxText != null) MaxText.Owner.SetActive(false);
        else Log.Error("Max text not assigned");
    }

    protected override void OnFirstFrame() => CSOA.Subscribe(CGameSubjects.MarkerVisibilityControl, this, true);

    /// <summary>Whether an item of this type may be dropped on the marker now.</summary>
    public abstract bool CanProcess(int item_type);

    // ---- trigger contacts ----

    public virtual void OnTriggerEntered(Collider other) => ProcessMarkerEnter(other.Owner);
    public virtual void OnTriggerStayed(Collider other) => ProcessMarkerStay(other.Owner);
    public virtual void OnTriggerExited(Collider other) => ProcessMarkerExit(other.Owner);

    public virtual void ProcessMarkerEnter(SceneObject visitor)
    {
        // Set before the owner is told, so its enter handlers already see the player as present.
        if (CItemTags.GetIsMainPlayer(visitor)) IsMainPlayerOnTheMarker = true;
        if (OwnerEntiy != null)
        {
            // Any mode other than Output is handled as input, here and in the stay and exit
            // handlers.
            if (MarkerMode == EMarkerMode.Output) OwnerEntiy.OnOutputMarkerEnter(this, visitor);
            else OwnerEntiy.OnInputMarkerEnter(this, visitor);
        }
        if (IsScaleOnEnter && !ScaleOnEnterEnabled) ScaleMarker(visitor, ScaleOnEnterPercentValue);
    }

    public virtual void ProcessMarkerStay(SceneObject visitor)
    {
        if (OwnerEntiy == null) return;
        if (MarkerMode == EMarkerMode.Output) OwnerEntiy.OnOutputMarkerStay(this, visitor);
        else OwnerEntiy.OnInputMarkerStay(this, visitor);
    }

    public virtual void ProcessMarkerExit(SceneObject visitor)
    {
        if (OwnerEntiy != null)
        {
            if (MarkerMode == EMarkerMode.Output) OwnerEntiy.OnOutputMarkerExit(this, visitor);
            else OwnerEntiy.OnInputMarkerExit(this, visitor);
        }
        // A carrier leaving while the player still stands here does not shrink the marker, since
        // ScaleMarker ignores other visitors.
        if (IsScaleOnEnter && ScaleOnEnterEnabled) ScaleMarker(visitor, 100f);
        // Cleared last, so the owner's exit handlers still read the player as on the marker.
        if (CItemTags.GetIsMainPlayer(visitor)) IsMainPlayerOnTheMarker = false;
    }

    // Only the main player makes a marker grow.
    void ScaleMarker(SceneObject visitor, float percent)
    {
        if (!CItemTags.GetIsMainPlayer(visitor)) return;
        if (Log.Enabled) Log.Info("Scaling marker: " + percent.ToString(CultureInfo.InvariantCulture));
        // Target and base scale are chosen by the same test and must stay paired. With a base of
        // 2, 125 percent gives 2.5 and 100 percent returns to 2. When separate UI elements exist
        // only they are scaled, and the marker's own transform keeps its size.
        var target = MarkerUIElements != null ? MarkerUIElements.Transform : Transform;
        var scale = (MarkerUIElements != null ? InitialScaleMarkerUI : InitialScale) * (percent * 0.01f);
        Tween.Scale(target, scale, 0.1f);
        ScaleOnEnterEnabled = percent > 100f;
    }

    /// <summary>
    /// These two skip the IsScaleOnEnter and ScaleOnEnterEnabled checks, but still act only for the
    /// main player.
    /// </summary>
    public void ExternalScaleOnEnter(SceneObject visitor) => ScaleMarker(visitor, ScaleOnEnterPercentValue);
    public void ExternalScaleOnExit(SceneObject visitor) => ScaleMarker(visitor, 100f);

    // ---- item counts and the "full" label ----

    public virtual void OnObjectAddedToMarker(CStackabeObjectBase item)
    {
        CountData(RawDataRegisteryIdObjectAdded);
        RefreshMaxText();
    }

    public virtual void OnObjectRemovedFromMarker(CStackabeObjectBase item)
    {
        CountData(RawDataRegisteryIdObjectRemoved);
        RefreshMaxText();
    }

    static void CountData(int id)
    {
        if (id > 0) CDataRegistryManager.Instance?.NotifyDataIncrement(id, 1);
    }

    void RefreshMaxText()
    {
        if (MaxText != null) MaxText.Owner.SetActive(!GetHasSpace());
    }

    /// <summary>
    /// True when no limit applies or there is no placer. With a limit of 10, a count of 9 has space
    /// and 10 is full; an enabled limit of 0 is full from the start. This only reports: nothing
    /// here refuses an item.
    /// </summary>
    public bool GetHasSpace() =>
        !IsObjectCountLimitEnabled || ObjectPlacer == null || ObjectPlacer.GetObjectCount() < MaxObjectCount;

    // ---- global text switch ----

    /// <summary>Shows or hides the text of every marker that follows the switch, now and in later scenes.</summary>
    public static void ShowGlobalTextVisiblity(bool val)
    {
        // The message reaches markers already subscribed; the saved value reaches those created
        // later, which read it in OnCreated.
        CSOA.Publish(CGameSubjects.MarkerVisibilityControl, new CMarkerTextVisiblityControllerObserverArgs { Visible = val });
        CPrefKeyManager.SetKeyVal(GlobalTextVisibilityKey, val);
    }

    void HandleVisiblityControl(bool val)
    {
        // A marker can opt out through either flag, and its text then keeps the state it has.
        if (DynamicVisibilityTextControl && !IgnoreGlobalMarkerVisiblity && MarkerText != null) MarkerText.Owner.SetActive(val);
    }

    // ---- access ----

    public EMarkerMode GetMarkerMode() => MarkerMode;
    public bool GetIsInputMarker() => MarkerMode == EMarkerMode.Input;
    public bool GetIsOutputMarker() => MarkerMode == EMarkerMode.Output;
    public int GetMarkerIndex() => MarkerIndex;
    public void SetMarkerIndex(int val) => MarkerIndex = val;
    public CEntityBase? GetOwnerEntiy() => OwnerEntiy;
    public void SetOwnerEntiy(CEntityBase? entity) => OwnerEntiy = entity;
    public Transform? GetMarkerOrigin() => MarkerOrigin;
    public CObjectPlacerBase? GetObjectPlacer() => ObjectPlacer;
    public bool GetIsMainPlayerOnTheMarker() => IsMainPlayerOnTheMarker;

    public Vector3 GetRandomPointInsideMarker()
    {
        var origin = MarkerOrigin != null ? MarkerOrigin.Position : Transform.Position;
        // The shape's offset is added as it stands, without rotation or scaling here. With no
        // shape the result is the origin itself.
        return (MarkerShape != null ? MarkerShape.GetRandomPointInsiderMarker() : Vector3.Zero) + origin;
    }

    public void SetMarkerText(string text)
    {
        if (MarkerText != null) MarkerText.Text = text;
    }

    /// <summary>Sets the marker's text from characters: a sum rewritten as it changes makes no new text.</summary>
    public void SetMarkerText(ReadOnlySpan<char> text) => MarkerText?.SetText(text);

    public string GetMarkerText() => MarkerText?.Text ?? "";

    public void SetMarkerFillPercent(float percent)
    {
        // Converts 0 to 100 into 0 to 1, so 50 becomes 0.5; the value is not clamped here.
        if (FillSprite != null) FillSprite.FillAmount = percent * 0.01f;
    }

    /// <summary>
    /// Read back from the sprite, so without one the result is 0 whatever was set before.
    /// </summary>
    public float GetMarkerFillPercent() => FillSprite != null ? FillSprite.FillAmount * 100f : 0f;

    public void Shake(float duration_sec, Vector3 shake_local_axis, float shake_mag_meter, float shake_freq) =>
        Shaker?.Shake(duration_sec, shake_local_axis, shake_mag_meter, shake_freq);

    /// <summary>
    /// Without a placer, the item calls below return null or do nothing.
    /// </summary>
    public CStackabeObjectBase? GetObjectFromEnd() => ObjectPlacer?.GetObjectFromEnd();
    public CStackabeObjectBase? GetObjectFromBegining() => ObjectPlacer?.GetObjectFromBegining();
    public void RemoveObject(CStackabeObjectBase item) => ObjectPlacer?.RemoveObject(item);
    public CStackabeObjectBase? RemoveObjectFromEnd() => ObjectPlacer?.RemoveObjectFromEnd();
    public CStackabeObjectBase? RemoveObjectFromBegining() => ObjectPlacer?.RemoveObjectFromBegining();
    public void ResortObjects() => ObjectPlacer?.ResortObjects();

    /// <summary>Called by an item of this marker when a stack takes it.</summary>
    public virtual void OnStacked(CStackabeObjectBase item) { }
}
