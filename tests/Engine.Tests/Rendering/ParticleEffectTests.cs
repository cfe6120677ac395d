/*
 * Checks particle effects by stepping a runtime and reading both the effect's own state and the
 * particles handed over for drawing. Effect builds the object while it is inactive, applies the
 * test's settings and switches it on, so playback begins with those settings. Steps then move
 * simulated time on, which drives emission, movement, ageing and removal. The tolerances leave
 * room for time advancing in whole frames.
 */
using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Mathematics;
using Wobble.Engine.Rendering;

namespace Wobble.Engine.Tests.Rendering;

public sealed class ParticleEffectTests
{
    /// <summary>
    /// Returns an effect that is already playing, though no step has run yet; settings changed
    /// afterwards come after its start.
    /// </summary>
    private static ParticleEffect Effect(Runtime runtime, Action<ParticleEffect> setup, Vector3 position = default)
    {
        var sceneObject = runtime.CreateObject("effect");
        sceneObject.Node.Position = position;
        sceneObject.SetActive(false);
        var effect = sceneObject.AddComponent<ParticleEffect>();
        setup(effect);
        // Set up while inactive, as a template would be, then switched on: it plays.
        sceneObject.SetActive(true);
        return effect;
    }

    [Theory]
    [InlineData(25, 100, 25)]
    [InlineData(50, 10, 10)]
    [InlineData(0, 100, 0)]
    public void Burst_EmitsItsCount_UpToTheLimit(int burst, int max, int expected)
    {
        using var t = new TestRuntime().WithEmptyScene();
        var effect = Effect(t.Runtime, e =>
        {
            e.BurstCount = burst;
            e.MaxParticles = max;
        });
        Assert.True(effect.IsPlaying);
        t.Runtime.Step();
        Assert.Equal(expected, effect.AliveCount);
        // The drawn list must match the living particles, so a burst of 50 with a limit of 10
        // shows 10 in both places.
        Assert.Equal(expected, t.Runtime.Draw.Particles.Count);
    }

    [Fact]
    public void Particles_ExpireAtTheEndOfTheirLifetime_AndAOneShotEffectStops()
    {
        using var t = new TestRuntime().WithEmptyScene();
        var effect = Effect(t.Runtime, e =>
        {
            e.BurstCount = 12;
            e.Lifetime = 0.5f;
            e.Duration = 0.3f;
            e.StartColor = Color.Yellow;
            e.EndColor = Color.Red.WithAlpha(0f);
            e.StartSize = 0.2f;
            e.EndSize = 0.1f;
        });
        t.Runtime.Step();
        var born = t.Runtime.Draw.Particles[0];
        Assert.Equal(0.2f, born.Size, 2);
        Assert.True(born.Color.A > 0.9f);

        t.Runtime.StepSeconds(0.4f);
        // At 0.4 s the effect's duration of 0.3 s is over but the lifetime of 0.5 s is not: it has
        // stopped playing while its particles live on.
        Assert.Equal(12, effect.AliveCount);
        Assert.False(effect.IsPlaying);
        var old = t.Runtime.Draw.Particles[0];
        // Four fifths through its life a particle has shrunk from 0.2 to about 0.12 and its alpha
        // has fallen to about 0.2.
        Assert.True(old.Size < 0.14f && old.Color.A < 0.3f && old.Color.G < 0.3f, $"{old}");

        // Brings the age to 0.55 s or a little more, just past the lifetime.
        t.Runtime.StepSeconds(0.15f);
        Assert.Equal(0, effect.AliveCount);
        Assert.Empty(t.Runtime.Draw.Particles);
    }

    [Theory]
    [InlineData(9.81f)]
    [InlineData(-2f)]
    public void Gravity_PullsParticlesDown_OrLiftsThemWhenNegative(float gravity)
    {
        using var t = new TestRuntime().WithEmptyScene();
        Effect(t.Runtime, e =>
        {
            e.BurstCount = 5;
            // Without a starting speed gravity alone moves the particles, and the long lifetime
            // keeps them there to be measured.
            e.StartSpeed = 0f;
            e.Gravity = gravity;
            e.Lifetime = 5f;
        }, new Vector3(0f, 10f, 0f));
        t.Runtime.Step();
        t.Runtime.StepSeconds(1f);
        foreach (var p in t.Runtime.Draw.Particles)
        {
            // About half of g·t² after a second of fall, allowing for the frame-by-frame integration.
            var drop = 10f - p.Position.Y;
            // Dividing by the signed gravity lets one range serve both rows: with -2 the drop is
            // about -1, and the ratio is again about 1.
            Assert.InRange(drop / (0.5f * gravity), 0.95f, 1.1f);
            Assert.Equal(0f, p.Position.X, 5);
        }
    }

