namespace Wobble.Game.Core.Levels.Editing;

public sealed partial class LevelEditor
{
    private Task<BotCheckAnswer>? _botTask;
    private CancellationTokenSource? _botCancel;

    /// <summary>The bot check the launch gave this runtime; null where there is none.</summary>
    public ILevelBotCheck? BotCheck => LevelBotChecks.Of(Runtime);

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
        _botTask = check.CheckAsync(Document.Level, _botCancel.Token);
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
            var answer = task.Result;
            BotAnswer = answer.Text;
            BotStoppedAt = answer.Finished ? null : answer.StoppedAt;
        }
        else if (!task.IsCanceled)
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
