using System.Globalization;
using System.Numerics;
using Wobble.Engine.Animation;
using Wobble.Engine.Audio;
using Wobble.Engine.Core;
using Wobble.Engine.Mathematics;
using Wobble.Engine.Physics;
using Wobble.Engine.Rendering;
using Wobble.Game.Audio;
using Wobble.Game.Core.Levels;
using Wobble.Game.LevelObjects;

namespace Wobble.Game.Templates;

/// <summary>
/// Builds the hazards a level file places: hammers on a gantry over the course, swinging across it,
/// and lava geysers whose column shoots up from a vent.
/// </summary>
public static class HazardTemplates
{
    /// <summary>The hammer's head: a drum lying along the swing, metres.</summary>
    public const float HEAD_LENGTH = 1.1f;
    public const float HEAD_DIAMETER = 0.6f;

    /// <summary>Half the course's width plus half the head: within this x of the course's middle the head is over it.</summary>
    public const float COURSE_REACH = 1.6f;

    /// <summary>Within this x of the middle the head meets the figure's body.</summary>
    public const float BODY_REACH = 0.9f;

    /// <summary>The column's radius, metres: thin enough that a foot at a platform's edge beside the vent stays clear.</summary>
    public const float COLUMN_RADIUS = 0.22f;

    private static readonly Color Steel = Color.FromHex("#3D4258");
    private static readonly Color Wood = Color.FromHex("#9C6A3A");
    private static readonly Color ObstacleHead = Color.FromHex("#FF9F1C");
    private static readonly Color DeadlyHead = Color.FromHex("#F0263C");
    private static readonly Color Band = Color.FromHex("#FFE14D");
    private static readonly Color DarkBand = Color.FromHex("#2B2B3A");
    private static readonly Color SpikeSteel = Color.FromHex("#DDE3EE");
    private static readonly Color Rock = Color.FromHex("#3A2A28");
    private static readonly Color Magma = Color.FromHex("#FF5A0A");
    private static readonly Color MagmaHot = Color.FromHex("#FFC21A");

    public static void Build(Runtime runtime, LevelData level)
    {
        var root = runtime.CreateObject("Hazards");
        for (var i = 0; i < level.Hazards.Count; i++)
        {
            var data = level.Hazards[i];
            if (data.Type == HazardType.Hammer)
            {
                BuildHammer(runtime, data, root.Node, i);
            }
            else
            {
                BuildGeyser(runtime, data, root.Node, i);
            }
        }
    }

    public static Hammer BuildHammer(Runtime runtime, HazardData data, Node? parent, int index)
    {
        var deadly = data.Mode == HammerMode.Trigger;
        var length = data.Length;
        var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, data.Yaw * Rotations.DegToRad);
        var pivot = data.Position + new Vector3(0, length, 0);
        var phase = data.Phase % data.Period;
        BuildGantry(runtime, data, parent, index, pivot, yaw);

        var hammer = runtime.CreateObject($"Hammer{index:00}", parent);
        var body = hammer.AddComponent<Body>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var col = hammer.AddComponent<BoxVolume>();
        col.Size = new Vector3(HEAD_LENGTH, HEAD_DIAMETER, HEAD_DIAMETER);
        col.Center = new Vector3(0, -length, 0);
        var swing = hammer.AddComponent<HammerSwing>();
        swing.body = body;
        swing.restRotation = yaw;
        swing.angle = HazardClips.SwingAngle(phase, data.Period, data.Amplitude);
        hammer.Node.Position = pivot;
        hammer.Node.Rotation = swing.RotationAt(swing.angle);

        var pole = Part(runtime, hammer.Node, "Pole", MeshKind.Cylinder, new Vector3(0, -length / 2, 0), new Vector3(0.14f, length / 2, 0.14f), Wood);
        pole.CastsShadow = false;
        Part(runtime, hammer.Node, "Hub", MeshKind.Sphere, Vector3.Zero, new Vector3(0.34f), Steel);
        BuildHead(runtime, hammer.Node, length, deadly);

