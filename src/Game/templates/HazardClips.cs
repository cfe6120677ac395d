using System.Numerics;
using Wobble.Engine.Animation;
using Wobble.Engine.Mathematics;
using Wobble.Engine.Rendering;
using Wobble.Game.LevelObjects;

namespace Wobble.Game.Templates;

/// <summary>
/// The hazards' animations. Each is one cycle of the hazard's period; a phase moves the clip's start
/// that many seconds into the cycle, so the keys and events are laid out in cycle time and shifted.
/// </summary>
public static class HazardClips
{
    public const string SWING_CLIP = "Swing";
    public const string ERUPT_CLIP = "Erupt";

    /// <summary>Keys of the swing's angle per cycle.</summary>
    public const int SWING_KEYS = 32;

    /// <summary>Seconds the column takes to rise, and to fall back.</summary>
    public const float RISE_SECONDS = 0.25f;
    public const float FALL_SECONDS = 0.3f;

    /// <summary>The column's volume is switched this long after it starts to rise or to fall, seconds.</summary>
    public const float COLLIDER_LAG = 0.1f;

    /// <summary>The column bubbles this long before it erupts, seconds.</summary>
    public const float WARNING_SECONDS = 0.9f;

    /// <summary>The column's height while it simmers, as a share of its full height.</summary>
    public const float IDLE_HEIGHT = 0.05f;

    /// <summary>Where cycle time <paramref name="cycleTime"/> falls in a clip that starts <paramref name="phase"/> seconds into the cycle.</summary>
    public static float ClipTime(float cycleTime, float period, float phase)
    {
        var t = (cycleTime - phase) % period;
        return t < 0 ? t + period : t;
    }

    /// <summary>The swing's angle in degrees at cycle time <paramref name="t"/>: straight down at 0 and half a period, out to the right first.</summary>
    public static float SwingAngle(float t, float period, float amplitude) => amplitude * MathF.Sin(MathF.Tau * t / period);

    /// <summary>The angle, degrees, within which a head <paramref name="length"/> metres below the pivot stays within <paramref name="reach"/> of the middle.</summary>
    public static float SwingAngleWithin(float length, float reach) =>
        reach >= length ? 90f : MathF.Asin(reach / length) / Rotations.DegToRad;

    /// <summary>
    /// Half the time, in seconds, the head spends within <paramref name="withinDegrees"/> of straight
    /// down on each pass; the whole period when the swing never leaves that band.
    /// </summary>
    public static float HalfPass(float period, float amplitude, float withinDegrees) =>
        withinDegrees >= amplitude ? period : MathF.Asin(withinDegrees / amplitude) * period / MathF.Tau;

    /// <summary>
    /// The hammer's swing: its angle for <see cref="HammerSwing.SetAngle"/>, the hit sound as the head
    /// passes the bottom, and, for the swinging obstacle, a solid head while it is within
    /// <paramref name="solidDegrees"/> of the bottom and a trigger head otherwise.
    /// </summary>
    public static AnimationClip Swing(float period, float phase, float amplitude, float solidDegrees, bool switchesCollider)
    {
        var keys = new Keyframe[SWING_KEYS + 1];
        for (var k = 0; k <= SWING_KEYS; k++)
        {
            var t = period * k / SWING_KEYS;
            keys[k] = new Keyframe(t, SwingAngle(t + phase, period, amplitude));
        }
        var clip = new AnimationClip(SWING_CLIP, period, loop: true)
            .AnimateFloat(string.Empty, nameof(HammerSwing.SetAngle), keys)
            .AddEvent(ClipTime(0f, period, phase), nameof(Hammer.PlaySound))
            .AddEvent(ClipTime(period / 2, period, phase), nameof(Hammer.PlaySound));
        var w = HalfPass(period, amplitude, solidDegrees);
        if (switchesCollider && w < period)
        {
            foreach (var bottom in (ReadOnlySpan<float>)[0f, period / 2])
            {
                clip.AddEvent(ClipTime(bottom - w, period, phase), nameof(Hammer.ActivateCollider));
                clip.AddEvent(ClipTime(bottom + w, period, phase), nameof(Hammer.DisableCollider));
            }
        }
        return clip;
    }

