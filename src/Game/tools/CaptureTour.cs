namespace Wobble.Game.Tools;

/// <summary>
/// The screenshots <c>--capture</c> takes of a level when no script is given: the start screen, the
/// settings popup (after agreeing to the consent text when it is asked for), the standing figure, a step, the gameplay screen, a long-step fall, the respawn
/// and the lose screen.
/// </summary>
public static class CaptureTour
{
    public const string TEXT =
        "click:GDPRAgreeButton@0.9 capture:start@1.2 click:SettingsButton@1.6 capture:settings@2.6 click:CloseButton@3.0 " +
        "click:StartButton@3.6 capture:standing@4.3 press@4.4 capture:step@4.62 release@4.75 " +
        "press@5.4 release@5.75 press@6.3 release@6.65 press@7.2 release@7.5 capture:gameplay@7.9 " +
        "press@8.3 capture:longstep@8.95 capture:fall@9.6 release@10.0 capture:respawn@11.2 capture:lose@12.2";

    public static InputScript Script => InputScript.Parse(TEXT).Script!;
}