        var component = hammer.AddComponent<Hammer>();
        component.isTrigger = deadly;
        component.clipBite = GameSounds.HammerHit;
        component.col = col;
        var solid = HazardClips.SwingAngleWithin(length, COURSE_REACH);
        var animator = hammer.AddComponent<Animator>();
        animator.AddClip(HazardClips.Swing(data.Period, phase, data.Amplitude, solid, switchesCollider: !deadly));
        if (deadly)
        {
            // A deadly hammer is a trigger for good and swings from the start; the obstacle starts itself.
            col.IsTrigger = true;
            animator.PlayOnEnable = true;
            animator.Play();
            AddRhythm(hammer, animator, data, index, HazardClips.SwingWindows(data.Period, data.Amplitude, HazardClips.SwingAngleWithin(length, BODY_REACH)),
                HEAD_DIAMETER / 2, reachesFeet: false);
        }
        else
        {
            col.IsTrigger = MathF.Abs(swing.angle) >= solid;
        }
        return component;
    }

    /// <summary>
    /// The head tells the two hammers apart by shape as well as colour: the one that only pushes is a
    /// soft, round-ended orange mallet; the one that fails the attempt is a flat red drum studded with
    /// steel spikes and yellow bands.
    /// </summary>
    private static void BuildHead(Runtime runtime, Node hammer, float length, bool deadly)
    {
        var drum = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        var size = new Vector3(HEAD_DIAMETER, HEAD_LENGTH / 2, HEAD_DIAMETER);
        var head = Part(runtime, hammer, "Head", deadly ? MeshKind.Cylinder : MeshKind.Capsule, new Vector3(0, -length, 0), size,
            deadly ? DeadlyHead : ObstacleHead);
        head.Node.LocalRotation = drum;
        ReadOnlySpan<float> bands = deadly ? [-0.42f, 0f, 0.42f] : [-0.16f, 0.16f];
        foreach (var x in bands)
        {
            var band = Part(runtime, hammer, "Band", MeshKind.Cylinder, new Vector3(x, -length, 0), new Vector3(HEAD_DIAMETER + 0.04f, x == 0 ? 0.05f : 0.07f, HEAD_DIAMETER + 0.04f),
                deadly ? Band : DarkBand);
            band.Node.LocalRotation = drum;
            band.CastsShadow = false;
        }
        if (!deadly)
        {
            return;
        }
        const int around = 6;
        var reach = HEAD_DIAMETER / 2 + 0.07f;
        foreach (var x in (ReadOnlySpan<float>)[-0.24f, 0.24f])
        {
            for (var i = 0; i < around; i++)
            {
                // Each spike is a thin box standing out from the drum, turned 45 degrees about itself so it shows an edge.
                var angle = (i + (x > 0 ? 0.5f : 0f)) * MathF.Tau / around;
                var spike = Part(runtime, hammer, "Spike", MeshKind.Box,
                    new Vector3(x, -length + reach * MathF.Cos(angle), reach * MathF.Sin(angle)), new Vector3(0.1f, 0.26f, 0.1f), SpikeSteel);
                spike.Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, angle) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
                spike.CastsShadow = false;
            }
        }
    }

    /// <summary>Two posts beside the swing's reach and a beam over the course carrying the pivot.</summary>
    private static void BuildGantry(Runtime runtime, HazardData data, Node? parent, int index, Vector3 pivot, Quaternion yaw)
    {
        var gantry = runtime.CreateObject($"Gantry{index:00}", parent);
        gantry.Node.Position = pivot;
        gantry.Node.Rotation = yaw;
        var reach = data.Length * MathF.Sin(data.Amplitude * Rotations.DegToRad) + HEAD_LENGTH / 2 + 0.5f;
        var drop = pivot.Y + 3f;
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            Part(runtime, gantry.Node, "Post", MeshKind.Box, new Vector3(side * reach, -drop / 2, 0), new Vector3(0.22f, drop, 0.22f), Steel);
        }
        Part(runtime, gantry.Node, "Beam", MeshKind.Box, new Vector3(0, 0.2f, 0), new Vector3(reach * 2 + 0.22f, 0.2f, 0.22f), Steel);
    }

    public static GeizerLava BuildGeyser(Runtime runtime, HazardData data, Node? parent, int index)
    {
        var geyser = runtime.CreateObject($"Geyser{index:00}", parent);
        geyser.Node.Position = data.Position;
        var height = data.Height;
        var phase = data.Phase % data.Period;

        Part(runtime, geyser.Node, "Vent", MeshKind.Cylinder, Vector3.Zero, new Vector3(0.8f, 0.09f, 0.8f), Rock);
        Glowing(Part(runtime, geyser.Node, "Pool", MeshKind.Cylinder, new Vector3(0, 0.05f, 0), new Vector3(0.56f, 0.05f, 0.56f), Magma)).CastsShadow = false;
        // The column's node scales along y from the vent; the shapes under it stand on it.
        var column = runtime.CreateObject("Column", geyser.Node);
        column.Node.LocalScale = new Vector3(1f, HazardClips.IDLE_HEIGHT * height / 2, 1f);
        Glowing(Part(runtime, column.Node, "Lava", MeshKind.Cylinder, new Vector3(0, 1f, 0), new Vector3(COLUMN_RADIUS * 2, 1f, COLUMN_RADIUS * 2), Magma)).CastsShadow = false;
        Glowing(Part(runtime, column.Node, "Core", MeshKind.Cylinder, new Vector3(0, 1.08f, 0), new Vector3(COLUMN_RADIUS * 1.3f, 1.08f, COLUMN_RADIUS * 1.3f), MagmaHot)).CastsShadow = false;

        var spray = runtime.CreateObject("Spray", geyser.Node);
        spray.Node.LocalPosition = new Vector3(0, 0.1f, 0);
        var fx = spray.AddComponent<ParticleEffect>();
        fx.StartColor = MagmaHot;
        fx.EndColor = Magma.WithAlpha(0);
        fx.Looping = true;
        fx.BurstCount = 0;
        fx.EmissionRate = 4f;
        fx.MaxParticles = 220;
        fx.Lifetime = 0.9f;
        fx.LifetimeJitter = 0.3f;
        fx.StartSpeed = MathF.Sqrt(2 * 9.81f * height);
        fx.SpeedJitter = 0.45f;
        fx.Spread = 14f;
        fx.EmitRadius = 0.15f;
        fx.StartSize = 0.16f;
        fx.EndSize = 0.05f;

        var col = geyser.AddComponent<CapsuleVolume>();
        col.IsTrigger = true;
        col.Radius = COLUMN_RADIUS;
        col.Height = height;
        col.Center = new Vector3(0, height / 2, 0);
        var (on, off) = HazardClips.EruptionWindow(data.Period);
        col.Enabled = phase >= on && phase < off;
        var source = geyser.AddComponent<AudioSource>();
        source.Clip = GameSounds.GeyserHiss;
        source.Loop = true;
        var component = geyser.AddComponent<GeizerLava>();
        component.col = col;
        component.source = source;

        var animator = geyser.AddComponent<Animator>();
        animator.AddClip(HazardClips.Erupt(data.Period, phase, height));
        animator.PlayOnEnable = true;
        animator.Play();
        // The feet stand 5 cm or more to the side of the course's middle, where the round column is a little shorter along z.
        AddRhythm(geyser, animator, data, index, [(on, off)], MathF.Sqrt(COLUMN_RADIUS * COLUMN_RADIUS - 0.05f * 0.05f), reachesFeet: true);
        return component;
    }

    private static void AddRhythm(SceneObject hazard, Animator animator, HazardData data, int index, (float From, float To)[] cycleWindows, float halfWidth, bool reachesFeet)
    {
        var phase = data.Phase % data.Period;
        var rhythm = hazard.AddComponent<HazardRhythm>();
        rhythm.animator = animator;
        rhythm.windows = Array.ConvertAll(cycleWindows, w => (w.From - phase, w.To - phase));
        rhythm.zoneNear = data.Position.Z - halfWidth;
        rhythm.zoneFar = data.Position.Z + halfWidth;
        rhythm.reachesFeet = reachesFeet;
        rhythm.label = $"hazards[{index}] ({(data.Type == HazardType.Hammer ? $"hammer ({LevelNames.Of(data.Mode)})" : LevelNames.Of(data.Type))} at z {data.Position.Z.ToString("0.##", CultureInfo.InvariantCulture)})";
    }

    private static MeshVisual Glowing(MeshVisual visual)
    {
        visual.Materials[0].Glow = 1f;
        return visual;
    }

    private static MeshVisual Part(Runtime runtime, Node parent, string name, MeshKind kind, Vector3 position, Vector3 scale, Color color)
    {
        var part = runtime.CreateObject(name, parent);
        part.Node.LocalPosition = position;
        part.Node.LocalScale = scale;
        var visual = part.AddComponent<MeshVisual>();
        visual.Kind = kind;
        visual.Material = new Material(name, color, 0.35f);
        return visual;
    }
}
