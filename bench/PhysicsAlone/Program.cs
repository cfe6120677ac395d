using System.Diagnostics;
using System.Globalization;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Wobble.Bench.PhysicsAlone;

/// <summary>
/// Rebuilds a world written by the game's physics snapshot with the physics library alone and steps
/// it: the reference for the game's own step. Prints "steps N", "wall_s S" and "step_us U".
/// Usage: PhysicsAlone SNAPSHOT STEPS
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length < 2 || !int.TryParse(args[1], out var steps))
        {
            Console.Error.WriteLine("usage: PhysicsAlone SNAPSHOT STEPS");
            return 2;
        }
        using var world = new World { NarrowPhaseFilter = null };
        var bodies = new List<RigidBody>();
        var ignored = new HashSet<(RigidBody, RigidBody)>();
        world.BroadPhaseFilter = new PairFilter(ignored);
        RigidBody? last = null;
        foreach (var line in File.ReadLines(args[0]))
        {
            var p = line.Split(' ');
            float F(int i) => float.Parse(p[i], CultureInfo.InvariantCulture);
            int I(int i) => int.Parse(p[i], CultureInfo.InvariantCulture);
            JVector V(int i) => new(F(i), F(i + 1), F(i + 2));
            switch (p[0])
            {
                case "world":
                    world.SubstepCount = I(1);
                    world.SolveMode = (SolveMode)I(2);
                    world.CcdVelocityThreshold = F(3);
                    world.CcdIterations = I(4);
                    world.Gravity = V(5);
                    break;
                case "body":
                    {
                        var rb = world.CreateRigidBody();
                        last = rb;
                        bodies.Add(rb);
                        rb.Position = V(3);
                        rb.Orientation = new JQuaternion(F(6), F(7), F(8), F(9));
                        rb.Tag = (float[])[F(10), F(11), F(12), F(13), F(14), F(15), F(16)];
                        rb.Friction = F(17);
                        rb.Damping = (F(18), F(19));
                        rb.AffectedByGravity = I(20) == 1;
                        rb.EnableCcd = I(21) == 1;
                        rb.AllowedMotion = (MotionAxes)I(22);
                        rb.MotionType = (MotionType)I(2);
                        if (rb.MotionType == MotionType.Dynamic)
                        {
                            rb.Velocity = V(23);
                            rb.AngularVelocity = V(26);
                        }
                        break;
                    }
                case "shape" when last is not null:
                    {
                        RigidBodyShape inner = p[1] switch
                        {
                            "box" => new BoxShape(V(2)),
                            "sphere" => new SphereShape(F(2)),
                            _ => new CapsuleShape(F(2), F(3)),
                        };
                        var rotation = new JMatrix(F(8), F(9), F(10), F(11), F(12), F(13), F(14), F(15), F(16));
                        var translation = V(5);
                        last.AddShape(new TransformedShape(inner, translation, rotation), MassInertiaUpdateMode.Preserve);
                        break;
                    }
                case "joint":
                    {
                        var a = bodies[I(1)];
                        var b = bodies[I(2)];
                        var socket = world.CreateConstraint<BallSocket>(a, b);
                        socket.Initialize(V(3));
                        var twist = world.CreateConstraint<TwistAngle>(a, b);
                        twist.Initialize(V(6), V(6), AngularLimit.FromDegree(F(12), F(13)));
                        var cone = world.CreateConstraint<EllipticalConeLimit>(a, b);
                        cone.Initialize(V(6), V(9), AngularLimit.FromDegree(0f, F(14)), AngularLimit.FromDegree(0f, F(15)));
                        ignored.Add((a, b));
                        ignored.Add((b, a));
                        break;
                    }
                case "ignore":
                    ignored.Add((bodies[I(1)], bodies[I(2)]));
                    ignored.Add((bodies[I(2)], bodies[I(1)]));
                    break;
            }
        }
        foreach (var rb in bodies)
        {
            if (rb.MotionType == MotionType.Dynamic && rb.Tag is float[] m)
            {
                var inverse = new JSymmetricMatrix(m[1], m[2], m[4], m[3], m[5], m[6]);
                JSymmetricMatrix.Inverse(inverse, out var inertia);
                rb.SetMassInertia(inertia, m[0]);
            }
        }

        var clock = Stopwatch.StartNew();
        for (var i = 0; i < steps; i++)
        {
            world.Step(0.02f, multiThread: false);
        }
        clock.Stop();
        var wall = clock.Elapsed.TotalSeconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bodies {bodies.Count}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"steps {steps}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"wall_s {wall:0.0000}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"step_us {wall * 1e6 / Math.Max(1, steps):0.0}"));
        return 0;
    }

    private sealed class PairFilter(HashSet<(RigidBody, RigidBody)> ignored) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
            proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b || a.RigidBody is not { } ra || b.RigidBody is not { } rbb ||
            !ignored.Contains((ra, rbb));
    }
}
