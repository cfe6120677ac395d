/*
 * Sets up a level and tracks how far each foot has come along it. OnCreated finds the settings and
 * claims the shared instance; OnFirstFrame then calls StartGame, which collects the tagged
 * platforms, sorts them by z, spawns the figure and highlights the first platform. From then on
 * the two foot indices into sortedPlatforms are the central state: SetNextPlatform advances them,
 * UpScore compares them, and the highlight methods derive from them which platforms count as
 * reached. The spawn point is kept in LevelSettings, so a checkpoint changes where the next figure
 * appears.
 */
using Wobble.Engine.Audio;
using Wobble.Engine.Core;
using Wobble.Engine.Logging;
using Wobble.Engine.Rendering;
using Wobble.Engine.Tweening;
using Wobble.Engine.Ui;
using Wobble.Game.LevelObjects;
using Wobble.Game.Movement;
using Wobble.Game.Ui;

namespace Wobble.Game.Core;

/// <summary>
/// Runs one level: orders the platforms along the course, spawns the walking figure, keeps each
/// foot's track, scores, highlights reached platforms; failures, respawn and finish live in the
/// other part of this class.
/// </summary>
public sealed partial class LevelController : Component
{
    public const string PLATFORM_TAG = "Platform";
    public const string METALLIC = "_Metallic";

    /// <summary>
    /// Each thread has its own slot, so runtimes on different threads do not overwrite each other's
    /// controller.
    /// </summary>
    [ThreadStatic]
    private static LevelController? _instance;

    public LevelSettings? settings;
    public string walkablePlayer = string.Empty;
    public SceneObject? dollPlayer;
    public SceneObject? longStepTxt;
    public AudioSource? source;
    public SoundClip? clipBurst;
    public SoundClip? clipDestroyPlatform;
    public SoundClip? clipStartDestroyPlatform;
    private WalkController? currentPlayer;
    private GameState gameState = GameState.None;
    private ScreenGameplay? screenGame;
    public Node? platformParent;
    /// <summary>
    /// The tagged platforms in child order; sortedPlatforms holds the same nodes in course order,
    /// and that is the list the foot indices refer to.
    /// </summary>
    public readonly List<Node> platforms = new();
    public List<Node> sortedPlatforms = new();
    public string[] fracturedPlatform = [];
    public int countPlatforms;
    /// <summary>
    /// Index into sortedPlatforms for the right foot, as the next field is for the left.
    /// SetNextPlatform does not raise either beyond Count - 2.
    /// </summary>
    public int currentPlatformRight;
    public int currentPlatformLeft;
    public bool isFinish;
    public bool isLose;
    public SoundClip[] longStepClip = [];
    public SoundClip? stepLava;
    public SoundClip? checkPoint;
    public SoundClip? finishClip;
    public System.Numerics.Vector3 startPos;
    public System.Numerics.Vector3 finishPos;
    public bool isGodMode;
    /// <summary>
    /// The metallic value of the first platform before any highlight, read in StartGame and used by
    /// EffectPlatfroms to undo highlights on all the platforms it resets.
    /// </summary>
    public float startMetallic;
    public float effectMetallic;
    public int ambientCount;
    public bool isShowedLongStep;

    /// <summary>The live controller of the loaded level, or null.</summary>
    public static LevelController? Instance
    {
        get
        {
            var held = _instance;
            // A controller that was destroyed, or that belongs to another runtime than the current
            // one, is answered as null even while the slot still holds it.
            return held.IsAlive() && held!.Runtime == Runtime.Current ? held : null;
        }
    }

    public WalkController? CurrentPlayer => currentPlayer.IsAlive() ? currentPlayer : null;

    public GameState GameState => gameState;

    protected override void OnCreated()
    {
        settings = Runtime.FindFirst<LevelSettings>();
        if (settings is null)
        {
            Log.Error("Level settings object not found in scene!");
            return;
        }
        // A second controller in the same runtime removes its own object and leaves the first one
        // registered.
        if (Instance is not null)
        {
            Runtime.Destroy(Owner);
            return;
        }
        _instance = this;
    }

