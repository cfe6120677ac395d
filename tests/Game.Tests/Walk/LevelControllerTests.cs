/*
 * Exercises the level controller and what hangs on it: collecting platforms, the two foot tracks,
 * scoring, the long-step hint, finishing, resuming and the camera. Each test builds its own
 * started level through LevelFixture, then mostly calls the controller directly or sets its track
 * indices by hand instead of walking there. Time passes only when a test steps the runtime, so the
 * timed checks are exact about what happens before and after a moment.
 */
using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Game.Core;
using Wobble.Game.LevelObjects;
using Wobble.Game.Movement;
using Wobble.Game.Ui;

namespace Wobble.Game.Tests.Walk;

public sealed class LevelControllerTests
{
    /// <summary>
    /// Ten platforms, indices 0 to 9, starting 2 m apart: platform i covers 2i - 1 to 2i + 0.7.
    /// </summary>
    private static (float, float)[] Ten() => Enumerable.Range(0, 10).Select(i => (i * 2f - 1, i * 2f + 0.7f)).ToArray();

    [Fact]
    public void Platforms_AreDirectTaggedChildren_SortedByZ_StableOnTies()
    {
        using var f = new LevelFixture(LevelFixture.Course((-1, 1), (1.5f, 3), (3.5f, 5)));
        var parent = f.Level.platformParent!;
        // ToArray takes a copy, because destroying a child changes the list being walked.
        foreach (var child in parent.Children.ToArray())
        {
            f.Runtime.DestroyImmediate(child.Owner);
        }
        SceneObject Make(string name, float z, string tag = "Platform", Node? under = null)
        {
            var o = f.Runtime.CreateObject(name, under ?? parent);
            o.Tag = tag;
            o.Node.LocalPosition = new Vector3(0, 0, z);
            var v = o.AddComponent<Wobble.Engine.Rendering.MeshVisual>();
            v.Materials = [new Wobble.Engine.Rendering.Material(), new Wobble.Engine.Rendering.Material()];
            return o;
        }
        var a = Make("a", 5);
        Make("untagged", 1, "Untagged");
        var b = Make("b", 0);
        Make("grandchild", 2, under: b.Node);
        var c = Make("c", 5);
        // The fixture has already started the level with its own platforms; starting again makes
        // the controller collect the new ones.
        f.Level.StartGame();
        // "a" and "c" tie at z 5 and keep their order of creation. The untagged object (z 1) and
        // the grandchild (z 2) would stand between "b" and "a" if they were counted.
        Assert.Equal(["b", "a", "c"], f.Level.sortedPlatforms.Select(p => p.Owner.Name));
        Assert.Equal(3, f.Level.countPlatforms);
    }

    [Fact]
    public void Tracks_StopOneShortOfTheLastPlatform_AndARightRequestAtTheEndMovesTheLeft()
    {
        using var f = new LevelFixture(LevelFixture.Course(Ten()));
        var level = f.Level;
        // Twenty requests are more than the course has platforms, so the index must stop by itself
        // at 8, which leaves index 9 as the next platform.
        for (var i = 0; i < 20; i++)
        {
            level.SetNextPlatform(true);
        }
        Assert.Equal(8, level.currentPlatformRight);
        Assert.Same(level.sortedPlatforms[9], level.GetNextPlatform(true));
        // The right track stands at its end, so the right request below moves the left track from
        // 3 to 4 instead.
        level.currentPlatformLeft = 3;
        level.SetNextPlatform(true);
        Assert.Equal(4, level.currentPlatformLeft);
        for (var i = 0; i < 20; i++)
        {
            level.SetNextPlatform(false);
        }
        Assert.Equal(8, level.currentPlatformLeft);
        Assert.Equal(8, level.currentPlatformRight);
    }

    [Fact]
    public void Points_RaiseTheScorePitchInItsCycle_AndEqualTracksScoreNothing()
    {
        using var f = new LevelFixture(LevelFixture.Course(Ten()));
        var level = f.Level;
        var manager = GameManager.Instance;
        // With both feet on the same platform neither is ahead, so UpScore must change neither
        // score nor pitch.
        level.currentPlatformLeft = 4;
        level.currentPlatformRight = 4;
        var score = manager.score;
        level.UpScore();
        Assert.Equal(score, manager.score);
        Assert.Equal(0.4f, manager.pitchScore);

        var pitches = new List<float>();
        for (var i = 0; i < 11; i++)
        {
            // Alternates between 5 and 6, so the right track differs from the left's 4 on each
            // pass and all eleven calls score.
            level.currentPlatformRight = 5 + (i % 2);
            level.UpScore();
            pitches.Add(MathF.Round(level.source!.Pitch, 2));
        }
        // From 0.4 the pitch climbs by 0.1 a point to 1.4, and the eleventh point drops it back to
        // 0.4. Rounding hides the float error that repeated adding builds up.
        Assert.Equal([0.5f, 0.6f, 0.7f, 0.8f, 0.9f, 1.0f, 1.1f, 1.2f, 1.3f, 1.4f, 0.4f], pitches);
        Assert.Equal(score + 11, manager.score);
        // The platform of the foot further ahead is highlighted.
        Assert.Equal(0f, LevelController.SecondMaterial(level.GetCurrentPlatform(true))!.GetFloat("_Metallic"));
    }

