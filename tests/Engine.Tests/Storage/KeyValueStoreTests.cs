using System.Diagnostics;
using System.Text.Json.Nodes;
using Wobble.Engine.Logging;
using Wobble.Engine.Platform;
using Wobble.Engine.Storage;

namespace Wobble.Engine.Tests.Storage;

public sealed class KeyValueStoreTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("wobble-store-").FullName;
    private readonly Logger _log = new() { EchoToStandardError = false, KeepHistory = true };

    private string StorePath => Path.Combine(_folder, KeyValueStore.FileName);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Values_SurviveAPersistAndAReload()
    {
        var store = new KeyValueStore(StorePath, _log);
        store.SetInt("record", 12);
        store.SetString("localization", "ru");
        store.Persist();

        var again = new KeyValueStore(StorePath, _log);
        Assert.Equal(12, again.GetInt("record"));
        Assert.Equal("ru", again.GetString("localization"));
        Assert.Equal(-1, again.GetInt("absent", -1));
        Assert.False(again.HasKey("absent"));
    }

    [Fact]
    public void Store_PersistsItselfAfterItsInterval_OnlyWhenSomethingChanged()
    {
        var store = new KeyValueStore(StorePath, _log) { AutoPersistSeconds = 3 };
        store.Tick(10);
        Assert.Equal(0, store.PersistCount);
        store.SetInt("score", 1);
        store.Tick(2.9f);
        Assert.False(File.Exists(StorePath));
        store.Tick(0.2f);
        Assert.Equal(1, store.PersistCount);
        store.SetInt("score", 1);
        store.Tick(5);
        Assert.Equal(1, store.PersistCount);
    }

    [Theory]
    [InlineData("this is not json")]
    [InlineData("")]
    [InlineData("{\"ints\": {\"a\": \"text\"}}")]
    [InlineData("[1, 2, 3]")]
    public void UnreadableFile_IsMovedAside_Logged_AndTheStoreStartsEmpty(string content)
    {
        File.WriteAllText(StorePath, content);
        var store = new KeyValueStore(StorePath, _log);
        Assert.Equal(5, store.GetInt("record", 5));

        var backup = Assert.Single(Directory.GetFiles(_folder, KeyValueStore.FileName + ".broken-*"));
        Assert.Equal(content, File.ReadAllText(backup));
        Assert.False(File.Exists(StorePath));
        var error = Assert.Single(_log.History, h => h.Kind == LogKind.Error);
        Assert.Contains(StorePath, error.Message);
        Assert.Contains(backup, error.Message);
    }

    [Fact]
    public void KillingTheWriterAtRandomMoments_NeverLeavesATornFile()
    {
        var stress = Path.Combine(AppContext.BaseDirectory, "Wobble.StoreStress.dll");
        var random = new Random(7);
        for (var round = 0; round < 8; round++)
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
            start.ArgumentList.Add(stress);
            start.ArgumentList.Add(StorePath);
            using var process = Process.Start(start)!;
            Assert.Equal("ready", process.StandardOutput.ReadLine());
            Thread.Sleep(random.Next(20, 250));
            process.Kill();
            process.WaitForExit();

            if (!File.Exists(StorePath))
            {
                continue;
            }
            // A whole file parses and holds one round number under every key.
            var root = JsonNode.Parse(File.ReadAllText(StorePath))!.AsObject();
            var values = root["ints"]!.AsObject().Select(p => p.Value!.GetValue<int>()).Distinct().ToList();
            Assert.Single(values);
            Assert.Equal(64, root["ints"]!.AsObject().Count);
        }
        Assert.True(File.Exists(StorePath), "the writer never got a file down");
        Assert.Empty(Directory.GetFiles(_folder, "*.broken-*"));
    }

    [Theory]
    [InlineData("/xdg/data", "/xdg/cache", "/xdg/data/P", "/xdg/cache/P")]
    [InlineData(null, null, "/home/u/.local/share/P", "/home/u/.cache/P")]
    [InlineData("relative/data", "", "/home/u/.local/share/P", "/home/u/.cache/P")]
    public void UserFolders_FollowTheXdgRules(string? dataHome, string? cacheHome, string data, string cache)
    {
        string? Env(string name) => name switch
        {
            "XDG_DATA_HOME" => dataHome,
            "XDG_CACHE_HOME" => cacheHome,
            "HOME" => "/home/u",
            _ => null,
        };
        Assert.Equal(data, UserFolders.DataFolder("P", Env));
        Assert.Equal(cache, UserFolders.CacheFolder("P", Env));
    }
}
