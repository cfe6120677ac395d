using Wobble.Engine.Physics;

namespace Wobble.Engine.Core;

public sealed partial class Runtime
{
    private PhysicsWorld? _physics;

    /// <summary>The physics world, made and added as a system the first time anything asks for it.</summary>
    public PhysicsWorld Physics => _physics ??= AddSystem(new PhysicsWorld());

    /// <summary>Runs a trigger handler, logging what it throws at the exception level.</summary>
    internal void GuardTrigger(Component component, Volume other, bool entered)
    {
        try
        {
            if (entered)
            {
                component.OnTriggerEntered(other);
            }
            else
            {
                component.OnTriggerExited(other);
            }
        }
        catch (Exception ex)
        {
            Logger.Exception(ex);
        }
    }
}
