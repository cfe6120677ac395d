using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Wobble.Engine.Content;
using Wobble.Engine.Drawing;
using Wobble.Engine.Rendering;
using EngineColor = Wobble.Engine.Mathematics.Color;
using Material = Raylib_cs.Material;

namespace Wobble.Backend.Scene;

/// <summary>
/// Draws the 3D part of the draw list: the sky gradient, then through the main camera the opaque
/// meshes, the shadows of the casters on the boxes below them, the particles and last the
/// see-through meshes from back to front. Meshes are built once at load; nothing is allocated per frame.
/// </summary>
public sealed class SceneRenderer : IDrawLayer
{
    // Blend equations and factors of OpenGL, for the shadows' minimum blend.
    private const int GlOne = 1;
    private const int GlMin = 0x8007;

    // Thickness in metres of the accent strip round the top edge of a two-material box.
    private const float AccentStrip = 0.07f;

    // Height in metres of a shadow over its receiver, against depth fighting.
    private const float ShadowLift = 0.01f;

    private readonly Mesh[] _meshes = new Mesh[5];
    private Shader _shader;
    private Material _material;
    private bool _loaded;
    private SortKey[] _order = new SortKey[32];
    private Matrix4x4[] _inverse = new Matrix4x4[64];

    private int _locBody;
    private int _locAccent;
    private int _locMetal;
    private int _locAccentInfo;
    private int _locMode;
    private int _locReceiverInv;
    private int _locLightDir;
    private int _locLightColor;
    private int _locAmbient;
    private int _locSkyTop;
    private int _locSkyBottom;
    private int _locFogColor;
    private int _locFogDensity;
    private int _locShadowStrength;
    private int _locViewPos;

    /// <summary>Meshes drawn in the last frame, shadows and particles included (for the overlay and the benchmark).</summary>
    public int LastDrawCalls { get; private set; }

    public void Load(AssetStore assets)
    {
        _shader = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        if (_shader.Id == 0 || _shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException("the scene's lighting shader did not compile (OpenGL 3.3 is needed)");
        }
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        _locBody = Location("uBody");
        _locAccent = Location("uAccent");
        _locMetal = Location("uMetal");
        _locAccentInfo = Location("uAccentInfo");
        _locMode = Location("uMode");
        _locReceiverInv = Location("uReceiverInv");
        _locLightDir = Location("uLightDir");
        _locLightColor = Location("uLightColor");
        _locAmbient = Location("uAmbient");
        _locSkyTop = Location("uSkyTop");
        _locSkyBottom = Location("uSkyBottom");
        _locFogColor = Location("uFogColor");
        _locFogDensity = Location("uFogDensity");
        _locShadowStrength = Location("uShadowStrength");
        _locViewPos = Location("uViewPos");

        _meshes[(int)MeshKind.Box] = MeshFactory.Box();
        _meshes[(int)MeshKind.Sphere] = MeshFactory.Sphere(32, 20);
        _meshes[(int)MeshKind.Capsule] = MeshFactory.Capsule(0.5f, 0.5f, 28, 16);
        _meshes[(int)MeshKind.Cylinder] = MeshFactory.Cylinder(0.5f, 1f, 32);
        _meshes[(int)MeshKind.Quad] = MeshFactory.Quad();
        _loaded = true;
    }

    public void Draw(DrawList list, int windowWidth, int windowHeight)
    {
        var light = list.Lighting;
        if (light.SkyTop.A > 0f || light.SkyBottom.A > 0f)
        {
            Raylib.DrawRectangleGradientV(0, 0, windowWidth, windowHeight, Convert.ToRaylib(light.SkyTop), Convert.ToRaylib(light.SkyBottom));
        }
        LastDrawCalls = 0;
        if (!_loaded || list.Camera is not { } view)
        {
            return;
        }

        var camera = new Camera3D(view.Position, view.Target, view.Up, view.FieldOfView, CameraProjection.Perspective);
        var near = Rlgl.GetCullDistanceNear();
        var far = Rlgl.GetCullDistanceFar();
        Rlgl.SetClipPlanes(view.NearClip, view.FarClip);
        Raylib.BeginMode3D(camera);
        SetFrameUniforms(light, view.Position);

        var meshes = CollectionsMarshal.AsSpan(list.Meshes);
        var transparent = 0;
        for (var i = 0; i < meshes.Length; i++)
        {
            ref readonly var mesh = ref meshes[i];
            if (mesh.Alpha < 0.999f)
            {
                transparent++;
                continue;
            }
            DrawLit(in mesh);
        }

        DrawShadows(meshes, light.LightDirection);
        DrawParticles(list, view);
        if (transparent > 0)
        {
            DrawTransparent(meshes, transparent, view.Position);
        }

        Raylib.EndMode3D();
        Rlgl.SetClipPlanes(near, far);
    }

