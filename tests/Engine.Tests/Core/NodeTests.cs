/*
 * Checks the scene node: reparenting with and without kept world placement, lookup by name and
 * path, sibling order and inherited active state, plus the Euler conversion that sets a rotation.
 * Tests that need nodes create them through a fresh TestRuntime with an empty scene and dispose it
 * at the end, so no state passes between tests. Vectors are compared by distance, because the
 * transforms round in single precision.
 */
using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Mathematics;

namespace Wobble.Engine.Tests.Core;

public sealed class NodeTests
{
    /// <summary>
    /// A NaN in either vector also fails, since the comparison is then false.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void SetParent_KeepsWorldPlacement_OrLocalPlacement()
    {
        using var t = new TestRuntime().WithEmptyScene();
        var parent = t.Runtime.CreateObject("parent").Node;
        parent.Position = new Vector3(10, 0, 0);
        parent.Rotation = Rotations.FromEulerDegrees(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);

        var keepWorld = t.Runtime.CreateObject("a").Node;
        keepWorld.Position = new Vector3(1, 2, 3);
        keepWorld.SetParent(parent, keepWorldPlacement: true);
        Near(new Vector3(1, 2, 3), keepWorld.Position);
        // Under a parent scaled by 2, a local scale of 0.5 keeps the world size at 1.
        Near(Vector3.One * 0.5f, keepWorld.LocalScale);

        var keepLocal = t.Runtime.CreateObject("b").Node;
        keepLocal.LocalPosition = new Vector3(0, 0, 1);
        keepLocal.SetParent(parent, keepWorldPlacement: false);
        Near(new Vector3(0, 0, 1), keepLocal.LocalPosition);
        // One unit along the parent's forward (+x after the yaw), doubled by its scale.
        Near(new Vector3(12, 0, 0), keepLocal.Position);
    }

    [Fact]
    public void Hierarchy_FindsChildrenByNameAndPath_AndKnowsItsRoot()
    {
        using var t = new TestRuntime().WithEmptyScene();
        var root = t.Runtime.CreateObject("root").Node;
        var a = t.Runtime.CreateObject("a", root).Node;
        var b = t.Runtime.CreateObject("b", a).Node;
        Assert.Same(a, root.Find("a"));
        Assert.Same(b, root.Find("a/b"));
        Assert.Null(root.Find("b"));
        Assert.Same(b, root.FindDeep("b"));
        Assert.Same(root, b.Root);
        // b is a grandchild of root, so this would close a cycle.
        Assert.Throws<InvalidOperationException>(() => root.SetParent(b));
    }

    [Fact]
    public void SiblingIndex_ReordersChildren()
    {
        using var t = new TestRuntime().WithEmptyScene();
        var root = t.Runtime.CreateObject("root").Node;
        var a = t.Runtime.CreateObject("a", root).Node;
        var b = t.Runtime.CreateObject("b", root).Node;
        var c = t.Runtime.CreateObject("c", root).Node;
        // The order goes from a, b, c to c, a, b here, then to c, b, a with the next call.
        c.SetAsFirstSibling();
        a.SetAsLastSibling();
        Assert.Equal(["c", "b", "a"], root.Children.Select(n => n.Owner.Name));
        Assert.Equal(1, b.SiblingIndex);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 270, 0)]
    [InlineData(10, 20, 30)]
    public void EulerAngles_RoundTrip(float x, float y, float z)
    {
        // The angles must return in the form given: 270 coming back as -90 is the same turn but
        // fails.
        var back = Rotations.ToEulerDegrees(Rotations.FromEulerDegrees(x, y, z));
        Near(new Vector3(x, y, z), back);
    }

    [Fact]
    public void ActiveInHierarchy_FollowsAncestors()
    {
        using var t = new TestRuntime().WithEmptyScene();
        var root = t.Runtime.CreateObject("root");
        var child = t.Runtime.CreateObject("child", root.Node);
        root.SetActive(false);
        // Only the root's own flag was cleared; the child is inactive through its ancestor.
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
    }
}
