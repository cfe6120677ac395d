using System.Numerics;
using Wobble.Backend.Scene;
using Wobble.Engine.Drawing;
using Wobble.Engine.Rendering;
using EngineColor = Wobble.Engine.Mathematics.Color;

namespace Wobble.Backend.Tests;

// Leaving out the slices of a sphere or capsule turned away from the eye, and the shadows that fall
// nowhere in view, must not move a single pixel: near shapes without fog, where nothing else of the
// shortcuts applies, seen from above, the side, below, from further back and from inside a shape.
public sealed partial class FarMeshPictureTests
{
    [Fact]
    public void RoundMeshes_DrawTheSamePixels_WithoutTheirSlicesTurnedAway()
    {
        InWindow("round meshes", renderer =>
        {
            var eyes = new (Vector3 Eye, Vector3 Target)[]
            {
                (new Vector3(0f, 2.6f, -4f), new Vector3(0f, 0.8f, 4f)),
                (new Vector3(-6f, 1.2f, 3f), new Vector3(1f, 0.6f, 3f)),
                (new Vector3(0.5f, -0.6f, -1f), new Vector3(0f, 1.5f, 4f)),
                (new Vector3(1.3f, 3.5f, 2.5f), new Vector3(0f, 0f, 3f)),
                // Far enough back that most shapes show little more than one side, still drawn in full detail.
                (new Vector3(0.5f, 1.1f, -12f), new Vector3(0f, 0.8f, 4f)),
                // Inside the big sphere: no slice faces the eye, so it is drawn whole.
                (new Vector3(-1.5f, 1.1f, 2f), new Vector3(2f, 0.5f, 6f)),
            };
            var runs = 0;
            foreach (var (eye, target) in eyes)
            {
                var list = NearShapes(eye, target);
                renderer.FarShortcuts = false;
                var whole = Frame(renderer, list);
                renderer.FarShortcuts = true;
                var cut = Frame(renderer, list);
                runs += renderer.LastPartRuns;
                var differing = DifferingBytes(whole, cut);
                Assert.True(differing == 0, $"{differing} bytes differ seen from {eye}");
            }
            Assert.True(runs >= 8, $"only {runs} draws left slices out");
        });
    }

    /// <summary>Spheres and capsules, stretched and turned, over a box; a ball above the view whose shadow falls in it.</summary>
    private static DrawList NearShapes(Vector3 eye, Vector3 target)
    {
        var list = new DrawList
        {
            Camera = new CameraDraw(eye, target, Vector3.UnitY, 60f, 0.3f, 1000f),
            Lighting = new LightingDraw(Vector3.Normalize(new Vector3(-0.4f, -1f, 0.5f)), EngineColor.FromHex("#FFF6E0"),
                EngineColor.FromHex("#7F8FA8"), EngineColor.FromHex("#CDEBFF"), 0f, EngineColor.FromHex("#59B7FF"),
                EngineColor.FromHex("#D8F1FF"), 0.75f),
        };
        var ground = Matrix4x4.CreateScale(8f, 0.5f, 12f) * Matrix4x4.CreateTranslation(0f, -0.25f, 4f);
        Add(list, MeshKind.Box, ground, EngineColor.FromHex("#5E7CE2"), EngineColor.FromHex("#8FE36B"));
        var green = EngineColor.FromHex("#3FBF5F");
        var orange = EngineColor.FromHex("#F08A3C");
        Add(list, MeshKind.Sphere, Matrix4x4.CreateScale(1.6f) * Matrix4x4.CreateTranslation(-1.5f, 1f, 2f), green, null);
        Add(list, MeshKind.Sphere, Matrix4x4.CreateScale(0.5f, 1.2f, 0.8f) * Matrix4x4.CreateFromYawPitchRoll(0.7f, 0.4f, -0.3f) *
            Matrix4x4.CreateTranslation(1.2f, 0.9f, 3.5f), orange, null);
        Add(list, MeshKind.Capsule, Matrix4x4.CreateScale(0.3f, 0.5f, 0.3f) * Matrix4x4.CreateFromYawPitchRoll(-0.2f, 1.1f, 0.5f) *
            Matrix4x4.CreateTranslation(0.2f, 0.6f, 1.5f), orange, green);
        Add(list, MeshKind.Capsule, Matrix4x4.CreateScale(0.45f, 0.8f, 0.45f) * Matrix4x4.CreateTranslation(2.4f, 1.2f, 6f), green, null);
        Add(list, MeshKind.Sphere, Matrix4x4.CreateScale(2.5f, 0.6f, 2.5f) * Matrix4x4.CreateTranslation(-0.5f, 0.5f, 8f), orange, null);
        // High over the course and out of view of the first eye: only its shadow shows.
        Add(list, MeshKind.Sphere, Matrix4x4.CreateScale(0.8f) * Matrix4x4.CreateTranslation(1.5f, 7f, 1f), green, null);
        return list;
    }

    private static void Add(DrawList list, MeshKind kind, Matrix4x4 world, EngineColor body, EngineColor? accent) =>
        list.Meshes.Add(new MeshDraw(kind, world, MeshVisual.ComputeBounds(kind, world), body, 0.4f, accent is not null, accent ?? body, 0.4f,
            1f, true));
}