    /// <summary>The stretches of cycle time, as (from, to), when the head is within <paramref name="degrees"/> of the bottom.</summary>
    public static (float From, float To)[] SwingWindows(float period, float amplitude, float degrees)
    {
        var w = HalfPass(period, amplitude, degrees);
        return w >= period ? [(0f, period)] : [(-w, w), (period / 2 - w, period / 2 + w)];
    }

    /// <summary>How long the column stands, seconds: 40% of the period, at most 1.4 s.</summary>
    public static float EruptionSeconds(float period) => MathF.Min(1.4f, 0.4f * period);

    /// <summary>The stretch of cycle time, as (from, to), when the column's volume is on.</summary>
    public static (float From, float To) EruptionWindow(float period) => (COLLIDER_LAG, EruptionSeconds(period) + COLLIDER_LAG);

    /// <summary>
    /// The eruption, starting at cycle time 0: the column (the node "Column", scaled along y up to
    /// <paramref name="height"/>) shoots up, stands, drops back to a simmer; the spray ("Spray") follows,
    /// bubbling harder just before; the volume is switched on and off a moment after the column moves.
    /// </summary>
    public static AnimationClip Erupt(float period, float phase, float height)
    {
        var stand = EruptionSeconds(period);
        var down = stand + FALL_SECONDS;
        var warn = MathF.Max(down + 0.05f, period - WARNING_SECONDS);
        var idle = IDLE_HEIGHT;
        // Cycle time, column height share, spray rate.
        (float T, float Height, float Spray)[] shape =
        [
            (0f, idle, 30f), (RISE_SECONDS, 1f, 110f), (stand, 1f, 110f), (down, idle, 4f),
            (warn, idle, 4f), (period - 0.3f, idle * 2.5f, 30f), (period, idle, 30f),
        ];
        var column = new List<Vector3Keyframe>();
        var spray = new List<Keyframe>();
        foreach (var t in Shifted(shape, period, phase))
        {
            var (h, s) = Sample(shape, ClipTime(t, period, -phase));
            column.Add(new Vector3Keyframe(t, new Vector3(1f, h * height / 2, 1f)));
            spray.Add(new Keyframe(t, s));
        }
        var (on, off) = EruptionWindow(period);
        return new AnimationClip(ERUPT_CLIP, period, loop: true)
            .Animate("Column", AnimatedProperty.LocalScale, column.ToArray())
            .AnimateFloat("Spray", nameof(ParticleEffect.EmissionRate), spray.ToArray())
            .AddEvent(ClipTime(on, period, phase), nameof(GeizerLava.ActivateCollider))
            .AddEvent(ClipTime(off, period, phase), nameof(GeizerLava.DisableCollider));
    }

    /// <summary>The clip times of the shape's keys after the shift, in order, with the clip's two ends.</summary>
    private static List<float> Shifted((float T, float Height, float Spray)[] shape, float period, float phase)
    {
        var times = new List<float> { 0f, period };
        foreach (var key in shape)
        {
            var t = ClipTime(key.T, period, phase);
            if (t > 1e-4f && t < period - 1e-4f)
            {
                times.Add(t);
            }
        }
        times.Sort();
        return times;
    }

    /// <summary>The shape at cycle time <paramref name="t"/>, straight between its keys.</summary>
    private static (float Height, float Spray) Sample((float T, float Height, float Spray)[] shape, float t)
    {
        for (var i = 1; i < shape.Length; i++)
        {
            if (t <= shape[i].T)
            {
                var a = shape[i - 1];
                var b = shape[i];
                var f = b.T > a.T ? (t - a.T) / (b.T - a.T) : 1f;
                return (a.Height + (b.Height - a.Height) * f, a.Spray + (b.Spray - a.Spray) * f);
            }
        }
        return (shape[^1].Height, shape[^1].Spray);
    }
}
