using Wobble.Engine.Animation;
using Wobble.Engine.Core;
using Wobble.Engine.Physics;
using Wobble.Game.Core;

namespace Wobble.Game.LevelObjects;

/// <summary>
/// A crumbling platform: the first step on it starts its crumble, and it breaks 0.2 s before the
/// crumble ends, failing the attempt of a figure still on it. An intact, inactive copy takes its place
/// in the level's platform list, so that a continue brings the platform back.
/// </summary>
public sealed class FracturedPlatform : Component
{
    /// <summary>How long before the crumble ends the platform breaks, seconds.</summary>
    public const float BREAK_LEAD = 0.2f;

    /// <summary>Seconds the broken platform stays before it is destroyed.</summary>
    public const float DESTROY_DELAY = 3f;

    public Animator? anim;
    public Node? pos;
    public bool isStay;
    public bool isStay2;
    public bool isActive;

    private readonly List<Volume> _volumes = new();

    /// <summary>Either of the two counted volumes is inside.</summary>
    public bool IsOccupied => isStay || isStay2;

    protected override void OnFirstFrame() => pos = Node;

    protected override void OnTriggerEntered(Volume other)
    {
        if (other.Owner.Tag != Hazards.PLAYER_TAG)
        {
            return;
        }
        if (isStay)
        {
            isStay2 = true;
        }
        isStay = true;
        StartDestroy();
    }

    protected override void OnTriggerExited(Volume other)
    {
        if (other.Owner.Tag != Hazards.PLAYER_TAG)
        {
            return;
        }
        if (!isStay)
        {
            isStay2 = false;
        }
        isStay = false;
    }

    public void ResetState()
    {
        isStay = false;
        isStay2 = false;
    }

    public void StartDestroy()
    {
        if (isActive)
        {
            return;
        }
        var level = LevelController.Instance;
        if (level?.clipStartDestroyPlatform is not null)
        {
            Runtime.Sound.PlaySound(level.clipStartDestroyPlatform);
        }
        isActive = true;
        var length = 0f;
        if (anim is not null && anim.ClipNames.FirstOrDefault() is { } clip)
        {
            anim.Play(clip);
            length = anim.GetClipLength(clip);
        }
        CallLater(nameof(EndDestroy), length - BREAK_LEAD);
    }

    public void EndDestroy()
    {
        var level = LevelController.Instance;
        if (level is null)
        {
            return;
        }
        if (IsOccupied && !level.isGodMode)
        {
            level.LoseFracturedPlatform();
        }
        _volumes.Clear();
        foreach (var component in Owner.Components)
        {
            if (component is Volume volume)
            {
                _volumes.Add(volume);
            }
        }
        if (level.clipDestroyPlatform is not null)
        {
            Runtime.Sound.PlaySound(level.clipDestroyPlatform);
        }
        foreach (var volume in _volumes)
        {
            volume.Enabled = false;
        }
        var place = pos ?? Node;
        var index = level.sortedPlatforms.IndexOf(Node);
        var path = level.ambientCount >= 0 && level.ambientCount < level.fracturedPlatform.Length ? level.fracturedPlatform[level.ambientCount] : null;
        var copy = path is null ? null : Runtime.Templates.Instantiate(path, level.platformParent);
        if (copy is null)
        {
            Runtime.Logger.Error($"FracturedPlatform: no intact platform template for theme {level.ambientCount}");
        }
        else
        {
            copy.Node.Position = place.Position;
            copy.Node.Rotation = place.Rotation;
            if (index >= 0)
            {
                level.sortedPlatforms[index] = copy.Node;
            }
            copy.Node.LocalScale = place.LocalScale;
            copy.SetActive(false);
        }
        Runtime.Destroy(Owner, DESTROY_DELAY);
    }
}
