namespace Wobble.Engine.Core;

/// <summary>A destroyed object or component counts as empty wherever a reference to it is held.</summary>
public static class Liveness
{
    public static bool IsAlive(this SceneObject? sceneObject) => sceneObject is not null && !sceneObject.IsDestroyed;

    public static bool IsAlive(this Component? component) => component is not null && !component.IsDestroyed;
}
