using System.Numerics;
using Wobble.Engine.Mathematics;
using Wobble.Engine.Tweening;
using Wobble.Game.Core.Runs;
using Wobble.Game.LevelObjects;
using R = Wobble.Game.Core.Levels.LevelFileReader;

namespace Wobble.Game.Core.Levels.Editing;

/// <summary>
/// Brings an entry within what a level file holds, so that what the editor makes is saved and read
/// back unchanged: numbers into the reader's ranges, names it knows, colours at 8 bits a channel,
/// and each hazard with only its own type's fields.
/// </summary>
public static class LevelFit
{
    private static readonly string[] Shapes = ["box", "sphere", "cylinder", "capsule"];

    public static float Clamp(float value, float min, float max) => float.IsNaN(value) ? Math.Clamp(0f, min, max) : Math.Clamp(value, min, max);

    public static Vector3 Within(Vector3 v, float limit) => new(Clamp(v.X, -limit, limit), Clamp(v.Y, -limit, limit), Clamp(v.Z, -limit, limit));

    public static Vector3 Position(Vector3 v) => Within(v, R.MAX_POSITION);

    /// <summary>Every side from <paramref name="least"/> to the largest a file takes.</summary>
    public static Vector3 Size(Vector3 v, float least) =>
        new(Clamp(v.X, least, R.MAX_SIZE), Clamp(v.Y, least, R.MAX_SIZE), Clamp(v.Z, least, R.MAX_SIZE));

    public static PlatformData Platform(PlatformData p) => p with
    {
        Kind = Enum.IsDefined(p.Kind) ? p.Kind : PlatformKind.Plain,
        Position = Position(p.Position),
        // Above 0, as the reader wants; a resize keeps the editor's own least size.
        Size = Size(p.Size, 0.001f),
        Move = p.Move is { } m ? Move(m) : null,
    };

    public static MoveData Move(MoveData m) => m with
    {
        Kind = Enum.IsDefined(m.Kind) ? m.Kind : MoverKind.MoveOnLine,
        DeltaA = Within(m.DeltaA, R.MAX_SIZE),
        DeltaB = Within(m.DeltaB, R.MAX_SIZE),
        Speed = Clamp(m.Speed, 0.01f, R.MAX_SPEED),
        Loop = Enum.IsDefined(m.Loop) ? m.Loop : LoopKind.PingPong,
        Ease = Enum.IsDefined(m.Ease) ? m.Ease : Ease.InOutSine,
        Delay = Clamp(m.Delay, 0f, R.MAX_DELAY),
    };

    public static HazardData Hazard(HazardData h)
    {
        var type = Enum.IsDefined(h.Type) ? h.Type : HazardType.Hammer;
        var defaults = new HazardData { Type = type };
        var fitted = h with
        {
            Type = type,
            Position = Position(h.Position),
            Yaw = Clamp(h.Yaw, -360f, 360f),
            Period = Clamp(h.Period, R.MIN_PERIOD, R.MAX_PERIOD),
            Phase = Clamp(h.Phase, 0f, R.MAX_DELAY),
            Mode = Enum.IsDefined(h.Mode) ? h.Mode : HammerMode.Swing,
            Length = Clamp(h.Length, 0.5f, 10f),
            Amplitude = Clamp(h.Amplitude, 5f, 85f),
            Height = Clamp(h.Height, 0.5f, 10f),
        };
        // The file holds only a type's own fields; the others read back as the reader's defaults.
        return type == HazardType.Geyser
            ? fitted with { Mode = defaults.Mode, Length = defaults.Length, Amplitude = defaults.Amplitude }
            : fitted with { Height = defaults.Height };
    }

    public static DecorationData Decoration(DecorationData d, bool inGrid) => d with
    {
        Shape = Shapes.Contains(d.Shape) ? d.Shape : "box",
        Position = inGrid ? Vector3.Zero : Position(d.Position),
        Size = Within(d.Size, R.MAX_SIZE),
        Color = Color(d.Color),
    };

    public static GridData Grid(GridData g) => g with
    {
        Position = Position(g.Position),
        Spacing = new Vector2(Clamp(g.Spacing.X, -R.MAX_GRID, R.MAX_GRID), Clamp(g.Spacing.Y, -R.MAX_GRID, R.MAX_GRID)),
        Constraint = Enum.IsDefined(g.Constraint) ? g.Constraint : Constraint.FixedColumnCount,
        ConstraintCount = Math.Clamp(g.ConstraintCount, -R.MAX_GRID_COUNT, R.MAX_GRID_COUNT),
        LocalScale = Within(g.LocalScale, R.MAX_GRID),
        Items = g.Items.Select(i => Decoration(i, inGrid: true)).ToList(),
    };

    /// <summary>A colour as the file's "#RRGGBBAA" gives it back.</summary>
    public static Color Color(Color c)
    {
        static byte B(float v) => (byte)MathF.Round(Clamp(v, 0f, 1f) * 255f);
        return Engine.Mathematics.Color.FromBytes(B(c.R), B(c.G), B(c.B), B(c.A));
    }

    /// <summary>Par times each above 0 and at most the reader's longest, none below the one before.</summary>
    public static ParTimes Par(ParTimes p)
    {
        var gold = Clamp(p.Gold, 0.1f, R.MAX_DELAY);
        var silver = Clamp(p.Silver, gold, R.MAX_DELAY);
        return new ParTimes(gold, silver, Clamp(p.Bronze, silver, R.MAX_DELAY));
    }
}
