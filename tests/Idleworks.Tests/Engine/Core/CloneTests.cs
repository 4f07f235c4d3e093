/*
 * Tests what a clone of an object tree copies, shares or leaves out. The Holder component collects
 * the kinds of field that matter: references into the tree, a reference out of it, a list, a
 * nested settings object and private fields with and without the Serialized mark. One test fills
 * such a component on a template and compares it with its copy field by field. The others check
 * which component a clone call returns and where the copy ends up in the world.
 */
using System.Numerics;

namespace Idleworks.Tests.Engine.Core;

public sealed class CloneTests : IDisposable
{
    readonly HeadlessHost _host = HeadlessHost.Create();
    public void Dispose() => _host.Dispose();

    public sealed class Settings
    {
        public int Cost = 5;
        public List<float> Steps = new();
    }

    /// <summary>
    /// A private field is copied only when marked Serialized, so _hidden carries over and
    /// _runtimeOnly starts again at 0.
    /// </summary>
    class Holder : Component
    {
        public SceneObject? Target;
        public Holder? Peer;
        public Transform? Anchor;
        public SceneObject? Outside;
        public List<SceneObject> Items = new();
        public Settings Config = new();
        [Serialized] int _hidden;
        int _runtimeOnly;
        public int RuntimeOnly { get => _runtimeOnly; set => _runtimeOnly = value; }
        public bool CreatedSawPeer;
        public int Hidden { get => _hidden; set => _hidden = value; }
        /// <summary>
        /// Records whether references were already set when the hook ran. On the template Peer is
        /// assigned only after AddComponent, so a true value on the copy has to come from the
        /// copy's own hook.
        /// </summary>
        protected internal override void OnCreated() => CreatedSawPeer = Peer != null;
    }

    [Fact]
    public void CloneRemapsReferencesInsideTheTreeAndKeepsOutsideOnes()
    {
        var outside = new SceneObject("outside");
        // Templates are created inactive and can't be found by name; the copy is active and can.
        var root = _host.Runtime.Templates.Create("crate");
        var child = new SceneObject("lid", root.Transform);
        child.Transform.LocalPosition = new Vector3(0, 1, 0);
        var a = root.AddComponent<Holder>();
        var b = child.AddComponent<Holder>();
        a.Target = child; a.Peer = b; a.Anchor = child.Transform; a.Outside = outside;
        a.Items.Add(child); a.Items.Add(outside);
        a.Config.Cost = 9; a.Config.Steps.Add(1.5f);
        a.Hidden = 3; a.RuntimeOnly = 77;

        var copy = SceneObject.Clone(root, new Vector3(10, 0, 0), Quaternion.Identity);
        var ca = copy.GetComponent<Holder>()!;
        var cchild = copy.Transform.Find("lid")!.Owner;

        Assert.Equal("crate(Clone)", copy.Name);
        Assert.Equal("lid", cchild.Name);
        Assert.Same(cchild, ca.Target);
        Assert.Same(cchild.GetComponent<Holder>(), ca.Peer);
        Assert.Same(cchild.Transform, ca.Anchor);
        Assert.Same(outside, ca.Outside);
        // Remapping goes entry by entry: the child becomes the copied child, while the outside
        // object stays the same.
        Assert.Equal(new[] { cchild, outside }, ca.Items);
        Assert.NotSame(a.Items, ca.Items);
        Assert.NotSame(a.Config, ca.Config);
        Assert.Equal(9, ca.Config.Cost);
        Assert.Equal(new[] { 1.5f }, ca.Config.Steps);
        Assert.Equal(3, ca.Hidden);
        Assert.Equal(0, ca.RuntimeOnly);
        Assert.True(ca.CreatedSawPeer, "creation hooks must run after references are set");
        // The root is placed at (10, 0, 0) and the lid keeps its local offset of (0, 1, 0).
        Assert.Equal(new Vector3(10, 1, 0), cchild.Transform.Position);
        Assert.True(copy.ActiveInHierarchy);
        Assert.False(root.ActiveInHierarchy);
        Assert.Null(SceneObject.Find("crate"));
        Assert.Same(copy, SceneObject.Find("crate(Clone)"));
    }

    [Fact]
    public void ClonedComponentCounterpartIsReturned()
    {
        var root = _host.Runtime.Templates.Create("t");
        var child = new SceneObject("c", root.Transform);
        child.AddComponent<Holder>();
        // Two components of the same type make the position matter: cloning the second must return
        // the second one of the copy, not merely the first match.
        var h2 = child.AddComponent<Holder>();
        var copy = SceneObject.Clone(h2);
        Assert.Same(copy.Owner.GetComponents<Holder>()[1], copy);
        Assert.Equal("c(Clone)", copy.Owner.Name);
    }

    [Fact]
    public void ANestedObjectClonedToTheTopKeepsItsWorldPoseAndUnderAParentItsLocalOne()
    {
        var shelf = new SceneObject("shelf");
        shelf.Transform.Position = new Vector3(5, 2, 0);
        shelf.Transform.EulerAngles = new Vector3(0, 90, 0);
        shelf.Transform.LocalScale = new Vector3(2f);
        var item = new SceneObject("item", shelf.Transform);
        item.Transform.LocalPosition = new Vector3(1, 0, 0);
        item.Transform.LocalEulerAngles = new Vector3(0, 30, 0);

        // Without a parent the shelf's move, turn and scale have to go into the copy itself, so
        // its scale becomes 2.
        var loose = SceneObject.Clone(item);
        Assert.Null(loose.Transform.Parent);
        Assert.True(Vector3.Distance(item.Transform.Position, loose.Transform.Position) < 1e-4f);
        // The absolute value is needed because a quaternion and its negative describe the same
        // rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(item.Transform.Rotation, loose.Transform.Rotation)) > 0.9999f);
        Assert.True(Vector3.Distance(new Vector3(2f), loose.Transform.LossyScale) < 1e-4f);

        var other = new SceneObject("other");
        other.Transform.Position = new Vector3(-3, 0, 0);
        // Under a parent the local (1, 0, 0) is kept and not the world position, which gives (-2,
        // 0, 0) below an object at (-3, 0, 0).
        var placed = SceneObject.Clone(item, other.Transform);
        Assert.Equal(item.Transform.LocalPosition, placed.Transform.LocalPosition);
        Assert.True(Vector3.Distance(new Vector3(-2, 0, 0), placed.Transform.Position) < 1e-4f);
    }
}