    [Fact]
    public void Emission_LeavesWithinTheCone_AtTheStartSpeed()
    {
        using var t = new TestRuntime().WithEmptyScene();
        var effect = Effect(t.Runtime, e =>
        {
            e.BurstCount = 200;
            // The limit is raised along with the burst so that it cannot cut the burst short.
            e.MaxParticles = 200;
            e.StartSpeed = 4f;
            e.Spread = 20f;
            e.Gravity = 0f;
            e.Lifetime = 5f;
        });
        // Turned to emit along +z instead of +y.
        effect.Node.EulerAngles = new Vector3(90f, 0f, 0f);
        // The turn has to be in place before this first step.
        t.Runtime.Step();
        t.Runtime.StepSeconds(0.5f);
        // Spread is measured from the axis to the cone's edge, and the extra 0.01° allows for
        // rounding. Position.Z divided by the distance is the cosine of a particle's angle to +z.
        var cosLimit = MathF.Cos(20.01f * MathF.PI / 180f);
        foreach (var p in t.Runtime.Draw.Particles)
        {
            var distance = p.Position.Length();
            // The effect sits at the origin, so the length is the way travelled: 4 × 0.5 = 2, plus
            // a little for the first step.
            Assert.InRange(distance, 1.95f, 2.1f);
            Assert.True(p.Position.Z / distance >= cosLimit, $"{p.Position} leaves the cone");
        }
    }

    [Fact]
    public void LoopingEffect_EmitsAtItsRate_UntilStopped_AndTheRestLiveOn()
    {
        using var t = new TestRuntime().WithEmptyScene();
        var effect = Effect(t.Runtime, e =>
        {
            e.Looping = true;
            e.BurstCount = 0;
            e.EmissionRate = 20f;
            e.Lifetime = 10f;
            // Much shorter than the second that is stepped, so emission goes on only because the
            // effect loops.
            e.Duration = 0.25f;
        });
        t.Runtime.StepSeconds(1f);
        // 20 a second for one second, give or take one at the frame borders; the lifetime of 10 s
        // means none has expired.
        Assert.InRange(effect.AliveCount, 19, 21);
        Assert.True(effect.IsPlaying);

        effect.Stop();
        var count = effect.AliveCount;
        t.Runtime.StepSeconds(1f);
        Assert.False(effect.IsPlaying);
        Assert.Equal(count, effect.AliveCount);

        // Works on a stopped effect and counts at once, without a step.
        effect.Emit(3);
        Assert.Equal(count + 3, effect.AliveCount);
    }

    [Fact]
    public void Particles_FreezeWhenTimeStands_AndLeaveWithTheirObject()
    {
        using var t = new TestRuntime().WithEmptyScene();
        var effect = Effect(t.Runtime, e =>
        {
            e.BurstCount = 4;
            e.Lifetime = 0.2f;
        });
        t.Runtime.Step();
        var before = t.Runtime.Draw.Particles[0].Position;
        t.Runtime.Time.TimeScale = 0f;
        // Five times the lifetime passes in steps, but with the time scale at 0 the particles
        // neither age nor move.
        t.Runtime.StepSeconds(1f);
        Assert.Equal(4, effect.AliveCount);
        Assert.Equal(before, t.Runtime.Draw.Particles[0].Position);

        t.Runtime.Time.TimeScale = 1f;
        effect.Owner.SetActive(false);
        // The particles leave the drawn list with the next step, not at the moment the object is
        // switched off.
        t.Runtime.Step();
        Assert.Empty(t.Runtime.Draw.Particles);
    }

    [Fact]
    public void SameSeed_GivesTheSameParticles_AnotherSeedOthers()
    {
        static List<Vector3> Run(int seed)
        {
            using var t = new TestRuntime(seed).WithEmptyScene();
            Effect(t.Runtime, e =>
            {
                e.BurstCount = 10;
                e.Spread = 60f;
                // Spread and jitter give the random numbers something to act on, so that different
                // seeds can show a difference.
                e.SpeedJitter = 0.5f;
                e.Lifetime = 5f;
            });
            t.Runtime.StepSeconds(0.5f);
            // The positions are copied out because the runtime is disposed when the function
            // returns.
            var positions = new List<Vector3>();
            foreach (var p in t.Runtime.Draw.Particles)
            {
                positions.Add(p.Position);
            }
            return positions;
        }

        // Lists are compared element by element and without tolerance, so the same seed must give
        // exactly the same positions in the same order.
        Assert.Equal(Run(7), Run(7));
        Assert.NotEqual(Run(7), Run(8));
    }
}