    protected override void OnFirstFrame()
    {
        GUIController.Instance.ShowScreen<ScreenGameStart>(false);
        gameState = GameState.Prepare;
        // Where clips can be made, or a window can say why not; a headless run keeps nothing.
        if (Runtime.Clips.Availability != Engine.Rendering.ClipAvailability.NoWindow)
        {
            ClipSaver.Instance.PlayGoesOn();
        }
        StartGame();
    }

    public void StartGame()
    {
        finishPos = Runtime.FindFirst<FinishPoint>()?.Node.Position ?? default;
        startPos = settings!.PlayerSpawn!.Position;
        screenGame = GUIController.Instance.FoundScreen<ScreenGameplay>();
        GUIController.Instance.FoundScreen<ScreenSettingsPopup>()?.SetStartStates();
        sortedPlatforms.Clear();
        platforms.Clear();
        countPlatforms = 0;
        isFinish = false;
        currentPlatformLeft = 0;
        currentPlatformRight = 0;
        if (platformParent is not null)
        {
            foreach (var child in platformParent.Children)
            {
                if (child.Owner.Tag == PLATFORM_TAG)
                {
                    platforms.Add(child);
                    countPlatforms++;
                }
            }
        }
        SortPlatforms();
        gameState = GameState.Gameplay;
        // This must come before PlatfromScoreEffect below, which overwrites the value on this same
        // platform. The level needs at least one tagged platform, as indexing an empty list
        // throws; a platform without a second material gives 0.
        startMetallic = SecondMaterial(sortedPlatforms[0])?.GetFloat(METALLIC) ?? 0f;
        SpawnWalkablePlayer();
        PlatfromScoreEffect();
    }

    private void SortPlatforms()
    {
        // OrderBy is stable: platforms at equal z keep their child order.
        sortedPlatforms = platforms.OrderBy(p => p.Position.Z).ToList();
    }

    /// <summary>
    /// Replaces the figure, both at the start of the level and after a loss. The position is read
    /// from the settings on each call, so a checkpoint reached in the meantime takes effect here.
    /// The callbacks and the camera target belong to the old figure and have to be set again for
    /// the new one.
    /// </summary>
    public void SpawnWalkablePlayer()
    {
        if (currentPlayer.IsAlive())
        {
            Runtime.Destroy(currentPlayer!.Owner);
            currentPlayer = null;
        }
        var copy = Runtime.Templates.Instantiate(walkablePlayer) ??
                   throw new InvalidOperationException($"no figure template at '{walkablePlayer}'");
        copy.Node.Position = settings!.PlayerSpawn!.Position;
        currentPlayer = copy.GetComponentInChildren<WalkController>(includeInactive: true);
        currentPlayer!.SetLongStepCallback(OnLongStep);
        currentPlayer.SetOnLoseStepCallback(LosePlatformStep);
        currentPlayer.isKostyl = false;
        currentPlayer.DefferInitStart();
        Runtime.Rendering.MainCamera?.GetComponent<CameraFollow>()?.SetupCameraTarget(currentPlayer.cameraHelper!);
    }

    public Node GetCurrentPlatform(bool isRight) => sortedPlatforms[isRight ? currentPlatformRight : currentPlatformLeft];

    /// <summary>
    /// The + 1 stays inside the list because SetNextPlatform stops the indices at Count - 2; this
    /// needs at least two platforms.
    /// </summary>
    public Node GetNextPlatform(bool isRight) => sortedPlatforms[(isRight ? currentPlatformRight : currentPlatformLeft) + 1];

    public void SetNextPlatform(bool isRight)
    {
        // With 10 platforms an index stops at 8, so that GetNextPlatform can still answer platform
        // 9, the last one.
        var n = sortedPlatforms.Count;
        if (isRight && currentPlatformRight < n - 2)
        {
            currentPlatformRight++;
            return;
        }
        if (currentPlatformLeft < n - 2)
        {
            currentPlatformLeft++;
        }
    }

