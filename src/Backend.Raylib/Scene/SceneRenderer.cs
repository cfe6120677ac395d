using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Wobble.Engine.Content;
using Wobble.Engine.Drawing;
using Wobble.Engine.Rendering;

namespace Wobble.Backend.Scene;

/// <summary>
/// Draws the 3D part of the draw list through the main camera: the opaque meshes (the ground below
/// last of them), the sky gradient where nothing was drawn, the shadows of the casters on the boxes
/// below them, the particles and last the see-through meshes from back to front. Meshes are built
/// once at load; nothing is allocated per frame.
/// </summary>
public sealed partial class SceneRenderer : IDrawLayer
{
    // Blend equation and factor of OpenGL, for the shadows' minimum blend.
    private const int GlOne = 1;
    private const int GlMin = 0x8007;

    // Height in metres of a shadow over its receiver, against depth fighting.
    private const float ShadowLift = 0.01f;

    // Segments round the full meshes of the sphere and capsule, and their rings from pole to pole.
    private const int FullRoundSlices = 24;
    private const int FullSphereRings = 16;
    private const int FullCapsuleRings = 14;

    /// <summary>
    /// Indexed by MeshKind. The Box and Quad entries are shared with _shadowMeshes, so Unload must
    /// free them through one of the two arrays alone.
    /// </summary>
    private readonly Mesh[] _meshes = new Mesh[5];

    // Shadows are small and flat: coarser meshes give the same outline for a fraction of the triangles.
    private readonly Mesh[] _shadowMeshes = new Mesh[5];

    // One program for each way of shading: a software rasteriser runs every branch of a shader for
    // every pixel, so lit, shadow and sprite are each compiled apart.
    private LitProgram? _lit;
    private LitProgram? _shadow;
    private LitProgram? _instanced;
    private LitProgram? _sprites;
    private LitProgram? _fog;
    private SortKey[] _order = new SortKey[32];
    private Matrix4x4[] _inverse = new Matrix4x4[64];
    private Matrix4x4[] _cubes = new Matrix4x4[64];
    private Matrix4x4[] _spriteCopies = new Matrix4x4[64];

    /// <summary>Draw calls of the last frame, shadows and particles included (for the benchmark).</summary>
    public int LastDrawCalls { get; private set; }

    /// <summary>When set and not yet complete, the next frame's library calls are written into it.</summary>
    public FrameRecording? RecordNextFrame { get; set; }

    /// <summary>
    /// Set while a recorded Draw runs and null otherwise; SubmitRun tests it before it builds any
    /// names.
    /// </summary>
    private FrameRecording? _recording;

    /// <summary>Shaders and meshes are made in code: nothing of the game or its assets is read.</summary>
    public bool LoadsBeforeHandOver => true;

    public void Load(AssetStore assets)
    {
        _lit = new LitProgram("lit", LitShader.Vertex, LitShader.Fragment(LitShader.Lit), instanced: false);
        _shadow = new LitProgram("lits", LitShader.Vertex, LitShader.Fragment(LitShader.Shadow), instanced: false);
        _instanced = new LitProgram("inst", LitShader.InstancedVertex, LitShader.Fragment(LitShader.Lit), instanced: true);
        _sprites = new LitProgram("instp", LitShader.InstancedVertex, LitShader.Fragment(LitShader.Sprite), instanced: true);
        _fog = new LitProgram("fog", LitShader.FogVertex, LitShader.FogFragment, instanced: false);
        _copies = new LitProgram("litc", LitShader.CopiesVertex, LitShader.CopiesFragment, instanced: false);
        _meshes[(int)MeshKind.Box] = MeshFactory.Box();
        _meshes[(int)MeshKind.Sphere] = MeshFactory.Sphere(FullRoundSlices, FullSphereRings);
        _meshes[(int)MeshKind.Capsule] = MeshFactory.Capsule(0.5f, 0.5f, FullRoundSlices, FullCapsuleRings);
        _meshes[(int)MeshKind.Cylinder] = MeshFactory.Cylinder(0.5f, 1f, 32);
        _meshes[(int)MeshKind.Quad] = MeshFactory.Quad();
        _shadowMeshes[(int)MeshKind.Box] = _meshes[(int)MeshKind.Box];
        _shadowMeshes[(int)MeshKind.Sphere] = MeshFactory.Sphere(16, 8);
        _shadowMeshes[(int)MeshKind.Capsule] = MeshFactory.Capsule(0.5f, 0.5f, 16, 8);
        _shadowMeshes[(int)MeshKind.Cylinder] = MeshFactory.Cylinder(0.5f, 1f, 16);
        _shadowMeshes[(int)MeshKind.Quad] = _meshes[(int)MeshKind.Quad];
        LoadDetailMeshes();
        LoadMerged();
        LoadSky();
    }

