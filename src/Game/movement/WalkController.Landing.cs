/*
 * Judges a landing and turns the figure into a ragdoll. CheckFootDelay, started by Land, waits a
 * frame, lets CheckFootPlatform bring each foot's platform track up to date, and then applies the
 * gap rule to both feet. CheckFootPlatform also decides which feet ride a moving platform; the two
 * MoveFootOnPlatform methods use those flags, with the offsets from SetupFootPos, to carry the
 * feet along. SetupPlayerToRagdoll is separate from this cycle and copies physics settings from a
 * template doll.
 */
using System.Collections;
using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Physics;
using Wobble.Game.Core;
using Wobble.Game.LevelObjects;

namespace Wobble.Game.Movement;

public sealed partial class WalkController
{
    /// <summary>The bound of the tracking loops: ends a run when a track can no longer advance.</summary>
    public const int MAX_TRACK_STEPS = 999;

    /// <summary>The fallen figure's physics layer.</summary>
    public const int RAGDOLL_LAYER = 13;

    /// <summary>
    /// An object given this tag no longer passes the "Player" test in RespawnPoint.
    /// </summary>
    public const string RAGDOLL_TAG = "Ragdoll";

    private IEnumerator CheckFootDelay()
    {
        yield return null;
        // Set before the tracking call, because CheckFootPlatform does not score while this is
        // false.
        isKostyl = true;
        CheckFootPlatform();
        var zL = leftFoot!.Position.Z;
        var zR = rightFoot!.Position.Z;
        // With no level the check ends here as in god mode, after the tracks have been updated but
        // before the gap rule.
        if (LevelController.Instance?.isGodMode ?? true)
        {
            yield break;
        }
        // With footWidth 0.25, a far edge at 2 and the next near edge at 2.5, a heel at 1.8
        // reaches 2.05 and fails, while one at 1.75 ends exactly at 2 and passes.
        if (HangsOverGap(zL, footWidth, NearEdge(GetNextPlatformLeft()), FarEdge(GetPlatformLeft())))
        {
            isLose = true;
            leftFootFX?.SetActive(true);
            onLongStepCallback?.Invoke();
        }
        if (HangsOverGap(zR, footWidth, NearEdge(GetNextPlatform()), FarEdge(GetPlatform())))
        {
            isLose = true;
            rightFootFX?.SetActive(true);
            onLongStepCallback?.Invoke();
        }
    }

    /// <summary>
    /// The gap rule: a foot still short of the next platform's near edge whose front end sticks out
    /// past the far edge of the platform it is on. Exactly at either edge is safe.
    /// </summary>
    public static bool HangsOverGap(float heelZ, float footWidth, float nextNear, float currentFar) =>
        heelZ < nextNear && heelZ + footWidth > currentFar;

    /// <summary>
    /// Tracks go first, since the ride flags and offsets below depend on each foot's current
    /// platform. In the level calls, false selects the left foot's track and true the right's.
    /// </summary>
    public void CheckFootPlatform()
    {
        var level = LevelController.Instance;
        if (level is null)
        {
            return;
        }
        var zL = leftFoot!.Position.Z;
        var zR = rightFoot!.Position.Z;
        var advanced = false;
        // A step can cross several platforms: with near edges at 2, 4 and 6, a foot at 4.5
        // advances twice and stops before 6. A missing visual gives an edge of 0, which a foot at
        // positive z would pass on each turn, hence the bound.
        for (var i = 0; i < MAX_TRACK_STEPS; i++)
        {
            if (zL > NearEdge(GetNextPlatformLeft()))
            {
                level.SetNextPlatform(false);
                advanced = true;
            }
            else
            {
                break;
            }
        }
        for (var i = 0; i < MAX_TRACK_STEPS; i++)
        {
            if (zR > NearEdge(GetNextPlatform()))
            {
                level.SetNextPlatform(true);
                advanced = true;
            }
            else
            {
                break;
            }
        }
        // One score call per check, however many platforms the feet passed.
        if (isKostyl && advanced)
        {
            level.UpScore();
        }

        // Flags are raised in this branch and lowered after it. NORMAL is set when neither foot
        // was riding before and neither stands on a riding platform now.
        if (!(isRightMove && isLeftMove))
        {
            if (Rides(level.GetCurrentPlatform(false)))
            {
                curPlatform = PlatformState.MOVING;
                isLeftMove = true;
            }
            if (Rides(level.GetCurrentPlatform(true)))
            {
                curPlatform = PlatformState.MOVING;
                isRightMove = true;
            }
            SetupFootPos();
            if (!isRightMove)
            {
                if (!isLeftMove)
                {
                    curPlatform = PlatformState.NORMAL;
                }
                goto FlagsLeft;
            }
        }
        else
        {
            // Both feet ride: a track that moved on to the next platform must measure its foot's
            // offset against that platform, or the riding foot would jump by the platforms' distance.
            SetupFootPos();
        }
        if (!Rides(level.GetCurrentPlatform(true)))
        {
            isRightMove = false;
        }
    FlagsLeft:
        if (isLeftMove && !Rides(level.GetCurrentPlatform(false)))
        {
            isLeftMove = false;
        }
    }

