using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Drawing;
using Wobble.Engine.Input;
using Wobble.Engine.Logging;
using Wobble.Engine.Mathematics;
using Wobble.Engine.Rendering;
using Wobble.Engine.Ui;
using Zell.Localization;

namespace Wobble.Game.Core.Levels.Editing;

/// <summary>
/// The level editor in the window: a scene of its own over the level view's free camera, in the
/// game's runtime, so that P plays the level being edited with the game's own figure and screens and
/// Esc comes back to the same camera, selection and history. The editor's object is kept across
/// scene loads; every version of the level is shown by building the editor's scene again.
/// </summary>
[RunsWhileEditing]
public sealed partial class LevelEditor : Component, IEditorGizmos
{
    public const string SCENE_PREFIX = "edit:";
    public const string PLAY_PREFIX = "editplay:";

    /// <summary>Seconds between two looks at the file on disk.</summary>
    public const float WATCH_INTERVAL = 1f;

    /// <summary>Undo steps kept.</summary>
    public const int HISTORY = 200;

    private LevelDocumentFile? _file;
    private string _scene = string.Empty;
    private string _playScene = string.Empty;
    private int _builtVersion = -1;
    private double _nextLook;
    private bool _leaveAsked;
    private double _returnAt = double.MaxValue;
    private EntryRef? _playedFrom;
    private SceneObject? _cameraObject;
    private bool _escapeHeld;
    private double _lastBuild;

    /// <summary>Seconds between two builds of the level while an entry is dragged.</summary>
    public const float DRAG_REBUILD = 0.2f;
    private bool _started;

    /// <summary>The file being edited, its full path.</summary>
    public string FilePath { get; private set; } = string.Empty;

    /// <summary>The level being edited; null while the file is refused.</summary>
    public LevelDocument? Document { get; private set; }

    /// <summary>Why the file was refused when it was opened or last looked at; null while it reads well.</summary>
    public string? Refusal { get; private set; }

    /// <summary>False for a shipped level outside a repository: it is edited and played, never saved.</summary>
    public bool Writable { get; private set; } = true;

    public EntryRef? Selected { get; private set; }

    /// <summary>True between P and the way back.</summary>
    public bool Playing { get; private set; }

    /// <summary>The file changed on disk while there were unsaved edits: Keep mine or Load theirs is asked.</summary>
    public bool ConflictAsked { get; private set; }

    /// <summary>What the last action said, and whether it was a problem.</summary>
    public string Status { get; private set; } = string.Empty;

    public bool StatusIsProblem { get; private set; }

    public FreeCamera Camera { get; private set; } = null!;

    /// <summary>What leaving the editor does: back to the game's level, or quitting the level editor's own run.</summary>
    public Action<Runtime>? Leave { get; set; }

    /// <summary>The bot check's last answer, when there was one.</summary>
    public string? BotAnswer { get; private set; }

    /// <summary>Where the bot stopped, shown in the level until the next edit.</summary>
    public Vector3? BotStoppedAt { get; private set; }

    /// <summary>Times the editor's scene was built.</summary>
    public int Builds { get; private set; }

    /// <summary>
    /// Opens the level file at <paramref name="path"/> in the editor: its scene is registered and
    /// loaded at the end of the frame. Answers the editor; an editor already open is reused for it.
    /// </summary>
    public static LevelEditor Open(Runtime runtime, string path, bool writable = true, Action<Runtime>? leave = null)
    {
        var editor = runtime.FindFirst<LevelEditor>();
        if (editor is null)
        {
            var host = runtime.CreateObject("LevelEditor");
            host.KeepAcrossSceneLoads();
            editor = host.AddComponent<LevelEditor>();
            editor.MakeCamera();
        }
        editor.Leave = leave;
        editor.Load(Path.GetFullPath(path), writable);
        runtime.Scenes.Load(editor._scene);
        return editor;
    }

    private void MakeCamera()
    {
        _cameraObject = Runtime.CreateObject("EditorCamera", Node);
        _cameraObject.AddComponent<CameraView>().FieldOfView = FIELD_OF_VIEW;
        Camera = _cameraObject.AddComponent<FreeCamera>();
        Camera.turnByPointer = false;
    }

