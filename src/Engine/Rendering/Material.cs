using Wobble.Engine.Mathematics;

namespace Wobble.Engine.Rendering;

/// <summary>
/// How a surface looks: named colour and float properties read by the lighting shader.
/// "_Color" is the main colour (default white; its alpha below 1 draws the surface see-through) and
/// "_Metallic" the sheen from 0 (matte, the default) to 1 (shiny, brighter, reflecting the sky).
/// A <see cref="MeshVisual"/> keeps its own copies: changing a visual's material changes that visual only.
/// </summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string MetallicProperty = "_Metallic";
    public const string GlowProperty = "_Glow";

    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    public Material(string name = "Material")
    {
        Name = name;
        _colors[ColorProperty] = Mathematics.Color.White;
        _floats[MetallicProperty] = 0f;
    }

    public Material(string name, Color color, float metallic = 0f)
        : this(name)
    {
        Color = color;
        Metallic = metallic;
    }

    /// <summary>A name for logs and tools; copies keep it.</summary>
    public string Name { get; set; }

    /// <summary>The "_Color" property.</summary>
    public Color Color
    {
        get => _color;
        set => SetColor(ColorProperty, value);
    }

    // The properties every frame's drawing reads for every mesh, kept beside the tables.
    private Color _color = Mathematics.Color.White;
    private float _metallic;
    private float _glow;

    /// <summary>The "_Metallic" property, 0 to 1.</summary>
    public float Metallic
    {
        get => _metallic;
        set => SetFloat(MetallicProperty, value);
    }

    /// <summary>
    /// The "_Glow" property, 0 to 1: how far the surface shines by itself (embers, a lamp), keeping its
    /// colour in shade and through the fog. 0 (lit like any surface) when not set.
    /// </summary>
    public float Glow
    {
        get => _glow;
        set => SetFloat(GlowProperty, value);
    }

    /// <summary>Sets (or adds) a colour property.</summary>
    public void SetColor(string name, Color value)
    {
        _colors[name] = value;
        if (string.Equals(name, ColorProperty, StringComparison.Ordinal))
        {
            _color = value;
        }
    }

    /// <summary>The colour property, or transparent black when the material has none of that name.</summary>
    public Color GetColor(string name) => _colors.TryGetValue(name, out var value) ? value : Mathematics.Color.Clear;

    /// <summary>Sets (or adds) a float property.</summary>
    public void SetFloat(string name, float value)
    {
        _floats[name] = value;
        if (string.Equals(name, MetallicProperty, StringComparison.Ordinal))
        {
            _metallic = value;
        }
        else if (string.Equals(name, GlowProperty, StringComparison.Ordinal))
        {
            _glow = value;
        }
    }

    /// <summary>The float property, or 0 when the material has none of that name.</summary>
    public float GetFloat(string name) => _floats.TryGetValue(name, out var value) ? value : 0f;

    /// <summary>True when a colour or a float property of that name exists.</summary>
    public bool HasProperty(string name) => _colors.ContainsKey(name) || _floats.ContainsKey(name);

    /// <summary>An independent copy with the same name and properties.</summary>
    public Material Clone()
    {
        var copy = new Material(Name);
        foreach (var (key, value) in _colors)
        {
            copy._colors[key] = value;
        }
        foreach (var (key, value) in _floats)
        {
            copy._floats[key] = value;
        }
        copy._color = _color;
        copy._metallic = _metallic;
        copy._glow = _glow;
        return copy;
    }

    public override string ToString() => Name;
}
