using System.Globalization;
using Wobble.Engine.Core;
using Wobble.Engine.Mathematics;
using Zell.Localization;

namespace Wobble.Game.Ui;

/// <summary>Tells the player, once, that progress cannot be saved and where it would go.</summary>
public sealed class SaveFailureNotice : TimedNotice
{
    public const float SECONDS = 12f;

    public const string TITLE_KEY = "ui.notice.savefailed";

    /// <summary>The folder the progress would go to.</summary>
    public string Folder { get; private set; } = string.Empty;

    protected override string TitleKey => TITLE_KEY;

    // The path is shown as it is, not in capitals.
    protected override string Line => string.Format(CultureInfo.InvariantCulture, LocalizationService.Instance.GetTextByKey("ui.notice.savefailed.where"), Folder);

    protected override Color TitleColor => Color.FromHex("#FF5A4A");

    /// <summary>Shows the notice for the store's file at <paramref name="storePath"/>.</summary>
    public static SaveFailureNotice Show(Runtime runtime, string storePath)
    {
        var notice = Create<SaveFailureNotice>(runtime, SECONDS);
        notice.Folder = Path.GetDirectoryName(Path.GetFullPath(storePath)) ?? storePath;
        return notice;
    }
}