    /// <summary>The camera's vertical field of view, degrees.</summary>
    public const float FIELD_OF_VIEW = 55f;

    private void Load(string path, bool writable)
    {
        FilePath = path;
        Writable = writable;
        var name = Path.GetFileName(path);
        _scene = SCENE_PREFIX + name;
        _playScene = PLAY_PREFIX + name;
        var scenes = Runtime.Scenes;
        scenes.RemoveOutsideBuild(_scene);
        scenes.RemoveOutsideBuild(_playScene);
        scenes.AddOutsideBuild(_scene, BuildEditing);
        scenes.AddOutsideBuild(_playScene, BuildPlaying);
        Selected = null;
        try
        {
            var file = LevelDocumentFile.Open(path, HISTORY);
            var document = file.Document;
            Document = document;
            _file = file;
            Refusal = null;
            LookAtStart(document.Level.Spawn);
        }
        catch (LevelFileError error)
        {
            Document = null;
            _file = null;
            Refusal = error.Message;
            _refusedWriteTime = WriteTime(path);
            Log.Error("Level refused: " + error.Message);
        }
    }

    /// <summary>Higher and steeper than the level view's start: the course shows above the panel.</summary>
    private void LookAtStart(Vector3 spawn)
    {
        Camera.LookAtStart(spawn);
        Camera.Node.Position = spawn + new Vector3(0f, 5f, -4.5f);
        Camera.pitch = 34f;
        Camera.Node.Rotation = Quaternion.CreateFromYawPitchRoll(0f, Camera.pitch * MathF.PI / 180f, 0f);
    }

    private void BuildEditing(Runtime runtime)
    {
        runtime.IsPlaying = false;
        Playing = false;
        _cameraObject?.SetActive(true);
        if (Document is not { } document)
        {
            return;
        }
        LevelBuilder.BuildView(runtime, document.Level);
        _builtVersion = document.Version;
        if (Builds++ == 0)
        {
            Log.Info($"Level view: showing {Path.GetFileName(FilePath)}");
        }
    }

    private void BuildPlaying(Runtime runtime)
    {
        runtime.IsPlaying = true;
        EventSystem.EnsureExists(runtime);
        LevelBuilder.Build(runtime, PlayedLevel(), _playScene);
        // Play from the editor is a try-out: it keeps no best run and leaves the player's progress alone.
        if (runtime.FindFirst<Runs.RunKeeper>() is { } keeper)
        {
            runtime.Destroy(keeper);
        }
        GameManager.Instance.practiceLevel = _playScene;
    }

    /// <summary>The level as P plays it: from the selected checkpoint when one is selected, else from the spawn.</summary>
    public LevelData PlayedLevel()
    {
        var level = Document!.Level;
        return _playedFrom is { Kind: EntryKind.Checkpoint } from && Document.Exists(from)
            ? level with { Spawn = level.Checkpoints[from.Index] }
            : level;
    }

    /// <summary>Plays the level being edited at once, from the selected checkpoint or the spawn.</summary>
    public void Play()
    {
        if (Document is null || Playing)
        {
            return;
        }
        EndDrag();
        // A level its own file would refuse (fewer than three platforms, the finish behind the spawn) cannot be played.
        try
        {
            LevelFileReader.Read(Path.GetFileName(FilePath), LevelFileWriter.Write(Document.Level, Document.Header));
        }
        catch (LevelFileError error)
        {
            Say(error.Message, problem: true);
            return;
        }
        _playedFrom = Selected;
        Playing = true;
        _started = false;
        _escapeHeld = Runtime.Input.IsHeld(Key.Escape);
        _returnAt = double.MaxValue;
        _cameraObject?.SetActive(false);
        Log.Info($"Editor: playing {Path.GetFileName(FilePath)}{(Selected is { Kind: EntryKind.Checkpoint } c ? " from " + c : string.Empty)}");
        Runtime.Scenes.Load(_playScene);
    }

