using System.Globalization;
using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Tweening;
using Wobble.Engine.Ui;
using Wobble.Game.Core;
using Wobble.Game.Core.Runs;
using Zell.Localization;

namespace Wobble.Game.Ui;

/// <summary>
/// The records popup, from the start screen: each level's best time, medal, attempts and falls, and a
/// button that plays a finished level again as practice (the stored current level and level count stay).
/// </summary>
public sealed class ScreenRecords : GUIScreen
{
    /// <summary>The labels and the practice button of one level's line.</summary>
    public sealed class Row
    {
        public UiText? level;
        public UiText? time;
        public UiText? medal;
        public UiText? counts;
        public UiButton? practice;
        public string scene = string.Empty;
    }

    public UiButton? closeButton;
    public SceneObject? panel;
    public readonly List<Row> rows = new();

    protected override void OnFirstFrame()
    {
        closeButton!.Clicked.AddListener(CloseButtonClick);
        foreach (var row in rows)
        {
            var line = row;
            row.practice!.Clicked.AddListener(() => Practise(line.scene));
        }
        panel!.Node.LocalScale = Vector3.Zero;
    }

    public override void OnShow()
    {
        Fill(RecordsBook.Read(Runtime));
        Runtime.Tweens.Scale(panel!.Node, Vector3.One, 0.5f).SetEase(Ease.Spring);
    }

    public override void OnHide() => panel!.Node.LocalScale = Vector3.Zero;

    /// <summary>Shows <paramref name="records"/>, one per line; lines beyond them are hidden.</summary>
    public void Fill(IReadOnlyList<LevelRecord> records)
    {
        var words = LocalizationService.Instance;
        for (var i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            var shown = i < records.Count;
            row.level!.Node.Parent?.Owner.SetActive(shown);
            if (!shown)
            {
                continue;
            }
            var record = records[i];
            row.scene = record.Level;
            row.level.Text = record.Number.ToString(CultureInfo.InvariantCulture);
            row.time!.Text = record.BestTime is { } time ? RunTimeText.Clock(time) : "-";
            row.medal!.Text = record.Medal == Medal.None ? string.Empty : words.GetTextByKey(RunTimes.MedalKey(record.Medal));
            row.medal.Color = RunTimes.MedalColor(record.Medal);
            row.counts!.Text = record.Attempts.ToString(CultureInfo.InvariantCulture) + " / " + record.Falls.ToString(CultureInfo.InvariantCulture);
            row.practice!.Owner.SetActive(record.CanPractise);
        }
    }

    public void CloseButtonClick() => GUIController.Instance.PopScreen();

    /// <summary>Plays <paramref name="scene"/> as practice: its finish leads back to the player's own level.</summary>
    public void Practise(string scene)
    {
        if (scene.Length == 0 || !Runtime.Scenes.Contains(scene))
        {
            return;
        }
        GameManager.Instance.practiceLevel = scene;
        GameManager.LoadCurrentLevel();
    }
}
