namespace Wobble.Engine.Core;

/// <summary>
/// Marks a component class whose handlers also run while <see cref="Runtime.IsPlaying"/> is false (the
/// level view for designers): its first-frame, every-frame, after-frame and immediate-mode GUI handlers.
/// Components of unmarked classes keep only their creation, enable and disable handlers there.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class RunsWhileEditingAttribute : Attribute;
