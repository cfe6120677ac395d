using System.Collections;
using Wobble.Engine.Animation;
using Wobble.Engine.Audio;
using Wobble.Engine.Core;
using Wobble.Engine.Deferred;
using Wobble.Engine.Physics;
using Wobble.Game.Core;

namespace Wobble.Game.LevelObjects;

/// <summary>
/// A hammer. With <see cref="isTrigger"/> a touch of the walking figure fails the attempt; without it
/// the hammer is a swinging obstacle: it starts its own animation after a random wait, and the
/// animation makes <see cref="col"/> solid while the head sweeps the course and a trigger otherwise.
/// </summary>
public sealed class Hammer : Component
{
    /// <summary>The hit sound plays only when the figure is closer than this along z, metres.</summary>
    public const float SOUND_DISTANCE = 6f;

    public const float HIT_VOLUME = 0.25f;

    /// <summary>The longest random wait before a swinging hammer starts, seconds.</summary>
    public const float MAX_START_DELAY = 3f;

    public bool isTrigger;
    public SoundClip? clipBite;
    public Volume? col;

    protected override void OnFirstFrame() => StartRoutine(StartSwing());

    private IEnumerator StartSwing()
    {
        yield return Wait.Seconds((float)Runtime.Random.NextDouble() * MAX_START_DELAY);
        if (!isTrigger)
        {
            GetComponent<Animator>()?.Play();
        }
    }

    protected override void OnTriggerEntered(Volume other)
    {
        var level = LevelController.Instance;
        if (!isTrigger || level is null || level.isLose || !Hazards.IsFigure(other))
        {
            return;
        }
        if (!level.isGodMode)
        {
            level.LoseHammer();
        }
    }

    public void PlaySound()
    {
        if (Hazards.FigureWithin(Node.Position.Z, SOUND_DISTANCE) && clipBite is not null)
        {
            Runtime.Sound.PlaySound(clipBite, HIT_VOLUME);
        }
    }

    public void ActivateCollider()
    {
        var level = LevelController.Instance;
        if (col is not null && level is not null && !level.isLose)
        {
            col.IsTrigger = false;
        }
    }

    public void DisableCollider()
    {
        if (col is not null)
        {
            col.IsTrigger = true;
        }
    }
}
