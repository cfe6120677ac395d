/*
 * Checks how scenes are registered, loaded and replaced, and how templates and text assets are
 * looked up by name. Make registers two scenes, each creating one object with a Marker, and loads
 * the first; tests then request loads and step the runtime, since a load is carried out during a
 * step. Marker writes its lifecycle calls into a shared static list, which is how the order of
 * destroying, creating and first frames is seen.
 */
using Wobble.Engine.Core;

namespace Wobble.Engine.Tests.Scenes;

public sealed class SceneManagerTests
{
    private sealed class Marker : Component
    {
        /// <summary>
        /// Static because the engine creates the markers itself. Make points it at the current
        /// test's list; xunit runs the tests of one class one after another, so they do not mix
        /// their entries.
        /// </summary>
        public static List<string> Log = new();

        protected internal override void OnCreated() => Log.Add("created:" + Name);

        protected internal override void OnFirstFrame() => Log.Add("first:" + Name);

        protected internal override void OnDestroyed() => Log.Add("destroyed:" + Name);
    }

    /// <summary>
    /// The log has to be set before LoadFirst, because building the start scene already calls
    /// OnCreated. Registration order matters too: "start" is added first and so is the one
    /// LoadFirst opens.
    /// </summary>
    private static TestRuntime Make(List<string> log)
    {
        Marker.Log = log;
        var t = new TestRuntime();
        t.Runtime.Scenes.Add("start", r => r.CreateObject("s").AddComponent<Marker>());
        t.Runtime.Scenes.Add("level", r => r.CreateObject("l").AddComponent<Marker>());
        t.Runtime.Scenes.LoadFirst();
        return t;
    }

    [Fact]
    public void Load_HappensAtTheEndOfTheFrame_KeepingSurvivors()
    {
        var log = new List<string>();
        using var t = Make(log);
        var keeper = t.Runtime.CreateObject("keeper");
        keeper.KeepAcrossSceneLoads();
        t.Runtime.Step();
        // Drops the entries of the start scene, so the exact comparison further down sees only
        // what the load caused.
        log.Clear();

        t.Runtime.Scenes.Load("level");
        Assert.Equal("start", t.Runtime.Scenes.ActiveScene);
        t.Runtime.Step();
        Assert.Equal("level", t.Runtime.Scenes.ActiveScene);
        // The old scene is torn down before the new one is built, and "first:l" is absent because
        // OnFirstFrame waits for the next step.
        Assert.Equal(["destroyed:s", "created:l"], log);
        Assert.True(keeper.IsAlive());
        Assert.Null(t.Runtime.FindObject("s"));
        t.Runtime.Step();
        Assert.Equal("first:l", log[^1]);
        Assert.Equal(2, t.Runtime.Scenes.SceneCount);
    }

    [Fact]
    public void SceneOutsideTheBuild_Loads_ButIsNotCountedOrListed_AndCanBeForgotten()
    {
        var log = new List<string>();
        using var t = Make(log);
        t.Runtime.Scenes.AddOutsideBuild("user:mine.json", r => r.CreateObject("u").AddComponent<Marker>());
        Assert.Equal(2, t.Runtime.Scenes.SceneCount);
        // A scene outside the build has no index, so IndexOf answers -1 while Contains still finds
        // it. Reusing the name of a build scene throws instead of replacing that scene.
        Assert.Equal(-1, t.Runtime.Scenes.IndexOf("user:mine.json"));
        Assert.True(t.Runtime.Scenes.Contains("user:mine.json"));
        Assert.Throws<ArgumentException>(() => t.Runtime.Scenes.AddOutsideBuild("level", _ => { }));

        t.Runtime.Scenes.Load("user:mine.json");
        t.Runtime.Step();
        Assert.Equal("user:mine.json", t.Runtime.Scenes.ActiveScene);
        Assert.NotNull(t.Runtime.FindObject("u"));

        // Removal succeeds even though this scene is the active one; afterwards the name counts as
        // unknown, and loading it logs an error instead of throwing.
        Assert.True(t.Runtime.Scenes.RemoveOutsideBuild("user:mine.json"));
        t.Runtime.Scenes.Load("user:mine.json");
        t.Runtime.Step();
        Assert.Contains(t.Messages(Logging.LogKind.Error), m => m.Contains("user:mine.json"));
    }

    [Fact]
    public void Load_OfANameNotInTheBuild_LogsAnError_AndTheSceneStays()
    {
        var log = new List<string>();
        using var t = Make(log);
        t.Runtime.Scenes.Load("WK_level_99");
        t.Runtime.Step();
        Assert.Equal("start", t.Runtime.Scenes.ActiveScene);
        Assert.NotNull(t.Runtime.FindObject("s"));
        Assert.Contains(t.Messages(Logging.LogKind.Error), m => m.Contains("WK_level_99"));
    }

    [Fact]
    public void Templates_AreCopiedWithCloneNames_AndMissingPathsAnswerNothing()
    {
        var log = new List<string>();
        using var t = Make(log);
        t.Runtime.Templates.Register("things/box", r =>
        {
            var box = r.CreateObject("Box");
            r.CreateObject("Lid", box.Node);
            return box;
        });
        var copy = t.Runtime.Templates.Instantiate("things/box");
        Assert.NotNull(copy);
        // Only the root gets the "(Clone)" suffix; the child is still found under its plain name.
        Assert.Equal("Box(Clone)", copy.Name);
        Assert.NotNull(copy.Node.Find("Lid"));
        Assert.Null(t.Runtime.Templates.Instantiate("things/missing"));
    }

    [Fact]
    public void Assets_RefusePathsOutsideTheAssetsFolder()
    {
        var log = new List<string>();
        using var t = Make(log);
        Directory.CreateDirectory(t.Runtime.Assets.Root);
        File.WriteAllText(Path.Combine(t.Runtime.Assets.Root, "a.txt"), "hello");
        // This file really exists, so the null for its absolute path cannot come from a missing
        // file. Path.Combine drops the first part when the second is rooted, which is why absolute
        // paths need a check beside the one for "..".
        File.WriteAllText(Path.Combine(t.Root, "secret.txt"), "no");
        Assert.Equal("hello", t.Runtime.Assets.LoadText("a.txt"));
        Assert.Null(t.Runtime.Assets.LoadText("../secret.txt"));
        Assert.Null(t.Runtime.Assets.LoadText(Path.Combine(t.Root, "secret.txt")));
        Assert.Null(t.Runtime.Assets.LoadText("missing.txt"));
    }
}