    /// <summary>
    /// MoveOnLine is what marks a platform as carrying feet; one moved by MoveOnLine2 does not
    /// qualify.
    /// </summary>
    private static bool Rides(Node platform) => platform.Owner.GetComponent<MoveOnLine>() is not null;

    /// <summary>
    /// Holds the right foot at its recorded z offset while it is not the stepping foot. With an
    /// offset of 0.4, a near edge moving from 3 to 3.2 takes the foot to 3.6; x is kept and the
    /// height is startPos.
    /// </summary>
    public void MoveFootOnPlatformRight()
    {
        if (leftFootStep || curStepState == StepState.None)
        {
            var p = rightFoot!.Position;
            rightFoot.MovePosition(new Vector3(p.X, startPos, oldPosRight1 + NearEdge(GetPlatform())));
        }
    }

    public void MoveFootOnPlatformLeft()
    {
        if (!leftFootStep || curStepState == StepState.None)
        {
            var p = leftFoot!.Position;
            leftFoot.MovePosition(new Vector3(p.X, startPos, oldPosLeft1 + NearEdge(GetPlatformLeft())));
        }
    }

    /// <summary>
    /// Feet rejoin the legs before the bodies change. Parts are matched to the doll by object name;
    /// without a doll, each body takes the no-match branch and the joints keep their limits.
    /// </summary>
    public void SetupPlayerToRagdoll(SceneObject? originalDoll)
    {
        SetupFootParent();
        DisableVolume(leftFoot!);
        DisableVolume(rightFoot!);

        var bodies = Owner.GetComponentsInChildren<Body>();
        var joints = Owner.GetComponentsInChildren<CharacterJoint>();
        var templateBodies = originalDoll?.GetComponentsInChildren<Body>() ?? new List<Body>();
        var templateJoints = originalDoll?.GetComponentsInChildren<CharacterJoint>() ?? new List<CharacterJoint>();

        foreach (var body in bodies)
        {
            var template = templateBodies.Find(t => t.Owner.Name == body.Owner.Name);
            if (template is not null)
            {
                body.FrozenAxes = template.FrozenAxes;
                body.UseGravity = template.UseGravity;
                body.IsKinematic = template.IsKinematic;
                body.Owner.Tag = RAGDOLL_TAG;
                body.Owner.Layer = RAGDOLL_LAYER;
            }
            else
            {
                body.FrozenAxes = FrozenAxes.None;
                body.IsKinematic = false;
                body.UseGravity = false;
            }
        }
        foreach (var joint in joints)
        {
            var template = templateJoints.Find(t => t.Owner.Name == joint.Owner.Name);
            if (template is null)
            {
                continue;
            }
            joint.TwistLimitSpring = template.TwistLimitSpring;
            joint.HighTwistLimit = template.HighTwistLimit;
            joint.LowTwistLimit = template.LowTwistLimit;
            joint.SwingLimitSpring = template.SwingLimitSpring;
            joint.Swing1Limit = template.Swing1Limit;
            joint.Swing2Limit = template.Swing2Limit;
        }
    }

    private static void DisableVolume(Body foot)
    {
        var volume = foot.Owner.GetComponent<Volume>();
        if (volume is not null)
        {
            volume.Enabled = false;
        }
    }

    /// <summary>
    /// Relies on the legs that DefferInit records. Keeping the world placement stops the feet from
    /// jumping when their parent changes.
    /// </summary>
    public void SetupFootParent()
    {
        leftFoot!.Node.SetParent(leftLeg, keepWorldPlacement: true);
        rightFoot!.Node.SetParent(rightLeg, keepWorldPlacement: true);
        leftFoot.MovePosition(leftFoot.Position);
        rightFoot.MovePosition(rightFoot.Position);
    }
}
