using Wobble.Engine.Core;
using Wobble.Engine.Input;
using Wobble.Engine.Mathematics;
using Wobble.Engine.Ui;
using Wobble.Game.Ui;
using static Wobble.Game.Templates.GameScreens;
using static Wobble.Game.Templates.UiKit;

namespace Wobble.Game.Templates;

/// <summary>The pause menu: "Paused" over the dimmed game, and resume, settings and quit in a column.</summary>
internal static class PauseLayout
{
    public static ScreenPause Build(Runtime runtime, Node parent)
    {
        var root = ScreenRoot(runtime, "ScreenPause", parent);
        var node = root.Node;
        // The dim takes every press: nothing under the menu walks.
        FillWindow(UiFactory.CreateImage(node, "Dim", Dim));
        var panel = Box(node, "Panel", Centre, V(0, 0), V(760, 900), Color.White, RADIUS_PANEL);
        var p = panel.Node;
        Display(Localized(Label(p, "Title", T("ui.paused"), Top, V(0, -120), V(660, 130), 96, Ink), "ui.paused"));
        var resume = Button(p, "ResumeButton", T("ui.resume"), Centre, V(0, 90), V(560, 160), Green, out var resumeLabel, 70);
        Localized(resumeLabel, "ui.resume");
        // A long word (Russian, Spanish) shrinks beside the icon instead of running over it.
        CaptionIcon(resume, resumeLabel, UiIcons.Icon.Play, V(-210, 6), 70);
        var settings = Button(p, "PauseSettingsButton", T("ui.settings"), Centre, V(0, -110), V(560, 140), Blue, out var settingsLabel, 60);
        Localized(settingsLabel, "ui.settings");
        var quit = Button(p, "QuitButton", T("ui.quit"), Centre, V(0, -300), V(560, 140), Red, out var quitLabel, 60);
        Localized(quitLabel, "ui.quit");

        var screen = root.AddComponent<ScreenPause>();
        screen.guiLayer = ScreenLayer.Popup;
        // Shown at once: the window may stop the frames right after a lost focus opens it.
        screen.appearEffect = GUIScreen.EffectType.None;
        screen.fadeEffect = GUIScreen.EffectType.None;
        screen.unscaledEffects = true;
        screen.resumeButton = resume;
        screen.settingsButton = settings;
        screen.quitButton = quit;
        var keys = screen.AnswerKeys(modal: true);
        keys.DefaultButton = resume;
        keys.CancelButton = resume;
        // The keys that opened the menu close it again.
        keys.AddShortcut(Key.P, PadButton.Start, screen.ResumeClick);
        return screen;
    }
}
