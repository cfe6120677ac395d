/*
 * Builds the ads manager on a fake SDK and records in Outcomes which callbacks each shown ad
 * fires, in order. Passing start: false leaves the SDK's initialization unfinished, for tests of
 * that state.
 */
using Wobble.Engine.Ui;
using Wobble.Game.Templates;
using Zellhub;

namespace Wobble.Game.Tests.Services;

/// <summary>An empty scene with an event system and the ads manager from its template, on a fake network that has started.</summary>
internal sealed class AdsFixture : IDisposable
{
    public AdsFixture(bool development = false, bool eventSystem = true, bool start = true)
    {
        Game = new GameFixture(development).WithEmptyScene();
        if (eventSystem)
        {
            EventSystem.EnsureExists(Game.Runtime);
        }
        KitTemplates.Register(Game.Runtime);
        Manager = Game.Runtime.Templates.Instantiate(ZellAdsManager.TEMPLATE)!.GetComponent<ZellAdsManager>()!;
        // The fake goes in before the first step, so the manager is already on it when frames
        // begin to run.
        Manager.sdk = Sdk;
        Game.Runtime.Step();
        if (start)
        {
            Sdk.FinishInitialization();
        }
    }

    public GameFixture Game { get; }

    public ZellAdsManager Manager { get; }

    public FakeAdsSdk Sdk { get; } = new();

    public List<string> Outcomes { get; } = new();

    public void ShowRewarded() =>
        Manager.ShowRewarded(() => Outcomes.Add("completed"), () => Outcomes.Add("uncompleted"), () => Outcomes.Add("clicked"));

    public void ShowInterstitial() =>
        Manager.ShowInterstitial(() => Outcomes.Add("completed"), () => Outcomes.Add("clicked"));

    public void Dispose() => Game.Dispose();
}
