using Wobble.Engine.Audio;

namespace Wobble.Engine.Core;

public sealed partial class Runtime
{
    private SoundManager? _sound;

    /// <summary>The sound manager of this runtime, made on first use (with a silent device until the host sets one).</summary>
    public SoundManager Sound => _sound ??= AddSystem(new SoundManager());
}
