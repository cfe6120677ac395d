/*
 * Gives a test a headless runtime whose data, cache and, by default, assets lie under one
 * temporary root. The constructor builds it with a fixed seed and a silent logger that keeps its
 * entries, which Messages then filters by kind. Tests should hold it in a using statement, since
 * Dispose both stops the runtime and clears the disk.
 */
using Wobble.Engine.Core;
using Wobble.Engine.Platform;

namespace Wobble.Engine.Tests;

/// <summary>A fresh runtime over temporary folders; disposing it shuts it down and removes the folders.</summary>
public sealed class TestRuntime : IDisposable
{
    /// <summary>
    /// An assets folder passed in is used where it is; only what lies under Root is deleted later.
    /// </summary>
    public TestRuntime(int seed = 1, bool development = false, string? assets = null)
    {
        Root = Directory.CreateTempSubdirectory("wobble-test-").FullName;
        var app = new AppInfo
        {
            ProductName = "Test",
            Identifier = "com.example.test",
            Version = "0.0.0",
            IsDevelopmentBuild = development,
            DataDirectory = Path.Combine(Root, "data"),
            CacheDirectory = Path.Combine(Root, "cache"),
            AssetsDirectory = assets ?? Path.Combine(Root, "assets"),
            Seed = seed,
            IsHeadless = true,
        };
        Runtime = new Runtime(app);
        Runtime.Logger.EchoToStandardError = false;
        Runtime.Logger.KeepHistory = true;
    }

    public string Root { get; }

    public Runtime Runtime { get; }

    /// <summary>Adds an empty scene "Test" to the build and loads it.</summary>
    public TestRuntime WithEmptyScene(string name = "Test")
    {
        Runtime.Scenes.Add(name, _ => { });
        // Loads at once, so no Step is needed before the scene can be used. Returning this allows
        // chaining onto the constructor.
        Runtime.Scenes.LoadNow(name);
        return this;
    }

    public List<string> Messages(Logging.LogKind kind)
    {
        var list = new List<string>();
        foreach (var entry in Runtime.Logger.History)
        {
            if (entry.Kind == kind)
            {
                list.Add(entry.Message);
            }
        }
        return list;
    }

    public void Dispose()
    {
        // The runtime stops before its folders go, so that it no longer needs them. A failed
        // delete with an IOException is ignored: a leftover temporary folder should not fail a
        // test.
        Runtime.Dispose();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
