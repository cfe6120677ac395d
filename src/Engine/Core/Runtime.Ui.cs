using Wobble.Engine.Ui;

namespace Wobble.Engine.Core;

public sealed partial class Runtime
{
    private UiSystem? _ui;

    /// <summary>
    /// The interface: canvases, layout, pointer routing and drawing. Made on first use; hosts touch it
    /// at start so that it is not first made while the systems are being run.
    /// </summary>
    public UiSystem Ui => _ui ??= GetSystem<UiSystem>() ?? AddSystem(new UiSystem());
}
