namespace Zellhub;

/// <summary>The error codes our ad network reports with its failure events.</summary>
public static class AdErrorCode
{
    /// <summary>The creatives list or a picture could not be downloaded.</summary>
    public const int Network = -1009;

    /// <summary>No creative fits the ad unit.</summary>
    public const int NoFill = 204;

    /// <summary>The creatives list or a picture was damaged.</summary>
    public const int BadContent = -5200;

    /// <summary>A show was asked for an ad that is not ready.</summary>
    public const int NotReady = -24;

    /// <summary>The network was not initialised (no key, or an invalid one).</summary>
    public const int NotInitialized = -5601;
}
