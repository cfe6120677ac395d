namespace Wobble.Game.Ui;

/// <summary>The screen shown while walking: score, best score and the level bar.</summary>
public sealed class ScreenGameplay : GUIScreen
{
    /// <summary>Points shown so far (the full screen comes with the interface).</summary>
    public int ShownScoreUpdates { get; private set; }

    public void UpdScore(bool isNewRecord)
    {
        ShownScoreUpdates++;
    }
}
