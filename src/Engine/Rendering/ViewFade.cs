using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Mathematics;
using Wobble.Engine.Ui;

namespace Wobble.Engine.Rendering;

/// <summary>
/// Keeps what the player reads in sight: a mesh marked <see cref="MeshVisual.FadesInView"/> turns
/// see-through while, near the camera, it covers one of the interface's rectangles in
/// <see cref="KeptClear"/> or stands between the camera and <see cref="Focus"/>; particles over those
/// rectangles fade the same way. Works on last frame's layout of the interface, in window pixels.
/// </summary>
public sealed class ViewFade
{
    /// <summary>Opacity of a faded mesh or particle.</summary>
    public const float FADED_ALPHA = 0.25f;

    /// <summary>Opacity change a second while a mesh fades in or out.</summary>
    public const float FADE_RATE = 6f;

    /// <summary>Only what is nearer the camera than this, m, fades: further things are small on screen.</summary>
    public float Reach { get; set; } = 16f;

    /// <summary>The interface's rectangles that nothing of the scene may cover.</summary>
    public List<UiRect> KeptClear { get; } = new();

    /// <summary>The node the camera follows (the figure), or null.</summary>
    public Node? Focus { get; set; }

    /// <summary>Half the size of the box round <see cref="Focus"/> that must stay in sight, m.</summary>
    public Vector3 FocusExtents { get; set; } = new(0.35f, 0.8f, 0.3f);

    private Matrix4x4 _viewProjection;
    private Vector3 _eye;
    private Vector3 _forward;
    private Vector2 _window;
    private RectF _focusRect;
    private float _focusDepth;
    private bool _hasFocus;
    private int _zoneCount;
    private RectF[] _zones = new RectF[8];

    internal void Reset()
    {
        KeptClear.Clear();
        Focus = null;
    }

    /// <summary>Takes this frame's camera and rectangles; false when there is nothing to fade against.</summary>
    internal bool Begin(in CameraDraw camera, Vector2 window)
    {
        _window = window;
        _eye = camera.Position;
        var forward = camera.Target - camera.Position;
        _forward = forward.LengthSquared() > 1e-12f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var aspect = window.Y > 0 ? window.X / window.Y : 1f;
        var view = Matrix4x4.CreateLookAt(camera.Position, camera.Target, camera.Up);
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(Math.Clamp(camera.FieldOfView, 1f, 179f) * MathF.PI / 180f, aspect,
            MathF.Max(0.01f, camera.NearClip), MathF.Max(camera.NearClip + 0.1f, camera.FarClip));
        _viewProjection = view * projection;

        _zoneCount = 0;
        if (_zones.Length < KeptClear.Count)
        {
            _zones = new RectF[KeptClear.Count * 2];
        }
        foreach (var rect in KeptClear)
        {
            if (rect.IsActiveAndEnabled && !rect.IsDestroyed && rect.WindowRect.Width > 0 && rect.WindowRect.Height > 0)
            {
                _zones[_zoneCount++] = rect.WindowRect;
            }
        }
        _hasFocus = false;
        if (Focus is { } focus && !focus.Owner.IsDestroyed && focus.Owner.ActiveInHierarchy)
        {
            var centre = focus.Position;
            _focusDepth = Vector3.Dot(centre - _eye, _forward);
            _hasFocus = _focusDepth > 0 && Project(Bounds.FromCenter(centre, FocusExtents), out _focusRect, out _);
        }
        return _zoneCount > 0 || _hasFocus;
    }

    /// <summary>The opacity a mesh with these bounds should head for this frame.</summary>
    internal float Target(in Bounds bounds)
    {
        var nearest = Vector3.Distance(Vector3.Clamp(_eye, bounds.Min, bounds.Max), _eye);
        if (nearest > Reach || !Project(bounds, out var rect, out var nearDepth))
        {
            return 1f;
        }
        for (var i = 0; i < _zoneCount; i++)
        {
            if (Overlaps(rect, _zones[i]))
            {
                return FADED_ALPHA;
            }
        }
        return _hasFocus && nearDepth < _focusDepth - FocusExtents.Z && Overlaps(rect, _focusRect) ? FADED_ALPHA : 1f;
    }

    /// <summary>Whether a point (a particle) lies over one of the kept-clear rectangles.</summary>
    internal bool Covers(Vector3 point)
    {
        if (_zoneCount == 0 || Vector3.DistanceSquared(point, _eye) > Reach * Reach)
        {
            return false;
        }
        var clip = Vector4.Transform(new Vector4(point, 1f), _viewProjection);
        if (clip.W <= 1e-4f)
        {
            return false;
        }
        var screen = ToWindow(clip);
        for (var i = 0; i < _zoneCount; i++)
        {
            if (_zones[i].Contains(screen.X, screen.Y))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The window rectangle of a box's corners in front of the eye, and its nearest depth.</summary>
    private bool Project(in Bounds bounds, out RectF rect, out float nearDepth)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        nearDepth = float.MaxValue;
        var behind = 0;
        for (var c = 0; c < 8; c++)
        {
            var corner = new Vector3((c & 1) == 0 ? bounds.Min.X : bounds.Max.X, (c & 2) == 0 ? bounds.Min.Y : bounds.Max.Y,
                (c & 4) == 0 ? bounds.Min.Z : bounds.Max.Z);
            nearDepth = MathF.Min(nearDepth, Vector3.Dot(corner - _eye, _forward));
            var clip = Vector4.Transform(new Vector4(corner, 1f), _viewProjection);
            if (clip.W <= 1e-4f)
            {
                behind++;
                continue;
            }
            var p = ToWindow(clip);
            minX = MathF.Min(minX, p.X);
            minY = MathF.Min(minY, p.Y);
            maxX = MathF.Max(maxX, p.X);
            maxY = MathF.Max(maxY, p.Y);
        }
        if (behind == 8)
        {
            rect = default;
            return false;
        }
        // A box reaching behind the eye is one beside the camera, at the window's edge: its corners in
        // front say where it shows well enough.
        rect = new RectF(minX, minY, maxX - minX, maxY - minY);
        return true;
    }

    private Vector2 ToWindow(Vector4 clip) =>
        new((clip.X / clip.W * 0.5f + 0.5f) * _window.X, (0.5f - clip.Y / clip.W * 0.5f) * _window.Y);

    private static bool Overlaps(in RectF a, in RectF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;
}
