using Wobble.Engine.Rendering;

namespace Wobble.Engine.Core;

public sealed partial class Runtime
{
    private RenderSystem? _rendering;
    private CaptureRequests? _captures;

    /// <summary>The 3D drawing: cameras, visuals, particles and the scene's light (added on first use).</summary>
    public RenderSystem Rendering => _rendering ??= GetSystem<RenderSystem>() ?? AddSystem(new RenderSystem());

    /// <summary>Screenshots asked for by the running scene.</summary>
    public CaptureRequests Captures => _captures ??= new CaptureRequests();
}