    public void Draw(DrawList list, int windowWidth, int windowHeight)
    {
        _recording = RecordNextFrame is { Complete: false } recording && _lit is not null && _instanced is not null && _fog is not null
            ? recording
            : null;
        var scaled = CoversWindow(list);
        if (_recording is not null)
        {
            BeginRecording(_recording, list, windowWidth, windowHeight);
        }
        if (scaled)
        {
            DrawScaled(list, windowWidth, windowHeight, Scale!.Current);
        }
        else
        {
            DrawScene(list, windowWidth, windowHeight);
        }
        if (_recording is not null)
        {
            _lit!.Recording = null;
            _shadow!.Recording = null;
            _instanced!.Recording = null;
            _sprites!.Recording = null;
            _fog!.Recording = null;
            _copies?.Recording = null;
            _recording.Complete = true;
            _recording = null;
        }
    }

    private void DrawScene(DrawList list, int windowWidth, int windowHeight)
    {
        var light = list.Lighting;
        LastDrawCalls = 0;
        LastPartRuns = 0;
        if ((list.Camera is null || _lit is null || _sky.Id == 0) && (light.SkyTop.A > 0f || light.SkyBottom.A > 0f))
        {
            // Nothing to draw in front of it, or no program to draw it behind: the gradient first, as it is.
            Raylib.DrawRectangleGradientV(0, 0, windowWidth, windowHeight, Convert.ToRaylib(light.SkyTop), Convert.ToRaylib(light.SkyBottom));
        }
        if (_lit is null || _shadow is null || _instanced is null || _sprites is null || _fog is null ||
            list.Camera is not { } view)
        {
            return;
        }

        var camera = new Camera3D(view.Position, view.Target, view.Up, view.FieldOfView, CameraProjection.Perspective);
        var near = Rlgl.GetCullDistanceNear();
        var far = Rlgl.GetCullDistanceFar();
        Rlgl.SetClipPlanes(view.NearClip, view.FarClip);
        Raylib.BeginMode3D(camera);
        DepthRange(meshes: true);
        RecordState("begin3d", 0f);
        _lit.SetFrame(light, view.Position);
        _eye = view.Position;

        var meshes = CollectionsMarshal.AsSpan(list.Meshes);
        MarkVisible(meshes, view, windowHeight > 0 ? (float)windowWidth / windowHeight : 1f);
        ClassifyFar(list, meshes, view, windowHeight);
        PassProfile.Mark("cull");
        var grounds = HideGrounds(meshes);
        var transparent = DrawOpaque(meshes, light, view.Position);
        DrawGrounds(meshes, grounds);
        PassProfile.Mark("opaque");
        DrawFogged(_fog, meshes, light);
        PassProfile.Mark("fogged");
        DrawSky(light, windowWidth, windowHeight);
        PassProfile.Mark("sky");

        _shadow.SetFrame(light, view.Position);
        DrawShadows(_shadow, meshes, light.LightDirection, light.FogDensity);
        PassProfile.Mark("shadows");
        if (list.Particles.Count > 0)
        {
            _instanced.SetFrame(light, view.Position);
            _sprites.SetFrame(light, view.Position);
            DrawParticles(CollectionsMarshal.AsSpan(list.Particles), view);
            PassProfile.Mark("particles");
        }
        if (transparent > 0)
        {
            DrawTransparent(_lit, meshes, transparent, view.Position);
            PassProfile.Mark("see-through");
        }
        foreach (var wire in list.WireSpheres)
        {
            Raylib.DrawSphereWires(wire.Center, wire.Radius, 8, 12, Convert.ToRaylib(wire.Color));
        }
        foreach (var box in list.WireBoxes)
        {
            Raylib.DrawCubeWiresV(box.Center, box.Size, Convert.ToRaylib(box.Color));
        }

        RecordState("end3d", 0f);
        DepthRange(meshes: false);
        Raylib.EndMode3D();
        Rlgl.SetClipPlanes(near, far);
    }

