using Wobble.Engine.Ui;

namespace Wobble.Engine.Core;

public sealed partial class Runtime
{
    private UiSystem? _ui;

    /// <summary>
    /// The interface: canvases, layout, pointer routing and drawing. Made on first use; its hooks run
    /// first of the systems' wherever it was made (<see cref="SystemOrder"/>).
    /// </summary>
    public UiSystem Ui => _ui ??= GetSystem<UiSystem>() ?? AddSystem(new UiSystem());
}
