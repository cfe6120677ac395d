using System.Numerics;
using Wobble.Backend.Scene;
using Wobble.Engine.Drawing;
using Wobble.Engine.Rendering;
using EngineColor = Wobble.Engine.Mathematics.Color;

namespace Wobble.Backend.Tests;

// The fogged copies are written into one mesh a frame, several draws of it when they do not fit: a
// field of far boxes, trees and rocks too big for one draw must show every copy where the lit
// drawing puts it, whatever draw it fell into.
public sealed partial class FarMeshPictureTests
{
    [Fact]
    public void FoggedCopies_MoreThanOneDrawHolds_AllShowWhereTheLitOnesDo()
    {
        InWindow("fogged copies", renderer =>
        {
            var list = FarField();
            renderer.FarShortcuts = false;
            var lit = Frame(renderer, list);
            renderer.FarShortcuts = true;
            var fog = Frame(renderer, list);

            Assert.Equal(list.Meshes.Count, renderer.LastFoggedMeshes);
            // 2,400 copies in a handful of draws: more than one, far fewer than the copies.
            Assert.InRange(renderer.LastDrawCalls, 2, 10);
            int shown = 0, differing = 0, far = 0;
            for (var i = 0; i < lit.Length; i += 4)
            {
                var d = Math.Max(Math.Abs(lit[i] - fog[i]), Math.Max(Math.Abs(lit[i + 1] - fog[i + 1]), Math.Abs(lit[i + 2] - fog[i + 2])));
                differing += d > 0 ? 1 : 0;
                far += d > 8 ? 1 : 0;
                // Fog colour where the sky gradient would be.
                shown += fog[i] == 0xD8 && fog[i + 1] == 0xF1 && fog[i + 2] == 0xFF ? 1 : 0;
            }
            Assert.True(shown > 1500, $"only {shown} pixels of fog colour");
            // Only edge pixels of the curved shapes' coarser meshes (about 40); a copy left out shows as hundreds.
            Assert.True(differing < 150, $"{differing} pixels differ, {far} by more than 8 levels");
        });
    }

    // A fogged copy goes as its outline on screen, or as its front triangles when a corner lies
    // behind the eye: a turned box and capsule ahead, and a wall far to the side that reaches back
    // past the camera, must cover the pixels their lit drawing covers.
    [Fact]
    public void FoggedOutlinesAndWallsReachingBehindTheEye_CoverWhatTheLitOnesDo()
    {
        InWindow("fogged outlines", renderer =>
        {
            var list = FarField();
            list.Meshes.Clear();
            var turned = Matrix4x4.CreateFromYawPitchRoll(0.7f, 0.4f, 0.3f);
            Add(list, MeshKind.Box, Matrix4x4.CreateScale(30f, 12f, 20f) * turned * Matrix4x4.CreateTranslation(25f, 10f, 300f), EngineColor.FromHex("#5E7CE2"),
                EngineColor.FromHex("#8FE36B"));
            Add(list, MeshKind.Capsule, Matrix4x4.CreateScale(14f, 30f, 14f) * turned * Matrix4x4.CreateTranslation(-30f, 5f, 260f), EngineColor.FromHex("#8A8F99"), null);
            Add(list, MeshKind.Box, Matrix4x4.CreateScale(2f, 600f, 2400f) * Matrix4x4.CreateTranslation(-170f, 0f, 800f), EngineColor.FromHex("#2C3C8C"), null);
            renderer.FarShortcuts = false;
            var lit = Frame(renderer, list);
            renderer.FarShortcuts = true;
            var fog = Frame(renderer, list);
            Assert.Equal(list.Meshes.Count, renderer.LastFoggedMeshes);
            var sky = Frame(renderer, new DrawList { Camera = list.Camera, Lighting = list.Lighting });

            int shown = 0, differing = 0;
            for (var i = 0; i < lit.Length; i += 4)
            {
                var d = Math.Max(Math.Abs(lit[i] - fog[i]), Math.Max(Math.Abs(lit[i + 1] - fog[i + 1]), Math.Abs(lit[i + 2] - fog[i + 2])));
                differing += d > 0 ? 1 : 0;
                shown += fog[i] != sky[i] || fog[i + 1] != sky[i + 1] || fog[i + 2] != sky[i + 2] ? 1 : 0;
            }
            // Each of the three covers hundreds of pixels; a lost one, or a fan turned away, shows as that many.
            Assert.True(shown > 3000, $"only {shown} pixels show the copies");
            Assert.True(differing < 60, $"{differing} pixels differ");
        });
    }

    /// <summary>Rows of boxes, trees (a trunk and a crown) and rocks from 250 m to 700 m ahead, wholly fogged, in front of the sky.</summary>
    private static DrawList FarField()
    {
        var list = new DrawList
        {
            Camera = new CameraDraw(new Vector3(0f, 2.6f, -4f), new Vector3(0f, 2.4f, 4f), Vector3.UnitY, 60f, 0.3f, 1000f),
            Lighting = new LightingDraw(Vector3.Normalize(new Vector3(-0.4f, -1f, 0.5f)), EngineColor.FromHex("#FFF6E0"),
                EngineColor.FromHex("#7F8FA8"), EngineColor.FromHex("#CDEBFF"), 0.016f, EngineColor.FromHex("#59B7FF"),
                EngineColor.FromHex("#D8F1FF"), 0.75f),
        };
        var rock = EngineColor.FromHex("#8A8F99");
        for (var z = 250f; z < 700f; z += 3f)
        {
            for (var x = -60f; x <= 60f; x += 30f)
            {
                Add(list, MeshKind.Box, new Vector3(x, -0.25f, z), new Vector3(2.6f, 0.5f, 2.7f), EngineColor.FromHex("#5E7CE2"),
                    EngineColor.FromHex("#8FE36B"));
                Add(list, MeshKind.Cylinder, new Vector3(x + 8f, -1f, z + 1.5f), new Vector3(0.3f, 1.6f, 0.3f), EngineColor.FromHex("#8B5A2B"), null);
                Add(list, MeshKind.Sphere, new Vector3(x + 8f, 1f + x / 30f, z + 1.5f), new Vector3(1.6f), EngineColor.FromHex("#3FBF5F"), null);
            }
            Add(list, MeshKind.Capsule, new Vector3(-20f, 0.5f, z), new Vector3(1.2f, 0.8f, 1.2f), rock, null);
        }
        return list;
    }
}
