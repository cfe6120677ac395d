/*
 * Checks that a level file whose name holds no usable number is logged once and left out of the
 * build list, while two good files beside it in a temporary assets folder keep their order and
 * still load.
 */
using Wobble.Engine.Logging;
using Wobble.Game.Core;

namespace Wobble.Game.Tests.Levels;

/// <summary>Which level files make the build list, and in what order.</summary>
public sealed class BuildListTests
{
    [Theory]
    [InlineData("WK_level_99999999999.json")]
    [InlineData("WK_level_2147483648.json")]
    [InlineData("WK_level_00.json")]
    [InlineData("WK_level_007.json")]
    public void FileNameThatCannotBeALevelNumber_IsLoggedAndLeftOut(string badName)
    {
        var assets = Directory.CreateTempSubdirectory("wobble-assets-").FullName;
        try
        {
            var levels = Directory.CreateDirectory(Path.Combine(assets, "levels")).FullName;
            var shipped = Path.Combine(AppContext.BaseDirectory, "assets", "levels");
            File.Copy(Path.Combine(shipped, "WK_level_01.json"), Path.Combine(levels, "WK_level_01.json"));
            File.Copy(Path.Combine(shipped, "WK_level_02.json"), Path.Combine(levels, "WK_level_10.json"));
            // The contents are a valid level, so only the name can be the reason for leaving it
            // out: 2147483648 is one past the largest int, 00 gives zero, and 007 has a digit more
            // than the 01 form.
            File.Copy(Path.Combine(shipped, "WK_level_02.json"), Path.Combine(levels, badName));
            // Disposed as the try block ends, before the finally deletes the folder it reads from.
            using var f = new GameFixture(assets: assets);

            GameScenes.Register(f.Runtime);

            var names = Enumerable.Range(0, f.Runtime.Scenes.SceneCount).Select(f.Runtime.Scenes.NameAt);
            Assert.Equal([GameScenes.STARTUP_SCENE, "WK_level_01", "WK_level_10"], names);
            Assert.Equal(2, GameScenes.LevelFiles(f.Runtime).Count);
            Assert.Contains(badName, Assert.Single(f.Messages(LogKind.Error)));
            f.Runtime.Scenes.LoadFirst();
            f.Runtime.Step(3);
            Assert.Equal("WK_level_01", f.Runtime.Scenes.ActiveScene);
        }
        finally
        {
            Directory.Delete(assets, recursive: true);
        }
    }
}
