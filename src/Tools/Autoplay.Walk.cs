using System.Globalization;
using Wobble.Engine.Core;
using Wobble.Engine.Rendering;
using Wobble.Game.Core;
using Wobble.Game.LevelObjects;
using Wobble.Game.Movement;

namespace Wobble.Game.Tools;

/// <summary>The bot's walk: where each step goes, and when to wait for a ride or a hazard.</summary>
public sealed partial class Autoplay
{
    private void Walk(LevelController level)
    {
        var walk = level.CurrentPlayer;
        if (walk is null || !walk.IsActiveAndEnabled || walk.leftFoot is null || walk.rightFoot is null)
        {
            return;
        }
        switch (_phase)
        {
            case Phase.Idle:
                if (walk.curStepState != StepState.None)
                {
                    return;
                }
                // The next press moves the foot that did not make the last step.
                var moving = walk.leftFootStep ? walk.rightFoot : walk.leftFoot;
                var other = walk.leftFootStep ? walk.leftFoot : walk.rightFoot;
                // The way each ridden platform goes is seen over two frames.
                if (!_headingsKnown)
                {
                    return;
                }
                CollectSpans(level);
                var target = StepPlanner.Plan(moving.Position.Z, other.Position.Z, walk.footWidth, walk.maxFootDistance, _spans);
                if (target is null)
                {
                    // Nothing in reach yet (a moving platform may come closer): look again shortly.
                    _waitUntil = Runtime.Time.Time + 0.1;
                    return;
                }
                // A timed hazard ahead that will not stay clear: go only as far as is safe, or wait.
                var cap = HazardSense.Cap(walk, _spans, moving.Position.Z, other.Position.Z, target.Value, Fractured(), Hazards(), Waited(), out var wait);
                if (cap < target.Value)
                {
                    NoteWait(level, wait);
                    target = StepPlanner.Plan(moving.Position.Z, other.Position.Z, walk.footWidth, cap - other.Position.Z + StepPlanner.REACH_MARGIN, _spans);
                    // A short step that stays behind the other foot would leave the front foot to move
                    // next, too close to the hazard to reach over it: better to wait as it stands.
                    if (target is null || target < other.Position.Z)
                    {
                        _waitUntil = Runtime.Time.Time + 0.05;
                        return;
                    }
                }
                if (TimeOnRides(level, walk, moving, other, target.Value) is not { } timed)
                {
                    _waitUntil = Runtime.Time.Time + 0.05;
                    return;
                }
                _target = timed;
                if (StumbleEvery > 0)
                {
                    _stumbleDraw ??= new Random(Runtime.App.Seed ?? 0);
                    _stumbling = _stumbleDraw.Next(StumbleEvery) == 0;
                }
                PointerDriver.Press(Runtime);
                _phase = Phase.Holding;
                _waiting = null;
                return;
            case Phase.Holding:
                var active = walk.leftFootStep ? walk.leftFoot : walk.rightFoot;
                var still = walk.leftFootStep ? walk.rightFoot : walk.leftFoot;
                var landing = StepPlanner.LandingIfReleased(active.Position.Z, walk.curFootHeight, walk.downSpeed, walk.moveSpeedDown);
                var apart = MathF.Abs(landing - still.Position.Z);
                if (_stumbling && walk.curStepState != StepState.None)
                {
                    return;
                }
                if (landing >= _target || apart >= walk.maxFootDistance - StepPlanner.RELEASE_MARGIN || walk.curStepState == StepState.None)
                {
                    PointerDriver.Release(Runtime);
                    _phase = Phase.Landing;
                }
                return;
            case Phase.Landing:
                if (walk.curStepState == StepState.None)
                {
                    _phase = Phase.Idle;
                    // A long run hesitates now and then, so that no life repeats the last one exactly.
                    var hesitation = _stumbleDraw is null ? 0 : _stumbleDraw.NextDouble() * 0.4;
                    _waitUntil = Runtime.Time.Time + PauseAfterLanding + hesitation;
                }
                return;
        }
    }

    /// <summary>The hazard the figure stands waiting for, where, and since when; null while it walks.</summary>
    private (HazardSense.Wait Wait, int Platform, double Since)? _waiting;

    /// <summary>The hazard the figure stands waiting for and for how long, seconds.</summary>
    private (HazardRhythm? Hazard, float Seconds) Waited() =>
        _waiting is { } w ? (w.Wait.Hazard, (float)(Runtime.Time.Time - w.Since)) : (null, 0f);

    private void NoteWait(LevelController level, HazardSense.Wait? wait)
    {
        if (wait is not { } w)
        {
            return;
        }
        var platform = Math.Max(level.currentPlatformLeft, level.currentPlatformRight);
        if (_waiting is not { } was || was.Wait.Hazard != w.Hazard || was.Platform != platform)
        {
            _waiting = (w, platform, Runtime.Time.Time);
        }
        else
        {
            _waiting = (w, platform, was.Since);
        }
    }

    /// <summary>What the figure was waiting for when the run gave up, or an empty text when it was not waiting.</summary>
    private string WaitingText()
    {
        if (_waiting is not { } w)
        {
            return string.Empty;
        }
        var hazard = w.Wait.Hazard;
        return string.Format(CultureInfo.InvariantCulture,
            "; it stood {0:0} s on platforms[{1}] waiting for {2}, which stays clear at most {3:0.0} s at a time where crossing needs {4:0.0} s",
            Runtime.Time.Time - w.Since, w.Platform, hazard.label, hazard.LongestClear, w.Wait.Needs);
    }

    private void CollectSpans(LevelController level)
    {
        _spans.Clear();
        _spanPlatforms.Clear();
        var platforms = level.sortedPlatforms;
        for (var i = 0; i < platforms.Count; i++)
        {
            var platform = platforms[i];
            if (!platform.Owner.ActiveInHierarchy)
            {
                continue;
            }
            ref readonly var parts = ref PartsOf(level, i);
            // As HazardSense.HoldsAFoot: no lava, no platform already crumbling.
            if (parts.Visual is not { } visual || parts.Lava is not null || parts.Crumbling is { isActive: true })
            {
                continue;
            }
            var bounds = visual.WorldBounds;
            var z = platform.Position.Z;
            var (low, high) = TravelRange(parts, z);
            // Only what a moving platform covers wherever it is holds a foot safely.
            _spanPlatforms.Add(platform);
            _spans.Add(new StepPlanner.Span(bounds.Min.Z + (high - z), bounds.Max.Z - (z - low), high - low));
        }
    }

    /// <summary>The lowest and highest z the platform's centre reaches on its travel.</summary>
    private static (float Low, float High) TravelRange(in Parts parts, float z)
    {
        if (parts.Ride is { } line)
        {
            return (MathF.Min(z, MathF.Min(line.pointA.Z, line.pointB.Z)), MathF.Max(z, MathF.Max(line.pointA.Z, line.pointB.Z)));
        }
        if (parts.Slide is { } slide)
        {
            var start = slide.pointA.Z - slide.deltaA.Z;
            return (MathF.Min(start, slide.pointA.Z), MathF.Max(start, slide.pointA.Z));
        }
        return (z, z);
    }
}
