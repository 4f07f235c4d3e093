
/*
 * Checks the lookups for objects, components and layers against small hand-built trees. The tests
 * run the same query before and after switching objects off, to show which lookups skip inactive
 * objects and which do not. The marker interface and its component let the type queries be tried
 * by interface as well as by class.
 */
namespace Idleworks.Tests.Engine.Core;

public sealed class SceneQueryTests : IDisposable
{
    readonly HeadlessHost _host = HeadlessHost.Create();
    public void Dispose() => _host.Dispose();

    interface IMarker { }
    sealed class Marked : Component, IMarker { }
    sealed class Plain : Component { }

    [Fact]
    public void FindsByNamePathTagAndTypeSkipInactiveObjects()
    {
        var root = new SceneObject("Root");
        var arm = new SceneObject("Arm", root.Transform);
        var hand = new SceneObject("Hand", arm.Transform) { Tag = "Player" };
        hand.AddComponent<Marked>();
        // Carries the same tag and component as Hand, so a query that failed to skip inactive
        // objects would return it or count it.
        var hidden = new SceneObject("Hidden") { Tag = "Player" };
        hidden.AddComponent<Marked>();
        hidden.SetActive(false);

        Assert.Same(hand, SceneObject.Find("Hand"));
        Assert.Same(hand, SceneObject.Find("Root/Arm/Hand"));
        // A path has to name each level, so leaving out Arm finds nothing, while a bare name is
        // found at any depth.
        Assert.Null(SceneObject.Find("Root/Hand"));
        Assert.Null(SceneObject.Find("Hidden"));
        Assert.Same(hand, SceneObject.FindWithTag("Player"));
        Assert.Null(SceneObject.FindWithTag("player"));
        Assert.Equal(new[] { hand }, SceneObject.FindAllWithTag("Player"));
        Assert.Single(SceneObject.FindAllOfType<IMarker>());
        Assert.Equal(2, SceneObject.FindAllOfType<IMarker>(includeInactive: true).Length);

        // Hand itself stays switched on; it drops out of the searches because an ancestor is off.
        arm.SetActive(false);
        Assert.Null(SceneObject.Find("Root/Arm/Hand"));
        Assert.Null(SceneObject.FindFirstOfType<Marked>());
        // The lookup on a transform ignores the active state, unlike SceneObject.Find with the
        // same path.
        Assert.Same(hand.Transform, root.Transform.Find("Arm/Hand"));
    }

    [Fact]
    public void ComponentLookupsWalkChildrenAndParentsAndMatchInterfaces()
    {
        var root = new SceneObject("root");
        var mid = new SceneObject("mid", root.Transform);
        var leaf = new SceneObject("leaf", mid.Transform);
        var top = root.AddComponent<Marked>();
        var deep = leaf.AddComponent<Marked>();
        leaf.AddComponent<Plain>();

        Assert.Same(top, mid.GetComponentInParent<IMarker>());
        // The upward search begins at the object itself, so leaf finds its own component, while
        // mid has none and goes on to root.
        Assert.Same(deep, leaf.GetComponentInParent<IMarker>());
        Assert.Same(deep, mid.GetComponentInChildren<IMarker>());
        Assert.Equal(new IMarker[] { top, deep }, root.GetComponentsInChildren<IMarker>());
        Assert.True(leaf.TryGetComponent<Plain>(out _));
        Assert.Null(mid.GetComponent<IMarker>());

        leaf.SetActive(false);
        Assert.Null(mid.GetComponentInChildren<IMarker>());
        Assert.Same(deep, mid.GetComponentInChildren<IMarker>(includeInactive: true));
        Assert.Equal(new IMarker[] { top }, root.GetComponentsInChildren<IMarker>());

        // Under an inactive parent the object is inactive too, for the single and the list forms alike.
        root.SetActive(false);
        Assert.Null(mid.GetComponentInChildren<IMarker>());
        Assert.Empty(mid.GetComponentsInChildren<IMarker>());
        // Finds deep although leaf and its root are both switched off.
        Assert.Equal(new IMarker[] { deep }, mid.GetComponentsInChildren<IMarker>(includeInactive: true));
        root.SetActive(true);

        Component.DestroyImmediate(top);
        Assert.Null(mid.GetComponentInParent<Marked>());
    }

    [Fact]
    public void LayersMapNamesToSingleBitMasks()
    {
        Assert.Equal(0, Layers.NameToIndex("Default"));
        Assert.Equal(5, Layers.NameToIndex("UI"));
        Assert.Equal(-1, Layers.NameToIndex("ui"));
        // The unknown name adds no bit: 1 for layer 0 plus 32 for layer 5 gives 33.
        Assert.Equal((1 << 0) | (1 << 5), Layers.GetMask("Default", "UI", "nothing"));
        Assert.True(Layers.InMask(5, Layers.MaskOf(5)));
        Assert.False(Layers.InMask(4, Layers.MaskOf(5)));
        // C# takes a shift count for an int modulo 32, so 1 << 40 equals 1 << 8 and would match a
        // mask with every bit set. An index out of range has to be refused before shifting.
        Assert.False(Layers.InMask(40, -1));
        Assert.Equal("UI", Layers.IndexToName(5));
    }
}
