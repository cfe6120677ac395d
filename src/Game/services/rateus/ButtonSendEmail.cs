using Wobble.Engine.Core;

namespace Zellhub;

/// <summary>The dialog's e-mail button.</summary>
public sealed class ButtonSendEmail : Component
{
    public void OnClikedSendEmail() => RateUsManager.SendEmail();
}
