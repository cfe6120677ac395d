/*
 * Builds a fixed showcase scene in a single pass. Register stores Build under the scene's name,
 * and loading that scene runs it. Build sets the lighting, then lays the platforms and records the
 * centre and top height of each in a local list. The figure, cubes, beam, particle effects and
 * camera take their places from that list, so the platforms have to come first. After that the
 * attached components and one tween carry the motion; the class itself keeps no changing state.
 */
using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Mathematics;
using Wobble.Engine.Rendering;

namespace Wobble.Game.Tools;

/// <summary>
/// The drawing demo, "demo": a course of platforms along +z, a figure of capsules and spheres on the
/// first one, a spinning cube, confetti and smoke, under a sky with fog. It shows the renderer
/// without the game, for screenshots and the drawing benchmark.
/// </summary>
public static class DemoScene
{
    public const string Name = "demo";

    /// <summary>The platform whose top is highlighted ("_Metallic" 1 on its second material).</summary>
    public const int HighlightedPlatform = 1;

    /// <summary>
    /// Body and top colour of a platform, picked by index modulo the length: platforms 0 and 6
    /// share a pair, and pairs can be added without touching the loop.
    /// </summary>
    private static readonly (string Body, string Top)[] Palette =
    [
        ("#F2476A", "#FF8FA6"),
        ("#F5A300", "#FFCF4D"),
        ("#12B886", "#5FE3B5"),
        ("#1C9CE0", "#6CCBF5"),
        ("#7B4CD9", "#B28CF2"),
        ("#F06A1D", "#FFA46B"),
    ];

    public static void Register(Runtime runtime) => runtime.Scenes.Add(Name, Build);

