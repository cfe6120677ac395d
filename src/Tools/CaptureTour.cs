namespace Wobble.Game.Tools;

/// <summary>
/// The screenshots <c>--capture</c> takes of a level when no script is given: the start screen, the
/// settings popup and its second page (after agreeing to the consent text when it is asked for), the
/// standing figure, a step, the gameplay screen, a long-step fall, the respawn
/// and the lose screen.
/// </summary>
public static class CaptureTour
{
    public const string TEXT =
        "click:GDPRAgreeButton@0.9 capture:start@1.2 click:SettingsButton@1.6 capture:settings@2.6 click:MoreButton@2.9 " +
        "capture:settings-more@3.5 click:MoreCloseButton@3.7 click:StartButton@4.3 capture:standing@5 " +
        "press@5.1 capture:step@5.32 release@5.45 press@6.1 release@6.45 press@7 release@7.35 press@7.9 " +
        "release@8.2 capture:gameplay@8.6 press@9 capture:longstep@9.65 capture:fall@10.3 release@10.7 " +
        "capture:respawn@11.9 capture:lose@12.9";

    public static InputScript Script => InputScript.Parse(TEXT).Script!;
}