    public void Unload()
    {
        if (_lit is null || _instanced is null || _fog is null)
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
        UnloadDetailMeshes();
        UnloadMerged();
        UnloadTarget();
        UnloadCopies();
        UnloadSky();
        foreach (var program in (ReadOnlySpan<LitProgram?>)[_lit, _shadow, _instanced, _sprites, _fog])
        {
            program?.Unload();
        }
        _lit = null;
        _shadow = null;
        _instanced = null;
        _sprites = null;
        _fog = null;
    }

    /// <summary>
    /// A mesh without an accent passes its base colour, metallic and glow again in the accent's
    /// place, so no stale accent of an earlier mesh remains.
    /// </summary>
    private void DrawLit(LitProgram program, in MeshDraw mesh, int detail)
    {
        program.SetSurface(mesh.Color, mesh.Metallic, mesh.HasAccent ? mesh.AccentColor : mesh.Color,
            mesh.HasAccent ? mesh.AccentMetallic : mesh.Metallic, mesh.HasAccent, mesh.Kind, mesh.World,
            mesh.Glow, mesh.HasAccent ? mesh.AccentGlow : mesh.Glow);
        Submit(program, false, mesh.Kind, mesh.World, detail);
    }

    // A flat quad wider than this, metres, is ground or water under the course.
    private const float GroundSize = 100f;

    private int[] _grounds = new int[4];

    /// <summary>
    /// Takes the ground and water below out of the opaque pass, to be drawn after it: the course in
    /// front of them then hides their pixels before they are shaded (they lie under everything, so
    /// no pixel of another mesh is theirs at the same depth). Answers how many.
    /// </summary>
    private int HideGrounds(ReadOnlySpan<MeshDraw> meshes)
    {
        var count = 0;
        for (var i = 0; i < meshes.Length; i++)
        {
            ref readonly var mesh = ref meshes[i];
            if (mesh.Kind != MeshKind.Quad || !_visible[i] || _fogged[i] || mesh.Alpha < 0.999f ||
                MathF.Max(mesh.Bounds.Max.X - mesh.Bounds.Min.X, mesh.Bounds.Max.Z - mesh.Bounds.Min.Z) < GroundSize)
            {
                continue;
            }
            if (count == _grounds.Length)
            {
                Array.Resize(ref _grounds, count * 2);
            }
            _grounds[count++] = i;
            _visible[i] = false;
        }
        return count;
    }

    private void DrawGrounds(ReadOnlySpan<MeshDraw> meshes, int count)
    {
        for (var k = 0; k < count; k++)
        {
            var i = _grounds[k];
            _visible[i] = true;
            DrawLit(_lit!, in meshes[i], _detail[i]);
            LastLitTriangles += _detailMeshes[(int)meshes[i].Kind * DetailLevels + _detail[i]].TriangleCount;
        }
    }

    /// <summary>
    /// The count must be no lower than the number of visible meshes with alpha under 0.999: the
    /// array is sized from it and filled without a further check.
    /// </summary>
    private void DrawTransparent(LitProgram program, ReadOnlySpan<MeshDraw> meshes, int count, Vector3 eye)
    {
        if (_order.Length < count)
        {
            // Doubles at least, so a slowly growing scene seldom allocates: from 32, a need of 40
            // gives 64 and a need of 100 gives 100.
            _order = new SortKey[Math.Max(count, _order.Length * 2)];
        }
        var n = 0;
        for (var i = 0; i < meshes.Length; i++)
        {
            if (_visible[i] && meshes[i].Alpha < 0.999f)
            {
                // The squared distance sorts in the same order as the distance and saves the root.
                _order[n++] = new SortKey(Vector3.DistanceSquared(meshes[i].Bounds.Center, eye), i);
            }
        }
        var keys = _order.AsSpan(0, n);
        keys.Sort();
        // Still tested against the depth of the opaque meshes, but writing none, so a near pane
        // cannot hide one behind it. It must be switched on again, since clearing the depth buffer
        // obeys this mask too.
        Rlgl.DisableDepthMask();
        RecordState("depthmask", 0f);
        for (var k = 0; k < keys.Length; k++)
        {
            DrawLit(program, in meshes[keys[k].Index], _detail[keys[k].Index]);
        }
        Rlgl.EnableDepthMask();
        RecordState("depthmask", 1f);
    }

