/*
 * Open builds a canvas with a black strip, the picture on it and a button on the picture, then
 * attaches the banner to the canvas's owner. The owner is kept across scene loads, so the banner
 * stays up until other code removes it.
 */
using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Mathematics;
using Wobble.Engine.Ui;
using Wobble.Game.Templates;

namespace Zellhub;

/// <summary>A banner strip across the bottom or the top of the screen; a press opens the creative's link.</summary>
public sealed class AdBanner : Component
{
    /// <summary>The banner's height in canvas units.</summary>
    public const float HEIGHT = 170f;

    /// <summary>
    /// Read at the moment of each press, so it can be set or replaced after Open returns; while
    /// null, a press does nothing.
    /// </summary>
    public Action? Clicked { get; set; }

    public static AdBanner Open(Runtime runtime, AdCreative creative, UiTexture picture, BannerPositionEnum position)
    {
        // One below the ads' own sort order.
        var canvas = UiKit.ColumnCanvas(runtime, "AdBanner", KitTemplates.AD_SORT_ORDER - 1);
        var root = canvas.Owner;
        root.KeepAcrossSceneLoads();
        // Used as both anchor and pivot: 1 hangs the strip from the top edge, 0 stands it on the
        // bottom. Any position other than TopCenter gives 0.
        var y = position == BannerPositionEnum.TopCenter ? 1f : 0f;
        var strip = UiFactory.CreateImage(canvas.Node, "Strip", Color.Black);
        strip.Rect.AnchorMin = new Vector2(0f, y);
        strip.Rect.AnchorMax = new Vector2(1f, y);
        strip.Rect.Pivot = new Vector2(0.5f, y);
        strip.Rect.AnchoredPosition = Vector2.Zero;
        // The anchors already span the full width, so 0 adds nothing to it; only the height is
        // fixed.
        strip.Rect.SizeDelta = new Vector2(0f, HEIGHT);
        var image = UiFactory.CreateRect(strip.Node, "Picture").AddComponent<UiRawImage>();
        image.Texture = picture;
        image.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, AdOverlay.FitSize(picture, new Vector2(1080, HEIGHT)));
        var press = image.AddComponent<UiButton>();
        var banner = root.AddComponent<AdBanner>();
        press.Clicked.AddListener(() => banner.Clicked?.Invoke());
        return banner;
    }
}
