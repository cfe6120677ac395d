using Wobble.Engine.Animation;
using Wobble.Engine.Core;
using Wobble.Engine.Physics;
using Wobble.Engine.Rendering;
using Wobble.Game.Core;
using Wobble.Game.Movement;

namespace Wobble.Game.LevelObjects;

/// <summary>
/// A lava platform. A part of the walking figure inside its trigger marks the walk controller, so that
/// the next landing fails the attempt; a fallen figure touching it gets the scorched look, at most once
/// every two seconds.
/// </summary>
public sealed class LosePlatform : Component
{
    /// <summary>Seconds before the lava look can come again.</summary>
    public const float REARM_DELAY = 2f;

    /// <summary>Seconds before the fallen figure's foot sparks go out.</summary>
    public const float FOOT_FX_TIME = 0.8f;

    public const string COLOR = "_Color";

    public bool isActive = true;
    public Material? mater;

    protected override void OnTriggerEntered(Volume other)
    {
        var level = LevelController.Instance;
        var walk = level?.CurrentPlayer;
        var tag = other.Owner.Tag;
        if (tag == Hazards.PLAYER_TAG && walk is not null)
        {
            walk.isLosePlatform = true;
        }
        if (tag != WalkController.RAGDOLL_TAG || !isActive || level is null)
        {
            return;
        }
        isActive = false;
        CallLater(nameof(SetActive), REARM_DELAY);
        if (level.stepLava is not null)
        {
            Runtime.Sound.PlaySound(level.stepLava);
        }
        Effect();
        walk?.smokeFX?.SetActive(true);
    }

    protected override void OnTriggerExited(Volume other)
    {
        var walk = LevelController.Instance?.CurrentPlayer;
        if (other.Owner.Tag == Hazards.PLAYER_TAG && walk is not null)
        {
            walk.isLosePlatform = false;
        }
    }

    public void Effect()
    {
        var level = LevelController.Instance;
        var walk = level?.CurrentPlayer;
        if (walk?.mat is not { } mat || level!.ambientCount < 0 || level.ambientCount >= walk.matLava.Length)
        {
            return;
        }
        mat.SetMaterial(0, walk.matLava[level.ambientCount]);
        // Reduced motion: the scorched body darkens without the shiver.
        if (mat.GetComponent<Animator>() is { } animator && !Prefs.IsReducedMotion)
        {
            animator.Enabled = true;
        }
        mat.CastsShadow = false;
        CallLater(nameof(OffBotts), FOOT_FX_TIME);
    }

    public void OffBotts() => LevelController.Instance?.CurrentPlayer?.EffectFXOff();

    public void SetActive() => isActive = true;

    /// <summary>Called by the platform's animation: the see-through amount of <see cref="mater"/>.</summary>
    public void OnSetTransparent(float f)
    {
        if (mater is not null)
        {
            mater.SetColor(COLOR, mater.GetColor(COLOR).WithAlpha(f));
        }
    }
}
