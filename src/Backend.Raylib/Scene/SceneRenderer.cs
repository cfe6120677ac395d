using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Wobble.Engine.Content;
using Wobble.Engine.Drawing;
using Wobble.Engine.Rendering;

namespace Wobble.Backend.Scene;

/// <summary>
/// Draws the 3D part of the draw list: the sky gradient, then through the main camera the opaque
/// meshes, the shadows of the casters on the boxes below them, the particles and last the
/// see-through meshes from back to front. Meshes are built once at load; nothing is allocated per frame.
/// </summary>
public sealed class SceneRenderer : IDrawLayer
{
    // Blend equation and factor of OpenGL, for the shadows' minimum blend.
    private const int GlOne = 1;
    private const int GlMin = 0x8007;

    // Height in metres of a shadow over its receiver, against depth fighting.
    private const float ShadowLift = 0.01f;

    private readonly Mesh[] _meshes = new Mesh[5];

    // Shadows are small and flat: coarser meshes give the same outline for a fraction of the triangles.
    private readonly Mesh[] _shadowMeshes = new Mesh[5];

    private LitProgram? _lit;
    private LitProgram? _instanced;
    private SortKey[] _order = new SortKey[32];
    private Matrix4x4[] _inverse = new Matrix4x4[64];
    private Matrix4x4[] _cubes = new Matrix4x4[64];
    private Matrix4x4[] _sprites = new Matrix4x4[64];

    /// <summary>Draw calls of the last frame, shadows and particles included (for the benchmark).</summary>
    public int LastDrawCalls { get; private set; }

    public void Load(AssetStore assets)
    {
        _lit = new LitProgram(LitShader.Vertex, LitShader.Fragment, instanced: false);
        _instanced = new LitProgram(LitShader.InstancedVertex, LitShader.Fragment, instanced: true);
        _meshes[(int)MeshKind.Box] = MeshFactory.Box();
        _meshes[(int)MeshKind.Sphere] = MeshFactory.Sphere(24, 16);
        _meshes[(int)MeshKind.Capsule] = MeshFactory.Capsule(0.5f, 0.5f, 24, 14);
        _meshes[(int)MeshKind.Cylinder] = MeshFactory.Cylinder(0.5f, 1f, 32);
        _meshes[(int)MeshKind.Quad] = MeshFactory.Quad();
        _shadowMeshes[(int)MeshKind.Box] = _meshes[(int)MeshKind.Box];
        _shadowMeshes[(int)MeshKind.Sphere] = MeshFactory.Sphere(16, 8);
        _shadowMeshes[(int)MeshKind.Capsule] = MeshFactory.Capsule(0.5f, 0.5f, 16, 8);
        _shadowMeshes[(int)MeshKind.Cylinder] = MeshFactory.Cylinder(0.5f, 1f, 16);
        _shadowMeshes[(int)MeshKind.Quad] = _meshes[(int)MeshKind.Quad];
    }

    public void Draw(DrawList list, int windowWidth, int windowHeight)
    {
        var light = list.Lighting;
        if (light.SkyTop.A > 0f || light.SkyBottom.A > 0f)
        {
            Raylib.DrawRectangleGradientV(0, 0, windowWidth, windowHeight, Convert.ToRaylib(light.SkyTop), Convert.ToRaylib(light.SkyBottom));
        }
        LastDrawCalls = 0;
        if (_lit is null || _instanced is null || list.Camera is not { } view)
        {
            return;
        }

        var camera = new Camera3D(view.Position, view.Target, view.Up, view.FieldOfView, CameraProjection.Perspective);
        var near = Rlgl.GetCullDistanceNear();
        var far = Rlgl.GetCullDistanceFar();
        Rlgl.SetClipPlanes(view.NearClip, view.FarClip);
        Raylib.BeginMode3D(camera);
        _lit.SetFrame(light, view.Position);

        var meshes = CollectionsMarshal.AsSpan(list.Meshes);
        var transparent = 0;
        _lit.SetMode(0);
        for (var i = 0; i < meshes.Length; i++)
        {
            if (meshes[i].Alpha < 0.999f)
            {
                transparent++;
                continue;
            }
            DrawLit(_lit, in meshes[i]);
        }

        DrawShadows(_lit, meshes, light.LightDirection);
        if (list.Particles.Count > 0)
        {
            _instanced.SetFrame(light, view.Position);
            DrawParticles(_instanced, CollectionsMarshal.AsSpan(list.Particles), view);
        }
        if (transparent > 0)
        {
            _lit.SetMode(0);
            DrawTransparent(_lit, meshes, transparent, view.Position);
        }
        foreach (var wire in list.WireSpheres)
        {
            Raylib.DrawSphereWires(wire.Center, wire.Radius, 8, 12, Convert.ToRaylib(wire.Color));
        }

        Raylib.EndMode3D();
        Rlgl.SetClipPlanes(near, far);
    }

    public void Unload()
    {
        if (_lit is null || _instanced is null)
        {
            return;
        }
        foreach (var mesh in _meshes)
        {
            Raylib.UnloadMesh(mesh);
        }
        foreach (var kind in (ReadOnlySpan<MeshKind>)[MeshKind.Sphere, MeshKind.Capsule, MeshKind.Cylinder])
        {
            Raylib.UnloadMesh(_shadowMeshes[(int)kind]);
        }
        _lit.Unload();
        _instanced.Unload();
        _lit = null;
        _instanced = null;
    }

