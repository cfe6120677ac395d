using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Mathematics;
using Wobble.Engine.Physics;
using Wobble.Engine.Rendering;
using Wobble.Game.Core;
using Wobble.Game.Core.Levels;
using Wobble.Game.LevelObjects;
using Wobble.Game.Movement;

namespace Wobble.Game.Templates;

/// <summary>
/// Platforms per theme: a box whose first material colours its sides and whose second, the
/// platform's own copy, colours its top and carries the "_Metallic" highlight.
/// </summary>
public static class PlatformTemplates
{
    /// <summary>The template path of a theme's intact crumbling platform.</summary>
    public static string FracturedPath(int theme) => $"platforms/fractured/{theme}";

    public static SceneObject Build(Runtime runtime, PlatformData data, int theme, Node parent, int index)
    {
        var platform = runtime.CreateObject($"Platform{index:00}", parent);
        platform.Tag = LevelController.PLATFORM_TAG;
        platform.Node.LocalPosition = data.Position;
        platform.Node.LocalScale = data.Size;
        var colours = Themes.Get(theme);
        var (side, top) = data.Kind switch
        {
            PlatformKind.Lava => (HazardPlatforms.LavaSide, HazardPlatforms.LavaTop),
            PlatformKind.Crumbling => (colours.PlatformSide, HazardPlatforms.CrackedTop),
            _ => (colours.PlatformSide, colours.PlatformTop),
        };
        var visual = platform.AddComponent<MeshVisual>();
        visual.Kind = MeshKind.Box;
        var sideMaterial = new Material("Side", side, 0f);
        var topMaterial = new Material("Top", top, Themes.PLATFORM_METALLIC);
        if (data.Kind == PlatformKind.Lava)
        {
            // Lava is its own light: it reads as hot in the shade and through the fog.
            sideMaterial.Glow = HazardPlatforms.LAVA_SIDE_GLOW;
            topMaterial.Glow = 1f;
        }
        visual.Materials = [sideMaterial, topMaterial];
        platform.AddComponent<BoxVolume>().Size = Vector3.One;
        if (data.Kind == PlatformKind.Lava)
        {
            HazardPlatforms.AddLava(runtime, platform, visual);
        }
        else if (data.Kind == PlatformKind.Crumbling)
        {
            HazardPlatforms.AddCrumbling(runtime, platform);
        }

        if (data.Move is { } move)
        {
            AddMover(runtime, platform, move);
        }
        return platform;
    }

    private static void AddMover(Runtime runtime, SceneObject platform, MoveData move)
    {
        if (move.Kind == MoverKind.MoveOnLine)
        {
            var body = platform.AddComponent<Body>();
            body.IsKinematic = true;
            body.UseGravity = false;
            var mover = platform.AddComponent<MoveOnLine>();
            mover.deltaA = move.DeltaA;
            mover.deltaB = move.DeltaB;
            mover.speed = move.Speed;
            mover.loopType = move.Loop;
            mover.easyType = move.Ease;
            mover.delay = move.Delay;
            mover.temp = runtime.CreateObject(platform.Name + "Guide");
            return;
        }
        var slider = platform.AddComponent<MoveOnLine2>();
        slider.deltaA = move.DeltaA;
        slider.deltaB = move.DeltaB;
        slider.speed = move.Speed;
        slider.type = move.Ease;
        slider.delay = move.Delay;
    }
}
