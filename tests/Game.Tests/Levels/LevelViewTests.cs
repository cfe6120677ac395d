/*
 * Tests the viewer that shows a level file without playing it and builds it again when the file is
 * saved. The nested View class writes a level to a temporary folder, registers the viewer scene
 * for it and steps the game until the course stands; its Save then rewrites the file and lets
 * enough game time pass for the change to be noticed. The tests look at the built objects, the
 * drawn markers and labels, and the viewer's build count and refusal text.
 */
using System.Numerics;
using Wobble.Engine.Animation;
using Wobble.Engine.Mathematics;
using Wobble.Game.Core;
using Wobble.Game.Core.Levels;
using Wobble.Game.LevelObjects;
using Wobble.Game.Movement;
using Wobble.Game.Ui;

namespace Wobble.Game.Tests.Levels;

public sealed class LevelViewTests
{
    /// <summary>
    /// The grid's spacing of -2 and constraintCount of 0 are there to be corrected when the grid is
    /// built.
    /// </summary>
    private const string Level = """
        {
          "ambientCount": 1,
          "spawn": [0, 0, 0],
          "platforms": [
            { "type": "plain", "position": [0, -0.25, 0], "size": [2, 0.5, 2] },
            { "type": "crumbling", "position": [0, -0.25, 2.5], "size": [2, 0.5, 1] },
            { "type": "lava", "position": [0, -0.25, 4], "size": [2, 0.5, 1] }
          ],
          "hazards": [
            { "type": "hammer", "mode": "trigger", "position": [0, 1, 2.5], "period": 3 },
            { "type": "geyser", "position": [0, -0.3, 3.3], "period": 4 }
          ],
          "checkpoints": [ { "position": [0, 0, 2.5] } ],
          "finish": { "position": [0, 0, 4] },
          "grids": [
            { "position": [3, 0, 2], "spacing": [1, -2], "constraintCount": 0,
              "items": [ { "shape": "box" }, { "shape": "box" }, { "shape": "sphere" } ] }
          ]
        }
        """;

    private sealed class View : IDisposable
    {
        /// <summary>
        /// The file has to be on disk before the scene is registered and loaded, and the steps
        /// after loading let the course be built before a test looks at it.
        /// </summary>
        public View()
        {
            Folder = Directory.CreateTempSubdirectory("wobble-view-").FullName;
            File = Path.Combine(Folder, "WK_level_07.json");
            System.IO.File.WriteAllText(File, Level);
            Game = new GameFixture();
            LevelView.Register(Game.Runtime, File);
            Game.Runtime.Scenes.LoadFirst();
            Game.Runtime.Step(5);
        }

        public string Folder { get; }

        public string File { get; }

        public GameFixture Game { get; }

        public LevelViewer Viewer => Game.Runtime.FindFirst<LevelViewer>()!;

        /// <summary>Writes the file as a save would, with a write time the watcher cannot miss.</summary>
        public void Save(string text)
        {
            System.IO.File.WriteAllText(File, text);
            // A save made soon after the last write could carry the same time on a coarse clock,
            // so the stamp is pushed at least five seconds ahead.
            System.IO.File.SetLastWriteTimeUtc(File, DateTime.UtcNow.AddSeconds(Game.Runtime.Scenes.LoadCount + 5));
            // Steps a little past one watch interval, so the viewer has looked at the file by the
            // time Save returns.
            Game.Runtime.StepSeconds(LevelViewer.WATCH_INTERVAL + 0.2f);
        }

        public void Dispose()
        {
            // The game goes first, so that it no longer watches the file when the folder is
            // deleted.
            Game.Dispose();
            Directory.Delete(Folder, recursive: true);
        }
    }

