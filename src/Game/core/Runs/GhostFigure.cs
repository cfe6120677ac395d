using System.Numerics;
using Wobble.Engine.Animation;
using Wobble.Engine.Core;
using Wobble.Engine.Mathematics;
using Wobble.Engine.Rendering;
using Wobble.Game.Templates;

namespace Wobble.Game.Core.Runs;

/// <summary>
/// A see-through copy of the figure replaying a recorded run in step with the level's clock. It has
/// visuals only: no bodies, no volumes, no shadow, so it touches nothing. It fades as the camera
/// comes near it and once its run has ended.
/// </summary>
public sealed class GhostFigure : Component
{
    /// <summary>How opaque the ghost is at its most.</summary>
    public const float ALPHA = 0.38f;

    /// <summary>Within this many metres of the camera the ghost is gone; it is whole again at <see cref="FADE_FAR"/>.</summary>
    public const float FADE_NEAR = 0.9f;

    public const float FADE_FAR = 2.2f;

    /// <summary>Seconds over which the ghost fades once its run has ended.</summary>
    public const float END_FADE = 0.6f;

    public static readonly Color Tint = Color.FromHex("#BFE6FF");

    private readonly Node[] _parts = new Node[RunParts.Count];
    private readonly List<MeshVisual> _visuals = new(RunParts.Count);
    private PoseTrack? _poses;
    private float _shownAlpha = -1f;

    /// <summary>The run replayed.</summary>
    public PoseTrack? Poses => _poses;

    /// <summary>Builds a ghost for <paramref name="poses"/> under a new object of its own.</summary>
    public static GhostFigure Create(Runtime runtime, PoseTrack poses)
    {
        var root = runtime.CreateObject("Ghost");
        var ghost = root.AddComponent<GhostFigure>();
        ghost._poses = poses;
        var index = 0;
        foreach (var (name, mesh, scale, offset) in FigureTemplate.Visuals())
        {
            var part = runtime.CreateObject(name, root.Node);
            var visualObject = runtime.CreateObject(name + "Visual", part.Node);
            visualObject.Node.LocalPosition = offset;
            visualObject.Node.LocalScale = scale;
            var visual = visualObject.AddComponent<MeshVisual>();
            visual.Kind = mesh;
            visual.CastsShadow = false;
            visual.Material = new Material("Ghost", Tint.WithAlpha(ALPHA), 0f);
            ghost._visuals.Add(visual);
            ghost._parts[index++] = part.Node;
        }
        ghost.ShowAt(0f, hidden: true);
        return ghost;
    }

    /// <summary>Places the ghost at <paramref name="time"/> seconds into its run.</summary>
    public void ShowAt(float time, bool hidden = false)
    {
        if (_poses is null)
        {
            return;
        }
        for (var i = 0; i < _parts.Length; i++)
        {
            _poses.PoseAt(time, i, out var position, out var rotation);
            // The ghost's root stays at the origin unturned: its parts' local placement is their world one.
            _parts[i].LocalPosition = position;
            _parts[i].LocalRotation = rotation;
        }
        var alpha = hidden ? 0f : ALPHA * EndFade(time, _poses.Duration) * CameraFade();
        SetAlpha(alpha);
    }

    protected override void OnFrame()
    {
        var keeper = RunKeeper.Instance;
        if (keeper is null)
        {
            return;
        }
        ShowAt(keeper.Clock, hidden: !keeper.HasStarted || !Prefs.IsGhost);
    }

    /// <summary>1 while the run lasts, falling to 0 over <see cref="END_FADE"/> seconds after its end.</summary>
    public static float EndFade(float time, float duration) => Math.Clamp(1f - (time - duration) / END_FADE, 0f, 1f);

    /// <summary>1 far from the camera, 0 within <see cref="FADE_NEAR"/> metres of it, smooth between.</summary>
    public static float NearFade(float distance)
    {
        var t = Math.Clamp((distance - FADE_NEAR) / (FADE_FAR - FADE_NEAR), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private float CameraFade()
    {
        var camera = Runtime.Rendering.MainCamera;
        if (camera is null)
        {
            return 1f;
        }
        var nearest = float.MaxValue;
        var eye = camera.Node.Position;
        foreach (var part in _parts)
        {
            nearest = MathF.Min(nearest, Vector3.Distance(eye, part.Position));
        }
        return NearFade(nearest);
    }

    private void SetAlpha(float alpha)
    {
        if (MathF.Abs(alpha - _shownAlpha) < 1e-4f)
        {
            return;
        }
        _shownAlpha = alpha;
        foreach (var visual in _visuals)
        {
            visual.Visible = alpha > 0.005f;
            visual.Material.Color = Tint.WithAlpha(alpha);
        }
    }
}
