/*
 * Tests the Singleton base class through small nested components: how Instance finds, creates or
 * clones its object, what IsAwake reports, and when the activation callbacks fire. Instance and
 * the callbacks are static, while the objects live in a fixture's runtime, so the tests also cover
 * what happens to the held instance when its object or its whole runtime goes away.
 */
using Wobble.Engine.Core;
using Wobble.Engine.Logging;
using Wobble.Game.Core;

namespace Wobble.Game.Tests.Core;

public sealed class SingletonTests
{
    public sealed class Manager : Singleton<Manager>
    {
        public static int Created;

        protected override void OnCreated() => Created++;
    }

    [Prefab("templates/manager")]
    public sealed class TemplatedManager : Singleton<TemplatedManager>;

    /// <summary>
    /// No test registers a template under this path, so reading Instance has to take the fallback.
    /// </summary>
    [Prefab("templates/missing")]
    public sealed class BrokenTemplateManager : Singleton<BrokenTemplateManager>;

    [Fact]
    public void Instance_CreatesOneObjectNamedWithTheFullClassName_AndReturnsItAgain()
    {
        using var f = new GameFixture().WithEmptyScene();
        // Asking IsAwake must not create the object; only reading Instance does.
        Assert.False(Manager.IsAwake);
        var first = Manager.Instance;
        Assert.True(Manager.IsAwake);
        Assert.Same(first, Manager.Instance);
        Assert.Equal(typeof(Manager).FullName, first.Owner.Name);
        Assert.Single(f.Runtime.FindAll<Manager>());
    }

    [Fact]
    public void Instance_IgnoresAnInactiveOne_AndAddsToAnExistingObjectOfItsName()
    {
        using var f = new GameFixture().WithEmptyScene();
        var inactive = f.Runtime.CreateObject("elsewhere");
        var hidden = inactive.AddComponent<Manager>();
        inactive.SetActive(false);
        // An active object that already bears the full class name but has no Manager yet: Instance
        // must add the component here instead of creating a second object.
        var host = f.Runtime.CreateObject(typeof(Manager).FullName!);

        var instance = Manager.Instance;
        Assert.NotSame(hidden, instance);
        Assert.Same(host, instance.Owner);
    }

    [Fact]
    public void TwoActiveInstances_FailTheRead_OnceWithOneErrorLine()
    {
        using var f = new GameFixture().WithEmptyScene();
        var a = f.Runtime.CreateObject("a").AddComponent<Manager>();
        f.Runtime.CreateObject("b").AddComponent<Manager>();

        // The first read finds two active instances, logs one error and throws. The next read no
        // longer throws: it returns the one on "a", which was added first, and logs nothing more.
        var error = Assert.Throws<InvalidOperationException>(() => Manager.Instance);
        Assert.Equal("Too many (2) prefab singletons of type: Manager", error.Message);
        Assert.Same(a, Manager.Instance);
        Assert.Equal(["Singleton: there are 2 of Manager"], f.Messages(LogKind.Error));
    }

    [Fact]
    public void IsAwake_TurnsFalse_WhenTheHeldObjectIsDestroyed()
    {
        using var f = new GameFixture().WithEmptyScene();
        var instance = Manager.Instance;
        f.Runtime.Destroy(instance.Owner);
        // IsAwake is read only after a step has run, so nothing is pinned down about its value
        // between Destroy and that step.
        f.Runtime.Step();
        Assert.False(Manager.IsAwake);
        Assert.NotSame(instance, Manager.Instance);
    }

    [Fact]
    public void PrefabAttribute_CopiesTheTemplate_OrLogsAndFallsBack()
    {
        using var f = new GameFixture().WithEmptyScene();
        f.Runtime.Templates.Register("templates/manager", r =>
        {
            var o = r.CreateObject("ManagerTemplate");
            o.AddComponent<TemplatedManager>();
            return o;
        });
        // The "(Clone)" suffix shows that the instance is a copy of the template and not the
        // template itself.
        Assert.Equal("ManagerTemplate(Clone)", TemplatedManager.Instance.Owner.Name);

        var fallback = BrokenTemplateManager.Instance;
        Assert.Equal(typeof(BrokenTemplateManager).FullName, fallback.Owner.Name);
        var error = Assert.Single(f.Messages(LogKind.Error));
        Assert.StartsWith("could not instantiate prefab even though prefab attribute was set: ", error);
    }

    [Fact]
    public void ActivationCallbacks_FireOnEnableAndDisable_InOrder()
    {
        using var f = new GameFixture().WithEmptyScene();
        var seen = new List<string>();
        OnActivatedDelegate full = (enable, type) => seen.Add($"full:{enable}:{type.Name}");
        OnActivatedSimpleDelegate simple = enable => seen.Add($"simple:{enable}");
        // These callbacks are static and outlive the fixture. Without the removal in the finally
        // block they would go on adding to this list whenever a later test activates a Manager.
        Manager.onActivated += full;
        Manager.OnActivated += simple;
        try
        {
            var instance = Manager.Instance;
            instance.Owner.SetActive(false);
        }
        finally
        {
            Manager.onActivated -= full;
            Manager.OnActivated -= simple;
        }
        // Creating the instance gives the first pair and SetActive(false) the second; within a
        // pair the callback with the type comes first.
        Assert.Equal(["full:True:Manager", "simple:True", "full:False:Manager", "simple:False"], seen);
    }

    [Fact]
    public void Instances_DoNotLeakFromOneRuntimeIntoTheNext()
    {
        Manager first;
        using (var f = new GameFixture().WithEmptyScene())
        {
            // The reference is kept past the end of its runtime, so that the second runtime's
            // instance can be compared with it.
            first = Manager.Instance;
        }
        using var g = new GameFixture().WithEmptyScene();
        Assert.False(Manager.IsAwake);
        Assert.NotSame(first, Manager.Instance);
    }

    [Fact]
    public void SafeInvoke_CallsOnlyASetCallback()
    {
        var calls = 0;
        SafetyAction.SafeInvoke(null);
        SafetyAction.SafeInvoke<int>(null, 1);
        SafetyAction.SafeInvoke(() => calls++);
        SafetyAction.SafeInvoke<int, int>((a, b) => calls += a + b, 2, 3);
        // The null callbacks add nothing, the plain one adds 1 and the last adds 2 + 3, which
        // makes 6.
        Assert.Equal(6, calls);
    }
}
