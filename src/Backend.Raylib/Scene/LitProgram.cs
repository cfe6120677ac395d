using System.Numerics;
using Raylib_cs;
using Wobble.Engine.Rendering;
using EngineColor = Wobble.Engine.Mathematics.Color;
using Material = Raylib_cs.Material;

namespace Wobble.Backend.Scene;

/// <summary>One compiled variant of the lighting shader, its material for drawing, and its uniform locations.</summary>
internal sealed class LitProgram
{
    // Thickness in metres of the accent strip round the top edge of a two-material shape.
    private const float AccentStrip = 0.07f;

    private readonly int _body;
    private readonly int _accent;
    private readonly int _metal;
    private readonly int _accentInfo;
    private readonly int _glow;
    private readonly int _receiverInv;
    private readonly int _lightDir;
    private readonly int _lightColor;
    private readonly int _ambient;
    private readonly int _skyTop;
    private readonly int _skyBottom;
    private readonly int _fogColor;
    private readonly int _fogDensity;
    private readonly int _shadowStrength;
    private readonly int _viewPos;

    private readonly Dictionary<int, string> _names = new();

    public unsafe LitProgram(string name, string vertex, string fragment, bool instanced)
    {
        Name = name;
        Vertex = vertex;
        Fragment = fragment;
        Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (Shader.Id == 0 || Shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException("the scene's lighting shader did not compile (OpenGL 3.3 is needed)");
        }
        if (instanced)
        {
            // Raylib feeds the per-copy matrices to the attribute at the model-matrix slot.
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        }
        var material = Raylib.LoadMaterialDefault();
        material.Shader = Shader;
        Material = material;
        _body = Location("uBody");
        _accent = Location("uAccent");
        _metal = Location("uMetal");
        _accentInfo = Location("uAccentInfo");
        _glow = Location("uGlow");
        _receiverInv = Location("uReceiverInv");
        _lightDir = Location("uLightDir");
        _lightColor = Location("uLightColor");
        _ambient = Location("uAmbient");
        _skyTop = Location("uSkyTop");
        _skyBottom = Location("uSkyBottom");
        _fogColor = Location("uFogColor");
        _fogDensity = Location("uFogDensity");
        _shadowStrength = Location("uShadowStrength");
        _viewPos = Location("uViewPos");
    }

    public Shader Shader { get; }

    /// <summary>How a recorded frame names this program ("lit", "lits", "inst", "instp", "fog", "litc").</summary>
    public string Name { get; }

    public string Vertex { get; }

    public string Fragment { get; }

    /// <summary>When set, every uniform set is written there too (the benchmark's recorded frame).</summary>
    public FrameRecording? Recording { get; set; }

    public Material Material { get; }

    /// <summary>Frees the material and with it the shader.</summary>
    public void Unload() => Raylib.UnloadMaterial(Material);

    public void SetFrame(in LightingDraw light, Vector3 viewPosition)
    {
        SetVec3(_lightDir, light.LightDirection);
        SetVec3(_lightColor, Rgb(light.LightColor));
        SetVec3(_ambient, Rgb(light.AmbientColor));
        SetVec3(_skyTop, Rgb(light.SkyTop));
        SetVec3(_skyBottom, Rgb(light.SkyBottom));
        SetVec3(_fogColor, Rgb(light.FogColor));
        SetFloat(_fogDensity, light.FogDensity);
        SetFloat(_shadowStrength, light.ShadowStrength);
        SetVec3(_viewPos, viewPosition);
    }

    public void SetSurface(EngineColor body, float bodyMetal, EngineColor accent, float accentMetal, bool hasAccent, MeshKind kind,
        in Matrix4x4 world, float bodyGlow = 0f, float accentGlow = 0f)
    {
        Surface(bodyMetal, accentMetal, hasAccent, kind, world, bodyGlow, accentGlow, out var glow, out var metal, out var info);
        Raylib.SetShaderValue(Shader, _glow, glow, ShaderUniformDataType.Vec2);
        Recording?.Line($"vec2 {Name} {_names[_glow]}", glow.X, glow.Y);
        SetVec4(_body, body);
        SetVec4(_accent, accent);
        Raylib.SetShaderValue(Shader, _metal, metal, ShaderUniformDataType.Vec2);
        Recording?.Line($"vec2 {Name} {_names[_metal]}", metal.X, metal.Y);
        SetVec3(_accentInfo, info);
    }

    /// <summary>The glow and metal pairs (body, accent) and the accent's place that a surface hands the shader.</summary>
    public static void Surface(float bodyMetal, float accentMetal, bool hasAccent, MeshKind kind, in Matrix4x4 world, float bodyGlow,
        float accentGlow, out Vector2 glow, out Vector2 metal, out Vector3 info)
    {
        glow = new Vector2(Math.Clamp(bodyGlow, 0f, 1f), Math.Clamp(accentGlow, 0f, 1f));
        metal = new Vector2(Math.Clamp(bodyMetal, 0f, 1f), Math.Clamp(accentMetal, 0f, 1f));
        var top = kind is MeshKind.Capsule or MeshKind.Cylinder ? 1f : 0.5f;
        info = new Vector3(0f, top, 0f);
        if (hasAccent)
        {
            // The strip is measured in metres, so it keeps its thickness on tall and flat shapes alike.
            var height = new Vector3(world.M21, world.M22, world.M23).Length();
            info = new Vector3(1f, top, height > 1e-6f ? AccentStrip / height : 0f);
        }
    }

    /// <summary>Only the fog colour: all the fog program needs.</summary>
    public void SetFogColor(EngineColor color) => SetVec3(_fogColor, Rgb(color));

    /// <summary>The inverse world matrix of the box a shadow falls on (its top face clips the shadow).</summary>
    public void SetReceiver(in Matrix4x4 inverseWorld)
    {
        var m = Matrix4x4.Transpose(inverseWorld);
        Raylib.SetShaderValueMatrix(Shader, _receiverInv, m);
        Recording?.Matrix($"mat4 {Name} {_names[_receiverInv]}", 0f, m);
    }

    private int Location(string name)
    {
        var location = Raylib.GetShaderLocation(Shader, name);
        _names[location] = name;
        return location;
    }

    private void SetFloat(int location, float value)
    {
        Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Float);
        Recording?.Line($"float {Name} {_names[location]}", value);
    }

    private void SetVec3(int location, Vector3 value)
    {
        Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec3);
        Recording?.Line($"vec3 {Name} {_names[location]}", value.X, value.Y, value.Z);
    }

    private void SetVec4(int location, EngineColor color)
    {
        Raylib.SetShaderValue(Shader, location, new Vector4(color.R, color.G, color.B, color.A), ShaderUniformDataType.Vec4);
        Recording?.Line($"vec4 {Name} {_names[location]}", color.R, color.G, color.B, color.A);
    }

    private static Vector3 Rgb(EngineColor color) => new(color.R, color.G, color.B);
}
