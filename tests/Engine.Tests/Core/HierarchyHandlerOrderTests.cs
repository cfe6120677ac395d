using Wobble.Engine.Core;

namespace Wobble.Engine.Tests.Core;

/// <summary>
/// The order of the creation, enable, disable and destroy handlers of a parent and its children, so
/// that a component can count on what its parent or children have had.
/// </summary>
public sealed class HierarchyHandlerOrderTests
{
    private sealed class Logged : Component
    {
        public List<string> Log { get; set; } = null!;

        protected internal override void OnCreated() => Log.Add(Name + " created");

        protected internal override void OnEnabled() => Log.Add(Name + " enabled");

        protected internal override void OnDisabled() => Log.Add(Name + " disabled");

        protected internal override void OnDestroyed() => Log.Add(Name + " destroyed");
    }

    private static (SceneObject Parent, SceneObject Child, SceneObject Grandchild) Tree(Runtime rt, List<string> log)
    {
        // Built inactive, so that every component is in place before any handler runs.
        var parent = rt.CreateObject("parent");
        parent.SetActive(false);
        var child = rt.CreateObject("child", parent.Node);
        var grandchild = rt.CreateObject("grandchild", child.Node);
        foreach (var o in (SceneObject[])[parent, child, grandchild])
        {
            o.AddComponent<Logged>().Log = log;
        }
        return (parent, child, grandchild);
    }

    [Fact]
    public void Handlers_RunParentFirst_ButChildrenGoFirstWhenDestroyed()
    {
        using var t = new TestRuntime().WithEmptyScene();
        var rt = t.Runtime;
        var log = new List<string>();
        var (parent, child, _) = Tree(rt, log);
        Assert.Empty(log);

        parent.SetActive(true);
        Assert.Equal(
        [
            "parent created", "parent enabled", "child created", "child enabled", "grandchild created", "grandchild enabled",
        ], log);

        log.Clear();
        child.SetActive(false);
        Assert.Equal(["child disabled", "grandchild disabled"], log);

        log.Clear();
        child.SetActive(true);
        Assert.Equal(["child enabled", "grandchild enabled"], log);

        log.Clear();
        // Destroyed from the leaves up, each component disabled just before it goes.
        rt.Destroy(parent);
        rt.Step(1);
        Assert.Equal(
        [
            "grandchild disabled", "grandchild destroyed", "child disabled", "child destroyed", "parent disabled", "parent destroyed",
        ], log);
    }
}