    [Fact]
    public void LongStepHint_ShrinksOnce()
    {
        using var f = new LevelFixture(LevelFixture.Course(Ten()));
        var hint = f.Level.longStepTxt!;
        f.Level.ShowLongStep();
        f.Level.ShowLongStep();
        f.Level.ShowLongStep();
        Assert.True(f.Runtime.Tweens.IsTweening(hint));
        // Climbs the parents, so a graphic anywhere below the hint counts as part of it.
        bool Under(Wobble.Engine.Core.Node? node) => node is not null && (node == hint.Node || Under(node.Parent));
        // Looks at the draw commands rather than the active flag, so a hint that has faded out
        // counts as gone.
        bool Drawn() => f.Runtime.Draw.UiCommands.Any(c => c.Source is { } g && Under(g.Node));
        Assert.True(Drawn());
        // While it shrinks it keeps its shape: never a pill squashed to a line.
        for (var t = 0; t < 8; t++)
        {
            f.Runtime.StepSeconds(0.08f);
            Assert.Equal(hint.Node.LocalScale.Y, hint.Node.LocalScale.X, 2);
        }
        f.Runtime.StepSeconds(0.5f);
        // The scale ends at 0.1, not zero, so shrinking alone would leave a small hint visible;
        // hence the draw check below.
        Assert.Equal(0.1f, hint.Node.LocalScale.Y, 2);
        Assert.True(f.Level.isShowedLongStep);
        // Shrunk and faded away: nothing of it is left on screen.
        Assert.False(Drawn());
    }

    [Fact]
    public void Finish_AdvancesTheCounters_WalksOn_AndLoadsTheNextLevelAfterOneAndAHalfSeconds()
    {
        using var f = new LevelFixture(LevelFixture.Course(Ten()));
        f.Runtime.Scenes.Add("WK_level_01", r => Wobble.Game.Core.Levels.LevelBuilder.Build(r, LevelFixture.Course(Ten())));
        // The build now holds "Test" and WK_level_01: one level after the first scene, so it wraps.
        Prefs.CurrentLevel = 0;
        var count = Prefs.LevelCount;
        f.Level.LevelFinished();
        // The only level is index 0, so the next index wraps to 0 while the count of levels played
        // still rises.
        Assert.Equal(0, Prefs.CurrentLevel);
        Assert.Equal(count + 1, Prefs.LevelCount);
        Assert.True(f.Level.isFinish);
        var loads = f.Runtime.Scenes.LoadCount;
        f.Runtime.StepSeconds(0.5f);
        // No input is given, so a landing or a step under way shows that the figure moved by
        // itself.
        Assert.True(f.Walk.Landings + (f.Walk.curStepState != StepState.None ? 1 : 0) >= 1, "the figure walks on by itself");
        // 0.5 + 0.95 = 1.45 s is just short of the load; the next 0.1 s passes 1.5 s.
        f.Runtime.StepSeconds(0.95f);
        Assert.Equal(loads, f.Runtime.Scenes.LoadCount);
        f.Runtime.StepSeconds(0.1f);
        Assert.Equal(loads + 1, f.Runtime.Scenes.LoadCount);
        Assert.Equal("WK_level_01", f.Runtime.Scenes.ActiveScene);
    }

    [Fact]
    public void FinishMarker_IgnoresALostAttempt_AndFiresOnce()
    {
        using var f = new LevelFixture(LevelFixture.Course(Ten()));
        var finish = f.Runtime.FindFirst<FinishPoint>()!;
        var anyVolume = f.Walk.leftFoot!.Owner.GetComponent<Wobble.Engine.Physics.Volume>()!;
        f.Level.isLose = true;
        // The handler is not public, so it is invoked by reflection, with a foot's volume standing
        // in for a real contact.
        finish.GetType().GetMethod("OnTriggerEntered", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.Invoke(finish, [anyVolume]);
        Assert.False(f.Level.isFinish);
        f.Level.isLose = false;
        var count = Prefs.LevelCount;
        // Two entries must raise the count by one only.
        for (var i = 0; i < 2; i++)
        {
            finish.GetType().GetMethod("OnTriggerEntered", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.Invoke(finish, [anyVolume]);
        }
        Assert.Equal(count + 1, Prefs.LevelCount);
        Assert.True(finish.particle!.ActiveSelf);
    }

    [Fact]
    public void Continue_ReactivatesInactivePlatforms_AndShowsTheGameplayScreen()
    {
        using var f = new LevelFixture(LevelFixture.Course(Ten()));
        // Switched off by hand, so that only LevelResume can bring it back.
        f.Level.sortedPlatforms[3].Owner.SetActive(false);
        f.Level.LevelResume();
        Assert.True(f.Level.sortedPlatforms[3].Owner.ActiveInHierarchy);
        Assert.True(f.Gui.FoundScreen<ScreenGameplay>()!.IsShowed);
    }

    [Fact]
    public void Camera_FollowsWithTheFirstOffset_AndALongFrameLandsOnTarget()
    {
        using var f = new LevelFixture(LevelFixture.Course(Ten()));
        var follow = f.Runtime.FindFirst<CameraFollow>()!;
        var offset = follow.startOffset;
        var target = follow.targetTransform!;
        target.Owner.Node.Position += new Vector3(0, 0, 1);
        // A single frame of a quarter second must bring the camera within 1 mm of target plus
        // offset, neither short of it nor beyond.
        f.Runtime.RunFrame(0.25f);
        Assert.True(Vector3.Distance(follow.Node.Position, target.Position + offset) < 1e-3f);
        // Spawning replaces the figure. The camera must take the new one's helper but keep the
        // offset it first had, not measure a new one; f.Walk reads the current player afresh.
        f.Level.SpawnWalkablePlayer();
        f.Runtime.Step(2);
        Assert.Equal(offset, follow.startOffset);
        Assert.Same(f.Walk.cameraHelper, follow.targetTransform);
    }
}
