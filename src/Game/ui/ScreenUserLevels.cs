using System.Globalization;
using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Input;
using Wobble.Engine.Logging;
using Wobble.Engine.Mathematics;
using Wobble.Engine.Tweening;
using Wobble.Engine.Ui;
using Wobble.Game.Core.Levels.Own;
using Wobble.Game.Core.Runs;
using Zell.Localization;

namespace Wobble.Game.Ui;

/// <summary>
/// The player's own levels, from the start screen: each file of the levels folder with its best time
/// and medal, or why it cannot be played; Edit (in the level editor), Play, Copy (its text to the
/// clipboard) and Delete (to the trash); New makes a small starting level and opens it in the editor. A level file dropped onto the window, or level text pasted (Ctrl+V or the import button),
/// is checked, copied into the folder under a free name and offered to play.
/// </summary>
public sealed class ScreenUserLevels : GUIScreen
{
    /// <summary>The labels and buttons of one line.</summary>
    public sealed class Row
    {
        public SceneObject? line;
        public UiText? name;
        public UiText? info;
        public UiButton? edit;
        public UiButton? play;
        public UiButton? copy;
        public UiButton? delete;
        public UserLevel? level;
    }

    public static readonly Color BrokenColor = Color.FromHex("#D7263D");
    public static readonly Color NoteColor = new(0.14f, 0.16f, 0.23f, 0.7f);
    public static readonly Color RuleColor = Color.FromHex("#B35C00");

    public UiButton? closeButton;
    public UiButton? importButton;
    public UiButton? playNewButton;
    public UiButton? newLevelButton;
    public UiButton? previousButton;
    public UiButton? nextButton;
    public UiText? pageLabel;
    public UiText? status;
    public SceneObject? panel;
    public readonly List<Row> rows = new();

    /// <summary>Where deleted levels go; the desktop's trash unless a test names another.</summary>
    public string trashFolder = LevelTrash.DefaultFolder();

    private readonly List<UserLevel> _levels = new();
    private readonly List<string> _drops = new();
    private int _page;
    private UserLevel? _imported;

    /// <summary>The levels listed, in name order.</summary>
    public IReadOnlyList<UserLevel> Levels => _levels;

    /// <summary>What the last action said (an import's refusal names the entry and the field).</summary>
    public string StatusText => status?.Text ?? string.Empty;

    /// <summary>The level the last import wrote, offered to play.</summary>
    public UserLevel? Imported => _imported;

    private string DataFolder => Runtime.App.DataDirectory;

    protected override void OnFirstFrame()
    {
        closeButton!.Clicked.AddListener(CloseButtonClick);
        importButton!.Clicked.AddListener(() => Runtime.Input.RequestPaste());
        playNewButton!.Clicked.AddListener(() =>
        {
            if (_imported is { } level)
            {
                Play(level);
            }
        });
        newLevelButton?.Clicked.AddListener(NewLevel);
        previousButton!.Clicked.AddListener(() => Turn(-1));
        nextButton!.Clicked.AddListener(() => Turn(1));
        foreach (var row in rows)
        {
            var line = row;
            row.edit?.Clicked.AddListener(() => Edit(line.level));
            row.play!.Clicked.AddListener(() => Play(line.level));
            row.copy!.Clicked.AddListener(() => Copy(line.level));
            row.delete!.Clicked.AddListener(() => Delete(line.level));
        }
        panel!.Node.LocalScale = Vector3.Zero;
        // The screen's key scope takes every press before the frame's handlers see it: Ctrl+V is one of its shortcuts.
        GetComponent<UiKeyScope>()?.AddShortcut(Key.V, null, PasteShortcut);
    }

    private void PasteShortcut()
    {
        var input = Runtime.Input;
        if (input.IsHeld(Key.LeftControl) || input.IsHeld(Key.RightControl))
        {
            input.RequestPaste();
        }
    }

