/*
 * Checks that component lookups on one object stay right while components are added and destroyed,
 * and that switching an object on copes with a handler that adds a component. The small private
 * classes give a base, a subclass and a self-extending component. Destruction takes effect at the
 * end of a frame, so the tests step the runtime before they look again.
 */
using Wobble.Engine.Core;

namespace Wobble.Engine.Tests.Core;

public sealed class ComponentLookupTests
{
    private class Part : Component;

    /// <summary>
    /// Derives from Part, so a lookup for Part finds this one too.
    /// </summary>
    private sealed class OtherPart : Part;

    private sealed class Watcher : Component
    {
        public List<string> Seen { get; } = new();

        // Adding a component from an activation handler must not disturb the activation going on.
        protected internal override void OnEnabled()
        {
            Seen.Add("enabled");
            // Without this check each activation would add one more part, and the count of 3 at
            // the end of the test would grow.
            if (GetComponent<OtherPart>() is null)
            {
                AddComponent<OtherPart>();
            }
        }
    }

    // Lookups follow every component added to and removed from an object, in the order they were added.
    [Fact]
    public void GetComponent_FollowsAddsAndDestroys()
    {
        using var t = new TestRuntime().WithEmptyScene();
        var rt = t.Runtime;
        var o = rt.CreateObject("o");
        Assert.Null(o.GetComponent<Part>());
        var first = o.AddComponent<Part>();
        var second = o.AddComponent<OtherPart>();
        Assert.Same(first, o.GetComponent<Part>());
        Assert.Same(second, o.GetComponent<OtherPart>());
        Assert.Equal(new Part[] { first, second }, o.GetComponentsInChildren<Part>());

        rt.Destroy(first);
        rt.Step();
        Assert.Same(second, o.GetComponent<Part>());
        Assert.Equal(new Component[] { second }, o.Components);

        var third = o.AddComponent<Part>();
        // The older subclass still wins over a newer exact match: order of adding decides, not
        // closeness of type.
        Assert.Same(second, o.GetComponent<Part>());
        rt.Destroy(second);
        rt.Step();
        Assert.Same(third, o.GetComponent<Part>());
        Assert.Null(o.GetComponent<OtherPart>());
    }

    [Fact]
    public void Activation_GoesOverTheComponentsAsTheyWere_WhenAHandlerAddsOne()
    {
        using var t = new TestRuntime().WithEmptyScene();
        var rt = t.Runtime;
        var o = rt.CreateObject("o");
        // Switched off first, so that adding the components does not run OnEnabled before the
        // activation under test.
        o.SetActive(false);
        var watcher = o.AddComponent<Watcher>();
        o.AddComponent<Part>();
        o.SetActive(true);
        Assert.Equal(["enabled"], watcher.Seen);
        Assert.NotNull(o.GetComponent<OtherPart>());
        // Watcher, Part and the OtherPart that the handler added.
        Assert.Equal(3, o.Components.Count);
        o.SetActive(false);
        o.SetActive(true);
        Assert.Equal(["enabled", "enabled"], watcher.Seen);
        Assert.Equal(3, o.Components.Count);
    }
}