    /// <summary>Back from play to the editor, where it was.</summary>
    public void BackToEditor()
    {
        if (!Playing)
        {
            return;
        }
        if (GameManager.IsAwake && GameManager.Instance.practiceLevel == _playScene)
        {
            GameManager.Instance.practiceLevel = null;
        }
        _returnAt = double.MaxValue;
        Runtime.Time.TimeScale = 1f;
        Runtime.Scenes.Load(_scene);
    }

    protected override void OnFrame()
    {
        var input = Runtime.Input;
        if (Playing)
        {
            FrameWhilePlaying(input);
            return;
        }
        Look();
        TakeBotAnswer();
        // During a drag the level is built again a few times a second, the outline following every frame.
        var now = Runtime.Time.UnscaledTime;
        if (Document is { } document && document.Version != _builtVersion && (_drag is null || now - _lastBuild >= DRAG_REBUILD) &&
            Runtime.Scenes.ActiveScene == _scene && !Runtime.Scenes.IsLoadPending)
        {
            _lastBuild = now;
            Runtime.Scenes.Load(_scene);
        }
        Keys(input);
        Pointer(input);
    }

    private void FrameWhilePlaying(InputState input)
    {
        var scenes = Runtime.Scenes;
        // By the key's own state: the game's screens may take the press before any frame handler sees it.
        var escape = input.IsHeld(Key.Escape);
        var pressed = escape && !_escapeHeld;
        _escapeHeld = escape;
        if (pressed)
        {
            input.Consume(Key.Escape);
            BackToEditor();
            return;
        }
        if (!_started && Ui.GUIController.IsAwake && Ui.GUIController.Instance.FoundScreen<Ui.ScreenGameStart>() is { IsShowed: true } start)
        {
            // P plays at once: the start screen's button is pressed for the player.
            _started = true;
            start.StartButtonClick();
        }
        if (scenes.IsLoadPending)
        {
            return;
        }
        if (scenes.ActiveScene != _playScene && scenes.ActiveScene != _scene)
        {
            // The game went on to a level of its own (after the finish): the try-out is over.
            BackToEditor();
            return;
        }
        if (LevelController.Instance is { isFinish: true } && _returnAt == double.MaxValue)
        {
            _returnAt = Runtime.Time.UnscaledTime + FINISH_PAUSE;
            Say(Word("editor.finished"), problem: false);
        }
        if (Runtime.Time.UnscaledTime >= _returnAt)
        {
            BackToEditor();
        }
    }

    /// <summary>Seconds the finish is shown before play comes back to the editor.</summary>
    public const float FINISH_PAUSE = 1.5f;

    /// <summary>Once a second: a file changed outside is shown at once when nothing is unsaved, else asked about.</summary>
    private void Look()
    {
        var now = Runtime.Time.UnscaledTime;
        if (now < _nextLook || ConflictAsked)
        {
            return;
        }
        _nextLook = now + WATCH_INTERVAL;
        if (_file is null || Document is null)
        {
            // A refused file is read again once it changes: fixed in a text editor, it opens here.
            var written = WriteTime(FilePath);
            if (written != _refusedWriteTime)
            {
                _refusedWriteTime = written;
                Load(FilePath, Writable);
                if (Document is not null)
                {
                    Runtime.Scenes.Load(_scene);
                }
            }
            return;
        }
        if (!_file.ChangedOnDisk())
        {
            return;
        }
        if (Document.Dirty)
        {
            ConflictAsked = true;
            Say(Word("editor.changedondisk"), problem: true);
            return;
        }
        LoadTheirs();
    }

    private DateTime _refusedWriteTime;

