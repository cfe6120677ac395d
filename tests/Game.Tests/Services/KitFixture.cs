using Wobble.Engine.Core;
using Wobble.Engine.Platform;
using Wobble.Engine.Ui;
using Wobble.Game.Templates;
using Zellhub;

namespace Wobble.Game.Tests.Services;

/// <summary>
/// A headless runtime whose content server serves a small folder of the test's own, with a scene that
/// holds a configured <see cref="ZellhubCreator"/> as the start-up scene does.
/// </summary>
internal sealed class KitFixture : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("wobble-kit-").FullName;
    private ContentServer? _server;

    public KitFixture(bool offline = false, string gdprText = "Consent text", bool development = false, string language = "English")
    {
        Game = new GameFixture(development, configure: app => app with { SystemLanguage = language });
        Directory.CreateDirectory(Path.Combine(_folder, "content"));
        File.WriteAllText(Path.Combine(_folder, "content", "test_file.txt"), "ok");
        File.WriteAllText(Path.Combine(_folder, "gdpr.txt"), gdprText);
        GoOnline(!offline);
        ZellhubTemplates.Register(Runtime);
    }

    public GameFixture Game { get; }

    public Runtime Runtime => Game.Runtime;

    public string Folder => _folder;

    /// <summary>Online: a server of the folder; offline: every request fails.</summary>
    public void GoOnline(bool online)
    {
        _server ??= ContentServer.Start(_folder);
        Runtime.Web = new WebClient(_server.BaseAddress, offline: !online);
    }

    /// <summary>Builds and loads a scene with a creator set up by <paramref name="configure"/>.</summary>
    public ZellhubCreator StartScene(string name = "Kit", Action<ZellhubCreator>? configure = null)
    {
        ZellhubCreator? creator = null;
        Runtime.Scenes.Add(name, r =>
        {
            var holder = r.CreateObject("ZellhubCreator");
            holder.SetActive(false);
            creator = holder.AddComponent<ZellhubCreator>();
            creator.noInternetPrefab = ZellhubTemplates.NO_INTERNET;
            creator.gdprPrefab = ZellhubTemplates.GDPR;
            configure?.Invoke(creator);
            holder.SetActive(true);
        });
        Runtime.Scenes.LoadNow(name);
        return creator!;
    }

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds. Before each frame the downloads under way are
    /// waited for, as the headless host does, so a download ends at the same frame however busy the machine.
    /// </summary>
    public bool Pump(Func<bool> condition, double seconds = 20)
    {
        var limit = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > limit)
            {
                return false;
            }
            Runtime.Web.WaitForRequests();
            Runtime.Step();
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>Runs frames for a stretch of real time, for "nothing more happens" checks.</summary>
    public void PumpFor(double seconds) => Pump(() => false, seconds);

    public List<T> All<T>() where T : class => Runtime.FindAll<T>().ToList();

    public int LogCount(string line) => Game.Messages(Engine.Logging.LogKind.Log).Count(m => m == line);

    public void Click(UiButton button)
    {
        Assert.True(button.IsInteractable, $"{button.Owner.Name} cannot be pressed");
        button.Click();
    }

    public void Dispose()
    {
        Game.Dispose();
        _server?.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}
