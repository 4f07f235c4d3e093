namespace Idleworks.Engine.UI;

/// <summary>
/// Settings shared by an element and everything below it: the alpha multiplies down the tree, and a group that is not
/// interactable (or does not block the pointer) makes its whole subtree so. A group with <see cref="IgnoreParentGroups"/>
/// starts afresh: the groups above it no longer count. A disabled group has no effect.
/// </summary>
public sealed class UiCanvasGroup : Component
{
    [Serialized] float _alpha = 1f;
    [Serialized] bool _interactable = true;
    [Serialized] bool _blocksPointer = true;
    [Serialized] bool _ignoreParentGroups;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable
    {
        get => _interactable;
        set => _interactable = value;
    }

    /// <summary>When false, the subtree's graphics do not take the pointer: it passes to what lies below, or the world.</summary>
    public bool BlocksPointer
    {
        get => _blocksPointer;
        set => _blocksPointer = value;
    }

    public bool IgnoreParentGroups
    {
        get => _ignoreParentGroups;
        set => _ignoreParentGroups = value;
    }

    /// <summary>The product of the alphas of the groups on <paramref name="obj"/> and above it.</summary>
    public static float EffectiveAlpha(SceneObject obj)
    {
        float a = 1f;
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var g = t.Owner.GetComponent<UiCanvasGroup>();
            if (g == null || !g.Enabled) continue;
            a *= g._alpha;
            if (g._ignoreParentGroups) break;
        }
        return a;
    }

    /// <summary>False when a group on <paramref name="obj"/> or above it is not interactable.</summary>
    public static bool AllowsInteraction(SceneObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var g = t.Owner.GetComponent<UiCanvasGroup>();
            if (g == null || !g.Enabled) continue;
            if (!g._interactable) return false;
            if (g._ignoreParentGroups) break;
        }
        return true;
    }

    /// <summary>False when a group on <paramref name="obj"/> or above it lets the pointer through.</summary>
    public static bool AllowsPointer(SceneObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var g = t.Owner.GetComponent<UiCanvasGroup>();
            if (g == null || !g.Enabled) continue;
            if (!g._blocksPointer) return false;
            if (g._ignoreParentGroups) break;
        }
        return true;
    }
}
