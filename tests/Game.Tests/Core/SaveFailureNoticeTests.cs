/*
 * Runs the game's own scenes once with a data folder that cannot be created and once with a usable
 * one, and checks whether the save failure notice appears. The first test builds a second Runtime
 * from the fixture's App and works on that one alone. What the player would see is read by Drawn
 * from the texts in the last frame's draw commands.
 */
using Wobble.Engine.Core;
using Wobble.Game.Core;
using Wobble.Game.Ui;

namespace Wobble.Game.Tests.Core;

public sealed class SaveFailureNoticeTests
{
    [Fact]
    public void UnwritableDataFolder_IsShownOnce_WithWhereProgressWouldGo()
    {
        using var f = new GameFixture();
        // An ordinary file occupies the folder's path, so the folder cannot be created there,
        // whatever rights the test runs with.
        var blocker = Path.Combine(f.Root, "blocker");
        File.WriteAllText(blocker, "a file where the data folder should be");
        // Only the data folder differs from the fixture's App. Declared after the fixture, this
        // runtime is disposed before the fixture deletes its folders.
        using var runtime = new Runtime(f.App with { DataDirectory = blocker });
        runtime.Logger.EchoToStandardError = false;
        GameScenes.Register(runtime);
        runtime.Scenes.LoadFirst();

        // Long enough for the store's own persists to fail again and again, and for a level to load.
        runtime.Step(60 * 8);

        var notice = Assert.Single(runtime.FindAll<SaveFailureNotice>());
        Assert.Equal(blocker, notice.Folder);
        Assert.Contains("PROGRESS CANNOT BE SAVED", Drawn(runtime));
        // The path as it is, not in capitals.
        Assert.Equal("IT WOULD GO TO " + blocker, notice.ShownLine);
        Assert.Contains(blocker, Drawn(runtime));
        Assert.StartsWith("WK_level_", runtime.Scenes.ActiveScene);

        // The full display time is counted from here, not from when the notice appeared, so it has
        // surely run out.
        runtime.Step((int)(60 * SaveFailureNotice.SECONDS));
        Assert.DoesNotContain("PROGRESS CANNOT BE SAVED", Drawn(runtime));
    }

    /// <summary>The interface's texts the last frame drew.</summary>
    internal static List<string> Drawn(Runtime runtime) =>
        runtime.Draw.UiCommands.Where(c => c.Kind == Wobble.Engine.Ui.UiDrawKind.Text).Select(c => c.Text!).ToList();

    [Fact]
    public void WritableDataFolder_ShowsNoNotice()
    {
        using var f = new GameFixture();
        GameScenes.Register(f.Runtime);
        f.Runtime.Scenes.LoadFirst();
        f.Runtime.Step(60 * 5);
        Assert.Empty(f.Runtime.FindAll<SaveFailureNotice>());
        // The notice is absent because writing worked, not because an error went unreported.
        Assert.Null(f.Runtime.Store.WriteError);
    }
}
