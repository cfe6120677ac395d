/*
 * Builds a short course with a hammer, a checkpoint, a post and a tree, then checks which meshes
 * may fade and which do. The first test reads the FadesInView flags as soon as the level stands.
 * The second lets the game run and reads the resulting alpha, on the visual and in the draw list.
 * The decoration is found by its shape name, so the course must keep a single "box" and a single
 * "sphere".
 */
using System.Numerics;
using Wobble.Engine.Rendering;
using Wobble.Game.Core.Levels;
using Wobble.Game.Templates;
using Wobble.Game.Tests.Walk;

namespace Wobble.Game.Tests.Levels;

/// <summary>
/// What fades in a level: hazards, markers and decoration, never the platforms, the figure or the ground;
/// a post between the camera and the figure fades, the score and the level bar are kept clear.
/// </summary>
public sealed class FadeInViewTests
{
    private static LevelData Course()
    {
        var course = LevelFixture.Course((-1, 2.5f), (2.8f, 4.8f), (5.1f, 9f));
        return course with
        {
            Hazards = [new HazardData { Type = HazardType.Hammer, Mode = HammerMode.Swing, Position = new Vector3(0, 1f, 6.5f), Length = 2.8f, Period = 3f, Amplitude = 50f }],
            Checkpoints = [new Vector3(0, 0, 3.8f)],
            // A post halfway between the camera (behind and above the spawn) and the figure, and a tree off to the side.
            Decoration =
            [
                new DecorationData { Shape = "box", Position = new Vector3(0.55f, 2.2f, -2.3f), Size = new Vector3(0.4f) },
                new DecorationData { Shape = "sphere", Position = new Vector3(-4f, 0.5f, 3f), Size = new Vector3(1f) },
            ],
        };
    }

    [Fact]
    public void HazardsMarkersAndDecorationFade_PlatformsFigureAndGroundDoNot()
    {
        using var f = new LevelFixture(Course());
        var platforms = f.Level.platformParent!;
        var figure = f.Walk.Node;
        // Climbs from the visual's own node through its parents, so a mesh on the root itself
        // counts too. Running out of parents means it lies elsewhere.
        bool Under(MeshVisual v, Wobble.Engine.Core.Node root)
        {
            for (var n = v.Node; n is not null; n = n.Parent)
            {
                if (n == root)
                {
                    return true;
                }
            }
            return false;
        }
        var visuals = f.Runtime.FindAll<MeshVisual>();
        Assert.All(visuals.Where(v => Under(v, platforms) || Under(v, figure) || v.Owner.Name == WorldBelow.NAME),
            v => Assert.False(v.FadesInView, v.Owner.Name));
        // Meshes that share a name count once here. Box, sphere and Cloth make three, so a count
        // above 4 needs at least two further names.
        var fading = visuals.Where(v => v.FadesInView).Select(v => v.Owner.Name).ToHashSet();
        Assert.Contains("box", fading);
        Assert.Contains("sphere", fading);
        Assert.Contains("Cloth", fading);
        Assert.True(fading.Count > 4, string.Join(", ", fading));
    }

    [Fact]
    public void PostBetweenCameraAndFigure_Fades_WhileTheScoreAndBarAreKeptClear()
    {
        using var f = new LevelFixture(Course());
        // The alpha is compared with its final faded value below, so the fade needs time to finish
        // first.
        f.Runtime.StepSeconds(1f);
        var post = f.Runtime.FindAll<MeshVisual>().Single(v => v.Owner.Name == "box");
        var tree = f.Runtime.FindAll<MeshVisual>().Single(v => v.Owner.Name == "sphere");
        Assert.True(post.ViewAlpha <= ViewFade.FADED_ALPHA + 1e-3f, $"post {post.ViewAlpha}");
        Assert.Equal(1f, tree.ViewAlpha);
        // Finds the drawn mesh by bounds exactly equal to the post's, which shows that the alpha
        // reaches the draw list. Single fails if no mesh, or more than one, has them.
        var post0 = f.Runtime.Draw.Meshes.Single(m => m.Bounds == post.WorldBounds);
        Assert.True(post0.Alpha < 0.5f);

        var fade = f.Runtime.Rendering.Fade;
        Assert.Same(f.Walk.cameraHelper, fade.Focus);
        // Only widgets that are active now are compared; the list may hold inactive ones as well.
        var shown = fade.KeptClear.Where(r => r.IsActiveAndEnabled).Select(r => r.Owner.Name).ToList();
        Assert.Contains("Score", shown);
        Assert.Contains("LevelBar", shown);
        Assert.Contains("Best", shown);
    }
}
