/*
 * Builds the ads manager's object together with the canvas of a fake ad, and returns the root that
 * holds both. Build lays out the canvas first, hangs it under the root and then adds the manager
 * with its ad settings. The root stays inactive throughout, and only the last step switches it on.
 */
using Wobble.Engine.Core;
using Wobble.Engine.Mathematics;
using Wobble.Engine.Ui;
using Zellhub;
using static Wobble.Game.Templates.GameScreens;
using static Wobble.Game.Templates.UiKit;

namespace Wobble.Game.Templates;

/// <summary>The ads manager's object with the fake ad canvas that development builds show.</summary>
internal static class AdsLayout
{
    public static SceneObject Build(Runtime runtime)
    {
        var root = runtime.CreateObject("ZellAdsManager");
        // Inactive while it is filled, so the manager wakes only after its flags, unit ids and
        // banner position are set; activating it earlier would wake it on default values.
        root.SetActive(false);
        var canvas = ColumnCanvas(runtime, "AdCanvas", KitTemplates.AD_SORT_ORDER);
        canvas.Node.SetParent(root.Node, keepWorldPlacement: false);
        var node = canvas.Node;
        FillWindow(UiFactory.CreateImage(node, "Back", new Color(0.08f, 0.09f, 0.14f, 0.96f)));
        var text = Label(node, "FakeMessageText", string.Empty, Centre, V(0, 120), V(960, 200), 80, Color.White);
        text.Wrap = true;
        Label(node, "Note", "development build: no real ad is shown", Centre, V(0, -20), V(960, 80), 40, new Color(1, 1, 1, 0.6f));
        var close = Button(node, "CloseButton", "✕", new(1f, 1f), V(-110, -110), V(150, 150), Red, out _, 70);
        var keys = canvas.AddComponent<UiKeyScope>();
        keys.CancelButton = close;

        var manager = root.AddComponent<ZellAdsManager>();
        manager.isUsedAdsSdk = true;
        manager.isNeedBanner = true;
        manager.rewardedAdUnitId = "wobble-rewarded";
        manager.interstitialAdUnitId = "wobble-interstitial";
        manager.bannerAdUnitId = "wobble-banner";
        manager.bannerPosition = BannerPositionEnum.BottomCenter;
        root.SetActive(true);
        return root;
    }
}
