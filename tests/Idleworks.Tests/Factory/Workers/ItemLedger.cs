using Idleworks.Framework.World;

namespace Idleworks.Tests.Factory.Workers;

/// <summary>
/// Where every carried item of a running level is: in a stack, on a placer or on a belt, or on its way into one (a
/// stack loading it, an unload under way, a generator's item still landing); a counter shows its input on its output. An item that is nowhere for longer than
/// a flight takes has been lost; an item held twice, or a holder that keeps an item already gone, made one up.
/// </summary>
internal sealed class ItemLedger
{
    public const float LongestFlightSec = 8f;

    readonly Dictionary<CStackabeObjectBase, float> _unheldSince = new();
    readonly Dictionary<CStackabeObjectBase, string> _holder = new();
    readonly Dictionary<CStackabeObjectBase, SceneObject> _entityOf = new();
    readonly List<string> _faults = new();

    public IReadOnlyList<string> Faults => _faults;
    public int LiveCount { get; private set; }
    public int HeldCount { get; private set; }

    void Hold(CStackabeObjectBase? item, string where, SceneObject? entity = null)
    {
        if (item == null) return;
        if (!item.Owner.ActiveInHierarchy)
        {
            _faults.Add(where + " holds " + item.Owner.Name + ", which is no longer in play");
            return;
        }
        if (_holder.TryGetValue(item, out var other))
        {
            // A counter offers what lies on its input on its output too, to the customers.
            if (entity == null || !_entityOf.TryGetValue(item, out var first) || first != entity || entity.GetComponent<CShopItemSellEntityProcessor>() == null)
                _faults.Add(item.Owner.Name + " is held by " + other + " and by " + where);
            return;
        }
        _holder[item] = where;
        if (entity != null) _entityOf[item] = entity;
    }

    static string PathOf(SceneObject o) => o.Transform.Parent == null ? o.Name : PathOf(o.Transform.Parent.Owner) + "/" + o.Name;

    static bool InFlight(CStackabeObjectBase item) =>
        item.Stackers.Count > 0 || item.StackLoadingTweenInprogess || item.StackState == EStackableObjectState.Unstacking ||
        item.UnloadMarker != null || !item.IsObjectReadyForStacking;

    public void Check(float now)
    {
        _holder.Clear();
        _entityOf.Clear();
        foreach (var stack in SceneObject.FindAllOfType<CObjectStackBase>())
            foreach (var item in stack.GetObjects()) Hold(item, "stack of " + PathOf(stack.Owner));
        foreach (var placer in SceneObject.FindAllOfType<CObjectPlacerBase>())
            foreach (var item in placer.GetPlacedObjects()) Hold(item, "placer of " + PathOf(placer.Owner), placer.Transform.Parent?.Owner);
        foreach (var belt in SceneObject.FindAllOfType<CSplineObjectCarrier>())
            foreach (var entry in belt.Queue) Hold(entry.Obj?.GetComponent<CStackabeObjectBase>(), "belt " + belt.Owner.Name);
        HeldCount = _holder.Count;
        var live = SceneObject.FindAllOfType<CStackabeObjectBase>();
        LiveCount = live.Length;
        foreach (var item in live)
        {
            if (_holder.ContainsKey(item) || InFlight(item))
            {
                _unheldSince.Remove(item);
                continue;
            }
            if (!_unheldSince.TryGetValue(item, out float since)) _unheldSince[item] = now;
            else if (now - since > LongestFlightSec)
            {
                _faults.Add(item.Owner.Name + " at " + item.Transform.Position + " has been in no stack, placer or belt for " + (now - since) + " s");
                _unheldSince[item] = float.MaxValue;
            }
        }
        foreach (var gone in _unheldSince.Keys.Where(i => !i.Owner.ActiveInHierarchy).ToList()) _unheldSince.Remove(gone);
    }
}
