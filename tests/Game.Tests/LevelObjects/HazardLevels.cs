using System.Numerics;
using Wobble.Game.Core.Levels;
using Wobble.Game.Tests.Walk;

namespace Wobble.Game.Tests.LevelObjects;

/// <summary>Small courses for the hazard tests: the figure stands at z 0, the hazards come after.</summary>
public static class HazardLevels
{
    /// <summary>A long plain course with the given hazards.</summary>
    public static LevelData With(params HazardData[] hazards) =>
        LevelFixture.Course((-1, 1.5f), (1.5f, 12f), (12f, 14f)) with { Hazards = hazards };

    /// <summary>The course with its second platform, z 3 to 4, of <paramref name="kind"/>.</summary>
    public static LevelData WithPlatform(PlatformKind kind)
    {
        var level = LevelFixture.Course((-1, 2), (3, 4), (4.5f, 8));
        var platforms = level.Platforms.ToList();
        platforms[1] = platforms[1] with { Kind = kind };
        return level with { Platforms = platforms };
    }

    public static HazardData Hammer(HammerMode mode, float z, float x = 0f, float period = 3f) =>
        new() { Type = HazardType.Hammer, Mode = mode, Position = new Vector3(x, 1f, z), Period = period };

    public static HazardData Geyser(float z, float x = 0f, float period = 4f) =>
        new() { Type = HazardType.Geyser, Position = new Vector3(x, -0.3f, z), Period = period };
}
