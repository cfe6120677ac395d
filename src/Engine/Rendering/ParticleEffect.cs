using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Mathematics;

namespace Wobble.Engine.Rendering;

/// <summary>
/// Small cubes or squares thrown out from the node along its up axis (+y) within a cone, pulled by
/// gravity and slowed by drag, fading from a start to an end colour and size over their lifetime.
/// A cycle of <see cref="Duration"/> seconds begins with a burst of <see cref="BurstCount"/> and
/// emits <see cref="EmissionRate"/> per second; looping cycles repeat. Simulated in scaled game time
/// with the runtime's random numbers, so a seeded run repeats exactly. Particles stay in world space
/// where they were emitted.
/// </summary>
public sealed class ParticleEffect : Component
{
    private struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Lifetime;
        public Quaternion Rotation;
        public Vector3 SpinAxis;
        public float SpinSpeed;
    }

    private Particle[] _particles = new Particle[100];
    private int _count;
    private float _cycleTime;
    private float _emitDebt;
    private bool _burstPending;

    /// <summary>The most particles alive at once (older ones are kept, new ones dropped); 100 by default.</summary>
    public int MaxParticles
    {
        get => _particles.Length;
        set
        {
            var size = Math.Max(1, value);
            if (size == _particles.Length)
            {
                return;
            }
            Array.Resize(ref _particles, size);
            _count = Math.Min(_count, size);
        }
    }

    /// <summary>What each particle looks like; cubes by default.</summary>
    public ParticleShape Shape { get; set; } = ParticleShape.Cube;

    /// <summary>Colour at birth; white by default.</summary>
    public Color StartColor { get; set; } = Color.White;

    /// <summary>Colour at the end of life (lower alpha fades out); white by default.</summary>
    public Color EndColor { get; set; } = Color.White;

    /// <summary>Edge length at birth in metres; 0.15 by default.</summary>
    public float StartSize { get; set; } = 0.15f;

    /// <summary>Edge length at the end of life in metres; 0.15 by default.</summary>
    public float EndSize { get; set; } = 0.15f;

    /// <summary>Seconds a particle lives; 1 by default.</summary>
    public float Lifetime { get; set; } = 1f;

    /// <summary>Each particle's lifetime is shortened by up to this fraction at random; 0 by default.</summary>
    public float LifetimeJitter { get; set; }

    /// <summary>Speed at birth in metres per second; 3 by default.</summary>
    public float StartSpeed { get; set; } = 3f;

    /// <summary>Each particle's speed is lowered by up to this fraction at random; 0 by default.</summary>
    public float SpeedJitter { get; set; }

    /// <summary>Half-angle in degrees of the cone round the node's up axis that particles leave in; 25 by default.</summary>
    public float Spread { get; set; } = 25f;

    /// <summary>Particles are born anywhere within a ball of this radius in metres round the node; 0 by default.</summary>
    public float EmitRadius { get; set; }

    /// <summary>Downward acceleration in metres per second squared (negative lifts, as for smoke); 9.81 by default.</summary>
    public float Gravity { get; set; } = 9.81f;

    /// <summary>The fraction of speed lost per second; 0 by default.</summary>
    public float Drag { get; set; }

    /// <summary>Largest spin of a particle in degrees per second; 180 by default.</summary>
    public float Spin { get; set; } = 180f;

    /// <summary>Particles per second while playing; 0 (bursts only) by default.</summary>
    public float EmissionRate { get; set; }

    /// <summary>Particles emitted at the start of every cycle; 20 by default.</summary>
    public int BurstCount { get; set; } = 20;

    /// <summary>Seconds of one cycle; 1 by default.</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>Cycles repeat until stopped; false by default (one cycle per <see cref="Play"/>).</summary>
    public bool Looping { get; set; }

    /// <summary>Starts playing whenever the component becomes enabled on an active object; true by default.</summary>
    public bool PlayOnEnable { get; set; } = true;

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/> or the end of a cycle that does not loop.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Particles alive now.</summary>
    public int AliveCount => _count;

    /// <summary>
    /// Starts a cycle from its beginning; its burst leaves from where the node is at the next
    /// simulation step of this frame. Particles already out live on.
    /// </summary>
    public void Play()
    {
        IsPlaying = true;
        _cycleTime = 0f;
        _emitDebt = 0f;
        _burstPending = true;
    }

    /// <summary>Stops emitting; particles already out live to the end of their lifetime.</summary>
    public void Stop()
    {
        IsPlaying = false;
        _burstPending = false;
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles at once, whether playing or not (none beyond <see cref="MaxParticles"/>).</summary>
    public void Emit(int count)
    {
        if (count <= 0)
        {
            return;
        }
        var origin = Node.Position;
        var rotation = Node.Rotation;
        var random = Runtime.Random;
        for (var i = 0; i < count && _count < _particles.Length; i++)
        {
            ref var p = ref _particles[_count++];
            p.Position = origin + (EmitRadius > 0 ? RandomInBall(random) * EmitRadius : Vector3.Zero);
            var speed = StartSpeed * (1f - SpeedJitter * random.NextSingle());
            p.Velocity = Vector3.Transform(RandomInCone(random, Spread), rotation) * speed;
            p.Age = 0f;
            p.Lifetime = Lifetime * (1f - LifetimeJitter * random.NextSingle());
            p.Rotation = Quaternion.Normalize(new Quaternion(RandomInBall(random), 1f));
            p.SpinAxis = Vector3.Normalize(RandomInBall(random) + new Vector3(0f, 0f, 1e-3f));
            p.SpinSpeed = Spin * Rotations.DegToRad * (0.5f + 0.5f * random.NextSingle());
        }
    }

    /// <summary>Advances the effect by <paramref name="delta"/> seconds of scaled time (the render system calls it every frame).</summary>
    internal void Simulate(float delta)
    {
        if (delta <= 0f)
        {
            return;
        }
        var fall = new Vector3(0f, -Gravity * delta, 0f);
        var keep = MathF.Max(0f, 1f - Drag * delta);
        for (var i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.Age += delta;
            if (p.Age >= p.Lifetime)
            {
                // Swap the last one in; order among particles does not matter.
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity = (p.Velocity + fall) * keep;
            p.Position += p.Velocity * delta;
            if (p.SpinSpeed != 0f)
            {
                p.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(p.SpinAxis, p.SpinSpeed * delta) * p.Rotation);
            }
            i++;
        }

        if (!IsPlaying)
        {
            return;
        }
        if (_burstPending)
        {
            _burstPending = false;
            Emit(BurstCount);
        }
        else
        {
            _cycleTime += delta;
            if (_cycleTime >= Duration)
            {
                if (!Looping)
                {
                    IsPlaying = false;
                    return;
                }
                _cycleTime -= Duration;
                Emit(BurstCount);
            }
        }
        if (EmissionRate > 0f)
        {
            _emitDebt += EmissionRate * delta;
            var whole = (int)_emitDebt;
            _emitDebt -= whole;
            Emit(whole);
        }
    }

    internal void Collect(List<ParticleDraw> into)
    {
        for (var i = 0; i < _count; i++)
        {
            ref readonly var p = ref _particles[i];
            var t = p.Lifetime > 0f ? Math.Clamp(p.Age / p.Lifetime, 0f, 1f) : 1f;
            var size = StartSize + (EndSize - StartSize) * t;
            into.Add(new ParticleDraw(p.Position, size, p.Rotation, Color.Lerp(StartColor, EndColor, t), Shape));
        }
    }

    private static Vector3 RandomInBall(Random random)
    {
        while (true)
        {
            var v = new Vector3(random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f);
            if (v.LengthSquared() <= 1f)
            {
                return v;
            }
        }
    }

    /// <summary>A unit vector within <paramref name="halfAngleDegrees"/> of +y, spread evenly over the cap.</summary>
    private static Vector3 RandomInCone(Random random, float halfAngleDegrees)
    {
        var cosMax = MathF.Cos(Math.Clamp(halfAngleDegrees, 0f, 180f) * Rotations.DegToRad);
        var cos = 1f - random.NextSingle() * (1f - cosMax);
        var sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        var angle = random.NextSingle() * MathF.Tau;
        return new Vector3(sin * MathF.Cos(angle), cos, sin * MathF.Sin(angle));
    }

    protected internal override void OnEnabled()
    {
        Runtime.Rendering.Add(this);
        if (PlayOnEnable)
        {
            Play();
        }
    }

    protected internal override void OnDisabled()
    {
        Runtime.Rendering.Remove(this);
        Stop();
        Clear();
    }
}
