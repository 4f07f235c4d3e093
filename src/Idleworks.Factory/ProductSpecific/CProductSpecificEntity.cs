/*
 * Copies the factory's typed ids into the base's raw integer fields and switches two groups of
 * scene objects. OnEnabled subscribes to the onboarding status and hides Visuals; UpdateObserver
 * then shows or hides them by each status it receives. ExternalVisuals stay outside that path and
 * change through ShowExternalVisuals.
 */
using Idleworks.Factory.Identifiers;
using Idleworks.Factory.Tutorial;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.World;

namespace Idleworks.Factory.ProductSpecific;

/// <summary>
/// An entity of the factory named with the game's ids. Its decorations (<see cref="Visuals"/>) appear only once the
/// onboarding is complete; tutorial steps show and hide <see cref="ExternalVisuals"/>.
/// </summary>
public class CProductSpecificEntity : CEntityBase, IObserver
{
    public EEntityType EntityType;
    public EEntityType SubEntityType;
    public List<EUpgradeItemType> UpgradeItemType = new();
    public List<SceneObject> Visuals = new();
    public List<SceneObject> ExternalVisuals = new();

    public override void SetEntityId()
    {
        EntityTypeRaw = (int)EntityType;
        SubEntityTypeRaw = (int)SubEntityType;
    }

    public override void SetUpgradableId()
    {
        // A new list is built on each call, so calling again replaces the kinds instead of
        // doubling them.
        var kinds = new List<int>(UpgradeItemType.Count);
        foreach (var kind in UpgradeItemType) kinds.Add((int)kind);
        UpgradableTypeRaw = kinds;
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        CSOA.Subscribe(CGameSubjects.TutorialOnboardingStatus, this, true);
        ShowVisuals(false);
    }

    public void UpdateObserver(CObserverArgs args)
    {
        // Both key and type must match; other messages leave the decorations as they are.
        if (args.Key == CGameSubjects.TutorialOnboardingStatus && args is CTutorialOnboardingStatus status) ShowVisuals(status.IsComplete);
    }

    public void ShowVisuals(bool show)
    {
        // Empty slots in the list are skipped.
        foreach (var v in Visuals) v?.SetActive(show);
    }

    public void ShowExternalVisuals(bool show)
    {
        foreach (var v in ExternalVisuals) v?.SetActive(show);
    }
}
