/*
 * Runs the step cycle of the figure's feet. StartStep picks the other foot and begins the lift,
 * FinishStep only asks for the descent, and OnPhysicsStep advances the state and moves the active
 * foot along z. Reaching the ground calls Land, which starts the landing check; feet too far apart
 * end the step early through CheckLongStep. The offsets oldPosLeft1 and oldPosRight1 tie each foot
 * to its tracked platform and must be measured again whenever a foot or track moves on.
 */
using System.Collections;
using System.Numerics;
using Wobble.Engine.Audio;
using Wobble.Engine.Core;
using Wobble.Engine.Physics;
using Wobble.Engine.Rendering;
using Wobble.Game.Core;

namespace Wobble.Game.Movement;

/// <summary>
/// The walking figure: moves the two kinematic feet, one active foot at a time; every other part
/// of the figure follows them through its joints. Landing, tracking and the ragdoll are in the
/// other parts of this class.
/// </summary>
public sealed partial class WalkController : Component
{
    public Body? leftFoot;
    public Body? rightFoot;
    public Node? cameraHelper;
    public float maxFootDistance = 1f;
    public float moveSpeed = 1f;
    public float moveSpeedDown = 1f;
    public float upSpeed = 1f;
    public float downSpeed = 1f;
    public float upMaxDistance = 0.1f;
    public SoundClip? stepClip;
    public SceneObject? rightFootFX;
    public SceneObject? leftFootFX;
    public Node? leftLeg;
    public Node? rightLeg;
    public SceneObject? smokeFX;
    /// <summary>
    /// Measured along z: the gap rule adds it to the foot's position to find the front end.
    /// </summary>
    public float footWidth;
    /// <summary>
    /// StartStep flips this before using it, so with the default the first step is the right
    /// foot's.
    /// </summary>
    public bool leftFootStep = true;
    public StepState curStepState = StepState.None;
    public PlatformState curPlatform = PlatformState.NORMAL;
    public bool toFinishStep;
    /// <summary>
    /// Lift above startFootHeight, not a world height; FigurePosture raises the body by half of it.
    /// </summary>
    public float curFootHeight;
    public float startFootHeight;
    public MeshVisual? mat;
    public Material[] matLava = [];
    public Material[] matSetting = [];
    /// <summary>
    /// Called both for feet too far apart and for a foot hanging over a gap.
    /// </summary>
    private Action? onLongStepCallback;
    private Action? onLoseStepCallback;
    public bool isLosePlatform;
    public bool isLose;
    /// <summary>
    /// Resting height for both riding feet, though it is read from the left foot alone.
    /// </summary>
    public float startPos;
    public float oldPosRight1;
    public float oldPosLeft1;
    public bool isKostyl;
    public bool isRightMove;
    public bool isLeftMove;

    /// <summary>The body on <see cref="cameraHelper"/> that the hammer and crumbling-platform failures push.</summary>
    public Body? CameraHelperBody => cameraHelper?.Owner.GetComponent<Body>();

    /// <summary>Landings counted for this figure (the bot and tests watch it).</summary>
    public int Landings { get; private set; }

    /// <summary>
    /// Assigns rather than adds, so a second caller replaces the first.
    /// </summary>
    public void SetLongStepCallback(Action onLongStep) => onLongStepCallback = onLongStep;

    public void SetOnLoseStepCallback(Action onLoseStep) => onLoseStepCallback = onLoseStep;

    protected override void OnFirstFrame()
    {
        var level = LevelController.Instance;
        // An ambientCount outside matSetting leaves the present material in place.
        if (mat is not null && level is not null && level.ambientCount >= 0 && level.ambientCount < matSetting.Length)
        {
            mat.SetMaterial(0, matSetting[level.ambientCount]);
        }
        // Set-up has two stages: the legs are recorded a frame later, and startPos is read after
        // half a second.
        StartRoutine(DefferInit());
        CallLater(nameof(DefferInitStart), 0.5f);
    }

    private IEnumerator DefferInit()
    {
        yield return null;
        isLosePlatform = false;
        isLose = false;
        leftFoot!.MovePosition(leftFoot.Position);
        rightFoot!.MovePosition(rightFoot.Position);
        isKostyl = false;
        leftLeg = leftFoot.Node.Parent;
        rightLeg = rightFoot.Node.Parent;
    }

    public void DefferInitStart()
    {
        leftFoot!.MovePosition(leftFoot.Position);
        rightFoot!.MovePosition(rightFoot.Position);
        startPos = leftFoot.Position.Y;
    }

    public void EffectFX()
    {
        rightFootFX?.SetActive(true);
        leftFootFX?.SetActive(true);
    }

    public void EffectFXOff()
    {
        rightFootFX?.SetActive(false);
        leftFootFX?.SetActive(false);
    }

    protected override void OnPhysicsStep()
    {
        var delta = Engine.Timing.GameTime.FixedStep;
        if (curStepState != StepState.None)
        {
            // The state advances first so that MoveFoot uses this tick's height. On the landing
            // tick the height is 0, which returns the foot to startFootHeight.
            UpdateStepState(delta);
            MoveFoot(delta, curFootHeight);
        }
        else if (curPlatform == PlatformState.MOVING)
        {
            // Moving platforms can carry standing feet apart, so the distance is checked between
            // steps too.
            CheckLongStep();
        }
        if (isRightMove)
        {
            MoveFootOnPlatformRight();
        }
        if (isLeftMove)
        {
            MoveFootOnPlatformLeft();
        }
    }