    public void UpScore()
    {
        // Equal indices mean that neither foot is ahead, so bringing the second foot level with
        // the first scores nothing.
        if (currentPlatformLeft == currentPlatformRight)
        {
            return;
        }
        GameManager.Instance.UpScore();
        screenGame?.UpdFill();
        PlatfromScoreEffect();
        source?.Play();
        var manager = GameManager.Instance;
        manager.pitchScore += 0.1f;
        // The pitch climbs by 0.1 a score and then starts over: 1.3 becomes 1.4, and the next
        // score makes 1.5, which is above 1.45 and drops to 0.4. The half step of margin lets 1.4
        // through despite float rounding, and the clamp below trims any small excess.
        if (manager.pitchScore > 1.45f)
        {
            manager.pitchScore = 0.4f;
        }
        manager.pitchScore = Math.Clamp(manager.pitchScore, 0.4f, 1.4f);
        if (source is not null)
        {
            source.Pitch = manager.pitchScore;
        }
    }

    private void PlatfromScoreEffect()
    {
        // Picks the foot that is ahead: with left 3 and right 4 the comparison is true, so the
        // right foot's platform 4 is lit. On equal indices it takes the left one, which is the
        // same platform.
        SecondMaterial(GetCurrentPlatform(currentPlatformLeft < currentPlatformRight))?.SetFloat(METALLIC, effectMetallic);
    }

    /// <summary>
    /// Puts platforms beyond the foremost foot back to startMetallic and leaves the reached ones
    /// lit. After a respawn both indices are 0, so platforms from 1 on are reset and platform 0
    /// keeps the highlight from StartGame.
    /// </summary>
    public void EffectPlatfroms()
    {
        var m = Math.Max(currentPlatformLeft, currentPlatformRight);
        for (var i = m + 1; i < sortedPlatforms.Count; i++)
        {
            SecondMaterial(sortedPlatforms[i])?.SetFloat(METALLIC, startMetallic);
        }
    }

    /// <summary>
    /// Takes the long-step hint away, once per controller: the text shrinks, fades and is then
    /// switched off. The flag is set even when there is no text.
    /// </summary>
    public void ShowLongStep()
    {
        if (isShowedLongStep)
        {
            return;
        }
        if (longStepTxt is not null)
        {
            Runtime.Tweens.ScaleAxis(longStepTxt.Node, TweenAxis.Y, 0.1f, 0.5f).SetDelay(0.2f).SetEase(Ease.Spring);
            // Squashed only in height the pill reads as a line: it shrinks as a whole, towards its centre,
            // and is mostly faded before it is small.
            Runtime.Tweens.ScaleAxis(longStepTxt.Node, TweenAxis.X, 0.1f, 0.5f).SetDelay(0.2f).SetEase(Ease.Spring);
            if (longStepTxt.GetComponent<UiRect>() is { } rect)
            {
                var hint = longStepTxt;
                // The fade ends at 0.2 + 0.3 = 0.5 s, before the shrinking does at 0.7 s, so the
                // object is switched off once it is invisible. The local keeps the callback on
                // this object even if the field changes.
                Runtime.Tweens.Fade(rect, 0f, 0.3f).SetDelay(0.2f).OnComplete(() => hint.SetActive(false));
            }
        }
        isShowedLongStep = true;
    }

    public void SetPlayerSpawn(Node pointSpawn)
    {
        Runs.RunKeeper.Instance?.CheckpointReached();
        screenGame?.CheckPoint();
        settings!.SetPlayerSpawn(pointSpawn);
    }

    /// <summary>The platform's own copy of its second material, which carries the highlight.</summary>
    internal static Material? SecondMaterial(Node platform)
    {
        var visual = platform.Owner.GetComponent<MeshVisual>();
        // Null when there is no visual or fewer than two materials; callers then skip the
        // highlight for that platform.
        return visual is not null && visual.Materials.Count > 1 ? visual.Materials[1] : null;
    }

    protected override void OnDestroyed()
    {
        // A duplicate destroyed by OnCreated also comes through here, and must not clear the slot
        // of the controller that stays.
        if (_instance == this)
        {
            _instance = null;
        }
    }
}
