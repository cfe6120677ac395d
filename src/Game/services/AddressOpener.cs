using Wobble.Engine.Core;

namespace Zellhub;

/// <summary>Where the kit opens addresses in the system (store pages, e-mail, privacy pages).</summary>
internal static class AddressOpener
{
    public static void Open(string address) => Runtime.Require().Logger.Info("Open: " + address);
}
