namespace Wobble.Engine.Core;

/// <summary>
/// Orders the first-frame handlers of a component class: lower runs first; classes without the
/// attribute have 0. Within one order, components run in creation order.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class FirstFrameOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