    /// <summary>All cubes in one draw and all sprites in another, each copy's colour packed into its matrix.</summary>
    private void DrawParticles(ReadOnlySpan<ParticleDraw> particles, in CameraDraw view)
    {
        if (_cubes.Length < particles.Length)
        {
            _cubes = new Matrix4x4[Math.Max(particles.Length, _cubes.Length * 2)];
            _spriteCopies = new Matrix4x4[_cubes.Length];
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
                _spriteCopies[sprites++] = Matrix4x4.Transpose(world);
            }
        }

        Rlgl.DisableDepthMask();
        RecordState("depthmask", 0f);
        if (cubes > 0)
        {
            _instanced!.SetSurface(Engine.Mathematics.Color.White, 0f, Engine.Mathematics.Color.White, 0f, false, MeshKind.Box, Matrix4x4.Identity);
            Raylib.DrawMeshInstanced(_meshes[(int)MeshKind.Box], _instanced.Material, _cubes, cubes);
            LastDrawCalls++;
            RecordInstances(_instanced, MeshKind.Box, _cubes, cubes);
        }
        if (sprites > 0)
        {
            _sprites!.SetSurface(Engine.Mathematics.Color.White, 0f, Engine.Mathematics.Color.White, 0f, false, MeshKind.Box, Matrix4x4.Identity);
            Raylib.DrawMeshInstanced(_meshes[(int)MeshKind.Quad], _sprites.Material, _spriteCopies, sprites);
            LastDrawCalls++;
            RecordInstances(_sprites, MeshKind.Quad, _spriteCopies, sprites);
        }
        Rlgl.EnableDepthMask();
        RecordState("depthmask", 1f);
    }

    /// <summary>
    /// A shadow takes its coarse mesh whole, marked by detail −1. Anything else asks FacingRun for
    /// the mesh and slices to draw, looked up at kind × DetailLevels + detail.
    /// </summary>
    private void Submit(LitProgram program, bool shadow, MeshKind kind, in Matrix4x4 world, int detail = 0)
    {
        if (shadow)
        {
            SubmitRun(program, _shadowMeshes[(int)kind], kind, -1, 0, world);
            return;
        }
        var mesh = FacingRun((int)kind * DetailLevels + detail, world, out var first, out var count);
        // Packs two numbers into one: first 3 and count 12 give 780, which SubmitRun splits back
        // into 3 and 12. The count must stay below 256 or it would spill into the first slice.
        SubmitRun(program, mesh, kind, detail, first << 8 | count, world);
    }

    /// <summary>Draws <paramref name="mesh"/> at <paramref name="world"/>; <paramref name="detail"/> −1 for a shadow, <paramref name="run"/> its first slice and slices (first × 256 + slices).</summary>
    private void SubmitRun(LitProgram program, in Mesh mesh, MeshKind kind, int detail, int run, in Matrix4x4 world)
    {
        var transposed = Matrix4x4.Transpose(world);
        Raylib.DrawMesh(mesh, program.Material, transposed);
        LastDrawCalls++;
        if (_recording is not null)
        {
            var name = detail < 0 ? MeshName(true, kind) : RunName(kind, detail, run >> 8, run & 0xFF, _facing[(int)kind * DetailLevels + detail]?.Slices ?? 0);
            _recording.Mesh(name, mesh);
            _recording.Matrix($"draw {program.Name} {name}", 0f, transposed);
        }
    }

    /// <summary>
    /// A struct with its own typed comparison, so sorting a span of them boxes nothing.
    /// </summary>
    private readonly record struct SortKey(float DistanceSquared, int Index) : IComparable<SortKey>
    {
        // Farthest first.
        public int CompareTo(SortKey other) => other.DistanceSquared.CompareTo(DistanceSquared);
    }
}
