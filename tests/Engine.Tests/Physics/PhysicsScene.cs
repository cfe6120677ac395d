/*
 * Builds box-shaped objects for the physics tests and steps their runtime, with BodyBox adding a
 * body to what StaticBox makes.
 */
using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Physics;
using Wobble.Engine.Timing;

namespace Wobble.Engine.Tests.Physics;

/// <summary>Small builders for physics test scenes; frames of exactly one physics step.</summary>
public static class PhysicsScene
{
    /// <summary>
    /// The box is static because it gets a volume but no Body; callers may add components to the
    /// returned object.
    /// </summary>
    public static SceneObject StaticBox(Runtime runtime, string name, Vector3 center, Vector3 size, bool trigger = false)
    {
        var box = runtime.CreateObject(name);
        box.Node.Position = center;
        var volume = box.AddComponent<BoxVolume>();
        volume.Size = size;
        volume.IsTrigger = trigger;
        return box;
    }

    public static Body BodyBox(Runtime runtime, string name, Vector3 center, Vector3 size, float mass = 1f, bool kinematic = false)
    {
        var box = StaticBox(runtime, name, center, size);
        var body = box.AddComponent<Body>();
        body.Mass = mass;
        body.IsKinematic = kinematic;
        return body;
    }

    /// <summary>Runs <paramref name="steps"/> frames of one physics step each.</summary>
    public static void PhysicsSteps(this Runtime runtime, int steps) => runtime.Step(steps, GameTime.FixedStep);

    /// <summary>
    /// False as soon as one coordinate is NaN or infinite, which a simulation that blows up can
    /// produce.
    /// </summary>
    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
