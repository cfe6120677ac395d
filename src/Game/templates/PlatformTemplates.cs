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
            MarkMover(runtime, platform, data, move, colours);
        }
        return platform;
    }

    /// <summary>Width of a mover's stripes across its top and of the rail under its travel, m.</summary>
    public const float MARK_WIDTH = 0.1f;

    /// <summary>
    /// A moving platform reads as one before it moves: bars across its top (light on a ridden one, dark
    /// on a slider, which does not carry the foot) and a rail below it as long as its travel. The marks
    /// are flat pictures with no volume: the platform's box alone is what a foot stands on.
    /// </summary>
    private static void MarkMover(Runtime runtime, SceneObject platform, PlatformData data, MoveData move, Themes.Theme colours)
    {
        var ridden = move.Kind == MoverKind.MoveOnLine;
        var bar = ridden ? new Color(1f, 1f, 1f, 1f) : Color.FromHex("#23283A");
        foreach (var z in (float[])[-0.25f, 0.25f])
        {
            var stripe = runtime.CreateObject("MoverStripe", platform.Node);
            stripe.Node.LocalPosition = new Vector3(0, 0.5f + 0.004f / data.Size.Y, z);
            stripe.Node.LocalScale = new Vector3(0.8f, 1f, MARK_WIDTH / data.Size.Z);
            var visual = stripe.AddComponent<MeshVisual>();
            visual.Kind = MeshKind.Quad;
            visual.CastsShadow = false;
            visual.Material = new Material("MoverStripe", bar, 0.2f);
        }

        // The travel along z: a ridden mover goes from its place to A and then between A and B; a slider between its place and A.
        var from = MathF.Min(0, move.DeltaA.Z);
        var to = MathF.Max(0, move.DeltaA.Z);
        if (ridden)
        {
            from = MathF.Min(from, move.DeltaB.Z);
            to = MathF.Max(to, move.DeltaB.Z);
        }
        var length = to - from + data.Size.Z;
        var rail = runtime.CreateObject("MoverRail");
        rail.Node.Position = new Vector3(data.Position.X, data.Position.Y - data.Size.Y / 2 - 0.12f, data.Position.Z + (from + to) / 2);
        // A cylinder laid along z: no box, so it takes no shadow meant for the ground below.
        rail.Node.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        rail.Node.LocalScale = new Vector3(MARK_WIDTH, length / 2, MARK_WIDTH);
        var railVisual = rail.AddComponent<MeshVisual>();
        railVisual.Kind = MeshKind.Cylinder;
        railVisual.CastsShadow = false;
        railVisual.Material = new Material("MoverRail", Color.Lerp(colours.PlatformSide, Color.Black, 0.45f), 0.6f);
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
