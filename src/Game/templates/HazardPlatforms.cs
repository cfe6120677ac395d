using System.Numerics;
using Wobble.Engine.Animation;
using Wobble.Engine.Core;
using Wobble.Engine.Mathematics;
using Wobble.Engine.Physics;
using Wobble.Engine.Rendering;
using Wobble.Game.Core;
using Wobble.Game.LevelObjects;

namespace Wobble.Game.Templates;

/// <summary>
/// What makes a platform lava or crumbling: the component, the trigger slab over its top that feels
/// the figure's feet, the animation and the effects. Both work on a platform whose scale is its size.
/// </summary>
public static class HazardPlatforms
{
    /// <summary>Seconds of the crumble; the platform breaks 0.2 s before its end.</summary>
    public const float CRUMBLE_SECONDS = 2.4f;

    /// <summary>Seconds of one swell of the lava's glow.</summary>
    public const float LAVA_PULSE_SECONDS = 1.3f;

    public const string CRUMBLE_CLIP = "Crumble";

    /// <summary>How much a lava platform's sides glow; its top glows fully.</summary>
    public const float LAVA_SIDE_GLOW = 0.55f;

    public static readonly Color LavaSide = Color.FromHex("#A8170A");
    public static readonly Color LavaTop = Color.FromHex("#FF3A0A");
    public static readonly Color CrackedTop = Color.FromHex("#E0B780");
    private static readonly Color Crack = Color.FromHex("#5A3A22");
    private static readonly Color Dust = Color.FromHex("#C8A67C");
    private static readonly Color Ember = Color.FromHex("#FFD23F");

    // The slab over the top, in the platform's own units: as tall as a third of the platform, a
    // little shorter along z so that a foot on the next platform is not counted.
    private static readonly Vector3 SlabSize = new(1f, 0.36f, 0.96f);
    private static readonly Vector3 SlabCenter = new(0f, 0.68f, 0f);

    /// <summary>Registers the intact crumbling platform of every theme, which a broken one leaves in the list.</summary>
    public static void RegisterTemplates(Runtime runtime)
    {
        for (var theme = 0; theme < Themes.All.Length; theme++)
        {
            var t = theme;
            runtime.Templates.Register(PlatformTemplates.FracturedPath(t), r => BuildIntactCrumbling(r, t));
        }
    }

    /// <summary>A crumbling platform of unit size for <paramref name="theme"/>; the copy gets its place and scale after.</summary>
    public static SceneObject BuildIntactCrumbling(Runtime runtime, int theme)
    {
        var platform = runtime.CreateObject("CrumblingPlatform");
        platform.Tag = LevelController.PLATFORM_TAG;
        var visual = platform.AddComponent<MeshVisual>();
        visual.Kind = MeshKind.Box;
        visual.Materials = [new Material("Side", Themes.Get(theme).PlatformSide, 0f), new Material("Top", CrackedTop, Themes.PLATFORM_METALLIC)];
        platform.AddComponent<BoxVolume>().Size = Vector3.One;
        AddCrumbling(runtime, platform);
        return platform;
    }

    public static LosePlatform AddLava(Runtime runtime, SceneObject platform, MeshVisual visual)
    {
        AddSlab(platform);
        var bubbles = runtime.CreateObject("Bubbles", platform.Node);
        bubbles.Node.LocalPosition = new Vector3(0, 0.5f, 0);
        var fx = bubbles.AddComponent<ParticleEffect>();
        fx.StartColor = Ember;
        fx.EndColor = LavaTop.WithAlpha(0);
        fx.Looping = true;
        fx.BurstCount = 0;
        fx.EmissionRate = 7f;
        fx.Lifetime = 0.9f;
        fx.StartSpeed = 0.9f;
        fx.Spread = 20f;
        fx.EmitRadius = 0.35f;
        fx.StartSize = 0.07f;
        fx.EndSize = 0.02f;
        fx.Gravity = 1.2f;

        var lava = platform.AddComponent<LosePlatform>();
        // The see-through amount of a visual is its first material's.
        lava.mater = visual.Materials[0];
        var animator = platform.AddComponent<Animator>();
        animator.AddClip(new AnimationClip("Glow", LAVA_PULSE_SECONDS, loop: true)
            .AnimateFloat(string.Empty, nameof(LosePlatform.OnSetTransparent),
                new Keyframe(0f, 1f, KeyInterpolation.Smooth),
                new Keyframe(LAVA_PULSE_SECONDS / 2, 0.82f, KeyInterpolation.Smooth),
                new Keyframe(LAVA_PULSE_SECONDS, 1f, KeyInterpolation.Smooth)));
        animator.PlayOnEnable = true;
        animator.Play();
        return lava;
    }

