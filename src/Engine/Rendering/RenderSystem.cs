using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Drawing;

namespace Wobble.Engine.Rendering;

/// <summary>
/// The 3D world's drawing: keeps the enabled cameras, mesh visuals and particle effects, advances
/// the particles in scaled time, and each frame writes the camera, the light and one record per
/// visible mesh and live particle into the draw list. Reached through <c>Runtime.Rendering</c>.
/// </summary>
public sealed class RenderSystem : EngineSystem
{
    private readonly List<CameraView> _cameras = new();
    private readonly List<MeshVisual> _visuals = new();
    private readonly List<ParticleEffect> _effects = new();

    /// <summary>What fades to keep the interface and the camera's focus in sight; emptied at every scene load.</summary>
    public ViewFade Fade { get; } = new();

    private float _unscaledDelta;

    /// <summary>The light of the loaded scene; reset to its defaults at every scene load.</summary>
    public SceneLighting Lighting { get; } = new();

    /// <summary>The first enabled camera marked <see cref="CameraView.IsMain"/>, or null.</summary>
    public CameraView? MainCamera
    {
        get
        {
            foreach (var camera in _cameras)
            {
                if (camera.IsMain)
                {
                    return camera;
                }
            }
            return null;
        }
    }

    /// <summary>Mesh visuals enabled on active objects, visible or not, in the order they were enabled.</summary>
    public IReadOnlyList<MeshVisual> Visuals => _visuals;

    /// <summary>Particle effects enabled on active objects, in the order they were enabled.</summary>
    public IReadOnlyList<ParticleEffect> Effects => _effects;

    internal void Add(CameraView camera) => _cameras.Add(camera);

    internal void Remove(CameraView camera) => _cameras.Remove(camera);

    internal void Add(MeshVisual visual) => _visuals.Add(visual);

    internal void Remove(MeshVisual visual) => Core.ListRemoval.RemoveFromEnd(_visuals, visual);

    internal void Add(ParticleEffect effect) => _effects.Add(effect);

    internal void Remove(ParticleEffect effect) => _effects.Remove(effect);

    protected internal override void OnDeferred(float scaledDelta, float unscaledDelta)
    {
        _unscaledDelta = unscaledDelta;
        // An effect's handler may switch another off; walk backwards so removal is safe.
        for (var i = _effects.Count - 1; i >= 0; i--)
        {
            if (i < _effects.Count)
            {
                _effects[i].Simulate(scaledDelta);
            }
        }
    }

    protected internal override void OnCollectDraw(DrawList draw)
    {
        var light = Lighting;
        var direction = light.LightDirection.LengthSquared() > 1e-12f ? Vector3.Normalize(light.LightDirection) : -Vector3.UnitY;
        draw.Lighting = new LightingDraw(direction, light.LightColor, light.AmbientColor, light.FogColor, light.FogDensity,
            light.SkyTop, light.SkyBottom, light.ShadowStrength);
        draw.ClearColor = light.SkyBottom;

        var camera = MainCamera;
        if (camera is not null)
        {
            var node = camera.Node;
            var position = node.Position;
            var rotation = node.Rotation;
            draw.Camera = new CameraDraw(position, position + Vector3.Transform(Vector3.UnitZ, rotation),
                Vector3.Transform(Vector3.UnitY, rotation), camera.FieldOfView, camera.NearClip, camera.FarClip);
        }

        var fading = camera is not null && Fade.Begin(draw.Camera!.Value, Runtime.Input.WindowSize);
        var step = ViewFade.FADE_RATE * MathF.Min(_unscaledDelta, 0.1f);
        draw.Meshes.EnsureCapacity(_visuals.Count);
        foreach (var visual in _visuals)
        {
            if (!visual.Visible)
            {
                continue;
            }
            var world = visual.Node.WorldMatrix;
            var materials = visual.Materials;
            var body = materials[0];
            var color = body.Color;
            var hasAccent = materials.Count > 1;
            var accent = hasAccent ? materials[1] : body;
            var bounds = MeshVisual.ComputeBounds(visual.Kind, world);
            if (visual.FadesInView || visual.ViewAlpha < 1f)
            {
                var target = fading && visual.FadesInView ? Fade.Target(bounds) : 1f;
                visual.ViewAlpha = visual.ViewAlpha < target ? MathF.Min(target, visual.ViewAlpha + step) : MathF.Max(target, visual.ViewAlpha - step);
            }
            var accentColor = accent.Color;
            if (visual.ViewAlpha < 1f)
            {
                // The backend draws a see-through mesh with its colours' own opacity.
                color = color.WithAlpha(color.A * visual.ViewAlpha);
                accentColor = accentColor.WithAlpha(accentColor.A * visual.ViewAlpha);
            }
            draw.Meshes.Add(new MeshDraw(visual.Kind, world, bounds, color, body.Metallic,
                hasAccent, accentColor, accent.Metallic, color.A, visual.CastsShadow, body.Glow, accent.Glow));
        }

        // Room for every particle the effects may hold, made once, so a burst does not grow the list mid-play.
        var room = 0;
        foreach (var effect in _effects)
        {
            room += effect.MaxParticles;
        }
        draw.Particles.EnsureCapacity(room);
        foreach (var effect in _effects)
        {
            effect.Collect(draw.Particles);
        }
        if (fading)
        {
            var particles = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(draw.Particles);
            for (var i = 0; i < particles.Length; i++)
            {
                if (Fade.Covers(particles[i].Position))
                {
                    particles[i] = particles[i] with { Color = particles[i].Color.WithAlpha(particles[i].Color.A * ViewFade.FADED_ALPHA) };
                }
            }
        }
    }

    protected internal override void OnSceneUnloading(string oldScene)
    {
        Lighting.Reset();
        Fade.Reset();
    }
}
