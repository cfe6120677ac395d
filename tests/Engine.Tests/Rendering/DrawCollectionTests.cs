/*
 * Checks what a step puts into the runtime's draw data: mesh records, camera, lighting and clear
 * colour. Each test arranges objects or scenes, steps the runtime, and only then reads Draw,
 * because changes show up there with the next step. No window is needed, and the capture test
 * relies on that too by checking the names asked for instead of pictures.
 */
using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Mathematics;
using Wobble.Engine.Rendering;

namespace Wobble.Engine.Tests.Rendering;

public sealed class DrawCollectionTests
{
    /// <summary>
    /// Makes a visual with two materials. The first gives the record its main colour and metallic
    /// value, the second its accent; Kind is left alone, which makes it a box.
    /// </summary>
    private static MeshVisual Platform(Runtime runtime, string name, float z, Color body, Color top, float metallic)
    {
        var visual = runtime.CreateObject(name).AddComponent<MeshVisual>();
        visual.Node.Position = new Vector3(0f, 0f, z);
        visual.Node.LocalScale = new Vector3(3f, 0.5f, 2f);
        visual.Materials = [new Material("Body", body), new Material("Top", top, metallic)];
        return visual;
    }

    [Fact]
    public void DrawList_HoldsOneRecordPerVisibleMesh_AndNoneForHiddenOrInactiveOnes()
    {
        using var t = new TestRuntime().WithEmptyScene();
        var rt = t.Runtime;
        var shown = Platform(rt, "shown", 0f, Color.Red, Color.Yellow, 0.25f);
        var hidden = Platform(rt, "hidden", 3f, Color.Blue, Color.White, 0f);
        // From here on each object is kept out in a different way: by its own flag, by its
        // inactive object, by an inactive parent, and by a disabled component.
        hidden.Visible = false;
        var off = Platform(rt, "off", 6f, Color.Green, Color.White, 0f);
        off.Owner.SetActive(false);
        var parent = rt.CreateObject("parent");
        var child = Platform(rt, "child", 9f, Color.Cyan, Color.White, 0f);
        child.Node.SetParent(parent.Node);
        parent.SetActive(false);
        var disabled = Platform(rt, "disabled", 12f, Color.Black, Color.White, 0f);
        disabled.Enabled = false;

        rt.Step();
        var record = Assert.Single(rt.Draw.Meshes);
        Assert.Equal(MeshKind.Box, record.Kind);
        Assert.Equal(Color.Red, record.Color);
        Assert.True(record.HasAccent);
        Assert.Equal(Color.Yellow, record.AccentColor);
        Assert.Equal(0.25f, record.AccentMetallic);
        Assert.Equal(0f, record.Metallic);
        Assert.Equal(1f, record.Alpha);
        Assert.True(record.CastsShadow);
        Assert.Equal(shown.Node.WorldMatrix, record.World);
        Assert.Equal(shown.WorldBounds, record.Bounds);

        // Switched back on, each comes back; changes to a material show in the next frame.
        hidden.Visible = true;
        off.Owner.SetActive(true);
        parent.SetActive(true);
        disabled.Enabled = true;
        // The change goes through the visual's own list, since a visual holds copies of the
        // materials assigned to it.
        shown.Materials[1].SetFloat("_Metallic", 1f);
        shown.Material.Color = Color.White.WithAlpha(0.5f);
        shown.CastsShadow = false;
        rt.Step();
        Assert.Equal(5, rt.Draw.Meshes.Count);
        // Expects the visual created first to keep the first place now that the others are back.
        var first = rt.Draw.Meshes[0];
        Assert.Equal(1f, first.AccentMetallic);
        Assert.Equal(0.5f, first.Alpha);
        Assert.False(first.CastsShadow);

        rt.Destroy(off.Owner);
        // Two steps pass before the count is read, so the test does not settle in which of them
        // the destroyed object leaves the list.
        rt.Step();
        rt.Step();
        Assert.Equal(4, rt.Draw.Meshes.Count);
    }

    [Fact]
    public void SingleMaterial_HasNoAccent_AndTheRecordCarriesItsShape()
    {
        using var t = new TestRuntime().WithEmptyScene();
        var ball = t.Runtime.CreateObject("ball").AddComponent<MeshVisual>();
        ball.Kind = MeshKind.Sphere;
        ball.Material = new Material("Gold", Color.Yellow, 0.8f);
        t.Runtime.Step();
        var record = Assert.Single(t.Runtime.Draw.Meshes);
        Assert.Equal(MeshKind.Sphere, record.Kind);
        // An accent needs a second material; with one, the whole shape takes the main colour.
        Assert.False(record.HasAccent);
        Assert.Equal(0.8f, record.Metallic);
        Assert.Equal(Color.Yellow, record.Color);
    }