    public override void OnShow()
    {
        Refresh();
        Runtime.Tweens.Scale(panel!.Node, Vector3.One, 0.5f).SetEase(Ease.Spring);
    }

    public override void OnHide() => panel!.Node.LocalScale = Vector3.Zero;

    protected override void OnFrame()
    {
        if (!showed)
        {
            return;
        }
        var input = Runtime.Input;
        if (input.TakePaste() is { } text)
        {
            if (string.IsNullOrWhiteSpace(text))
            {
                Say(Word("ui.clipboardempty"), BrokenColor);
            }
            else
            {
                Take(UserLevels.Import(DataFolder, text, "pasted"));
            }
        }
        _drops.Clear();
        input.TakeDrops(_drops);
        if (_drops.Count > 0)
        {
            ImportFiles(_drops);
        }
    }

    /// <summary>Imports dropped files one by one; the status tells of the last, and how many were refused.</summary>
    public void ImportFiles(IReadOnlyList<string> paths)
    {
        ImportResult? last = null;
        var refused = 0;
        string? firstRefusal = null;
        foreach (var path in paths)
        {
            var result = UserLevels.ImportFile(DataFolder, path);
            if (!result.Imported)
            {
                refused++;
                firstRefusal ??= result.Refusal;
            }
            last = result;
        }
        if (last is null)
        {
            return;
        }
        if (refused > 0 && paths.Count > 1)
        {
            Take(last.Imported ? last : new ImportResult(null, firstRefusal));
            status!.Text += string.Format(CultureInfo.InvariantCulture, " ({0}/{1} refused)", refused, paths.Count);
            return;
        }
        Take(last);
    }

    private void Take(ImportResult result)
    {
        if (result.Level is { } level)
        {
            _imported = level;
            Refresh();
            var index = _levels.FindIndex(l => l.FileName == level.FileName);
            if (index >= 0)
            {
                _page = index / rows.Count;
                FillPage();
            }
            Say(Word("ui.levelimported") + " " + level.FileName, NoteColor);
            playNewButton!.Owner.SetActive(true);
            return;
        }
        Log.Warning("Levels: import refused: " + result.Refusal);
        Say(result.Refusal ?? string.Empty, BrokenColor);
    }

    /// <summary>Reads the folder again and shows the page that was on show.</summary>
    public void Refresh()
    {
        _levels.Clear();
        _levels.AddRange(UserLevels.List(DataFolder, out var problem, out var leftOut));
        var pages = Math.Max(1, (_levels.Count + rows.Count - 1) / rows.Count);
        _page = Math.Clamp(_page, 0, pages - 1);
        FillPage();
        if (problem is not null)
        {
            Say(problem, BrokenColor);
        }
        else if (leftOut > 0)
        {
            Say(string.Format(CultureInfo.InvariantCulture, "{0} {1}", leftOut, Word("ui.levelsleftout")), NoteColor);
        }
        else if (_imported is null)
        {
            Say(_levels.Count == 0 ? Word("ui.nolevels") : string.Empty, NoteColor);
        }
        playNewButton!.Owner.SetActive(_imported is not null && File.Exists(_imported.FilePath));
    }

