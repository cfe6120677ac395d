using Wobble.Engine.Core;

namespace Wobble.Engine.Rendering;

/// <summary>
/// A camera at its node, looking along the node's forward (+z) with the node's up. The main camera
/// (<see cref="RenderSystem.MainCamera"/>) is the first enabled one with <see cref="IsMain"/>.
/// </summary>
public sealed class CameraView : Component
{
    /// <summary>Vertical field of view in degrees; 60 by default.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Near clipping distance in metres; 0.3 by default.</summary>
    public float NearClip { get; set; } = 0.3f;

    /// <summary>Far clipping distance in metres; 1000 by default.</summary>
    public float FarClip { get; set; } = 1000f;

    /// <summary>Candidate for the main camera; true by default.</summary>
    public bool IsMain { get; set; } = true;

    protected internal override void OnEnabled() => Runtime.Rendering.Add(this);

    protected internal override void OnDisabled() => Runtime.Rendering.Remove(this);
}
