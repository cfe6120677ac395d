using Wobble.Engine.Rendering;

namespace Wobble.Engine.Core;

public sealed partial class Runtime
{
    /// <summary>The window's graphics settings, set by the window host; null headless.</summary>
    public IGraphicsOptions? Graphics { get; set; }
}
