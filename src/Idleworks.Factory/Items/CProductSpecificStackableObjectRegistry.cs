/*
 * Recreates saved items from templates named in the level data. Templates are registered on
 * creation and loading waits for the first frame, so the table is filled before LoadObjects needs
 * it. OnObjectCloned then adjusts the recreated object according to its item type.
 */
using Idleworks.Factory.Identifiers;
using Idleworks.Framework.World;

namespace Idleworks.Factory.Items;

/// <summary>One item type and the template its saved items are recreated from.</summary>
[Serializable]
public class CStackableObjectTemplatePair
{
    public EStackableObjectType ObjectType;
    public SceneObject? Template;
}

/// <summary>The game's saved-items registry: recreated buckets come back full.</summary>
[ExecutionOrder(1000)]
public class CProductSpecificStackableObjectRegistry : CStackableObjectRegistry
{
    public List<CStackableObjectTemplatePair> StackableObjectTemplateInfo = new();

    protected override void OnCreated()
    {
        base.OnCreated();
        // Pairs without a template are skipped, so their type gets no entry.
        foreach (var pair in StackableObjectTemplateInfo)
            if (pair?.Template != null) StackableRawRegistry.Add((int)pair.ObjectType, pair.Template);
    }

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        LoadObjects();
    }

    public override void OnObjectCloned(CStackabeObjectBase obj)
    {
        switch ((EStackableObjectType)obj.GetStackObjectType())
        {
            case EStackableObjectType.ChocolateDough:
            case EStackableObjectType.BonibonDough:
            case EStackableObjectType.JelibonDough:
            case EStackableObjectType.StickCandyDough:
            case EStackableObjectType.MilkBucket:
                // Both calls are needed: CDoughBase hides its filling on creation, and Fill
                // changes only the scale.
                if (obj is CDoughBase dough)
                {
                    dough.Fill(100f);
                    dough.ShowInside(true);
                }
                break;
        }
    }
}
