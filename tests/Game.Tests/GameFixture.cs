using Wobble.Engine.Core;
using Wobble.Engine.Logging;
using Wobble.Engine.Platform;
using Wobble.Tests.Shared;

namespace Wobble.Game.Tests;

/// <summary>A fresh headless runtime over temporary folders with the game's packaged assets.</summary>
public sealed class GameFixture : IDisposable
{
    public GameFixture(bool development = false, int seed = 1, string? assets = null, Func<AppInfo, AppInfo>? configure = null, bool serveContent = false)
    {
        Root = Directory.CreateTempSubdirectory("wobble-game-").FullName;
        App = TestApps.Game(Root, assets, seed, development);
        if (configure is not null)
        {
            App = configure(App);
        }
        Runtime = new Runtime(App);
        Runtime.Logger.EchoToStandardError = false;
        Runtime.Logger.KeepHistory = true;
        if (serveContent)
        {
            // As in the game: the packaged content is served on the loopback address.
            Content = ContentServer.ServePackaged(Runtime);
        }
    }

    /// <summary>The fixture's server of the packaged content folder, when asked for; without it every download fails.</summary>
    public ContentServer? Content { get; }

    private readonly List<string> _extraFolders = new();

    public string Root { get; }

    public AppInfo App { get; }

    public Runtime Runtime { get; }

    /// <summary>Adds an empty scene to the build and loads it (for tests of single components).</summary>
    public GameFixture WithEmptyScene(string name = "Test")
    {
        Runtime.Scenes.Add(name, _ => { });
        Runtime.Scenes.LoadNow(name);
        return this;
    }

    public List<string> Messages(LogKind kind) =>
        Runtime.Logger.History.Where(h => h.Kind == kind).Select(h => h.Message).ToList();

    /// <summary>
    /// Runs frames as the headless host does, waiting for downloads under way before each one, so a
    /// download ends at the same frame however busy the machine is; answers whether the condition held.
    /// </summary>
    public bool PlayUntil(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }
            Runtime.Web.WaitForRequests();
            Runtime.Step();
        }
        return condition();
    }

    /// <summary>Removes <paramref name="folder"/> too when the fixture is disposed.</summary>
    public void AlsoDelete(string folder) => _extraFolders.Add(folder);

    public void Dispose()
    {
        Runtime.Dispose();
        Content?.Dispose();
        foreach (var folder in _extraFolders.Append(Root))
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
