using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Mathematics;
using Wobble.Engine.Rendering;
using Wobble.Engine.Timing;
using Wobble.Game.Core;
using Wobble.Game.LevelObjects;

namespace Wobble.Game.Movement;

/// <summary>
/// The step guide, an assist the player can switch on in the settings (off by default): while a foot is
/// lifted, a foot-sized mark on the course shows where it would land if the press ended now, green where
/// it would stand and red where it would fall (over a gap, on lava, or by stepping too long).
/// </summary>
public sealed class StepGuide : Component
{
    public static readonly Color Safe = Color.FromHex("#2BD46A");
    public static readonly Color Unsafe = Color.FromHex("#FF3B3B");

    /// <summary>Height of the mark over the platforms' tops, m.</summary>
    public const float LIFT = 0.006f;

    public MeshVisual? mark;

    /// <summary>Where the active foot's heel would land now, along z; valid while the mark shows.</summary>
    public float LandingZ { get; private set; }

    /// <summary>Whether that landing would keep the figure up.</summary>
    public bool LandsSafely { get; private set; }

    protected override void OnAfterFrame()
    {
        var walk = LevelController.Instance?.CurrentPlayer;
        var show = Prefs.IsStepGuide && walk is { IsActiveAndEnabled: true, leftFoot: not null, rightFoot: not null }
            && walk.curStepState is StepState.Up or StepState.Move && !walk.isLose;
        if (!show)
        {
            mark!.Visible = false;
            return;
        }
        var foot = walk!.leftFootStep ? walk.leftFoot!.Position : walk.rightFoot!.Position;
        var other = walk.leftFootStep ? walk.rightFoot!.Position : walk.leftFoot!.Position;
        LandingZ = foot.Z + Travel(walk);
        LandsSafely = LandingZ - other.Z < walk.maxFootDistance && Footing(LandingZ, walk.footWidth);
        mark!.Visible = true;
        mark.Material.Color = LandsSafely ? Safe : Unsafe;
        Node.Position = new Vector3(foot.X, walk.startPos + LIFT, LandingZ + walk.footWidth / 2);
        Node.LocalScale = new Vector3(0.3f, 1f, walk.footWidth);
    }

    /// <summary>
    /// How far the active foot still travels along z if released now, as the step machine moves it: in
    /// the step that sees the release it goes on rising (in Up) and moves at the lowering speed, then it
    /// comes down step by step at that speed, and the step in which it lands moves at the full speed.
    /// </summary>
    public static float Travel(WalkController walk)
    {
        const float step = GameTime.FixedStep;
        var height = walk.curFootHeight + (walk.curStepState == StepState.Up ? walk.upSpeed * step : 0f);
        var lowering = Math.Max(1, (int)MathF.Ceiling(height / (walk.downSpeed * step) - 1e-4f));
        return step * (walk.moveSpeedDown * lowering + walk.moveSpeed);
    }

    /// <summary>The gap rule of the landing check, on the course as it stands: the heel at <paramref name="z"/> stands on a platform that is not lava.</summary>
    private static bool Footing(float z, float footWidth)
    {
        var platforms = LevelController.Instance!.sortedPlatforms;
        for (var i = platforms.Count - 1; i >= 0; i--)
        {
            var owner = platforms[i].Owner;
            if (!owner.ActiveInHierarchy || owner.GetComponent<MeshVisual>() is not { } visual)
            {
                continue;
            }
            var bounds = visual.WorldBounds;
            if (bounds.Min.Z > z)
            {
                continue;
            }
            // The platform the heel has passed the near edge of: it stands when the toe is still on it.
            return z + footWidth <= bounds.Max.Z && owner.GetComponent<LosePlatform>() is null;
        }
        return false;
    }
}
