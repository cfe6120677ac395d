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

    /// <summary>A "Player" part is inside.</summary>
    public bool isStay;

    /// <summary>More than one "Player" part is inside.</summary>
    public bool isStay2;

    public bool isActive;

    private readonly List<Volume> _volumes = new();

    // Every part inside, each counted by its own entry and exit: a lifted foot takes its shin out with
    // it, and two exits must not clear the foot still standing here.
    private readonly HashSet<Volume> _inside = new();

    /// <summary>Some part of a figure is on the platform.</summary>
    public bool IsOccupied => _inside.Count > 0;

    protected override void OnFirstFrame() => pos = Node;

    protected override void OnTriggerEntered(Volume other)
    {
        if (other.Owner.Tag != Hazards.PLAYER_TAG)
        {
            return;
        }
        _inside.Add(other);
        Recount();
        StartDestroy();
    }

    // Whatever its tag is now: a part that turned ragdoll inside still leaves.
    protected override void OnTriggerExited(Volume other)
    {
        if (_inside.Remove(other))
        {
            Recount();
        }
    }

    public void ResetState()
    {
        _inside.Clear();
        Recount();
    }

    private void Recount()
    {
        isStay = _inside.Count > 0;
        isStay2 = _inside.Count > 1;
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