    /// <summary>Builds the demo into the scene being loaded.</summary>
    public static void Build(Runtime runtime)
    {
        var light = runtime.Rendering.Lighting;
        light.SkyTop = Color.FromHex("#3A9FF0");
        light.SkyBottom = Color.FromHex("#CFEFFF");
        // The same colour as SkyBottom, so distant platforms fade into the lower sky; change the
        // two together.
        light.FogColor = Color.FromHex("#CFEFFF");
        light.FogDensity = 0.022f;
        light.LightDirection = new Vector3(-0.45f, -1f, 0.55f);
        light.LightColor = new Color(1f, 0.96f, 0.88f);
        light.AmbientColor = new Color(0.6f, 0.63f, 0.72f);

        var platforms = runtime.CreateObject("Platforms");
        var z = -1.5f;
        // Later placements read entries 0 to 5, so the loop must lay at least six platforms.
        var tops = new List<(Vector3 Center, float Top)>();
        for (var i = 0; i < 12; i++)
        {
            // A hand-made rhythm of sizes, gaps, heights and turns rather than random ones.
            var width = 2.6f + 0.4f * MathF.Sin(i * 1.7f);
            // The first platform has a fixed length to give the figure room; the others run from
            // 1.4 to 2.4.
            var length = i == 0 ? 3f : 1.9f + 0.5f * MathF.Cos(i * 2.3f);
            var height = 0.8f;
            var y = i == 0 ? 0f : 0.18f * MathF.Sin(i * 1.3f);
            var yaw = i % 3 == 2 ? 8f * MathF.Sin(i) : 0f;
            // z is the platform's near edge, so half the length is added to reach its centre. The
            // first runs from -1.5 to 1.5 with its centre at 0.
            var center = new Vector3(0.35f * MathF.Sin(i * 0.9f), y, z + length / 2f);
            var (body, top) = Palette[i % Palette.Length];
            // The order of the materials matters: body first, top second. Platform 7 shares
            // platform 1's colours but keeps a top value of 0.
            var platform = Box(runtime, $"Platform {i}", platforms.Node, center, new Vector3(width, height, length), yaw,
                new Material("Body", Color.FromHex(body)), new Material("Top", Color.FromHex(top), i == HighlightedPlatform ? 1f : 0f));
            platform.Owner.Tag = "Platform";
            tops.Add((center, y + height / 2f));
            // Moves on to the next near edge, leaving a gap of 0.75 to 1.25. After platform 0 that
            // is -1.5 + 3 + 1 = 2.5.
            z += length + 1.0f + 0.25f * MathF.Sin(i * 3.1f);
        }

        var start = tops[0];
        // Platform 0 is centred on the origin with its top at 0.4, so the feet go to (0, 0.4,
        // -0.4), 1.1 in from the near edge.
        BuildFigure(runtime, new Vector3(start.Center.X, start.Top, start.Center.Z - 0.4f));

        var cubeAt = tops[3];
        var cube = Box(runtime, "Spinning cube", null, cubeAt.Center + new Vector3(0f, 1.3f, 0f), new Vector3(0.55f), 0f,
            new Material("Gold", Color.FromHex("#FFD23F"), 0.85f));
        cube.Owner.AddComponent<DemoSpinner>();
        var bob = Box(runtime, "Tweened cube", null, tops[1].Center + new Vector3(1.2f, 0.9f, 0f), new Vector3(0.35f), 0f,
            new Material("Berry", Color.FromHex("#FF4F79"), 0.6f));
        // The tween's target is an absolute height worked out from the cube's present one, so the
        // cube must be in place before this call.
        runtime.Tweens.MoveAxis(bob, Wobble.Engine.Tweening.TweenAxis.Y, bob.Position.Y + 0.6f, 0.8f)
            .SetEase(Wobble.Engine.Tweening.Ease.InOutSine).SetLoops(-1, Wobble.Engine.Tweening.LoopKind.PingPong);

        // A see-through beam, as a checkpoint would have, for the back-to-front pass.
        var beamAt = tops[4];
        var beam = runtime.CreateObject("Checkpoint beam").AddComponent<MeshVisual>();
        beam.Kind = MeshKind.Cylinder;
        beam.Material = new Material("Beam", Color.FromHex("#35F08A").WithAlpha(0.4f));
        beam.CastsShadow = false;
        beam.Node.Position = new Vector3(beamAt.Center.X - 0.7f, beamAt.Top + 0.6f, beamAt.Center.Z);
        beam.Node.LocalScale = new Vector3(0.8f, 0.6f, 0.8f);

        var confetti = runtime.CreateObject("Confetti");
        // Top minus centre is half the platform's height, 0.4, so the emitter sits 0.1 above the
        // surface whatever the platform's own height offset.
        confetti.Node.Position = tops[2].Center + new Vector3(-0.6f, tops[2].Top - tops[2].Center.Y + 0.1f, 0f);
        var burst = confetti.AddComponent<ParticleEffect>();
        burst.Looping = true;
        burst.Duration = 0.9f;
        burst.BurstCount = 28;
        burst.StartSpeed = 5f;
        burst.SpeedJitter = 0.4f;
        burst.Spread = 32f;
        burst.Lifetime = 1.4f;
        burst.LifetimeJitter = 0.3f;
        burst.Drag = 0.6f;
        burst.StartSize = 0.14f;
        burst.EndSize = 0.06f;
        burst.StartColor = Color.FromHex("#FFE45E");
        burst.EndColor = Color.FromHex("#FF4F79");

        var smoke = runtime.CreateObject("Smoke");
        smoke.Node.Position = tops[5].Center + new Vector3(0.6f, tops[5].Top - tops[5].Center.Y + 0.2f, 0f);
        var puff = smoke.AddComponent<ParticleEffect>();
        puff.Shape = ParticleShape.Quad;
        puff.Looping = true;
        puff.BurstCount = 0;
        puff.EmissionRate = 10f;
        puff.Duration = 1f;
        puff.StartSpeed = 1.2f;
        puff.Spread = 18f;
        puff.Gravity = -0.4f;
        puff.Drag = 0.8f;
        puff.Lifetime = 2.2f;
        puff.EmitRadius = 0.15f;
        puff.StartSize = 0.35f;
        puff.EndSize = 1.1f;
        puff.StartColor = new Color(1f, 1f, 1f, 0.85f);
        // Both colours are white and only the alpha drops to 0, so a puff fades out without
        // changing hue.
        puff.EndColor = new Color(1f, 1f, 1f, 0f);

        var camera = runtime.CreateObject("Main Camera");
        camera.Node.Position = new Vector3(start.Center.X, start.Top + 3.4f, start.Center.Z - 5.6f);
        camera.Node.EulerAngles = new Vector3(24f, 0f, 0f);
        camera.AddComponent<CameraView>().FieldOfView = 60f;

        // When captures are enabled the director also ends the run, at 3 s; otherwise the demo
        // keeps playing.
        runtime.CreateObject("Director").AddComponent<DemoDirector>();
    }

