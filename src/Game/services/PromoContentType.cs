namespace Zellhub;

/// <summary>What a promoted game shows: nothing, a picture or a video.</summary>
public enum PromoContentType
{
    None = 0,
    Picture = 1,
    Video = 2,
}