    public static FracturedPlatform AddCrumbling(Runtime runtime, SceneObject platform)
    {
        AddSlab(platform);
        foreach (var (x, z, length, turn) in (ReadOnlySpan<(float, float, float, float)>)[(-0.2f, -0.15f, 0.55f, 20f), (0.22f, 0.2f, 0.45f, -35f), (0f, 0.02f, 0.3f, 75f)])
        {
            var crack = runtime.CreateObject("Crack", platform.Node);
            crack.Node.LocalPosition = new Vector3(x, 0.505f, z);
            crack.Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * Rotations.DegToRad);
            crack.Node.LocalScale = new Vector3(length, 0.01f, 0.035f);
            var line = crack.AddComponent<MeshVisual>();
            line.Kind = MeshKind.Box;
            line.Material = new Material("Crack", Crack, 0f);
            line.CastsShadow = false;
        }
        var debris = runtime.CreateObject("Debris", platform.Node);
        var fx = debris.AddComponent<ParticleEffect>();
        fx.StartColor = Dust;
        fx.EndColor = Dust.WithAlpha(0);
        fx.Looping = true;
        fx.BurstCount = 0;
        fx.EmissionRate = 0f;
        fx.MaxParticles = 160;
        fx.Lifetime = 1.1f;
        fx.StartSpeed = 0.8f;
        fx.SpeedJitter = 0.6f;
        fx.Spread = 70f;
        fx.EmitRadius = 0.55f;
        fx.StartSize = 0.11f;
        fx.EndSize = 0.05f;

        var crumbling = platform.AddComponent<FracturedPlatform>();
        var animator = platform.AddComponent<Animator>();
        animator.AddClip(CrumbleClip(platform.Node));
        crumbling.anim = animator;
        return crumbling;
    }

    /// <summary>
    /// The crumble: the platform trembles harder and sheds dust, stands still a moment before it breaks
    /// (the intact copy takes its pose then), and in the last 0.2 s drops away in a burst of chunks.
    /// </summary>
    private static AnimationClip CrumbleClip(Node platform)
    {
        var breakAt = CRUMBLE_SECONDS - FracturedPlatform.BREAK_LEAD;
        var still = breakAt - 0.15f;
        Vector3 restPosition = default, restScale = default;
        var restRotation = Quaternion.Identity;
        void Pose(float t)
        {
            if (t <= 0f)
            {
                restPosition = platform.LocalPosition;
                restRotation = platform.LocalRotation;
                restScale = platform.LocalScale;
                return;
            }
            if (t < still)
            {
                var amount = MathF.Min(1f, t / 0.6f) * 2.5f * Rotations.DegToRad * MathF.Min(1f, (still - t) / 0.1f);
                var shake = Quaternion.CreateFromYawPitchRoll(0f, amount * MathF.Sin(t * 53f), amount * MathF.Sin(t * 67f + 1f));
                platform.LocalRotation = restRotation * shake;
                return;
            }
            platform.LocalRotation = restRotation;
            var f = Math.Clamp((t - breakAt) / FracturedPlatform.BREAK_LEAD, 0f, 1f);
            platform.LocalPosition = restPosition - new Vector3(0f, 0.9f * f * f, 0f);
            platform.LocalScale = restScale * (1f - 0.92f * f);
        }
        return new AnimationClip(CRUMBLE_CLIP, CRUMBLE_SECONDS)
            .AnimateFloat(Pose, new Keyframe(0f, 0f), new Keyframe(CRUMBLE_SECONDS, CRUMBLE_SECONDS))
            .AnimateFloat("Debris", nameof(ParticleEffect.EmissionRate),
                new Keyframe(0f, 0f), new Keyframe(0.4f, 14f), new Keyframe(still, 14f), new Keyframe(breakAt, 0f),
                new Keyframe(breakAt + 0.01f, 500f), new Keyframe(CRUMBLE_SECONDS - 0.05f, 500f), new Keyframe(CRUMBLE_SECONDS, 0f));
    }

    private static void AddSlab(SceneObject platform)
    {
        var slab = platform.AddComponent<BoxVolume>();
        slab.IsTrigger = true;
        slab.Size = SlabSize;
        slab.Center = SlabCenter;
    }
}
