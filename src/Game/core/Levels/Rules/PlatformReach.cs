using Wobble.Engine.Tweening;

namespace Wobble.Game.Core.Levels.Rules;

/// <summary>
/// Where a platform can be along the course on its travel: its near and far edges at rest, and the
/// lowest and highest offset its mover gives it, overshooting eases included.
/// </summary>
public readonly record struct PlatformReach(int Index, PlatformKind Kind, float Near, float Far, float Low, float High, bool Moves)
{
    /// <summary>Samples of an ease taken to find how far it overshoots its ends.</summary>
    private const int EASE_SAMPLES = 200;

    /// <summary>The foot may be set on it (lava fails a landing).</summary>
    public bool Footing => Kind != PlatformKind.Lava;

    /// <summary>The near edge at its furthest forward, the far edge at its furthest back.</summary>
    public float NearmostFar => Far + Low;

    public float FurthestNear => Near + High;

    /// <summary>What it covers wherever it is on its travel, metres along z.</summary>
    public float AlwaysCovered => Length - (High - Low);

    public float Length => Far - Near;

    /// <summary>The stretch it sweeps over on its travel.</summary>
    public (float From, float To) Swept => (Near + Low, Far + High);

    public static PlatformReach Of(PlatformData platform, int index)
    {
        var near = platform.Position.Z - platform.Size.Z / 2;
        var far = platform.Position.Z + platform.Size.Z / 2;
        if (platform.Move is not { } move)
        {
            return new PlatformReach(index, platform.Kind, near, far, 0, 0, Moves: false);
        }
        var (low, high) = (0f, 0f);
        var (eLow, eHigh) = EaseRange(move.Ease);
        void Leg(float from, float to)
        {
            foreach (var f in (ReadOnlySpan<float>)[eLow, eHigh, 1 - eLow, 1 - eHigh])
            {
                var z = from + (to - from) * f;
                low = MathF.Min(low, z);
                high = MathF.Max(high, z);
            }
        }
        if (move.Kind == MoverKind.MoveOnLine)
        {
            Leg(0, move.DeltaA.Z);
            Leg(move.DeltaA.Z, move.DeltaB.Z);
        }
        else
        {
            // The slider goes along z only, to deltaA and back; deltaB is not used.
            Leg(0, move.DeltaA.Z);
        }
        return new PlatformReach(index, platform.Kind, near, far, low, high, Moves: high - low > 1e-4f);
    }

    /// <summary>The least and greatest eased progress of <paramref name="ease"/> over its run.</summary>
    public static (float Low, float High) EaseRange(Ease ease)
    {
        var (low, high) = (0f, 1f);
        for (var i = 0; i <= EASE_SAMPLES; i++)
        {
            var f = Easing.Evaluate(ease, i / (float)EASE_SAMPLES);
            low = MathF.Min(low, f);
            high = MathF.Max(high, f);
        }
        return (low, high);
    }
}