    private void DrawLit(LitProgram program, in MeshDraw mesh)
    {
        program.SetSurface(mesh.Color, mesh.Metallic, mesh.HasAccent ? mesh.AccentColor : mesh.Color,
            mesh.HasAccent ? mesh.AccentMetallic : mesh.Metallic, mesh.HasAccent, mesh.Kind, mesh.World,
            mesh.Glow, mesh.HasAccent ? mesh.AccentGlow : mesh.Glow);
        Submit(program, _meshes[(int)mesh.Kind], mesh.World);
    }

    private void DrawTransparent(LitProgram program, ReadOnlySpan<MeshDraw> meshes, int count, Vector3 eye)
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
            DrawLit(program, in meshes[keys[k].Index]);
        }
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// Each caster is flattened along the light onto the top of the highest box below it, and drawn
    /// there as that top without most of its direct light.
    /// </summary>
    private void DrawShadows(LitProgram program, ReadOnlySpan<MeshDraw> meshes, Vector3 lightDirection)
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
                // Minimum blending: where shadows overlap, the surface is not darkened twice.
                begun = true;
                Rlgl.SetBlendFactors(GlOne, GlOne, GlMin);
                Raylib.BeginBlendMode(BlendMode.Custom);
                Rlgl.DisableDepthMask();
                program.SetMode(1);
            }
            ref readonly var top = ref meshes[receiver];
            var topColor = top.HasAccent ? top.AccentColor : top.Color;
            var topMetal = top.HasAccent ? top.AccentMetallic : top.Metallic;
            program.SetSurface(topColor, topMetal, topColor, topMetal, false, caster.Kind, caster.World);
            program.SetReceiver(in _inverse[receiver]);
            Submit(program, _shadowMeshes[(int)caster.Kind], caster.World * Flatten(d, top.Bounds.Max.Y + ShadowLift));
        }
        if (begun)
        {
            Rlgl.EnableDepthMask();
            Raylib.EndBlendMode();
            program.SetMode(0);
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

    /// <summary>All cubes in one draw and all sprites in another, each copy's colour packed into its matrix.</summary>
    private void DrawParticles(LitProgram program, ReadOnlySpan<ParticleDraw> particles, in CameraDraw view)
    {
        if (_cubes.Length < particles.Length)
        {
            _cubes = new Matrix4x4[Math.Max(particles.Length, _cubes.Length * 2)];
            _sprites = new Matrix4x4[_cubes.Length];
        }
        var forward = Vector3.Normalize(view.Target - view.Position);
        var right = Vector3.Cross(forward, view.Up);
        right = right.LengthSquared() > 1e-8f ? Vector3.Normalize(right) : Vector3.UnitX;
        var up = Vector3.Cross(right, -forward);
        int cubes = 0, sprites = 0;
        for (var i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            Matrix4x4 world;
            if (p.Shape == ParticleShape.Cube)
            {
                world = Matrix4x4.CreateScale(p.Size) * Matrix4x4.CreateFromQuaternion(p.Rotation);
            }
            else
            {
                // The quad's face (+y) turned to the camera.
                var s = p.Size;
                world = new Matrix4x4(
                    right.X * s, right.Y * s, right.Z * s, 0f,
                    -forward.X * s, -forward.Y * s, -forward.Z * s, 0f,
                    up.X * s, up.Y * s, up.Z * s, 0f,
                    0f, 0f, 0f, 1f);
            }
            world.M14 = p.Color.R;
            world.M24 = p.Color.G;
            world.M34 = p.Color.B;
            world.M41 = p.Position.X;
            world.M42 = p.Position.Y;
            world.M43 = p.Position.Z;
            world.M44 = p.Color.A;
            if (p.Shape == ParticleShape.Cube)
            {
                _cubes[cubes++] = Matrix4x4.Transpose(world);
            }
            else
            {
                _sprites[sprites++] = Matrix4x4.Transpose(world);
            }
        }

        Rlgl.DisableDepthMask();
        program.SetSurface(Engine.Mathematics.Color.White, 0f, Engine.Mathematics.Color.White, 0f, false, MeshKind.Box, Matrix4x4.Identity);
        if (cubes > 0)
        {
            program.SetMode(0);
            Raylib.DrawMeshInstanced(_meshes[(int)MeshKind.Box], program.Material, _cubes, cubes);
            LastDrawCalls++;
        }
        if (sprites > 0)
        {
            program.SetMode(2);
            Raylib.DrawMeshInstanced(_meshes[(int)MeshKind.Quad], program.Material, _sprites, sprites);
            LastDrawCalls++;
        }
        Rlgl.EnableDepthMask();
    }

    private void Submit(LitProgram program, Mesh mesh, in Matrix4x4 world)
    {
        Raylib.DrawMesh(mesh, program.Material, Matrix4x4.Transpose(world));
        LastDrawCalls++;
    }

    private readonly record struct SortKey(float DistanceSquared, int Index) : IComparable<SortKey>
    {
        // Farthest first.
        public int CompareTo(SortKey other) => other.DistanceSquared.CompareTo(DistanceSquared);
    }
}
