using System.Numerics;

namespace Wobble.Game.Core.Levels.Editing;

public sealed partial class LevelEditor
{
    private Task<(bool Finished, string Text, Vector3? StoppedAt)>? _botTask;
    private CancellationTokenSource? _botCancel;

    /// <summary>Plays a level with the bot away from the window; null when the launch gives none.</summary>
    public static Func<LevelData, CancellationToken, Task<(bool Finished, string Text, Vector3? StoppedAt)>>? BotCheck { get; set; }

    public bool BotRunning => _botTask is { IsCompleted: false };

    /// <summary>"Can the bot finish it?": the level as it is now, played headless in the background.</summary>
    public void CheckWithBot()
    {
        if (BotCheck is not { } check || Document is null || BotRunning)
        {
            return;
        }
        _botCancel?.Dispose();
        _botCancel = new CancellationTokenSource();
        BotAnswer = null;
        BotStoppedAt = null;
        var level = Document.Level;
        var token = _botCancel.Token;
        _botTask = Task.Run(() => check(level, token), token);
    }

    private void TakeBotAnswer()
    {
        if (_botTask is not { IsCompleted: true } task)
        {
            return;
        }
        _botTask = null;
        if (task.IsCompletedSuccessfully)
        {
            var (finished, text, stopped) = task.Result;
            BotAnswer = (finished ? Word("editor.botyes") : Word("editor.botno")) + " " + text;
            BotStoppedAt = finished ? null : stopped;
        }
        else
        {
            BotAnswer = Word("editor.botno") + " " + (task.Exception?.GetBaseException().Message ?? string.Empty);
        }
    }

    protected override void OnDestroyed()
    {
        _botCancel?.Cancel();
        _botCancel?.Dispose();
    }
}
