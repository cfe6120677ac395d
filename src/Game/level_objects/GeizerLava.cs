using Wobble.Engine.Audio;
using Wobble.Engine.Core;
using Wobble.Engine.Physics;
using Wobble.Game.Core;

namespace Wobble.Game.LevelObjects;

/// <summary>
/// A lava geyser: its animation switches the column's volume on with a burst and off again; the
/// figure caught in it fails the attempt. Its hiss follows the figure's distance, looked at every
/// tenth frame.
/// </summary>
public sealed class GeizerLava : Component
{
    /// <summary>Frames between two looks at the figure's distance.</summary>
    public const int SOUND_FRAMES = 10;

    /// <summary>The hiss is heard within this distance along z, metres.</summary>
    public const float HEAR_DISTANCE = 5f;

    public const float MIN_VOLUME = 0.5f;

    /// <summary>The burst plays only when the figure is closer than this along z, metres.</summary>
    public const float BURST_DISTANCE = 6f;

    public const float BURST_VOLUME = 0.2f;

    public Volume? col;
    public AudioSource? source;
    public bool isPlaying;

    protected override void OnFirstFrame()
    {
        source = GetComponent<AudioSource>();
        col = GetComponent<Volume>();
    }

    protected override void OnTriggerEntered(Volume other)
    {
        var level = LevelController.Instance;
        if (level is null || level.isLose || !Hazards.IsFigure(other))
        {
            return;
        }
        if (!level.isGodMode)
        {
            level.LosePlatformStep();
        }
    }

    protected override void OnFrame()
    {
        if (Runtime.Time.FrameCount % SOUND_FRAMES != 0 || Hazards.FigureZ() is not { } figure || source is null)
        {
            return;
        }
        var d = MathF.Abs(figure - Node.Position.Z);
        if (d < HEAR_DISTANCE)
        {
            source.Volume = Volume(d);
            if (!isPlaying)
            {
                source.Play();
                isPlaying = true;
            }
        }
        else if (isPlaying)
        {
            isPlaying = false;
            source.Pause();
        }
    }

    /// <summary>The hiss's volume at <paramref name="distance"/> metres: 1 / d, kept between 0.5 and 1.</summary>
    public static float Volume(float distance) => Math.Clamp(1f / distance, MIN_VOLUME, 1f);

    public void ActivateCollider()
    {
        var level = LevelController.Instance;
        if (level is null || level.isLose)
        {
            return;
        }
        if (col is not null)
        {
            col.Enabled = true;
        }
        if (Hazards.FigureWithin(Node.Position.Z, BURST_DISTANCE) && level.clipBurst is not null)
        {
            Runtime.Sound.PlaySound(level.clipBurst, BURST_VOLUME);
        }
    }

    public void DisableCollider()
    {
        if (col is not null)
        {
            col.Enabled = false;
        }
    }
}
