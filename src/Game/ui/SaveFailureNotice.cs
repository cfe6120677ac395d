using Wobble.Engine.Core;
using Wobble.Engine.Drawing;
using Wobble.Engine.Mathematics;

namespace Wobble.Game.Ui;

/// <summary>
/// Tells the player, once, that progress cannot be saved and where it would go; it survives scene
/// loads so the message stays readable while the game goes on.
/// </summary>
public sealed class SaveFailureNotice : Component
{
    public const float SECONDS = 12f;

    public const string TITLE = "PROGRESS CANNOT BE SAVED";

    private double _until;

    /// <summary>The folder the progress would go to.</summary>
    public string Folder { get; private set; } = string.Empty;

    /// <summary>Shows the notice for the store's file at <paramref name="storePath"/>.</summary>
    public static SaveFailureNotice Show(Runtime runtime, string storePath)
    {
        var host = runtime.CreateObject("SaveFailureNotice");
        host.KeepAcrossSceneLoads();
        var notice = host.AddComponent<SaveFailureNotice>();
        notice.Folder = Path.GetDirectoryName(Path.GetFullPath(storePath)) ?? storePath;
        notice._until = runtime.Time.UnscaledTime + SECONDS;
        return notice;
    }

    /// <summary>True while the notice is on screen.</summary>
    public bool IsShowing => Runtime.Time.UnscaledTime <= _until;

    protected override void OnGui(ImmediateGui gui)
    {
        if (!IsShowing)
        {
            return;
        }
        var width = Runtime.Input.WindowSize.X;
        gui.FontSize = 20;
        gui.Color = Color.FromHex("#FF3030");
        gui.Label(new RectF(12, 110, width - 24, 24), TITLE);
        gui.FontSize = 14;
        gui.Color = Color.White;
        gui.Label(new RectF(12, 136, width - 24, 20), "It would go to " + Folder);
    }
}
