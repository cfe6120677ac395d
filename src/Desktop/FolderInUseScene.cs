using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Mathematics;
using Wobble.Engine.Ui;
using Zell.Localization;

namespace Wobble.Desktop;

/// <summary>
/// What a second copy of the game shows when another one owns the data folder: why it cannot play
/// there, the folder, and a button that quits. It runs on a folder of its own, so nothing of the
/// player's is read or written.
/// </summary>
public static class FolderInUseScene
{
    public const string Name = "folder-in-use";

    public static void Register(Runtime runtime, string folder, string owner) => runtime.Scenes.Add(Name, rt => Build(rt, folder, owner));

    private static void Build(Runtime runtime, string folder, string owner)
    {
        EventSystem.EnsureExists(runtime);
        var texts = LocalizationService.Instance;
        var canvas = UiFactory.CreateCanvas(runtime, "FolderInUse");
        canvas.ScaleMode = CanvasScaleMode.ShorterSide;
        canvas.ColumnWidth = canvas.ReferenceResolution.X;
        var back = UiFactory.CreateImage(canvas.Node, "Backdrop", Color.FromHex("#23283A"));
        back.Rect.Stretch();
        back.Rect.FillsWindow = true;
        Place(UiFactory.CreateText(back.Node, "Title", texts.GetTextByKey("inuse.title"), 80, Color.FromHex("#FFB020")).Rect, 500, 200);
        Place(UiFactory.CreateText(back.Node, "Message", texts.GetTextByKey("inuse.message"), 48).Rect, 250, 300);
        var where = owner == "unknown" ? folder : $"{folder}\n(process {owner})";
        Place(UiFactory.CreateText(back.Node, "Folder", where, 34, Color.FromHex("#B8C0D8")).Rect, 20, 200);
        var quit = UiFactory.CreateButton(back.Node, "QuitButton", texts.GetTextByKey("inuse.quit"), out _, Color.FromHex("#FF4D5E"), fontSize: 64);
        var button = quit.GetComponent<UiRect>()!;
        button.SetAnchor(new Vector2(0.5f, 0.5f));
        button.SizeDelta = new Vector2(560, 170);
        button.AnchoredPosition = new Vector2(0, -320);
        quit.Clicked.AddListener(runtime.Quit);
        // Its one answer, by keys and pad as well: Enter, Space, A, Escape or B.
        var keys = canvas.AddComponent<UiKeyScope>();
        keys.DefaultButton = quit;
        keys.CancelButton = quit;
    }

    private static void Place(UiRect rect, float y, float height)
    {
        rect.SetAnchor(new Vector2(0.5f, 0.5f));
        rect.SizeDelta = new Vector2(900, height);
        rect.AnchoredPosition = new Vector2(0, y);
    }
}
