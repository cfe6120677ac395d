using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Physics;
using Wobble.Engine.Rendering;
using Wobble.Game.Movement;

namespace Wobble.Game.Templates;

/// <summary>
/// The walking figure and its ragdoll twin: the same bodies and joints under the same names.
/// The walking figure stands on two kinematic feet, its other bodies dynamic without gravity; the
/// ragdoll template holds the settings of a free, limp figure. Both have their origin between the heels.
/// </summary>
public static class FigureTemplate
{
    public const string PATH = "figure/walking";
    public const string PLAYER_TAG = "Player";

    /// <summary>Length of a foot along z, heel to toe; a foot's position is its heel.</summary>
    public const float FOOT_LENGTH = 0.26f;

    private const float HipX = 0.11f;
    private const float ShoulderX = 0.25f;

    // How much shorter the shin's visual is than its volume, taken off its lower end, m.
    private const float ShinShortening = 0.07f;

    /// <summary>One part of the figure: its shape in its own frame and where it stands.</summary>
    private readonly record struct Part(string Name, string? Parent, Vector3 Position, Shape Shape, Vector3 Size, float Mass, bool Hinge, Vector3 JointAt);

    private enum Shape
    {
        Box,
        Capsule,
        Sphere,
    }

    // Positions are the parts' centres (the feet: their heels) with the figure standing on y = 0.
    private static readonly Part[] Parts =
    [
        new("Hips", null, new(0, 0.92f, 0.02f), Shape.Box, new(0.32f, 0.16f, 0.2f), 10f, false, default),
        new("Spine", "Hips", new(0, 1.17f, 0.02f), Shape.Box, new(0.38f, 0.34f, 0.22f), 14f, false, new(0, 1.0f, 0.02f)),
        new("Head", "Spine", new(0, 1.49f, 0.03f), Shape.Sphere, new(0.15f, 0, 0), 5f, false, new(0, 1.35f, 0.02f)),
        new("LeftUpLeg", "Hips", new(-HipX, 0.66f, 0.02f), Shape.Capsule, new(0.075f, 0.42f, 0), 7f, false, new(-HipX, 0.86f, 0.02f)),
        new("LeftLeg", "LeftUpLeg", new(-HipX, 0.27f, 0.02f), Shape.Capsule, new(0.06f, 0.42f, 0), 4f, true, new(-HipX, 0.46f, 0.02f)),
        new("LeftFoot", "LeftLeg", new(-HipX, 0f, -0.05f), Shape.Box, new(0.12f, 0.08f, FOOT_LENGTH), 1.5f, false, new(-HipX, 0.07f, 0.02f)),
        new("RightUpLeg", "Hips", new(HipX, 0.66f, 0.02f), Shape.Capsule, new(0.075f, 0.42f, 0), 7f, false, new(HipX, 0.86f, 0.02f)),
        new("RightLeg", "RightUpLeg", new(HipX, 0.27f, 0.02f), Shape.Capsule, new(0.06f, 0.42f, 0), 4f, true, new(HipX, 0.46f, 0.02f)),
        new("RightFoot", "RightLeg", new(HipX, 0f, -0.05f), Shape.Box, new(0.12f, 0.08f, FOOT_LENGTH), 1.5f, false, new(HipX, 0.07f, 0.02f)),
        new("LeftArm", "Spine", new(-ShoulderX, 1.17f, 0.02f), Shape.Capsule, new(0.05f, 0.34f, 0), 2f, false, new(-ShoulderX, 1.31f, 0.02f)),
        new("LeftForeArm", "LeftArm", new(-ShoulderX, 0.88f, 0.02f), Shape.Capsule, new(0.045f, 0.3f, 0), 1.5f, true, new(-ShoulderX, 1.02f, 0.02f)),
        new("RightArm", "Spine", new(ShoulderX, 1.17f, 0.02f), Shape.Capsule, new(0.05f, 0.34f, 0), 2f, false, new(ShoulderX, 1.31f, 0.02f)),
        new("RightForeArm", "RightArm", new(ShoulderX, 0.88f, 0.02f), Shape.Capsule, new(0.045f, 0.3f, 0), 1.5f, true, new(ShoulderX, 1.02f, 0.02f)),
    ];

    /// <summary>Builds the walking figure for theme <paramref name="theme"/>.</summary>
    public static SceneObject BuildWalking(Runtime runtime, int theme)
    {
        var root = runtime.CreateObject("WalkingFigure");
        var bodies = BuildBodies(runtime, root, ragdoll: false);
        var walk = root.AddComponent<WalkController>();
        walk.leftFoot = bodies["LeftFoot"];
        walk.rightFoot = bodies["RightFoot"];
        walk.cameraHelper = bodies["Spine"].Node;
        walk.footWidth = FOOT_LENGTH;
        walk.stepClip = Audio.GameSounds.Step;
        WalkTuning.Apply(walk);
        root.AddComponent<FigurePosture>().Bind(walk, bodies);
        FigureLook.Dress(runtime, walk, bodies, theme);
        return root;
    }