    [Fact]
    public void Camera_IsTheFirstEnabledMainCamera_LookingAlongItsForward()
    {
        using var t = new TestRuntime().WithEmptyScene();
        var rt = t.Runtime;
        rt.Step();
        Assert.Null(rt.Draw.Camera);
        Assert.Null(rt.Rendering.MainCamera);

        // Created first but not marked as main, so being first is not enough to be chosen.
        var side = rt.CreateObject("side").AddComponent<CameraView>();
        side.IsMain = false;
        var main = rt.CreateObject("main").AddComponent<CameraView>();
        main.FieldOfView = 45f;
        main.NearClip = 0.5f;
        main.FarClip = 200f;
        main.Node.Position = new Vector3(0f, 4f, -6f);
        main.Node.EulerAngles = new Vector3(30f, 0f, 0f);
        rt.Step();

        Assert.Same(main, rt.Rendering.MainCamera);
        var camera = rt.Draw.Camera!.Value;
        Assert.Equal(new Vector3(0f, 4f, -6f), camera.Position);
        // The target lies one unit ahead, so the difference is already a unit vector: y = -sin 30°
        // and z = cos 30°.
        var look = camera.Target - camera.Position;
        // Pitched 30° down, looking towards +z.
        Assert.Equal(-0.5f, look.Y, 4);
        Assert.Equal(MathF.Sqrt(3f) / 2f, look.Z, 4);
        // Up is tilted along with the view, to about (0, 0.87, 0.5), and is not simply the world's
        // y axis.
        Assert.True(camera.Up.Y > 0.8f && camera.Up.Z > 0.4f);
        Assert.Equal(45f, camera.FieldOfView);
        Assert.Equal(0.5f, camera.NearClip);
        Assert.Equal(200f, camera.FarClip);

        // The disabled camera is still marked as main, so the other one can only win because
        // disabled cameras are passed over.
        main.Enabled = false;
        side.IsMain = true;
        rt.Step();
        Assert.Same(side, rt.Rendering.MainCamera);
    }

    [Fact]
    public void Lighting_SetByAScene_IsDrawn_AndResetWhenTheNextSceneLoads()
    {
        // No empty scene here, as the test loads two scenes of its own.
        using var t = new TestRuntime();
        var rt = t.Runtime;
        rt.Scenes.Add("foggy", r =>
        {
            r.Rendering.Lighting.FogDensity = 0.2f;
            r.Rendering.Lighting.SkyBottom = Color.Red;
            r.Rendering.Lighting.LightDirection = new Vector3(0f, -2f, 0f);
        });
        rt.Scenes.Add("plain", _ => { });
        rt.Scenes.LoadNow("foggy");
        rt.Step();
        Assert.Equal(0.2f, rt.Draw.Lighting.FogDensity);
        // The clear colour is taken from the bottom of the sky, and the light direction of length
        // 2 arrives with length 1.
        Assert.Equal(Color.Red, rt.Draw.ClearColor);
        Assert.Equal(-Vector3.UnitY, rt.Draw.Lighting.LightDirection);

        rt.Scenes.LoadNow("plain");
        rt.Step();
        // Comparing with a fresh instance keeps the test valid when the default values change.
        var defaults = new SceneLighting();
        Assert.Equal(defaults.FogDensity, rt.Draw.Lighting.FogDensity);
        Assert.Equal(defaults.SkyBottom, rt.Draw.ClearColor);
    }

    [Fact]
    public void Captures_AreRecordedHeadless_AndNamesMustBePlainFileNames()
    {
        using var t = new TestRuntime().WithEmptyScene();
        var captures = t.Runtime.Captures;
        Assert.False(captures.Enabled);
        captures.Request("first");
        // The step between the two requests must not use up the first: both are still pending when
        // they are taken.
        t.Runtime.Step();
        captures.Request("second");
        Assert.Equal(["first", "second"], captures.Requested);
        var taken = new List<string>();
        // Taking fills the caller's list and empties Pending, while Requested keeps the full
        // history.
        captures.TakePending(taken);
        Assert.Equal(["first", "second"], taken);
        Assert.Empty(captures.Pending);
        Assert.Equal(2, captures.Requested.Count);
        // A name with a path in it or an empty one is refused at the request itself, with exactly
        // this exception type.
        Assert.Throws<ArgumentException>(() => captures.Request("../up"));
        Assert.Throws<ArgumentException>(() => captures.Request(""));
    }
}
