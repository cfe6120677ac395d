using System.Numerics;
using Wobble.Backend.Scene;
using Wobble.Engine.Drawing;
using Wobble.Engine.Rendering;
using EngineColor = Wobble.Engine.Mathematics.Color;

namespace Wobble.Backend.Tests;

// Fogged copies with the fogged ground behind them are left out: the picture must be the same byte
// for byte, and nothing may be left out where something glowing or see-through lies behind it, or
// the floor does not reach behind it (turned, past its edge, past the far clip).
public sealed partial class FarMeshPictureTests
{
    public static TheoryData<string, bool> Floors => new()
    {
        { "ground under the whole course", true },
        { "ground turned about the vertical", false },
        { "ground ending before the far course", false },
        { "lava far down the course", false },
        { "ground past the far clip", false },
    };

    [Theory]
    [MemberData(nameof(Floors))]
    public void FoggedCopiesOverTheFloor_AreLeftOut_WithoutChangingAPixel(string setting, bool leftOut)
    {
        InWindow("floor", renderer =>
        {
            var list = Course();
            var ground = setting switch
            {
                "ground turned about the vertical" => Matrix4x4.CreateScale(2000f, 1f, 2000f) * Matrix4x4.CreateRotationY(0.2f),
                // From 160 m behind the eye to 160 m ahead, where the fog has not yet taken the course.
                "ground ending before the far course" => Matrix4x4.CreateScale(600f, 1f, 320f) * Matrix4x4.CreateTranslation(0f, 0f, -300f),
                _ => Matrix4x4.CreateScale(600f, 1f, 1400f),
            };
            Add(list, MeshKind.Quad, ground * Matrix4x4.CreateTranslation(0f, -2.6f, 300f), EngineColor.FromHex("#4E9B45"), null);
            if (setting == "lava far down the course")
            {
                // Past the last platform: behind every fogged copy, it would show where one was left out.
                var lava = Matrix4x4.CreateScale(2f, 0.5f, 2.7f) * Matrix4x4.CreateTranslation(0f, -0.25f, 610f);
                list.Meshes.Add(new MeshDraw(MeshKind.Box, lava, MeshVisual.ComputeBounds(MeshKind.Box, lava), EngineColor.FromHex("#FF5A1F"), 0f, false,
                    EngineColor.FromHex("#FF5A1F"), 0f, 1f, false, 1f));
            }
            if (setting == "ground past the far clip")
            {
                list.Camera = list.Camera!.Value with { FarClip = 250f };
            }
            renderer.FarShortcuts = true;
            renderer.FloorShortcut = false;
            Frame(renderer, list);
            var drawn = Frame(renderer, list);
            var fogged = renderer.LastFoggedMeshes;
            renderer.FloorShortcut = true;
            Frame(renderer, list);
            var cheap = Frame(renderer, list);

            Assert.True(fogged > 50, $"only {fogged} meshes were fogged");
            if (leftOut)
            {
                Assert.True(renderer.LastFoggedOverFloor > 50, $"only {renderer.LastFoggedOverFloor} of {fogged} fogged meshes were left out");
            }
            else
            {
                Assert.Equal(0, renderer.LastFoggedOverFloor);
            }
            Assert.Equal(0, DifferingBytes(drawn, cheap));
        });
    }
}
