using Wobble.Engine.Rendering;

namespace Wobble.Engine.Drawing;

public sealed partial class DrawList
{
    /// <summary>The main camera of this frame; null when no camera is enabled (only the sky is drawn).</summary>
    public CameraDraw? Camera { get; set; }

    /// <summary>The scene's light and sky for this frame.</summary>
    public LightingDraw Lighting { get; set; }

    /// <summary>One record per visible mesh, in the order the visuals were enabled.</summary>
    public List<MeshDraw> Meshes { get; } = new();

    /// <summary>One record per live particle.</summary>
    public List<ParticleDraw> Particles { get; } = new();

    partial void ClearScene()
    {
        Camera = null;
        Meshes.Clear();
        Particles.Clear();
    }
}
