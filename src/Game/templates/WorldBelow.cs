using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Rendering;

namespace Wobble.Game.Templates;

/// <summary>
/// The ground or water under a course, out to the fog: through a gap and past the platforms' edges
/// the player sees a drop, not sky. One flat quad, no body and no shadow of its own.
/// </summary>
public static class WorldBelow
{
    /// <summary>Side of the square, m: well past the fog of every theme.</summary>
    public const float SIZE = 600f;

    /// <summary>How far past either end of a long course it reaches, m: past the fog of every theme.</summary>
    public const float REACH = 250f;

    public const string NAME = "WorldBelow";

    public static SceneObject Build(Runtime runtime, int theme, float courseStart, float courseEnd)
    {
        var colours = Themes.Get(theme);
        var ground = runtime.CreateObject(NAME);
        ground.Node.Position = new Vector3(0, colours.GroundHeight, (courseStart + courseEnd) / 2);
        // A long course (a player's own) would run off the square: it grows along the course.
        ground.Node.LocalScale = new Vector3(SIZE, 1f, MathF.Max(SIZE, MathF.Abs(courseEnd - courseStart) + 2f * REACH));
        var visual = ground.AddComponent<MeshVisual>();
        visual.Kind = MeshKind.Quad;
        visual.CastsShadow = false;
        visual.Material = new Material("Ground", colours.Ground, colours.GroundMetallic);
        return ground;
    }
}
