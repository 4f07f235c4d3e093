/*
 * Listens for unlocks and places a pooled ticket at the point paired with the unlocked kind.
 * OnCreated turns DeliverablePairs into KeyedEntities, which UpdateObserver searches for the
 * entities under the unlocker's targets; the first match goes to DropTicket, which checks the
 * level before it clones. MoveTicket is a separate path for a ticket already in the scene: its
 * routine shrinks the ticket towards the HUD counter, then gives it up through DestroyRepoolable.
 */
using System.Collections;
using System.Numerics;
using Idleworks.Factory.Identifiers;
using Idleworks.Factory.Level;
using Idleworks.Factory.ProductSpecific;
using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.World;

namespace Idleworks.Factory.Tickets;

/// <summary>
/// Drops a ticket, the second currency, at the drop point of an entity kind when an unlock opens an entity of that
/// kind; the player walks into the ticket to collect it. Tickets drop only while the level has the second currency.
/// </summary>
public class CTicketDropEntityProcessor : CEntityProcessorBase
{
    static readonly SingletonSlot<CTicketDropEntityProcessor> s_instance = new();
    public static CTicketDropEntityProcessor? Instance { get => s_instance.Value; set => s_instance.Value = value; }

    public List<CEntityTransformPair> DeliverablePairs = new();
    /// <summary>
    /// Built once from DeliverablePairs in OnCreated, keyed by the entity type as an int, so pairs
    /// put in the list later are not seen. Where several pairs share a type, UpdateObserver uses
    /// the first.
    /// </summary>
    [NonSerialized] public CDictionaryOfListCollection<CEntityTransformPair> KeyedEntities = new();
    public SceneObject? TicketTemplate;

    protected override void OnCreated()
    {
        base.OnCreated();
        s_instance.Claim(this);
        foreach (var pair in DeliverablePairs)
            if (pair != null) KeyedEntities.Add((int)pair.EntityType, pair);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        s_instance.Release(this);
    }

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        if (CEngineUtil.IsEditMode()) return;
        CSOA.Subscribe(CGameSubjects.UnlockableEntityUnlocked, this, true);
    }

    public override void UpdateObserver(CObserverArgs obj)
    {
        base.UpdateObserver(obj);
        if (obj.Key != CGameSubjects.UnlockableEntityUnlocked) return;
        var unlocker = (obj as CUnlockableResourceUnlockedObserverArgs)?.UnlockableResourceManager;
        if (unlocker == null) return;
        foreach (var target in unlocker.TargetObjects)
        {
            if (target?.Target == null) continue;
            foreach (var entity in target.Target.GetComponentsInChildren<CEntityBase>(true))
            {
                var pair = KeyedEntities.GetItemAt(entity.GetEntityType(), 0);
                if (pair?.Tranform == null) continue;
                DropTicket(pair.Tranform.Position);
                // Leaves both loops, so one unlock drops at most one ticket even when it opens
                // several entities that have drop points.
                return;
            }
        }
    }

    public void DropTicket(Vector3 pos)
    {
        var level = CArcadeIdleLevelProcessor.ArcadeIdleLevelProcessorInstance;
        if (level == null || !level.IsSecondCurrencyEnabled) return;
        var ticket = CEngineUtil.CloneFromPool(TicketTemplate, true);
        if (ticket != null) ticket.Transform.Position = pos;
    }

    public void MoveTicket(float duration, SceneObject ticket) => StartRoutine(MoveTicketRoutine(duration, ticket));

    IEnumerator MoveTicketRoutine(float duration, SceneObject ticket)
    {
        float start_time = EngineTime.Now;
        var start = ticket.Transform.Position;
        var start_scale = ticket.Transform.LocalScale;
        CVibrationManager.Instance?.Haptic(EHapticTypes.MediumImpact);
        float t = 0f;
        while (t < 1f)
        {
            // With a duration of 2 s, 0.5 s in gives t = 0.25: a quarter of the way there, at
            // three quarters of the size. A zero or negative duration gives t = 1 at once, which
            // also avoids a division by zero.
            t = duration > 0f ? Math.Clamp((EngineTime.Now - start_time) / duration, 0f, 1f) : 1f;
            // The counter's world point is worked out again on each pass, because it shifts
            // whenever the camera moves during the flight.
            ticket.Transform.Position = start + (TicketCounterPoint() - start) * t;
            ticket.Transform.LocalScale = start_scale * (1f - t);
            // There is no yield at t = 1, so the ticket is given up in the same frame it arrives.
            if (t < 1f) yield return null;
        }
        CEngineUtil.DestroyRepoolable(ticket);
    }

    // The point on the main camera's near plane under the HUD's ticket counter.
    static Vector3 TicketCounterPoint()
    {
        var cam = SceneCamera.Main;
        var counter = CProductSpecificGamePlayUI.ProductSpecificGamePlayUIInstance?.TicketUI?.GetComponent<UiRect>();
        if (cam == null || counter == null) return Vector3.Zero;
        var screen = counter.ScreenPosition;
        return cam.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, cam.NearClip));
    }
}