    private static DateTime WriteTime(string path)
    {
        try
        {
            return File.GetLastWriteTimeUtc(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return default;
        }
    }

    /// <summary>Takes the file as it is on disk now; the edits before it stay in the history.</summary>
    public void LoadTheirs()
    {
        if (_file is null || Document is null)
        {
            return;
        }
        ConflictAsked = false;
        try
        {
            // The file's new document is not taken: this one keeps the edits before it in its history.
            var theirs = _file.Reload().Level;
            Document.Change("Load the file from disk", _ => theirs);
            Document.MarkSaved();
            Refusal = null;
            if (Selected is { } s && !Document.Exists(s))
            {
                Selected = null;
            }
            Log.Info($"Editor: {Path.GetFileName(FilePath)} read again from disk");
        }
        catch (LevelFileError error)
        {
            // The edits stay on show; the file on disk is left alone until saved over.
            Refusal = error.Message;
            Say(error.Message, problem: true);
        }
    }

    /// <summary>Keeps the edits: the next save writes over the file changed on disk.</summary>
    public void KeepMine()
    {
        ConflictAsked = false;
        _overwriteChanged = true;
        Say(Word("editor.keptmine"), problem: false);
    }

    private bool _overwriteChanged;

    /// <summary>Saves the level to its file, whole or not at all.</summary>
    public SaveResult? Save()
    {
        if (Document is null || _file is null)
        {
            return null;
        }
        if (!Writable)
        {
            Say(Word("editor.shippedreadonly"), problem: true);
            return new SaveResult(SaveOutcome.Failed, Status);
        }
        var result = _file.Save(Document, _overwriteChanged);
        switch (result.Outcome)
        {
            case SaveOutcome.Saved:
                _overwriteChanged = false;
                ConflictAsked = false;
                Say(Word("editor.saved") + " " + Path.GetFileName(FilePath), problem: false);
                Log.Info($"Editor: saved {FilePath}");
                break;
            case SaveOutcome.ChangedOnDisk:
                ConflictAsked = true;
                Say(Word("editor.changedondisk"), problem: true);
                break;
            default:
                Say(result.Message ?? string.Empty, problem: true);
                Log.Warning("Editor: " + result.Message);
                break;
        }
        return result;
    }

    /// <summary>Leaves the editor; with unsaved edits only when asked twice.</summary>
    public void AskLeave()
    {
        if (Document is { Dirty: true } && !_leaveAsked)
        {
            _leaveAsked = true;
            Say(Word("editor.unsaved"), problem: true);
            return;
        }
        _leaveAsked = false;
        Log.Info("Editor: left");
        var leave = Leave;
        Runtime.Destroy(Owner);
        Runtime.IsPlaying = true;
        if (leave is not null)
        {
            leave(Runtime);
        }
        else
        {
            Runtime.Quit();
        }
    }

    public void Select(EntryRef? entry)
    {
        Selected = entry is { } e && Document is { } d && d.Exists(e) ? e : null;
    }

    private void Say(string text, bool problem)
    {
        Status = text;
        StatusIsProblem = problem;
    }

    private static string Word(string key) => LocalizationService.Instance.GetTextAsWritten(key);

    public void DrawGizmos(DrawList draw)
    {
        if (Playing || Document is not { } document)
        {
            return;
        }
        var broken = new HashSet<EntryRef>();
        foreach (var problem in document.Problems)
        {
            foreach (var e in problem.Entries)
            {
                broken.Add(e);
            }
        }
        foreach (var e in broken)
        {
            if (document.Exists(e))
            {
                draw.AddWireBox(CentreOf(document, e), SizeOf(document, e) + new Vector3(0.06f), BrokenColor);
            }
        }
        if (Selected is { } selected && document.Exists(selected))
        {
            draw.AddWireBox(CentreOf(document, selected), SizeOf(document, selected) + new Vector3(0.12f), SelectedColor);
            foreach (var handle in Handles(document, selected))
            {
                draw.AddWireBox(handle.Centre, new Vector3(HANDLE), _drag is { Handle: { } h } && h == handle.Axis ? Color.White : HandleColor);
            }
        }
        if (BotStoppedAt is { } stop)
        {
            draw.AddWireSphere(stop, 0.4f, BotColor);
        }
    }

    public static readonly Color SelectedColor = Color.FromHex("#FFD23F");
    public static readonly Color BrokenColor = Color.FromHex("#FF3B3B");
    public static readonly Color HandleColor = Color.FromHex("#3FA9F5");
    public static readonly Color BotColor = Color.FromHex("#C86BFA");
}