    [Fact]
    public void View_BuildsTheCourse_WithNothingOfThePlayRunning()
    {
        using var v = new View();
        var rt = v.Game.Runtime;
        Assert.False(rt.IsPlaying);
        Assert.Equal("WK_level_07", rt.Scenes.ActiveScene);
        Assert.Null(LevelController.Instance);
        Assert.Empty(rt.FindAll<WalkController>());
        Assert.Empty(rt.FindAll<GUIScreen>());
        Assert.Single(rt.FindAll<Hammer>());
        Assert.Single(rt.FindAll<GeizerLava>());
        Assert.Single(rt.FindAll<LosePlatform>());
        Assert.Single(rt.FindAll<FracturedPlatform>());

        // Hazards hold their first pose: no animation advances, no physics steps.
        var swing = rt.FindFirst<HammerSwing>()!;
        // The pose is noted, a full second is stepped, and the pose is compared exactly; any
        // movement at all fails the test.
        var angle = swing.angle;
        var rotation = swing.Node.Rotation;
        rt.StepSeconds(1f);
        Assert.Equal(angle, swing.angle);
        Assert.Equal(rotation, swing.Node.Rotation);
        Assert.Equal(0f, rt.FindFirst<GeizerLava>()!.GetComponent<Animator>()!.Time);
    }

    [Fact]
    public void View_DrawsTheMarkersAsWireSpheres_AndTheGridLaysOutWithItsValuesCorrected()
    {
        using var v = new View();
        var rt = v.Game.Runtime;
        var spheres = rt.Draw.WireSpheres;
        Assert.Contains(spheres, s => s.Color == Color.Cyan && s.Radius == 0.3f && s.Center == new Vector3(0, 0, 2.5f));
        Assert.Contains(spheres, s => s.Color == Color.Yellow && s.Radius == 0.3f && s.Center == new Vector3(0, 0, 4));

        var grid = rt.FindFirst<GridObjects>()!;
        // The count of 0 is raised to 1 and the negative spacing to 0, while the valid 1 beside it
        // stays.
        Assert.Equal(1, grid.constraintCount);
        Assert.Equal(new Vector2(1, 0), grid.spacing);
        // One column, rows along z with no spacing: all three at the parent's middle.
        Assert.All(grid.Node.Children, c => Assert.Equal(Vector3.Zero, c.LocalPosition));
        grid.spacing = new Vector2(1, 1);
        // A changed spacing takes effect at the next step. Three rows 1 apart are centred on the
        // parent, hence -1, 0 and 1.
        rt.Step();
        Assert.Equal([-1f, 0f, 1f], grid.Node.Children.Select(c => c.LocalPosition.Z));
    }

    [Fact]
    public void SavingTheFile_ShowsItAgain_ARefusedFileKeepsTheLastGoodOne_WithTheReasonOnScreen()
    {
        using var v = new View();
        var rt = v.Game.Runtime;
        var camera = v.Viewer.Camera!;
        // Moved away from its starting place, so that a rebuild that resets the camera would be
        // noticed.
        camera.Node.Position = new Vector3(5, 5, 5);
        Assert.Equal(1, v.Viewer.Builds);

        v.Save(Level.Replace("\"size\": [2, 0.5, 2]", "\"size\": [2, 0.5, 3]"));
        Assert.Equal(2, v.Viewer.Builds);
        Assert.Null(v.Viewer.Refusal);
        Assert.Equal(3f, v.Viewer.Level!.Platforms[0].Size.Z);
        Assert.Equal(new Vector3(5, 5, 5), camera.Node.Position);
        // Still one hammer after the second build: the old course was removed, not added to.
        Assert.Single(rt.FindAll<Hammer>());

        v.Save(Level.Replace("\"type\": \"lava\"", "\"type\": \"jelly\""));
        // A refused file does not count as a build, and the course from the last good save stays
        // in the scene.
        Assert.Equal(2, v.Viewer.Builds);
        Assert.StartsWith("WK_level_07.json: platforms[2]: 'type' 'jelly'", v.Viewer.Refusal);
        Assert.Single(rt.FindAll<Hammer>());
        rt.Step();
        // The reason is on screen, broken into lines that fit the window.
        var lines = rt.Draw.GuiLabels.Select(l => l.Text).SkipWhile(t => !t.StartsWith("The file is refused", StringComparison.Ordinal)).Skip(1).ToList();
        Assert.True(lines.Count > 1);
        // Joining the lines with single spaces gives back the full reason, so lines break only at
        // spaces and no text is lost.
        Assert.Equal(v.Viewer.Refusal, string.Join(" ", lines));

        // A good save after a refused one builds again and clears the reason.
        v.Save(Level);
        Assert.Equal(3, v.Viewer.Builds);
        Assert.Null(v.Viewer.Refusal);
    }
}
