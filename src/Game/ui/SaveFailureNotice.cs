using Wobble.Engine.Core;
using Wobble.Engine.Mathematics;

namespace Wobble.Game.Ui;

/// <summary>Tells the player, once, that progress cannot be saved and where it would go.</summary>
public sealed class SaveFailureNotice : TimedNotice
{
    public const float SECONDS = 12f;

    public const string TITLE = "PROGRESS CANNOT BE SAVED";

    /// <summary>The folder the progress would go to.</summary>
    public string Folder { get; private set; } = string.Empty;

    protected override string Title => TITLE;

    protected override string Line => "It would go to " + Folder;

    protected override Color TitleColor => Color.FromHex("#FF3030");

    protected override float Top => 110;

    /// <summary>Shows the notice for the store's file at <paramref name="storePath"/>.</summary>
    public static SaveFailureNotice Show(Runtime runtime, string storePath)
    {
        var notice = Create<SaveFailureNotice>(runtime, SECONDS);
        notice.Folder = Path.GetDirectoryName(Path.GetFullPath(storePath)) ?? storePath;
        return notice;
    }
}
