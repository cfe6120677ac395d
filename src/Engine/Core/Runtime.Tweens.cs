using Wobble.Engine.Tweening;

namespace Wobble.Engine.Core;

public sealed partial class Runtime
{
    private TweenSystem? _tweens;

    /// <summary>The tweens of this runtime, made on first use.</summary>
    public TweenSystem Tweens => _tweens ??= AddSystem(new TweenSystem());
}
