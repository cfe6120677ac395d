using System.Numerics;
using Wobble.Backend.Scene;
using Wobble.Engine.Drawing;
using Wobble.Engine.Rendering;
using EngineColor = Wobble.Engine.Mathematics.Color;

namespace Wobble.Backend.Tests;

// Copies of one mesh drawn together in one instanced draw must give the very pixels of drawing each
// on its own: every shape, turned, stretched and mirrored, with accents, glow and shine of their own,
// some of them crossing others (where the order of drawing decides a pixel of equal depth), from
// near and from further along a course under fog.
public sealed partial class FarMeshPictureTests
{
    [Fact]
    public void OpaqueCopies_DrawnTogether_GiveTheSamePixelsAsOneByOne()
    {
        InWindow("copies", renderer =>
        {
            var copyDraws = 0;
            foreach (var (eye, target) in (ReadOnlySpan<(Vector3, Vector3)>)[
                (new Vector3(0f, 2.6f, -4f), new Vector3(0f, 0.8f, 4f)),
                (new Vector3(-5f, 1.5f, 10f), new Vector3(2f, 0.5f, 16f)),
                (new Vector3(1f, 6f, -2f), new Vector3(0f, 0f, 30f))])
            {
                var list = Copies(eye, target);
                renderer.Copies = false;
                var single = Frame(renderer, list);
                var singleDraws = renderer.LastDrawCalls;
                renderer.Copies = true;
                var together = Frame(renderer, list);
                copyDraws += renderer.LastCopyDraws;
                Assert.True(renderer.LastDrawCalls < singleDraws, $"{renderer.LastDrawCalls} draws together, {singleDraws} one by one");
                var differing = DifferingBytes(single, together);
                Assert.True(differing == 0, $"{differing} bytes differ seen from {eye}");
            }
            Assert.True(copyDraws >= 9, $"only {copyDraws} instanced draws");
        });
    }

    /// <summary>Rows of platforms, trees, posts, rocks and glowing tiles along +z, some crossing one another.</summary>
    private static DrawList Copies(Vector3 eye, Vector3 target)
    {
        var list = new DrawList
        {
            Camera = new CameraDraw(eye, target, Vector3.UnitY, 60f, 0.3f, 1000f),
            Lighting = new LightingDraw(Vector3.Normalize(new Vector3(-0.4f, -1f, 0.5f)), EngineColor.FromHex("#FFF6E0"),
                EngineColor.FromHex("#7F8FA8"), EngineColor.FromHex("#CDEBFF"), 0.016f, EngineColor.FromHex("#59B7FF"),
                EngineColor.FromHex("#D8F1FF"), 0.75f),
        };
        var side = EngineColor.FromHex("#5E7CE2");
        var top = EngineColor.FromHex("#8FE36B");
        var lava = EngineColor.FromHex("#FF5A1F");
        for (var k = 0; k < 30; k++)
        {
            var z = k * 3f;
            var tile = Matrix4x4.CreateScale(2.6f, 0.5f, 2.7f) * Matrix4x4.CreateTranslation(0f, -0.25f, z);
            Put(list, MeshKind.Box, tile, k % 3 == 0 ? lava : side, k % 3 == 0 ? null : top, k % 3 == 0 ? 1f : 0f, 0.1f * (k % 4));
            var x = k % 2 == 0 ? -3.5f : 3.9f;
            // A trunk that goes up into its crown.
            Put(list, MeshKind.Cylinder, Matrix4x4.CreateScale(0.3f, 1.6f, 0.3f) * Matrix4x4.CreateTranslation(x, -1f, z + 1.5f),
                EngineColor.FromHex("#8B5A2B"), null, 0f, 0f);
            Put(list, MeshKind.Sphere, Matrix4x4.CreateScale(1.6f) * Matrix4x4.CreateTranslation(x, 1f, z + 1.5f),
                k % 2 == 0 ? EngineColor.FromHex("#3FBF5F") : EngineColor.FromHex("#52D273"), null, 0f, 0.2f);
            var turn = Matrix4x4.CreateFromYawPitchRoll(0.3f * k, 0.2f * (k % 5), 0.1f * k);
            // Mirrored every fifth copy: its winding turns round.
            var scale = Matrix4x4.CreateScale(k % 5 == 0 ? -0.4f : 0.4f, 0.7f, 0.4f);
            Put(list, MeshKind.Capsule, scale * turn * Matrix4x4.CreateTranslation(-1.9f + 0.1f * (k % 3), 0.6f, z + 0.7f),
                EngineColor.FromHex("#F08A3C"), EngineColor.FromHex("#FFE08A"), 0f, 0.8f);
            Put(list, MeshKind.Box, Matrix4x4.CreateScale(0.3f, 1.2f, 0.3f) * turn * Matrix4x4.CreateTranslation(1.6f, 0.6f, z + 0.4f),
                EngineColor.FromHex("#D0D4DA"), EngineColor.FromHex("#E8412C"), 0f, 0.6f);
        }
        return list;
    }

    private static void Put(DrawList list, MeshKind kind, Matrix4x4 world, EngineColor body, EngineColor? accent, float glow, float metal) =>
        list.Meshes.Add(new MeshDraw(kind, world, MeshVisual.ComputeBounds(kind, world), body, metal, accent is not null, accent ?? body,
            metal * 0.5f, 1f, true, glow, glow * 0.5f));
}