    public void Unload()
    {
        if (!_loaded)
        {
            return;
        }
        foreach (var mesh in _meshes)
        {
            Raylib.UnloadMesh(mesh);
        }
        // The material owns the shader and frees it with itself.
        Raylib.UnloadMaterial(_material);
        _loaded = false;
    }

    private int Location(string name) => Raylib.GetShaderLocation(_shader, name);

    private void SetFrameUniforms(in LightingDraw light, Vector3 viewPosition)
    {
        SetVec3(_locLightDir, light.LightDirection);
        SetVec3(_locLightColor, Rgb(light.LightColor));
        SetVec3(_locAmbient, Rgb(light.AmbientColor));
        SetVec3(_locSkyTop, Rgb(light.SkyTop));
        SetVec3(_locSkyBottom, Rgb(light.SkyBottom));
        SetVec3(_locFogColor, Rgb(light.FogColor));
        Raylib.SetShaderValue(_shader, _locFogDensity, light.FogDensity, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _locShadowStrength, light.ShadowStrength, ShaderUniformDataType.Float);
        SetVec3(_locViewPos, viewPosition);
    }

    private void DrawLit(in MeshDraw mesh)
    {
        SetSurface(mesh.Color, mesh.Metallic, mesh.HasAccent ? mesh.AccentColor : mesh.Color,
            mesh.HasAccent ? mesh.AccentMetallic : mesh.Metallic, mesh.HasAccent, mesh.Kind, mesh.World);
        SetMode(0);
        Submit(mesh.Kind, mesh.World);
    }

