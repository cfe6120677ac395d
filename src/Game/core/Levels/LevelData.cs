using System.Numerics;
using Wobble.Engine.Tweening;

namespace Wobble.Game.Core.Levels;

/// <summary>A level as its file describes it; <see cref="LevelFileReader"/> makes it and checks it.</summary>
public sealed record LevelData
{
    /// <summary>The file the level came from (its name only, for messages).</summary>
    public required string FileName { get; init; }

    /// <summary>The theme index: colours, light and the figure's materials.</summary>
    public int AmbientCount { get; init; }

    public Vector3 Spawn { get; init; }

    public required IReadOnlyList<PlatformData> Platforms { get; init; }

    public required IReadOnlyList<HazardData> Hazards { get; init; }

    public required IReadOnlyList<Vector3> Checkpoints { get; init; }

    public Vector3 Finish { get; init; }

    public required IReadOnlyList<DecorationData> Decoration { get; init; }

    /// <summary>Groups of decoration laid out in a grid.</summary>
    public IReadOnlyList<GridData> Grids { get; init; } = [];

    /// <summary>The medals' par times, when the level gives them.</summary>
    public Runs.ParTimes? Par { get; init; }
}

/// <summary>What a platform is made of.</summary>
public enum PlatformKind
{
    Plain,
    Lava,
    Crumbling,
}

/// <summary>One platform: its kind, its centre and size in metres, and how it moves if it does.</summary>
public sealed record PlatformData
{
    public PlatformKind Kind { get; init; }

    /// <summary>The centre of the platform's box.</summary>
    public Vector3 Position { get; init; }

    public Vector3 Size { get; init; }

    public MoveData? Move { get; init; }
}

/// <summary>Which mover drives a moving platform.</summary>
public enum MoverKind
{
    /// <summary>Moved through the physics engine; a foot on it rides along.</summary>
    MoveOnLine,

    /// <summary>Slid along z by a tween; not ridden.</summary>
    MoveOnLine2,
}

/// <summary>A mover's editor values.</summary>
public sealed record MoveData
{
    public MoverKind Kind { get; init; }

    public Vector3 DeltaA { get; init; }

    public Vector3 DeltaB { get; init; }

    public float Speed { get; init; } = 2f;

    public LoopKind Loop { get; init; } = LoopKind.PingPong;

    public Ease Ease { get; init; } = Ease.InOutSine;

    public float Delay { get; init; }
}

/// <summary>What a hazard is; a level file names it in lower case ("hammer", "geyser").</summary>
public enum HazardType
{
    Hammer,
    Geyser,
}

/// <summary>How a hammer acts; a level file names it in lower case ("swing", "trigger").</summary>
public enum HammerMode
{
    /// <summary>An obstacle swinging across the course.</summary>
    Swing,

    /// <summary>A hammer that fails the run on touch.</summary>
    Trigger,
}

/// <summary>The names a level file gives hazards and hammer modes, for messages.</summary>
public static class LevelNames
{
    public static string Of(HazardType type) => type == HazardType.Hammer ? "hammer" : "geyser";

    public static string Of(HammerMode mode) => mode == HammerMode.Trigger ? "trigger" : "swing";
}

/// <summary>A hazard placed along the course.</summary>
public sealed record HazardData
{
    public required HazardType Type { get; init; }

    public Vector3 Position { get; init; }

    /// <summary>Turn about the vertical axis, degrees.</summary>
    public float Yaw { get; init; }

    /// <summary>Hammers: how the hammer acts; a geyser keeps the default.</summary>
    public HammerMode Mode { get; init; } = HammerMode.Swing;

    /// <summary>Seconds of one cycle (a swing, an eruption).</summary>
    public float Period { get; init; } = 2f;

    /// <summary>Seconds into its cycle the hazard starts, so that neighbours do not move in step.</summary>
    public float Phase { get; init; }

    /// <summary>Hammers: metres from the pivot down to the centre of the head; <see cref="Position"/> is where the head passes lowest.</summary>
    public float Length { get; init; } = 3f;

    /// <summary>Hammers: degrees the swing reaches to either side of straight down.</summary>
    public float Amplitude { get; init; } = 60f;

    /// <summary>Geysers: metres the column rises above <see cref="Position"/>, the vent.</summary>
    public float Height { get; init; } = 2.5f;
}

/// <summary>A shape that only decorates.</summary>
public sealed record DecorationData
{
    /// <summary>"box", "sphere", "cylinder" or "capsule".</summary>
    public required string Shape { get; init; }

    public Vector3 Position { get; init; }

    public Vector3 Size { get; init; } = Vector3.One;

    public Engine.Mathematics.Color Color { get; init; } = Engine.Mathematics.Color.White;

    /// <summary>Spins half a turn a second about its own z axis.</summary>
    public bool Rotate { get; init; }
}
