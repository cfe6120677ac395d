using System.Globalization;
using Wobble.Engine.Core;
using Wobble.Engine.Ui;
using Wobble.Game.Core;

namespace Wobble.Game.Ui;

/// <summary>Shows the passed levels: the next two level numbers and a half-filled handle.</summary>
public sealed class ShowProgress : Component
{
    public UiImage? handle;
    public UiText? curLevelText;
    public UiText? nextLevelText;

    protected override void OnFirstFrame()
    {
        var p = Prefs.PassedLevels;
        curLevelText!.Text = (p + 1).ToString(CultureInfo.InvariantCulture);
        nextLevelText!.Text = (p + 2).ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnFrame() => handle!.FillAmount = 0.5f;
}