    /// <summary>Builds the ragdoll template: inactive, never simulated, only read.</summary>
    public static SceneObject BuildRagdoll(Runtime runtime)
    {
        var root = runtime.CreateObject("RagdollTemplate");
        root.SetActive(false);
        BuildBodies(runtime, root, ragdoll: true);
        return root;
    }

    private static Dictionary<string, Body> BuildBodies(Runtime runtime, SceneObject root, bool ragdoll)
    {
        var bodies = new Dictionary<string, Body>();
        foreach (var part in Parts)
        {
            // Flat under the root: the physics world places every body in world space.
            var sceneObject = runtime.CreateObject(part.Name, root.Node);
            sceneObject.Node.LocalPosition = part.Position;
            sceneObject.Tag = PLAYER_TAG;
            var body = sceneObject.AddComponent<Body>();
            var isFoot = part.Name.EndsWith("Foot", StringComparison.Ordinal);
            body.Mass = part.Mass;
            body.IsKinematic = !ragdoll && isFoot;
            body.UseGravity = ragdoll;
            body.UseContinuousCollision = ragdoll;
            body.FrozenAxes = FrozenAxes.None;
            AddVolume(sceneObject, part);
            bodies[part.Name] = body;
        }
        foreach (var part in Parts)
        {
            if (part.Parent is null)
            {
                continue;
            }
            var sceneObject = bodies[part.Name].Owner;
            var anchor = part.JointAt - part.Position;
            if (part.Hinge)
            {
                var hinge = sceneObject.AddComponent<HingeJoint>();
                hinge.ConnectedBody = bodies[part.Parent];
                hinge.Anchor = anchor;
                hinge.Axis = Vector3.UnitX;
                // Knees fold backwards, elbows forwards; a little either way so nothing locks.
                var knee = part.Name.EndsWith("Leg", StringComparison.Ordinal);
                hinge.LowLimit = new JointLimit(knee ? -5f : -120f);
                hinge.HighLimit = new JointLimit(knee ? 120f : 5f);
                continue;
            }
            var joint = sceneObject.AddComponent<CharacterJoint>();
            joint.ConnectedBody = bodies[part.Parent];
            joint.Anchor = anchor;
            joint.Axis = Vector3.UnitY;
            joint.SwingAxis = Vector3.UnitX;
            var limits = JointLimits.For(part.Name, ragdoll);
            joint.LowTwistLimit = new JointLimit(-limits.Twist);
            joint.HighTwistLimit = new JointLimit(limits.Twist);
            joint.Swing1Limit = new JointLimit(limits.Swing1);
            joint.Swing2Limit = new JointLimit(limits.Swing2);
            joint.TwistLimitSpring = new JointSpring(0, 0);
            joint.SwingLimitSpring = new JointSpring(0, 0);
        }
        return bodies;
    }

    private static void AddVolume(SceneObject sceneObject, Part part)
    {
        switch (part.Shape)
        {
            case Shape.Box:
                var box = sceneObject.AddComponent<BoxVolume>();
                box.Size = part.Size;
                // A foot's origin is its heel.
                box.Center = part.Name.EndsWith("Foot", StringComparison.Ordinal) ? new Vector3(0, part.Size.Y / 2, part.Size.Z / 2) : Vector3.Zero;
                break;
            case Shape.Capsule:
                var capsule = sceneObject.AddComponent<CapsuleVolume>();
                capsule.Radius = part.Size.X;
                capsule.Height = part.Size.Y;
                capsule.Direction = Axis.Y;
                break;
            case Shape.Sphere:
                sceneObject.AddComponent<SphereVolume>().Radius = part.Size.X;
                break;
        }
    }

    /// <summary>Every part's name, in the order the figure is built.</summary>
    public static string[] PartNames() => Array.ConvertAll(Parts, part => part.Name);

    /// <summary>Where each part's visual goes: its shape and size as the volume has them.</summary>
    internal static IEnumerable<(string Name, MeshKind Mesh, Vector3 Scale, Vector3 Offset)> Visuals()
    {
        foreach (var part in Parts)
        {
            yield return part.Shape switch
            {
                Shape.Box when part.Name.EndsWith("Foot", StringComparison.Ordinal) =>
                    (part.Name, MeshKind.Box, part.Size, new Vector3(0, part.Size.Y / 2, part.Size.Z / 2)),
                Shape.Box => (part.Name, MeshKind.Box, part.Size, Vector3.Zero),
                // The shin's round end would reach the sole and poke out under a tilted shoe: it stops inside the shoe.
                Shape.Capsule when part.Name.EndsWith("Leg", StringComparison.Ordinal) && !part.Name.Contains("Up", StringComparison.Ordinal) =>
                    (part.Name, MeshKind.Capsule, new Vector3(part.Size.X * 2, part.Size.Y - ShinShortening, part.Size.X * 2), new Vector3(0, ShinShortening / 2, 0)),
                Shape.Capsule => (part.Name, MeshKind.Capsule, new Vector3(part.Size.X * 2, part.Size.Y, part.Size.X * 2), Vector3.Zero),
                _ => (part.Name, MeshKind.Sphere, new Vector3(part.Size.X * 2), Vector3.Zero),
            };
        }
    }
}
