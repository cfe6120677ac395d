namespace Zellhub;

/// <summary>Where a banner sits on the screen.</summary>
public enum BannerPositionEnum
{
    BottomCenter = 0,
    TopCenter = 1,
}
