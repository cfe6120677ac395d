/*
 * Checks when ViewFade lowers the alpha of things that hide the interface or the figure the camera
 * looks at. Scene builds the shared stage and registers the banner in KeptClear and the figure as
 * Focus; a test then adds a box or particles, steps the runtime and reads the alpha from the
 * collected draw lists. Banner and figure draw no mesh of their own, so the box is the only entry
 * in Draw.Meshes. The last test also checks that a scene load clears both registrations.
 */
using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Mathematics;
using Wobble.Engine.Rendering;
using Wobble.Engine.Ui;

namespace Wobble.Engine.Tests.Rendering;

/// <summary>
/// A camera at the origin looking down +z with a figure 6 m ahead and a banner of interface across
/// the top of a 540 × 960 window: what covers the banner or stands in front of the figure fades.
/// </summary>
public sealed class ViewFadeTests
{
    /// <summary>
    /// The caller must dispose the returned TestRuntime, which owns the Runtime handed back beside
    /// it.
    /// </summary>
    private static (Runtime Runtime, TestRuntime Test) Scene()
    {
        var test = new TestRuntime().WithEmptyScene();
        var rt = test.Runtime;
        rt.Input.WindowSize = new Vector2(540, 960);
        var camera = rt.CreateObject("Camera");
        camera.AddComponent<CameraView>().FieldOfView = 60f;
        var canvas = UiFactory.CreateCanvas(rt, "Canvas");
        // One canvas unit is one pixel in this mode, so the banner covers exactly the top 160
        // pixels of the 960.
        canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        var banner = UiFactory.CreateRect(canvas.Node, "Banner");
        banner.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, 0), new Vector2(540, 160));
        rt.Rendering.Fade.KeptClear.Add(banner);
        var figure = rt.CreateObject("Figure");
        figure.Node.Position = new Vector3(0, 0, 6);
        rt.Rendering.Fade.Focus = figure.Node;
        return (rt, test);
    }

    private static MeshVisual Box(Runtime rt, Vector3 at, Vector3 size, bool fades = true)
    {
        var visual = rt.CreateObject("Box").AddComponent<MeshVisual>();
        visual.Node.Position = at;
        visual.Node.LocalScale = size;
        visual.FadesInView = fades;
        return visual;
    }

    /// <summary>
    /// With a 60 degree view, half the visible height at distance z is z × 0.577. The near hammer
    /// head sits at 2.6 of 2.89, about 48 pixels from the top and so under the banner. The far one
    /// sits at 12 of 17.3, about 147 pixels down: it overlaps the banner too, and only its
    /// distance, 30 against the figure's 6, keeps it whole.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, bool, bool> Cases => new()
    {
        // Name, centre, size, marked to fade, faded after a second.
        { "a hammer head over the banner", new(0, 2.6f, 5), new(0.6f, 0.6f, 0.6f), true, true },
        { "a column between the camera and the figure", new(0, 0, 3), new(0.4f, 2f, 0.4f), true, true },
        { "a column behind the figure", new(0, 0, 9), new(0.4f, 2f, 0.4f), true, false },
        { "a tree off to the side", new(2.5f, -1f, 5), new(0.5f, 0.5f, 0.5f), true, false },
        { "a platform under the figure, not marked", new(0, 0, 3), new(2f, 2f, 0.4f), false, false },
        { "a hammer head over the banner but far away", new(0, 12f, 30), new(0.6f, 0.6f, 0.6f), true, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Mesh_FadesOnlyWhereItCoversTheInterfaceOrTheFigure(string name, Vector3 at, Vector3 size, bool fades, bool faded)
    {
        var (rt, test) = Scene();
        using var _ = test;
        Box(rt, at, size, fades);
        // Fading takes several frames, so a full second passes before alpha is read as settled.
        rt.StepSeconds(1f);
        var alpha = Assert.Single(rt.Draw.Meshes).Alpha;
        if (faded)
        {
            Assert.True(alpha <= ViewFade.FADED_ALPHA + 1e-4f, $"{name}: alpha {alpha}");
        }
        else
        {
            Assert.True(alpha >= 0.999f, $"{name}: alpha {alpha}");
        }
    }

    [Fact]
    public void Fade_ComesBackWhenTheMeshMovesAway_AndKeepsTheMaterialsOwnOpacity()
    {
        var (rt, test) = Scene();
        using var _ = test;
        var head = Box(rt, new Vector3(0, 2.6f, 5), new Vector3(0.6f));
        head.Material.Color = Color.Red.WithAlpha(0.8f);
        rt.StepSeconds(1f);
        // The fade multiplies the material's own opacity rather than replacing it, hence 0.8 times
        // the faded alpha.
        Assert.Equal(0.8f * ViewFade.FADED_ALPHA, rt.Draw.Meshes[0].Alpha, 3);
        // It fades over a few frames rather than popping, and is whole again once clear.
        head.Node.Position = new Vector3(3f, -1f, 5);
        rt.Step();
        // One frame after moving away, alpha must have left the faded value without having reached
        // 0.8; both ends of the range are kept just short of them.
        Assert.InRange(rt.Draw.Meshes[0].Alpha, 0.8f * ViewFade.FADED_ALPHA + 1e-3f, 0.799f);
        rt.StepSeconds(1f);
        Assert.Equal(0.8f, rt.Draw.Meshes[0].Alpha, 3);
    }

    [Fact]
    public void Particles_OverTheInterfaceFade_AndTheRectanglesGoWithTheScene()
    {
        var (rt, test) = Scene();
        using var _ = test;
        var burst = rt.CreateObject("Confetti").AddComponent<ParticleEffect>();
        burst.Node.Position = new Vector3(0, 2.6f, 5);
        // No speed and no gravity hold the particles over the banner, the five second lifetime
        // outlasts the step, and white at both ends means an alpha below one can only come from
        // the fade.
        burst.StartSpeed = 0f;
        burst.Gravity = 0f;
        burst.Lifetime = 5f;
        burst.BurstCount = 3;
        burst.StartColor = Color.White;
        burst.EndColor = Color.White;
        burst.Play();
        rt.Step();
        Assert.NotEmpty(rt.Draw.Particles);
        Assert.All(rt.Draw.Particles, p => Assert.True(p.Color.A <= ViewFade.FADED_ALPHA + 1e-3f, $"alpha {p.Color.A}"));

        // The load takes effect within the step, and the new scene builds nothing, so whatever was
        // still registered would be left over from the old one.
        rt.Scenes.Add("Next", _ => { });
        rt.Scenes.Load("Next");
        rt.Step();
        Assert.Empty(rt.Rendering.Fade.KeptClear);
        Assert.Null(rt.Rendering.Fade.Focus);
    }
}
