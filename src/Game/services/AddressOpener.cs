using Wobble.Engine.Core;

namespace Zellhub;

/// <summary>Where the kit opens addresses (store pages, e-mail, privacy pages): the runtime's safe opener, which refuses and logs what it may not open.</summary>
internal static class AddressOpener
{
    public static bool Open(string? address) => Runtime.Require().Opener.Open(address);
}
