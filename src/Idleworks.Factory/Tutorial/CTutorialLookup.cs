using Idleworks.Factory.Bus;
using Idleworks.Factory.Identifiers;
using Idleworks.Factory.Items;
using Idleworks.Factory.Level;
using Idleworks.Factory.Player;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.World;

namespace Idleworks.Factory.Tutorial;

/// <summary>The level objects the onboarding steps look up: entities of the tutorial's zone and the player.</summary>
public static class CTutorialLookup
{
    /// <summary>Every onboarding target sits in this zone.</summary>
    public const int TutorialZone = 0;

    public static CEntityBase? FindEntity(EEntityType type, EEntityQueryArg query = EEntityQueryArg.Any, EEntityType sub_type = 0, int zone = TutorialZone) =>
        CEntityContainer.Instance?.FindEntity(zone, (int)type, query, (int)sub_type);

    /// <summary>An entity of the type (sub-type 0) in whichever zone it sits.</summary>
    public static CEntityBase? FindEntityOfAnyZone(EEntityType type)
    {
        var registry = CEntityContainer.Instance;
        if (registry == null) return null;
        var all = registry.AllEntities.GetItems(0);
        if (all == null) return null;
        foreach (var entity in all)
            if (entity.EntityTypeRaw == (int)type && entity.SubEntityTypeRaw == 0) return entity;
        return null;
    }

    public static T? FirstProcessor<T>(CEntityBase? entity) where T : CEntityProcessorBase =>
        entity != null && entity.EntityProcessor.Length > 0 ? entity.EntityProcessor[0] as T : null;

    /// <summary>The candy bus's money pile: that of the bus entity's candy-bus processor, through its helper.</summary>
    public static CMoneyStack? BusMoneyStack(CEntityBase? bus)
    {
        if (bus == null) return null;
        foreach (var processor in bus.EntityProcessor)
            if (processor is CCandyBusEntityProcessor candy_bus) return candy_bus.BusHelper?.MoneyStack;
        return null;
    }

    /// <summary>The player: the first processor of the main-player entity of the tutorial's zone.</summary>
    public static CArcadeIdlePlayerBase? FindPlayer() => FirstProcessor<CArcadeIdlePlayerBase>(FindEntity(EEntityType.MainPlayer));

    /// <summary>The level processor's main player.</summary>
    public static CArcadeIdlePlayerBase? MainPlayer() => CArcadeIdleLevelProcessor.ArcadeIdleLevelProcessorInstance?.MainPlayer;

    public static int ItemCount(CArcadeIdlePlayerBase? player) => player?.GetObjectStack()?.GetObjectCount() ?? 0;

    public static bool IsStackFull(CArcadeIdlePlayerBase? player) => player?.GetObjectStack() is { } stack && !stack.CheckIfStackHasSpace();

    public static int Count(CArcadeIdlePlayerBase? player, EStackableObjectType type) => player?.GetObjectStack()?.GetStackableObjectCount(type) ?? 0;

    /// <summary>The number of items on an entity's first output marker; 0 without one.</summary>
    public static int FirstOutputCount(CEntityProcessorBase? processor) =>
        processor?.OwnerEntity?.GetOutputMarker(0)?.GetObjectPlacer()?.GetObjectCount() ?? 0;

    /// <summary>
    /// Pops an unlock zone into view: it is shown, springs from nothing back to its scale over 1 s, and a locked zone's
    /// marker and collider come on (an open one shows its targets and goes).
    /// </summary>
    public static void PopInUnlocker(SceneObject? zone)
    {
        if (zone == null) return;
        zone.SetActive(true);
        var scale = zone.Transform.LocalScale;
        zone.Transform.LocalScale = System.Numerics.Vector3.Zero;
        Tween.Scale(zone.Transform, scale, 1f).WithEase(EaseType.OutElastic, 1f, 0.4f);
        EnableUnlocker(zone);
    }

    public static void EnableUnlocker(SceneObject? zone)
    {
        if (zone != null) CArcadeIdleLevelProcessor.ArcadeIdleLevelProcessorInstance?.EnableUnlocker(zone);
    }

    /// <summary>Saves a flag as true, writing only when it is not saved yet.</summary>
    public static void SaveFlag(string key)
    {
        CPrefKeyManager.GetKeyVal(key, out bool saved, false);
        if (!saved) CPrefKeyManager.SetKeyVal(key, true);
    }

    /// <summary>Whether a blocker object is gone (missing counts as gone).</summary>
    public static bool IsInactive(SceneObject? blocker) => blocker == null || !blocker.ActiveSelf;
}
