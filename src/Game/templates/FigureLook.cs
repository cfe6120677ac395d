/*
 * Gives the walking figure its meshes, theme colours and effects once FigureTemplate has made the
 * bodies. Dress hangs one visual under each body, following the shapes FigureTemplate.Visuals
 * yields, and stores on the WalkController what it needs later: the torso visual, a shirt and a
 * scorched material per theme, and three effect objects that start inactive. Bodies are looked up
 * by part name, so a part renamed in FigureTemplate must be renamed here too, or the lookup
 * throws.
 */
using System.Numerics;
using Wobble.Engine.Animation;
using Wobble.Engine.Core;
using Wobble.Engine.Mathematics;
using Wobble.Engine.Physics;
using Wobble.Engine.Rendering;
using Wobble.Game.Movement;

namespace Wobble.Game.Templates;

/// <summary>The walking figure's visuals, materials per theme and effects.</summary>
internal static class FigureLook
{
    private static readonly Color Skin = Color.FromHex("#FFD2A6");
    /// <summary>
    /// The fallback for parts ColourOf does not list: the upper arms, and the Spine until its shirt
    /// goes on.
    /// </summary>
    private static readonly Color Limb = Color.FromHex("#F5F2EA");
    private static readonly Color Shoe = Color.FromHex("#30384A");

    public static void Dress(Runtime runtime, WalkController walk, IReadOnlyDictionary<string, Body> bodies, int theme)
    {
        foreach (var (name, mesh, scale, offset) in FigureTemplate.Visuals())
        {
            // A child of the body, so the mesh can be scaled and animated without changing the
            // scale of the body's own node.
            var visualObject = runtime.CreateObject(name + "Visual", bodies[name].Node);
            // Zero except for the feet, whose node is at the heel while the mesh is centred on the
            // box.
            visualObject.Node.LocalPosition = offset;
            visualObject.Node.LocalScale = scale;
            var visual = visualObject.AddComponent<MeshVisual>();
            visual.Kind = mesh;
            visual.Material = new Material(name, ColourOf(name, theme), 0.1f);
            // Only the torso changes material and shivers. The clip's keys are absolute scales
            // built from this part's own: 0.38, 0.34, 0.22 becomes about 0.41, 0.32, 0.24 at 0.15
            // s, then returns, so the loop joins without a jump.
            if (name == "Spine")
            {
                walk.mat = visual;
                // Switched on by the lava: the scorched body shivers.
                var shiver = new AnimationClip("Scorched", 0.3f, loop: true)
                    .AnimateScale(string.Empty, KeyInterpolation.Smooth, (0f, scale), (0.15f, scale * new Vector3(1.08f, 0.94f, 1.08f)), (0.3f, scale));
                var animator = visualObject.AddComponent<Animator>();
                animator.AddClip(shiver);
                animator.PlayOnEnable = true;
                // With PlayOnEnable set, enabling this component is all it takes to start the
                // shiver.
                animator.Enabled = false;
            }
        }
        // Both arrays follow the order of Themes.All, so one index picks a theme's shirt and its
        // scorched version.
        walk.matSetting = Themes.All.Select(t => new Material("Shirt " + t.Name, t.Shirt, 0.15f)).ToArray();
        walk.matLava = Themes.All.Select(t => new Material("Scorched " + t.Name, Color.FromHex("#3A1F1A"), 0.4f)).ToArray();
        // Replaces the Spine's first colour with the shirt. An index outside the list takes the
        // nearest end: -1 gives the first theme. Themes.All must not be empty, since Clamp throws
        // when its upper bound is below the lower.
        walk.mat?.SetMaterial(0, walk.matSetting[Math.Clamp(theme, 0, walk.matSetting.Length - 1)]);

        walk.leftFootFX = FootSparks(runtime, bodies["LeftFoot"].Node);
        walk.rightFootFX = FootSparks(runtime, bodies["RightFoot"].Node);
        walk.smokeFX = Smoke(runtime, bodies["Spine"].Node);
    }

    // Dark trousers against the bright platform tops make each leg's swing and the fall read at a glance.
    private static Color ColourOf(string part, int theme) => part switch
    {
        "Head" => Skin,
        "LeftFoot" or "RightFoot" => Shoe,
        "LeftForeArm" or "RightForeArm" => Skin,
        "Hips" or "LeftUpLeg" or "RightUpLeg" or "LeftLeg" or "RightLeg" => Themes.Get(theme).Trousers,
        _ => Limb,
    };

    private static SceneObject FootSparks(Runtime runtime, Node foot)
    {
        // A quick puff of dust that swells and fades within half a second.
        var fx = runtime.CreateObject("FootFX", foot);
        // The middle of the foot's box, half of its 0.08 height and 0.26 length, because the node
        // is at the heel; keep in step with FigureTemplate's foot size.
        fx.Node.LocalPosition = new Vector3(0, 0.04f, 0.13f);
        var particles = fx.AddComponent<ParticleEffect>();
        particles.StartColor = Color.FromHex("#FFF3D6").WithAlpha(0.95f);
        particles.EndColor = Color.FromHex("#CDB892").WithAlpha(0);
        particles.BurstCount = 16;
        particles.Lifetime = 0.45f;
        particles.StartSpeed = 1.7f;
        particles.Spread = 85f;
        particles.StartSize = 0.08f;
        particles.EndSize = 0.18f;
        particles.Gravity = 2f;
        fx.SetActive(false);
        return fx;
    }

    private static SceneObject Smoke(Runtime runtime, Node spine)
    {
        var fx = runtime.CreateObject("SmokeFX", spine);
        var particles = fx.AddComponent<ParticleEffect>();
        particles.StartColor = Color.FromHex("#5A5A5A").WithAlpha(0.8f);
        particles.EndColor = Color.FromHex("#BDBDBD").WithAlpha(0);
        particles.Looping = true;
        particles.EmissionRate = 25f;
        // No burst, only a steady stream: 25 a second, each living 1 s, keeps about 25 puffs in
        // the air.
        particles.BurstCount = 0;
        particles.Lifetime = 1.0f;
        particles.StartSpeed = 0.9f;
        particles.Spread = 30f;
        particles.StartSize = 0.12f;
        particles.EndSize = 0.35f;
        // The opposite sign to the foot dust's gravity, so the smoke drifts up instead of
        // settling.
        particles.Gravity = -1.5f;
        fx.SetActive(false);
        return fx;
    }
}
