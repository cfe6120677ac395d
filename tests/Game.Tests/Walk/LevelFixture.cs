using System.Numerics;
using Wobble.Engine.Audio;
using Wobble.Engine.Core;
using Wobble.Game.Core;
using Wobble.Game.Core.Levels;
using Wobble.Game.Movement;
using Wobble.Game.Ui;
using Wobble.Tests.Shared;

namespace Wobble.Game.Tests.Walk;

/// <summary>
/// A headless level built from level data by the real builder, started and past its start screen,
/// with a figure standing at the spawn point.
/// </summary>
public sealed class LevelFixture : IDisposable
{
    /// <param name="beforeLoad">Runs before the level is built: files to put in the data folder, settings to store.</param>
    public LevelFixture(LevelData level, bool development = false, Action<GameFixture>? beforeLoad = null)
    {
        Game = new GameFixture(development);
        beforeLoad?.Invoke(Game);
        Runtime.Scenes.Add("Test", r => LevelBuilder.Build(r, level));
        Runtime.Scenes.LoadNow("Test");
        // First frames: screens hidden, the level started, the figure spawned and anchored.
        Runtime.Step(40);
        Gui.ShowScreen<ScreenGameplay>(true);
        Runtime.Step(2);
    }

    public GameFixture Game { get; }

    public Runtime Runtime => Game.Runtime;

    public LevelController Level => LevelController.Instance!;

    public WalkController Walk => Level.CurrentPlayer!;

    public GUIController Gui => GUIController.Instance;

    public SilentAudioDevice Sounds => Runtime.Sound.SilentDevice!;

    /// <summary>A straight course of plain platforms: (near, far) pairs along z, 2 m wide, tops at y 0.</summary>
    public static LevelData Course(params (float Near, float Far)[] spans) => Course(null, spans);

    public static LevelData Course(Vector3? checkpoint, params (float Near, float Far)[] spans)
    {
        var platforms = spans.Select(s => new PlatformData
        {
            Kind = PlatformKind.Plain,
            Position = new Vector3(0, -0.25f, (s.Near + s.Far) / 2),
            Size = new Vector3(2, 0.5f, s.Far - s.Near),
        }).ToList();
        return new LevelData
        {
            FileName = "test.json",
            AmbientCount = 0,
            Spawn = Vector3.Zero,
            Platforms = platforms,
            Hazards = [],
            Checkpoints = checkpoint is { } c ? [c] : [],
            Finish = new Vector3(0, 0, spans[^1].Far - 0.5f),
            Decoration = [],
        };
    }

    /// <summary>Holds the step for <paramref name="seconds"/>, then lets go and waits for the landing check.</summary>
    public void Step(float seconds)
    {
        PlayerInput.Press();
        Runtime.StepSeconds(seconds);
        PlayerInput.Release();
        Runtime.WaitUntil(() => Walk.curStepState == StepState.None, "the step to end", 300);
        Runtime.Step(3);
    }

    public void Dispose() => Game.Dispose();
}