    public void StartStep()
    {
        if (curStepState != StepState.None)
        {
            return;
        }
        // Measured before the new step starts, so the foot that stays behind rides from its
        // current place.
        SetupFootPos();
        curStepState = StepState.Up;
        toFinishStep = false;
        curFootHeight = 0;
        leftFootStep = !leftFootStep;
        // Must follow the flip above, since ActiveFoot depends on leftFootStep.
        startFootHeight = ActiveFoot.Position.Y;
    }

    public void FinishStep()
    {
        toFinishStep = true;
        LevelController.Instance?.ShowLongStep();
    }

    private Body ActiveFoot => leftFootStep ? leftFoot! : rightFoot!;

    private Body OtherFoot => leftFootStep ? rightFoot! : leftFoot!;

    public void UpdateStepState(float deltaTime)
    {
        switch (curStepState)
        {
            case StepState.Up:
                // With upSpeed 1, ticks of 0.03 and a maximum of 0.1, the height goes 0.03, 0.06,
                // 0.09, then 0.12 cut to 0.1, and Move begins.
                curFootHeight += upSpeed * deltaTime;
                if (toFinishStep)
                {
                    curStepState = StepState.Down;
                }
                else if (curFootHeight >= upMaxDistance)
                {
                    curFootHeight = upMaxDistance;
                    curStepState = StepState.Move;
                }
                // Comes after the state changes because it may set None, which a later assignment
                // would undo.
                CheckLongStep();
                break;
            case StepState.Move:
                if (toFinishStep)
                {
                    curStepState = StepState.Down;
                }
                CheckLongStep();
                break;
            case StepState.Down:
                curFootHeight -= downSpeed * deltaTime;
                if (curFootHeight > 0)
                {
                    CheckLongStep();
                    break;
                }
                Land();
                break;
        }
    }

    private void Land()
    {
        if (stepClip is not null)
        {
            Runtime.Sound.PlaySound(stepClip);
        }
        curFootHeight = 0;
        curStepState = StepState.None;
        Landings++;
        // Measures against the platforms tracked before this landing; CheckFootPlatform measures
        // again once the tracks have advanced.
        SetupFootPos();
        var godMode = LevelController.Instance?.isGodMode ?? false;
        if (isLosePlatform && !godMode)
        {
            onLoseStepCallback?.Invoke();
        }
        // A figure that has already lost gets no landing check, and so no score from this landing.
        if (!isLose && !isLosePlatform)
        {
            StartRoutine(CheckFootDelay());
        }
    }

    public void MoveFoot(float deltaTime, float heightOffset)
    {
        var foot = ActiveFoot;
        var p = foot.Position;
        var speed = curStepState == StepState.Down ? moveSpeedDown : moveSpeed;
        // Height is built from the start height each tick, so lifts do not add up; z grows from
        // the current position.
        foot.MovePosition(new Vector3(p.X, startFootHeight + heightOffset, p.Z + speed * deltaTime));
        if (leftFootStep)
        {
            oldPosLeft1 = leftFoot!.Position.Z - NearEdge(GetPlatformLeft());
        }
        else
        {
            oldPosRight1 = rightFoot!.Position.Z - NearEdge(GetPlatform());
        }
    }

    public void CheckLongStep()
    {
        // Only z counts, and a distance equal to maxFootDistance is already too long. The step
        // then ends without Land: no sound, no landing counted and no platform check.
        var d = MathF.Abs(OtherFoot.Position.Z - ActiveFoot.Position.Z);
        if (d < maxFootDistance)
        {
            return;
        }
        curStepState = StepState.None;
        if (LevelController.Instance?.isGodMode ?? false)
        {
            return;
        }
        if (onLongStepCallback is not null)
        {
            onLongStepCallback();
            EffectFX();
        }
    }

    public void SetupFootPos()
    {
        // A foot at z 3.4 on a platform whose near edge is at 3 gets 0.4.
        oldPosRight1 = rightFoot!.Position.Z - NearEdge(GetPlatform());
        oldPosLeft1 = leftFoot!.Position.Z - NearEdge(GetPlatformLeft());
    }

    public MeshVisual? GetPlatformLeft() => Visual(LevelController.Instance?.GetCurrentPlatform(false));

    public MeshVisual? GetPlatform() => Visual(LevelController.Instance?.GetCurrentPlatform(true));

    public MeshVisual? GetNextPlatformLeft() => Visual(LevelController.Instance?.GetNextPlatform(false));

    public MeshVisual? GetNextPlatform() => Visual(LevelController.Instance?.GetNextPlatform(true));

    private static MeshVisual? Visual(Node? platform) => platform?.Owner.GetComponent<MeshVisual>();

    /// <summary>
    /// The figure walks towards positive z, so the near edge is the lower bound. A missing visual
    /// gives 0, which turns an offset into the plain world z.
    /// </summary>
    internal static float NearEdge(MeshVisual? visual) => visual?.WorldBounds.Min.Z ?? 0f;

    internal static float FarEdge(MeshVisual? visual) => visual?.WorldBounds.Max.Z ?? 0f;
}
