using System.Globalization;
using Wobble.Engine.Core;
using Wobble.Game.Core.Levels.Own;

namespace Wobble.Game.Core;

/// <summary>
/// What the level panel of the start and gameplay screens shows: in the game's own run, the level
/// count and the one after it; for a level played again as practice, that level's number alone (its
/// finish leads back, not on); for one of the player's own files, the file's name.
/// </summary>
public readonly record struct PlayedLevel(string? Number, string? Next, string? Name)
{
    /// <summary>The panel for the scene now loaded; it reads the store and changes nothing.</summary>
    public static PlayedLevel Now(Runtime runtime)
    {
        var scene = runtime.Scenes.ActiveScene;
        var practice = GameManager.IsAwake ? GameManager.Instance.practiceLevel : null;
        if (practice is not null && practice == scene)
        {
            if (UserLevels.IsUserScene(scene))
            {
                return new PlayedLevel(null, null, scene[UserLevels.SCENE_PREFIX.Length..]);
            }
            if (GameScenes.LevelNumber(scene) is int number)
            {
                return new PlayedLevel(Text(number), null, null);
            }
        }
        var count = Prefs.LevelCount;
        return new PlayedLevel(Text(count), Text(count + 1), null);
    }

    private static string Text(int number) => number.ToString(CultureInfo.InvariantCulture);
}