    /// <summary>
    /// The game's jointed figure with its feet at <paramref name="feet"/>: kinematic feet walked by a
    /// script, the body hanging between them, until it goes limp and falls.
    /// </summary>
    private static void BuildFigure(Runtime runtime, Vector3 feet)
    {
        // Only the walking figure is moved to the feet position; the ragdoll stays where its
        // template put it, and the walker is handed a reference to it.
        var figure = Wobble.Game.Templates.FigureTemplate.BuildWalking(runtime, 0);
        figure.Node.Position = feet;
        var ragdoll = Wobble.Game.Templates.FigureTemplate.BuildRagdoll(runtime);
        figure.AddComponent<DemoWalker>().Ragdoll = ragdoll;
    }

    /// <summary>
    /// The size goes into the node's scale while the volume keeps a unit size, so the dimensions
    /// are given once. Cubes made here get a collision volume too, just as platforms do.
    /// </summary>
    private static Node Box(Runtime runtime, string name, Node? parent, Vector3 position, Vector3 size, float yaw, params Material[] materials)
    {
        var node = runtime.CreateObject(name, parent).Node;
        node.Position = position;
        node.EulerAngles = new Vector3(0f, yaw, 0f);
        node.LocalScale = size;
        var visual = node.Owner.AddComponent<MeshVisual>();
        visual.Kind = MeshKind.Box;
        visual.Materials = materials;
        node.Owner.AddComponent<Wobble.Engine.Physics.BoxVolume>().Size = Vector3.One;
        return node;
    }

    private static void Ball(Runtime runtime, Node parent, string name, Vector3 local, Vector3 size, Material material)
    {
        var node = runtime.CreateObject(name, parent).Node;
        node.LocalPosition = local;
        node.LocalScale = size;
        var visual = node.Owner.AddComponent<MeshVisual>();
        visual.Kind = MeshKind.Sphere;
        visual.Material = material;
    }

    /// <summary>A capsule of <paramref name="thickness"/> from <paramref name="from"/> to <paramref name="to"/>, rounded ends included.</summary>
    private static void Limb(Runtime runtime, Node parent, string name, Vector3 from, Vector3 to, float thickness, Material material)
    {
        var node = runtime.CreateObject(name, parent).Node;
        var axis = to - from;
        var length = axis.Length();
        // The two points are the centres of the rounded ends: with length 1 and thickness 0.2 the
        // y scale is 0.6, so the capsule is 1.2 tall and reaches 0.1 past each point. They must
        // differ, or there is no axis to normalise.
        node.LocalPosition = (from + to) * 0.5f;
        node.LocalRotation = FromUpTo(Vector3.Normalize(axis));
        // The capsule is 2 high at scale 1; its caps stretch with y, which reads as a rounded limb.
        node.LocalScale = new Vector3(thickness, (length + thickness) * 0.5f, thickness);
        var visual = node.Owner.AddComponent<MeshVisual>();
        visual.Kind = MeshKind.Capsule;
        visual.Material = material;
    }

    /// <summary>
    /// Gives the rotation that turns +y onto a unit-length direction. For +z the cross product is
    /// +x and the dot product 0, hence a quarter turn about x.
    /// </summary>
    private static Quaternion FromUpTo(Vector3 direction)
    {
        var axis = Vector3.Cross(Vector3.UnitY, direction);
        var dot = Vector3.Dot(Vector3.UnitY, direction);
        // Parallel vectors have no cross product to use as an axis: straight up needs no turn, and
        // straight down takes a half turn about x.
        if (axis.LengthSquared() < 1e-10f)
        {
            return dot > 0f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        }
        // Rounding can push the dot product just past 1, where Acos returns NaN, hence the clamp.
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(Math.Clamp(dot, -1f, 1f)));
    }
}