    private void DrawTransparent(ReadOnlySpan<MeshDraw> meshes, int count, Vector3 eye)
    {
        if (_order.Length < count)
        {
            _order = new SortKey[Math.Max(count, _order.Length * 2)];
        }
        var n = 0;
        for (var i = 0; i < meshes.Length; i++)
        {
            if (meshes[i].Alpha < 0.999f)
            {
                _order[n++] = new SortKey(Vector3.DistanceSquared(meshes[i].Bounds.Center, eye), i);
            }
        }
        var keys = _order.AsSpan(0, n);
        keys.Sort();
        Rlgl.DisableDepthMask();
        for (var k = 0; k < keys.Length; k++)
        {
            DrawLit(in meshes[keys[k].Index]);
        }
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// Each caster is flattened along the light onto the top of the highest box below it, and drawn
    /// there as that top without most of its direct light.
    /// </summary>
    private void DrawShadows(ReadOnlySpan<MeshDraw> meshes, Vector3 lightDirection)
    {
        if (_inverse.Length < meshes.Length)
        {
            _inverse = new Matrix4x4[Math.Max(meshes.Length, _inverse.Length * 2)];
        }
        var boxes = 0;
        for (var i = 0; i < meshes.Length; i++)
        {
            if (meshes[i].Kind == MeshKind.Box && Matrix4x4.Invert(meshes[i].World, out _inverse[i]))
            {
                boxes++;
            }
            else
            {
                _inverse[i] = default;
            }
        }
        if (boxes == 0)
        {
            return;
        }

        // A light skimming the horizon would throw shadows to infinity.
        var d = lightDirection;
        if (d.Y > -0.2f)
        {
            d = Vector3.Normalize(new Vector3(d.X, -0.2f, d.Z));
        }
        var begun = false;
        for (var c = 0; c < meshes.Length; c++)
        {
            ref readonly var caster = ref meshes[c];
            if (!caster.CastsShadow || caster.Alpha < 0.5f)
            {
                continue;
            }
            var receiver = FindReceiver(meshes, c, d);
            if (receiver < 0)
            {
                continue;
            }
            if (!begun)
            {
                begun = true;
                Rlgl.SetBlendFactors(GlOne, GlOne, GlMin);
                Raylib.BeginBlendMode(BlendMode.Custom);
                Rlgl.DisableDepthMask();
                SetMode(1);
            }
            ref readonly var top = ref meshes[receiver];
            var topColor = top.HasAccent ? top.AccentColor : top.Color;
            var topMetal = top.HasAccent ? top.AccentMetallic : top.Metallic;
            SetSurface(topColor, topMetal, topColor, topMetal, false, caster.Kind, caster.World);
            Raylib.SetShaderValueMatrix(_shader, _locReceiverInv, Matrix4x4.Transpose(_inverse[receiver]));
            var flattened = caster.World * Flatten(d, top.Bounds.Max.Y + ShadowLift);
            Submit(caster.Kind, in flattened);
        }
        if (begun)
        {
            Rlgl.EnableDepthMask();
            Raylib.EndBlendMode();
        }
    }

    /// <summary>The highest box under the caster's centre along the light whose top is not above the caster's bottom; −1 for none.</summary>
    private int FindReceiver(ReadOnlySpan<MeshDraw> meshes, int caster, Vector3 d)
    {
        var bounds = meshes[caster].Bounds;
        var center = bounds.Center;
        var best = -1;
        var bestTop = float.NegativeInfinity;
        for (var i = 0; i < meshes.Length; i++)
        {
            if (i == caster || meshes[i].Kind != MeshKind.Box || _inverse[i].M44 == 0f)
            {
                continue;
            }
            var top = meshes[i].Bounds.Max.Y;
            if (top > bounds.Min.Y + 0.1f || top <= bestTop)
            {
                continue;
            }
            var hit = center - d * ((center.Y - top) / d.Y);
            var local = Vector3.Transform(hit, _inverse[i]);
            if (MathF.Abs(local.X) <= 0.5f && MathF.Abs(local.Z) <= 0.5f)
            {
                best = i;
                bestTop = top;
            }
        }
        return best;
    }

    /// <summary>Projects points along <paramref name="d"/> onto the plane y = <paramref name="height"/> (nearly: a sliver of height keeps it invertible).</summary>
    private static Matrix4x4 Flatten(Vector3 d, float height)
    {
        const float Keep = 0.001f;
        var sx = -d.X / d.Y;
        var sz = -d.Z / d.Y;
        return new Matrix4x4(
            1f, 0f, 0f, 0f,
            sx, Keep, sz, 0f,
            0f, 0f, 1f, 0f,
            -sx * height, height * (1f - Keep), -sz * height, 1f);
    }

    private void DrawParticles(DrawList list, in CameraDraw view)
    {
        var particles = CollectionsMarshal.AsSpan(list.Particles);
        if (particles.Length == 0)
        {
            return;
        }
        Rlgl.DisableDepthMask();
        var forward = Vector3.Normalize(view.Target - view.Position);
        var right = Vector3.Cross(forward, view.Up);
        right = right.LengthSquared() > 1e-8f ? Vector3.Normalize(right) : Vector3.UnitX;
        for (var i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            Matrix4x4 world;
            if (p.Shape == ParticleShape.Cube)
            {
                world = Matrix4x4.CreateScale(p.Size) * Matrix4x4.CreateFromQuaternion(p.Rotation) * Matrix4x4.CreateTranslation(p.Position);
                SetSurface(p.Color, 0f, p.Color, 0f, false, MeshKind.Box, in world);
                SetMode(0);
                Submit(MeshKind.Box, in world);
            }
            else
            {
                // The quad's face (+y) turned to the camera.
                var normal = -forward * p.Size;
                var side = right * p.Size;
                var up = Vector3.Cross(side, normal) / p.Size;
                world = new Matrix4x4(
                    side.X, side.Y, side.Z, 0f,
                    normal.X, normal.Y, normal.Z, 0f,
                    up.X, up.Y, up.Z, 0f,
                    p.Position.X, p.Position.Y, p.Position.Z, 1f);
                SetSurface(p.Color, 0f, p.Color, 0f, false, MeshKind.Quad, in world);
                SetMode(2);
                Submit(MeshKind.Quad, in world);
            }
        }
        Rlgl.EnableDepthMask();
    }

    private void SetSurface(EngineColor body, float bodyMetal, EngineColor accent, float accentMetal, bool hasAccent, MeshKind kind,
        in Matrix4x4 world)
    {
        SetVec4(_locBody, body);
        SetVec4(_locAccent, accent);
        Raylib.SetShaderValue(_shader, _locMetal, new Vector2(Math.Clamp(bodyMetal, 0f, 1f), Math.Clamp(accentMetal, 0f, 1f)),
            ShaderUniformDataType.Vec2);
        var top = kind is MeshKind.Capsule or MeshKind.Cylinder ? 1f : 0.5f;
        var info = new Vector3(0f, top, 0f);
        if (hasAccent)
        {
            // The strip is measured in metres, so it keeps its thickness on tall and flat boxes alike.
            var height = new Vector3(world.M21, world.M22, world.M23).Length();
            info = new Vector3(1f, top, height > 1e-6f ? AccentStrip / height : 0f);
        }
        Raylib.SetShaderValue(_shader, _locAccentInfo, info, ShaderUniformDataType.Vec3);
    }

    private void SetMode(int mode) => Raylib.SetShaderValue(_shader, _locMode, mode, ShaderUniformDataType.Int);

    private void Submit(MeshKind kind, in Matrix4x4 world)
    {
        Raylib.DrawMesh(_meshes[(int)kind], _material, Matrix4x4.Transpose(world));
        LastDrawCalls++;
    }

    private void SetVec3(int location, Vector3 value) => Raylib.SetShaderValue(_shader, location, value, ShaderUniformDataType.Vec3);

    private void SetVec4(int location, EngineColor color) =>
        Raylib.SetShaderValue(_shader, location, new Vector4(color.R, color.G, color.B, color.A), ShaderUniformDataType.Vec4);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector3 Rgb(EngineColor color) => new(color.R, color.G, color.B);

    private readonly record struct SortKey(float DistanceSquared, int Index) : IComparable<SortKey>
    {
        // Farthest first.
        public int CompareTo(SortKey other) => other.DistanceSquared.CompareTo(DistanceSquared);
    }
}
