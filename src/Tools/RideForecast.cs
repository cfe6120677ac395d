using Wobble.Engine.Tweening;
using Wobble.Game.LevelObjects;

namespace Wobble.Game.Tools;

/// <summary>
/// Where a ridden platform will be a moment from now, for the bot: its tween runs between its two
/// points at a known speed and ease, so the place it stands and the way it is going give the
/// point of its cycle.
/// </summary>
public static class RideForecast
{
    private const int INVERSE_STEPS = 24;

    /// <summary>
    /// How far along z the platform will have moved <paramref name="seconds"/> from now, metres, when
    /// its centre is at <paramref name="z"/> and it goes towards larger z (<paramref name="heading"/>
    /// above 0) or smaller z (below 0). A platform at rest on a finished tween stays where it is.
    /// </summary>
    public static float Offset(MoveOnLine line, float z, int heading, float seconds) =>
        Offset(line.pointA.Z, line.pointB.Z, line.speed, line.easyType, line.loopType, z, heading, seconds);

    /// <summary>
    /// The same for a tween from <paramref name="a"/> to <paramref name="b"/> (world z) at
    /// <paramref name="speed"/> m/s with <paramref name="ease"/>, looped as <paramref name="loop"/>.
    /// </summary>
    public static float Offset(float a, float b, float speed, Ease ease, LoopKind loop, float z, int heading, float seconds)
    {
        var span = b - a;
        if (MathF.Abs(span) < 1e-5f || speed <= 0f || seconds <= 0f)
        {
            return 0f;
        }
        var pass = MathF.Abs(span) / speed;
        var reached = InverseEase(ease, Math.Clamp((z - a) / span, 0f, 1f));
        // Going towards b is a forward pass (eased by progress), towards a a backward one (eased by 1 - progress).
        var forward = heading == 0 || (heading > 0) == (span > 0);
        var progress = forward ? reached : 1f - reached;
        progress += seconds / pass;
        while (progress >= 1f)
        {
            // Anything but a ping-pong heads for a only on its way to the start of its loop.
            if (forward && loop == LoopKind.None)
            {
                progress = 1f;
                break;
            }
            progress -= 1f;
            forward = !forward || loop != LoopKind.PingPong;
        }
        var eased = Easing.Evaluate(ease, forward ? progress : 1f - progress);
        return a + span * eased - z;
    }

    /// <summary>The progress whose eased value is <paramref name="value"/>, for an ease that only rises.</summary>
    public static float InverseEase(Ease ease, float value)
    {
        var (low, high) = (0f, 1f);
        for (var i = 0; i < INVERSE_STEPS; i++)
        {
            var middle = (low + high) / 2;
            if (Easing.Evaluate(ease, middle) < value)
            {
                low = middle;
            }
            else
            {
                high = middle;
            }
        }
        return (low + high) / 2;
    }
}
