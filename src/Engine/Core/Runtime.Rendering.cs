using Wobble.Engine.Rendering;

namespace Wobble.Engine.Core;

public sealed partial class Runtime
{
    private RenderSystem? _rendering;
    private CaptureRequests? _captures;
    private ClipRequests? _clips;

    /// <summary>The 3D drawing: cameras, visuals, particles and the scene's light (added on first use).</summary>
    public RenderSystem Rendering => _rendering ??= GetSystem<RenderSystem>() ?? AddSystem(new RenderSystem());

    /// <summary>
    /// Whether each frame collects what it draws into <see cref="Draw"/>; true by default. A host whose
    /// frames nobody sees (the headless host) turns it off: systems then only do what drawing time
    /// does for the game itself (the interface's layout), and the list stays empty.
    /// </summary>
    public bool CollectsDraw { get; set; } = true;

    /// <summary>Screenshots asked for by the running scene.</summary>
    public CaptureRequests Captures => _captures ??= new CaptureRequests();

    /// <summary>The last seconds of the scene kept for clips, and the clips asked for.</summary>
    public ClipRequests Clips => _clips ??= new ClipRequests();
}