    private void FillPage()
    {
        var pages = Math.Max(1, (_levels.Count + rows.Count - 1) / rows.Count);
        for (var i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            var index = _page * rows.Count + i;
            var level = index < _levels.Count ? _levels[index] : null;
            row.level = level;
            row.line!.SetActive(level is not null);
            if (level is null)
            {
                continue;
            }
            row.name!.Text = level.FileName;
            row.play!.Owner.SetActive(!level.IsBroken);
            row.edit?.Owner.SetActive(!level.IsBroken);
            row.copy!.Owner.SetActive(!level.IsBroken);
            if (level.IsBroken)
            {
                row.info!.Text = Word("ui.levelbroken") + ": " + WithoutName(level.Problem ?? string.Empty, level.FileName);
                row.info.Color = BrokenColor;
                continue;
            }
            var time = level.BestTime is { } best ? RunTimeText.Clock(best) : "-";
            var medal = level.Medal == Medal.None ? string.Empty : "  " + LocalizationService.Instance.GetTextByKey(RunTimes.MedalKey(level.Medal));
            var rule = level.RuleBroken is { } broken ? "  " + Word("ui.levelrule") + ": " + WithoutName(broken, level.FileName) : string.Empty;
            row.info!.Text = Word("ui.besttime") + " " + time + medal + rule;
            row.info.Color = level.RuleBroken is null ? NoteColor : RuleColor;
        }
        var many = pages > 1;
        previousButton!.Owner.SetActive(many);
        nextButton!.Owner.SetActive(many);
        pageLabel!.Owner.SetActive(many);
        pageLabel.Text = string.Format(CultureInfo.InvariantCulture, "{0} / {1}", _page + 1, pages);
    }

    private void Turn(int by)
    {
        var pages = Math.Max(1, (_levels.Count + rows.Count - 1) / rows.Count);
        _page = (_page + by + pages) % pages;
        FillPage();
    }

    /// <summary>Plays a listed level as practice: the stored current level and level count stay.</summary>
    public void Play(UserLevel? level)
    {
        if (level is null || level.IsBroken)
        {
            return;
        }
        UserLevels.Play(Runtime, level.FilePath);
    }

    /// <summary>Opens a listed level in the level editor; leaving the editor goes back to the stored level.</summary>
    public void Edit(UserLevel? level)
    {
        if (level is null || level.IsBroken)
        {
            return;
        }
        Log.Info($"Levels: editing {level.FileName}");
        Core.Levels.Editing.LevelEditor.Open(Runtime, level.FilePath, writable: true, leave: _ => Core.GameManager.LoadCurrentLevel());
    }

    /// <summary>Makes a small level that keeps every rule under a free name and opens it in the editor; an unwritable folder is told, and nothing is changed.</summary>
    public void NewLevel()
    {
        var result = UserLevels.CreateNew(DataFolder);
        if (result.Level is not { } level)
        {
            Log.Warning("Levels: no new level: " + result.Refusal);
            Say(result.Refusal ?? string.Empty, BrokenColor);
            return;
        }
        Say(Word("ui.newlevelmade") + " " + level.FileName, NoteColor);
        Edit(level);
    }

    /// <summary>Puts a level's text on the clipboard.</summary>
    public void Copy(UserLevel? level)
    {
        if (level is null || level.IsBroken)
        {
            return;
        }
        try
        {
            Runtime.Input.WriteClipboard(File.ReadAllText(level.FilePath));
            Say(Word("ui.levelcopied") + " " + level.FileName, NoteColor);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Say($"{level.FileName}: {ex.Message}", BrokenColor);
        }
    }

    /// <summary>Moves a level's file to the trash, from where the file manager can bring it back.</summary>
    public void Delete(UserLevel? level)
    {
        if (level is null)
        {
            return;
        }
        if (LevelTrash.Move(level.FilePath, trashFolder) is { } why)
        {
            Log.Warning("Levels: " + why);
            Say(why, BrokenColor);
            return;
        }
        Log.Info($"Levels: {level.FileName} moved to the trash");
        if (_imported?.FileName == level.FileName)
        {
            _imported = null;
        }
        Refresh();
        Say(Word("ui.leveltrashed") + " " + level.FileName, NoteColor);
    }

    /// <summary>A reason without the file's name in front: the line shows the name already.</summary>
    private static string WithoutName(string reason, string fileName) =>
        reason.StartsWith(fileName + ": ", StringComparison.Ordinal) ? reason[(fileName.Length + 2)..] : reason;

    private void Say(string text, Color color)
    {
        status!.Text = text;
        status.Color = color;
    }

    private static string Word(string key) => LocalizationService.Instance.GetTextByKey(key);

    public void CloseButtonClick() => GUIController.Instance.PopScreen();
}
