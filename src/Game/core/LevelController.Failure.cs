/*
 * Ends an attempt at the level, by a fall or by the finish, and starts what follows. OnLongStep
 * and the Lose methods all go through Fail, which turns the figure into a ragdoll, records the
 * loss and starts RespawnPlayer; after a wait that calls LevelFailed, zeroes both feet's platform
 * indices and spawns a new figure. LevelFinished stores the progress, sets isFinish and schedules
 * NextLevel, while FinishSteps keeps the figure walking. The isFinish flag links the two paths:
 * once it is set, a fall no longer counts as a loss.
 */
using System.Collections;
using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Deferred;
using Wobble.Game.LevelObjects;
using Wobble.Game.Services;
using Wobble.Game.Ui;
using Zellhub;

namespace Wobble.Game.Core;

public sealed partial class LevelController
{
    public const float RESPAWN_DELAY = 2f;
    public const float NEXT_LEVEL_DELAY = 1.5f;
    public const float LONG_STEP_VOLUME = 0.6f;
    public const int FINISH_STEPS = 16;
    public const float FINISH_STEP_TIME = 0.2f;

    private void OnLongStep() => Fail(longStep: true, hammer: false);

    public void LosePlatformStep() => Fail(longStep: false, hammer: false);

    public void LoseHammer() => Fail(longStep: false, hammer: true);

    /// <summary>
    /// The effect is played before Fail turns the figure into a ragdoll, and the push is given
    /// after. With no live figure nothing happens: the calls here are null-conditional and Fail
    /// returns at once.
    /// </summary>
    public void LoseFracturedPlatform()
    {
        var player = CurrentPlayer;
        player?.EffectFX();
        LosePlatformStep();
        // This push happens even after the finish.
        player?.CameraHelperBody?.AddForce(new Vector3(1500, -700, 0));
    }

    private void Fail(bool longStep, bool hammer)
    {
        var player = CurrentPlayer;
        if (player is null)
        {
            return;
        }
        player.SetupPlayerToRagdoll(dollPlayer);
        player.Enabled = false;
        // After the finish the figure still drops, but no loss is sent and no respawn is started,
        // so the scheduled NextLevel goes ahead on its own.
        if (isFinish)
        {
            return;
        }
        if (Prefs.IsVibrate)
        {
            Vibration.Vibrate();
        }
        screenGame?.FadeDeath();
        // Next(0, 2) gives 0 or 1, so two clips are needed, and clips after the second are not
        // picked.
        if (longStep && longStepClip.Length >= 2)
        {
            Runtime.Sound.PlaySound(longStepClip[Runtime.Random.Next(0, 2)], LONG_STEP_VOLUME);
        }
        GameStatistics.SendLoseLevel(Prefs.LevelCount);
        Runs.RunKeeper.Instance?.FigureFell();
        if (ClipSaver.IsAwake)
        {
            ClipSaver.Instance.FigureFell();
        }
        isLose = true;
        StartRoutine(RespawnPlayer());
        if (hammer)
        {
            var r = Runtime.Random.NextDouble();
            player.CameraHelperBody?.AddForce(HammerPush(r));
        }
    }

    /// <summary>The hammer's push: towards +x and down, forwards or backwards along the course at random.</summary>
    public static Vector3 HammerPush(double r) => new(2500, -2500, r < 0.5 ? 3500 : -3500);

    private IEnumerator RespawnPlayer()
    {
        yield return Wait.Seconds(RESPAWN_DELAY);
        Runtime.Sound.StopAllSounds();
        LevelFailed();
        isLose = false;
        // Both indices must be 0 before UpdDeath runs, which LevelFailed has just put off by 0.2
        // s: EffectPlatfroms counts from them to choose which platforms lose their highlight.
        currentPlatformLeft = 0;
        currentPlatformRight = 0;
        SpawnWalkablePlayer();
    }

    public void LevelFailed()
    {
        foreach (var platform in sortedPlatforms)
        {
            platform.Owner.GetComponent<FracturedPlatform>()?.ResetState();
        }
        GUIController.Instance.ShowScreen<ScreenLose>(true);
        if (ClipSaver.IsAwake)
        {
            ClipSaver.Instance.HoldFall();
        }
        CallLater(nameof(UpdDeath), 0.2f);
    }

    private void UpdDeath()
    {
        screenGame?.UpdAfterDeath();
        EffectPlatfroms();
    }

    public void LevelResume()
    {
        if (ClipSaver.IsAwake)
        {
            ClipSaver.Instance.PlayGoesOn();
        }
        foreach (var platform in sortedPlatforms)
        {
            if (!platform.Owner.ActiveInHierarchy)
            {
                platform.Owner.SetActive(true);
            }
        }
        GUIController.Instance.ShowScreen<ScreenGameplay>(true);
    }

    public void LevelRestart()
    {
        GameManager.Instance.SetRecord();
        GameManager.LoadCurrentLevel();
    }

    public void LevelFinished()
    {
        // Practice leaves the player's own progress where it was.
        var practice = GameManager.IsAwake && GameManager.Instance.practiceLevel is not null;
        if (!practice)
        {
            Prefs.CurrentLevel++;
            Prefs.LevelCount++;
            // SceneCount includes the start-up scene. With 11 scenes the level indices run from 0
            // to 9, so finishing level 9 gives 10, which wraps to 0. LevelCount is not wrapped and
            // keeps growing.
            if (Prefs.CurrentLevel >= Runtime.Scenes.SceneCount - 1)
            {
                Prefs.CurrentLevel = 0;
            }
        }
        if (finishClip is not null)
        {
            Runtime.Sound.PlaySound(finishClip);
        }
        if (!practice)
        {
            GameStatistics.SendLoadLevel(Prefs.LevelCount);
        }
        Runs.RunKeeper.Instance?.Finished();
        isFinish = true;
        screenGame?.Fade();
        CallLater(nameof(NextLevel), NEXT_LEVEL_DELAY);
        StartRoutine(FinishSteps());
    }

    private IEnumerator FinishSteps()
    {
        // 16 steps of 0.2 s take 3.2 s, longer than the 1.5 s until NextLevel, so the walk does
        // not run out first. CurrentPlayer is read again after the wait because the figure may be
        // gone by then.
        for (var i = 0; i < FINISH_STEPS; i++)
        {
            CurrentPlayer?.StartStep();
            yield return Wait.Seconds(FINISH_STEP_TIME);
            CurrentPlayer?.FinishStep();
        }
    }

    private void NextLevel()
    {
        if (GameManager.IsAwake)
        {
            // After practice, play goes back to the player's own level.
            GameManager.Instance.practiceLevel = null;
        }
        AdsChecker.Instance.ShowInterstitialWithTimer(true);
        GameManager.LoadCurrentLevel();
    }
}
