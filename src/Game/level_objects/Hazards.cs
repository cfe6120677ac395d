using Wobble.Engine.Core;
using Wobble.Engine.Physics;
using Wobble.Game.Core;
using Wobble.Game.Movement;

namespace Wobble.Game.LevelObjects;

/// <summary>The tests the hazards share: is a volume the walking figure's, and how far is the figure.</summary>
public static class Hazards
{
    public const string PLAYER_TAG = "Player";

    /// <summary>The volume belongs to the walking figure: its topmost ancestor carries a walk controller.</summary>
    public static bool IsFigure(Volume other) => other.Node.Root.Owner.GetComponent<WalkController>() is not null;

    /// <summary>The z of the current figure's camera helper, or null without a level or figure.</summary>
    public static float? FigureZ()
    {
        var helper = LevelController.Instance?.CurrentPlayer?.cameraHelper;
        return helper is null ? null : helper.Position.Z;
    }

    /// <summary>The figure is closer than <paramref name="distance"/> to <paramref name="z"/> along the course.</summary>
    public static bool FigureWithin(float z, float distance) => FigureZ() is { } figure && MathF.Abs(figure - z) < distance;
}
