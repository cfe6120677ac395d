using System.Runtime.InteropServices;
using Wobble.Engine.Core;
using Wobble.Engine.Physics;
using Wobble.Game.Core;
using Wobble.Game.LevelObjects;
using Wobble.Game.Movement;

namespace Wobble.Game.Tools;

/// <summary>The bot's watch on ridden platforms: which way each goes, and when a step may be taken on them.</summary>
public sealed partial class Autoplay
{
    private const float SHORTER_STEP = 0.05f;

    private float[] _rideZ = [];
    private int[] _rideHeading = [];
    private List<Node>? _tracked;
    private bool _headingsKnown;
    private long _trackedFrame;
    private readonly List<int> _ridden = new();

    /// <summary>Notes each ridden platform's z and the way it went since the last frame.</summary>
    private void TrackRides(LevelController level)
    {
        var platforms = level.sortedPlatforms;
        var frame = Runtime.Time.FrameCount;
        // After a frame the walk did not see (a lose screen, a respawn) the last z says nothing of the way now.
        var seen = frame == _trackedFrame + 1;
        _trackedFrame = frame;
        if (_tracked != platforms || _rideZ.Length != platforms.Count || !seen)
        {
            if (_tracked != platforms || _rideZ.Length != platforms.Count)
            {
                _tracked = platforms;
                _rideZ = new float[platforms.Count];
                _rideHeading = new int[platforms.Count];
            }
            // Only ridden platforms are asked about (see RideOf); a long course has many still ones.
            _ridden.Clear();
            for (var i = 0; i < platforms.Count; i++)
            {
                if (PartsOf(level, i).Ride is not null)
                {
                    _ridden.Add(i);
                }
                _rideZ[i] = platforms[i].Position.Z;
                _rideHeading[i] = 0;
            }
            _headingsKnown = false;
            return;
        }
        foreach (var i in CollectionsMarshal.AsSpan(_ridden))
        {
            var z = platforms[i].Position.Z;
            var moved = z - _rideZ[i];
            // A platform slowing at the end of its travel may not move in a frame: it keeps its way.
            if (MathF.Abs(moved) > 1e-6f)
            {
                _rideHeading[i] = MathF.Sign(moved);
            }
            _rideZ[i] = z;
        }
        _headingsKnown = true;
    }

    private RideTiming.Ride RideOf(LevelController level, int index)
    {
        if (index < 0 || index >= _rideZ.Length || PartsOf(level, index).Ride is not { } line)
        {
            return RideTiming.Ride.Still;
        }
        return new RideTiming.Ride(line, _rideZ[index], _rideHeading[index]);
    }

    /// <summary>The index of the platform the heel at <paramref name="heel"/> would stand on, or -1.</summary>
    private int PlatformUnder(LevelController level, float heel, float footWidth)
    {
        for (var i = 0; i < _spans.Count; i++)
        {
            if (heel >= _spans[i].Near && heel + footWidth <= _spans[i].Far)
            {
                return level.sortedPlatforms.IndexOf(_spanPlatforms[i]);
            }
        }
        return -1;
    }

    /// <summary>
    /// Where the step to <paramref name="target"/> should go now that the rides under the feet are
    /// moving: the target when the feet stay short of a long step until the next step is under way,
    /// else the furthest shorter step that keeps them so, else null (wait) while standing is safe.
    /// When it is not, the step that keeps the feet closest.
    /// </summary>
    private float? TimeOnRides(LevelController level, WalkController walk, Body moving, Body other, float target)
    {
        var stillRide = RideOf(level, walk.leftFootStep ? level.currentPlatformLeft : level.currentPlatformRight);
        var movingRide = RideOf(level, walk.leftFootStep ? level.currentPlatformRight : level.currentPlatformLeft);
        if (stillRide.Line is null && movingRide.Line is null && RideOf(level, PlatformUnder(level, target, walk.footWidth)).Line is null)
        {
            return target;
        }
        var limit = RideTiming.Limit(walk);
        var (m, o) = (moving.Position.Z, other.Position.Z);
        var best = target;
        var bestApart = float.PositiveInfinity;
        for (var candidate = (float?)target; candidate is { } c && c > o;)
        {
            var apart = RideTiming.WorstApart(walk, m, o, c, stillRide, RideOf(level, PlatformUnder(level, c, walk.footWidth)));
            if (apart < limit)
            {
                return c;
            }
            if (apart < bestApart)
            {
                (best, bestApart) = (c, apart);
            }
            candidate = StepPlanner.Plan(m, o, walk.footWidth, c - o - SHORTER_STEP + StepPlanner.REACH_MARGIN, _spans);
        }
        // Waiting for the ride to turn is right only while the feet can stand as they are.
        return RideTiming.WorstStanding(m, movingRide, o, stillRide, RideTiming.WAIT_SECONDS) < limit ? null : best;
    }
}
